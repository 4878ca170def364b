-- Achievements, the feedback relay's sends and usage events: a migration of their own.
CREATE TABLE achievements (player_id TEXT NOT NULL REFERENCES players (id), achievement_id TEXT NOT NULL,
    unlocked_ticks INTEGER NOT NULL, seq INTEGER NOT NULL, PRIMARY KEY (player_id, achievement_id));
CREATE TABLE feedback_sends (player_id TEXT NOT NULL REFERENCES players (id), sent_ticks INTEGER NOT NULL);
CREATE INDEX feedback_sends_by_player ON feedback_sends (player_id, sent_ticks);
CREATE TABLE analytics_events (id INTEGER PRIMARY KEY AUTOINCREMENT, player_id TEXT NOT NULL REFERENCES players (id),
    time_ticks INTEGER NOT NULL, name TEXT NOT NULL, session TEXT NOT NULL, version TEXT NOT NULL, fields TEXT NOT NULL);
