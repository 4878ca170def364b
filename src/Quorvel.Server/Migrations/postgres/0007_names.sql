-- When each player last renamed (the first name is free, so a player who never renamed has no row), and the names
-- the server's operator took from a player, which that player may not claim back (their game still holds them).
CREATE TABLE IF NOT EXISTS name_changes (player_id text COLLATE "C" PRIMARY KEY REFERENCES players (id), renamed_ticks bigint NOT NULL);
CREATE TABLE IF NOT EXISTS name_resets (player_id text COLLATE "C" NOT NULL REFERENCES players (id), folded text NOT NULL, reset_ticks bigint NOT NULL,
    PRIMARY KEY (player_id, folded));
