-- The player's identity, user records, run results and the remote settings.
CREATE TABLE IF NOT EXISTS Identity (slot INTEGER PRIMARY KEY CHECK (slot = 1), userId TEXT NOT NULL);
CREATE TABLE IF NOT EXISTS UsersAndroid (
    userId TEXT PRIMARY KEY, name TEXT NOT NULL, surname TEXT NOT NULL, email TEXT NOT NULL, userName TEXT NOT NULL);
CREATE TABLE IF NOT EXISTS FinalRoundResults (
    userId TEXT NOT NULL, id INTEGER NOT NULL,
    totalWordsEntered REAL, totalScore REAL, longestWordInGame REAL, updateDate INTEGER,
    PRIMARY KEY (userId, id));
CREATE INDEX IF NOT EXISTS FinalRoundResults_byDate ON FinalRoundResults (userId, updateDate, id);
CREATE TABLE IF NOT EXISTS RemoteSettings (key TEXT PRIMARY KEY, value TEXT NOT NULL);
PRAGMA user_version = 1;
