-- Achievements, the feedback relay's sends and usage events: a migration of their own.
CREATE TABLE achievements (player_id text NOT NULL REFERENCES players (id), achievement_id text NOT NULL,
    unlocked_ticks bigint NOT NULL, seq bigint NOT NULL, PRIMARY KEY (player_id, achievement_id));
CREATE TABLE feedback_sends (player_id text NOT NULL REFERENCES players (id), sent_ticks bigint NOT NULL);
CREATE INDEX feedback_sends_by_player ON feedback_sends (player_id, sent_ticks);
CREATE TABLE analytics_events (id bigint GENERATED ALWAYS AS IDENTITY PRIMARY KEY, player_id text NOT NULL REFERENCES players (id),
    time_ticks bigint NOT NULL, name text NOT NULL, session text NOT NULL, version text NOT NULL, fields text NOT NULL);
