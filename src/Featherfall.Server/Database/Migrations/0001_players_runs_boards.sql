-- Players: the token itself is never stored, only its SHA-256.
CREATE TABLE players (
    id          uuid        PRIMARY KEY,
    name        text        NOT NULL,
    token_hash  bytea       NOT NULL,
    created_at  timestamptz NOT NULL DEFAULT now()
);

-- Every posted run, whatever its check said; the recording stays for watching and for re-checks.
CREATE TABLE runs (
    id               uuid        PRIMARY KEY,
    leaderboard_id   text        NOT NULL,
    player_id        uuid        NOT NULL REFERENCES players (id),
    idempotency_key  text        NOT NULL,
    run_index        integer     NOT NULL CHECK (run_index >= 0),
    claimed_score    bigint      NOT NULL CHECK (claimed_score >= 0),
    recording        bytea       NOT NULL,
    recording_sha256 bytea       NOT NULL,
    build            text        NOT NULL,
    seed             bigint      NOT NULL, -- the header's 64-bit seed, bit for bit
    status           text        NOT NULL DEFAULT 'pending'
                     CHECK (status IN ('pending', 'verified', 'rejected', 'unverifiable')),
    replayed_score   bigint,
    reason           text,
    attempts         integer     NOT NULL DEFAULT 0,
    posted_at        timestamptz NOT NULL DEFAULT now(),
    checked_at       timestamptz,
    CONSTRAINT runs_idempotency UNIQUE (player_id, idempotency_key)
);

-- One run of one recording can be on its way or on the board only once, whoever posts it.
CREATE UNIQUE INDEX runs_one_post_per_run ON runs (leaderboard_id, seed, run_index)
    WHERE status IN ('pending', 'verified');

-- The checking queue, oldest first.
CREATE INDEX runs_pending ON runs (posted_at, id) WHERE status = 'pending';

-- Each player's best verified run per board and period (period_start: the UTC day, the ISO week, or the epoch for all
-- time). Ties go to the earlier run: order is score down, then posted_at and run id up.
CREATE TABLE board_best (
    leaderboard_id text        NOT NULL,
    period         text        NOT NULL CHECK (period IN ('day', 'week', 'all')),
    period_start   timestamptz NOT NULL,
    player_id      uuid        NOT NULL REFERENCES players (id),
    run_id         uuid        NOT NULL REFERENCES runs (id),
    score          bigint      NOT NULL,
    posted_at      timestamptz NOT NULL,
    PRIMARY KEY (leaderboard_id, period, period_start, player_id)
);

CREATE INDEX board_best_order ON board_best (leaderboard_id, period, period_start, score DESC, posted_at, run_id);

-- How many board entries hold each score, so a rank is a short sum instead of a count over every player.
CREATE TABLE board_counts (
    leaderboard_id text        NOT NULL,
    period         text        NOT NULL,
    period_start   timestamptz NOT NULL,
    score          bigint      NOT NULL,
    players        bigint      NOT NULL CHECK (players >= 0),
    PRIMARY KEY (leaderboard_id, period, period_start, score)
);
