-- Old recordings are deleted by the retention job; the run, its verdict and its board place stay.
ALTER TABLE runs ALTER COLUMN recording DROP NOT NULL;
ALTER TABLE runs ADD COLUMN recording_deleted_at timestamptz;

-- Finished runs that still hold a recording, oldest first, for the retention job's scans.
CREATE INDEX runs_retained ON runs (posted_at) WHERE status <> 'pending' AND recording IS NOT NULL;

-- When each periodic job last ran (on whichever instance) and what it did, so it runs once per interval in all.
CREATE TABLE maintenance_runs (
    job      text        PRIMARY KEY,
    last_run timestamptz NOT NULL,
    times    bigint      NOT NULL DEFAULT 1,
    summary  text        NOT NULL
);
