-- Achievements unlocked, one row each.
CREATE TABLE IF NOT EXISTS Achievements (
    userId TEXT NOT NULL, achievementId TEXT NOT NULL, unlockedDate INTEGER NOT NULL,
    PRIMARY KEY (userId, achievementId));
PRAGMA user_version = 3;
