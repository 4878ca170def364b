-- Board entries gain the order in which they reached their value, and feedback sends the address they came from.
-- Existing ties keep the order they were shown in (by player id); every later post comes after them.
ALTER TABLE board_entries ADD COLUMN IF NOT EXISTS reached bigint;
UPDATE board_entries e SET reached = o.n
    FROM (SELECT board, player_id, ROW_NUMBER() OVER (ORDER BY value DESC, player_id) AS n FROM board_entries) o
    WHERE e.board = o.board AND e.player_id = o.player_id;
ALTER TABLE board_entries ALTER COLUMN reached SET NOT NULL;
DROP INDEX IF EXISTS board_entries_by_value;
CREATE INDEX board_entries_by_value ON board_entries (board, value DESC, reached);
CREATE SEQUENCE IF NOT EXISTS board_reached;
SELECT setval('board_reached', COALESCE((SELECT MAX(reached) FROM board_entries), 0) + 1, false);
ALTER TABLE feedback_sends ADD COLUMN IF NOT EXISTS address text NOT NULL DEFAULT '';
CREATE INDEX IF NOT EXISTS feedback_sends_by_address ON feedback_sends (address, sent_ticks);
