-- The daily challenge's tries and the statistics of every run.
CREATE TABLE daily_tries (player_id TEXT NOT NULL REFERENCES players (id), day TEXT NOT NULL, score INTEGER, words INTEGER,
    PRIMARY KEY (player_id, day)) WITHOUT ROWID;
CREATE TABLE run_statistics (player_id TEXT NOT NULL REFERENCES players (id), id INTEGER NOT NULL, local_day TEXT NOT NULL,
    score INTEGER NOT NULL, words INTEGER NOT NULL, len0 INTEGER NOT NULL, len1 INTEGER NOT NULL, len2 INTEGER NOT NULL,
    len3 INTEGER NOT NULL, len4 INTEGER NOT NULL, len5 INTEGER NOT NULL, len6 INTEGER NOT NULL,
    PRIMARY KEY (player_id, id)) WITHOUT ROWID;
