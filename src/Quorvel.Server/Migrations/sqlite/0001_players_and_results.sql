-- Players, their tokens (hashed), user records and run results, and the remote settings.
CREATE TABLE players (id TEXT PRIMARY KEY, created_ticks INTEGER NOT NULL);
CREATE TABLE tokens (hash BLOB PRIMARY KEY, player_id TEXT NOT NULL REFERENCES players (id));
CREATE TABLE user_records (player_id TEXT PRIMARY KEY REFERENCES players (id),
    name TEXT NOT NULL, surname TEXT NOT NULL, email TEXT NOT NULL, user_name TEXT NOT NULL);
CREATE TABLE run_results (player_id TEXT NOT NULL REFERENCES players (id), id INTEGER NOT NULL,
    total_words REAL NOT NULL, total_score REAL NOT NULL, longest_word REAL NOT NULL, update_ticks INTEGER NOT NULL,
    PRIMARY KEY (player_id, id));
CREATE INDEX run_results_by_time ON run_results (player_id, update_ticks, id);
CREATE TABLE remote_settings (key TEXT PRIMARY KEY, value TEXT NOT NULL);
