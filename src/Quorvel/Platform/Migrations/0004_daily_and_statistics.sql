-- The daily challenge's record and the statistics of every run.
CREATE TABLE IF NOT EXISTS DailyChallenge (
    userId TEXT NOT NULL, day TEXT NOT NULL, score INTEGER, words INTEGER,
    PRIMARY KEY (userId, day)) WITHOUT ROWID;
CREATE TABLE IF NOT EXISTS RunStatistics (
    userId TEXT NOT NULL, id INTEGER NOT NULL, localDay TEXT NOT NULL, score INTEGER NOT NULL, words INTEGER NOT NULL,
    len0 INTEGER NOT NULL, len1 INTEGER NOT NULL, len2 INTEGER NOT NULL, len3 INTEGER NOT NULL,
    len4 INTEGER NOT NULL, len5 INTEGER NOT NULL, len6 INTEGER NOT NULL,
    PRIMARY KEY (userId, id));
PRAGMA user_version = 4;
