-- A player's one-time code for another computer (a hash only; a new one replaces the old) and the player's latest save.
CREATE TABLE IF NOT EXISTS move_codes (player_id TEXT PRIMARY KEY REFERENCES players (id), code_hash BLOB NOT NULL UNIQUE, expires_ticks INTEGER NOT NULL);
CREATE TABLE IF NOT EXISTS saves (player_id TEXT PRIMARY KEY REFERENCES players (id), bytes BLOB NOT NULL, saved_ticks INTEGER NOT NULL);
