-- When each player last renamed (the first name is free, so a player who never renamed has no row), and the names
-- the server's operator took from a player, which that player may not claim back (their game still holds them).
CREATE TABLE IF NOT EXISTS name_changes (player_id TEXT PRIMARY KEY REFERENCES players (id), renamed_ticks INTEGER NOT NULL) WITHOUT ROWID;
CREATE TABLE IF NOT EXISTS name_resets (player_id TEXT NOT NULL REFERENCES players (id), folded TEXT NOT NULL, reset_ticks INTEGER NOT NULL,
    PRIMARY KEY (player_id, folded)) WITHOUT ROWID;
