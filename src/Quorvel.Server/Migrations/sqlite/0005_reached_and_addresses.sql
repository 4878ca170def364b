-- Board entries gain the order in which they reached their value, and feedback sends the address they came from.
-- SQLite cannot add a column where it may already be, so both tables are made anew and filled from the old.
-- Existing ties keep the order they were shown in (by player id); every later post comes after them.
CREATE TABLE board_entries_next (board TEXT NOT NULL, player_id TEXT NOT NULL REFERENCES players (id), value INTEGER NOT NULL,
    reached INTEGER NOT NULL, PRIMARY KEY (board, player_id)) WITHOUT ROWID;
INSERT INTO board_entries_next (board, player_id, value, reached)
    SELECT board, player_id, value, ROW_NUMBER() OVER (ORDER BY value DESC, player_id) FROM board_entries;
DROP TABLE board_entries;
ALTER TABLE board_entries_next RENAME TO board_entries;
CREATE INDEX board_entries_by_value ON board_entries (board, value DESC, reached);
CREATE TABLE IF NOT EXISTS board_clock (last INTEGER NOT NULL);
DELETE FROM board_clock;
INSERT INTO board_clock (last) SELECT COALESCE(MAX(reached), 0) FROM board_entries;
CREATE TABLE feedback_sends_next (player_id TEXT NOT NULL REFERENCES players (id), address TEXT NOT NULL, sent_ticks INTEGER NOT NULL);
INSERT INTO feedback_sends_next (player_id, address, sent_ticks) SELECT player_id, '', sent_ticks FROM feedback_sends;
DROP TABLE feedback_sends;
ALTER TABLE feedback_sends_next RENAME TO feedback_sends;
CREATE INDEX feedback_sends_by_player ON feedback_sends (player_id, sent_ticks);
CREATE INDEX feedback_sends_by_address ON feedback_sends (address, sent_ticks);
