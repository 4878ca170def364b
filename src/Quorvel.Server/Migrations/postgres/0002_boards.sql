-- Claimed names and the boards, with the counts a rank is read from.
-- Player ids order by their bytes ("C"), as the game's pages and cursors compare them; both tables of the
-- page's join share that collation, or the join cannot use the names' key and a page scans every name.
CREATE TABLE player_names (player_id text COLLATE "C" PRIMARY KEY REFERENCES players (id), user_name text NOT NULL, folded text NOT NULL);
CREATE UNIQUE INDEX player_names_folded ON player_names (folded);
CREATE TABLE board_entries (board text NOT NULL, player_id text COLLATE "C" NOT NULL REFERENCES players (id), value bigint NOT NULL,
    PRIMARY KEY (board, player_id));
CREATE INDEX board_entries_by_value ON board_entries (board, value DESC, player_id);
CREATE TABLE board_value_counts (board text NOT NULL, value bigint NOT NULL, entries bigint NOT NULL, PRIMARY KEY (board, value));
CREATE TABLE board_band_counts (board text NOT NULL, band bigint NOT NULL, entries bigint NOT NULL, PRIMARY KEY (board, band));
