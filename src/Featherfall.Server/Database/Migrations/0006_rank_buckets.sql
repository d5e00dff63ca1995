-- Running totals for ranks: board entries per block of 1,024 scores (score >> 10). A rank sums the blocks above the
-- entry's own (a few dozen rows) and the scores above it inside its block, instead of every score above it.
CREATE TABLE board_buckets (
    leaderboard_id text        NOT NULL,
    period         text        NOT NULL,
    period_start   timestamptz NOT NULL,
    bucket         bigint      NOT NULL,
    players        bigint      NOT NULL CHECK (players >= 0),
    PRIMARY KEY (leaderboard_id, period, period_start, bucket)
);

INSERT INTO board_buckets (leaderboard_id, period, period_start, bucket, players)
SELECT leaderboard_id, period, period_start, score >> 10, sum(players) FROM board_counts GROUP BY 1, 2, 3, 4;
