-- Runs the server deals and scores: the deal, and once a result came, its body's hash and either the verified values
-- (with the answer given, so a resend gets the same) or the reason it was refused.
CREATE TABLE runs (id text PRIMARY KEY, player_id text NOT NULL REFERENCES players (id), seed text NOT NULL, day text,
    record_try integer NOT NULL, time_per_round double precision NOT NULL, dealt_ticks bigint NOT NULL, expires_ticks bigint NOT NULL,
    body_hash bytea, refusal text, score bigint, words bigint, longest_word bigint, answer text);
CREATE INDEX runs_by_player ON runs (player_id);
