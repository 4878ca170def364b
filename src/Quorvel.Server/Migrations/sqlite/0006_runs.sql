-- Runs the server deals and scores: the deal, and once a result came, its body's hash and either the verified values
-- (with the answer given, so a resend gets the same) or the reason it was refused.
CREATE TABLE runs (id TEXT PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players (id), seed TEXT NOT NULL, day TEXT,
    record_try INTEGER NOT NULL, time_per_round REAL NOT NULL, dealt_ticks INTEGER NOT NULL, expires_ticks INTEGER NOT NULL,
    body_hash BLOB, refusal TEXT, score INTEGER, words INTEGER, longest_word INTEGER, answer TEXT) WITHOUT ROWID;
CREATE INDEX runs_by_player ON runs (player_id);
