-- Claimed names and the boards, with the counts a rank is read from.
CREATE TABLE player_names (player_id TEXT PRIMARY KEY REFERENCES players (id), user_name TEXT NOT NULL, folded TEXT NOT NULL);
CREATE UNIQUE INDEX player_names_folded ON player_names (folded);
CREATE TABLE board_entries (board TEXT NOT NULL, player_id TEXT NOT NULL REFERENCES players (id), value INTEGER NOT NULL,
    PRIMARY KEY (board, player_id)) WITHOUT ROWID;
CREATE INDEX board_entries_by_value ON board_entries (board, value DESC, player_id);
CREATE TABLE board_value_counts (board TEXT NOT NULL, value INTEGER NOT NULL, entries INTEGER NOT NULL, PRIMARY KEY (board, value)) WITHOUT ROWID;
CREATE TABLE board_band_counts (board TEXT NOT NULL, band INTEGER NOT NULL, entries INTEGER NOT NULL, PRIMARY KEY (board, band)) WITHOUT ROWID;
