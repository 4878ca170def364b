-- The daily challenge's tries and the statistics of every run.
-- Days sort as bytes ("C"): the digits and dashes of "yyyy-MM-dd" then order as the dates do.
CREATE TABLE daily_tries (player_id text NOT NULL REFERENCES players (id), day text NOT NULL, score bigint, words bigint,
    PRIMARY KEY (player_id, day));
CREATE TABLE run_statistics (player_id text NOT NULL REFERENCES players (id), id bigint NOT NULL, local_day text COLLATE "C" NOT NULL,
    score bigint NOT NULL, words bigint NOT NULL, len0 bigint NOT NULL, len1 bigint NOT NULL, len2 bigint NOT NULL,
    len3 bigint NOT NULL, len4 bigint NOT NULL, len5 bigint NOT NULL, len6 bigint NOT NULL,
    PRIMARY KEY (player_id, id));
