-- A player's one-time code for another computer (a hash only; a new one replaces the old) and the player's latest save.
CREATE TABLE IF NOT EXISTS move_codes (player_id text PRIMARY KEY REFERENCES players (id), code_hash bytea NOT NULL UNIQUE, expires_ticks bigint NOT NULL);
CREATE TABLE IF NOT EXISTS saves (player_id text PRIMARY KEY REFERENCES players (id), bytes bytea NOT NULL, saved_ticks bigint NOT NULL);
