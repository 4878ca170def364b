-- Names and the boards. An entry belongs to a player id; the name shown with it is the one the player holds now,
-- so a rename moves every entry at once. Names are unique whatever their case (the rule allows only ASCII, which
-- NOCASE folds). (A trigger cannot insert-or-ignore: the posting upsert's own conflict rule would override it.)
-- A rank counts the entries above: the counts table holds how many entries each band of values has (one value wide
-- on the word boards, 1,024 on the score board: a shift of 10, as the rank queries' ScoreBandShift), kept by these
-- triggers, so a rank adds up a few hundred counts and looks into one band instead of walking every better entry.
CREATE TABLE IF NOT EXISTS Users (userId TEXT PRIMARY KEY, userName TEXT NOT NULL COLLATE NOCASE UNIQUE);
CREATE TABLE IF NOT EXISTS CrossPlatformLeaderboard (
    board TEXT NOT NULL, userId TEXT NOT NULL, value INTEGER NOT NULL,
    PRIMARY KEY (board, userId)) WITHOUT ROWID;
CREATE INDEX IF NOT EXISTS CrossPlatformLeaderboard_byValue ON CrossPlatformLeaderboard (board, value DESC, userId);
CREATE TABLE IF NOT EXISTS CrossPlatformLeaderboardCounts (
    board TEXT NOT NULL, band INTEGER NOT NULL, entries INTEGER NOT NULL, PRIMARY KEY (board, band)) WITHOUT ROWID;
CREATE TRIGGER IF NOT EXISTS CrossPlatformLeaderboard_added AFTER INSERT ON CrossPlatformLeaderboard BEGIN
    INSERT INTO CrossPlatformLeaderboardCounts (board, band, entries) SELECT NEW.board, (NEW.value >> (CASE NEW.board WHEN 'Score' THEN 10 ELSE 0 END)), 0
        WHERE NOT EXISTS (SELECT 1 FROM CrossPlatformLeaderboardCounts WHERE board = NEW.board AND band = (NEW.value >> (CASE NEW.board WHEN 'Score' THEN 10 ELSE 0 END)));
    UPDATE CrossPlatformLeaderboardCounts SET entries = entries + 1 WHERE board = NEW.board AND band = (NEW.value >> (CASE NEW.board WHEN 'Score' THEN 10 ELSE 0 END));
END;
CREATE TRIGGER IF NOT EXISTS CrossPlatformLeaderboard_removed AFTER DELETE ON CrossPlatformLeaderboard BEGIN
    UPDATE CrossPlatformLeaderboardCounts SET entries = entries - 1 WHERE board = OLD.board AND band = (OLD.value >> (CASE OLD.board WHEN 'Score' THEN 10 ELSE 0 END));
END;
CREATE TRIGGER IF NOT EXISTS CrossPlatformLeaderboard_moved AFTER UPDATE OF value, board ON CrossPlatformLeaderboard BEGIN
    UPDATE CrossPlatformLeaderboardCounts SET entries = entries - 1 WHERE board = OLD.board AND band = (OLD.value >> (CASE OLD.board WHEN 'Score' THEN 10 ELSE 0 END));
    INSERT INTO CrossPlatformLeaderboardCounts (board, band, entries) SELECT NEW.board, (NEW.value >> (CASE NEW.board WHEN 'Score' THEN 10 ELSE 0 END)), 0
        WHERE NOT EXISTS (SELECT 1 FROM CrossPlatformLeaderboardCounts WHERE board = NEW.board AND band = (NEW.value >> (CASE NEW.board WHEN 'Score' THEN 10 ELSE 0 END)));
    UPDATE CrossPlatformLeaderboardCounts SET entries = entries + 1 WHERE board = NEW.board AND band = (NEW.value >> (CASE NEW.board WHEN 'Score' THEN 10 ELSE 0 END));
END;
PRAGMA user_version = 2;
