-- Players, their tokens (hashed), user records and run results, and the remote settings.
CREATE TABLE players (id text PRIMARY KEY, created_ticks bigint NOT NULL);
CREATE TABLE tokens (hash bytea PRIMARY KEY, player_id text NOT NULL REFERENCES players (id));
CREATE TABLE user_records (player_id text PRIMARY KEY REFERENCES players (id),
    name text NOT NULL, surname text NOT NULL, email text NOT NULL, user_name text NOT NULL);
CREATE TABLE run_results (player_id text NOT NULL REFERENCES players (id), id bigint NOT NULL,
    total_words double precision NOT NULL, total_score double precision NOT NULL, longest_word double precision NOT NULL,
    update_ticks bigint NOT NULL, PRIMARY KEY (player_id, id));
CREATE INDEX run_results_by_time ON run_results (player_id, update_ticks, id);
CREATE TABLE remote_settings (key text PRIMARY KEY, value text NOT NULL);
