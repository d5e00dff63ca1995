-- The rules version each run was played by. A checker takes only the runs of the rules it has, so during a roll-out
-- builds of two rules versions check side by side on one database, each its own runs. Runs stored before rules
-- versions were recorded, and posts from a server build that does not know them yet, are of the first rules.
ALTER TABLE runs ADD COLUMN rules_version integer NOT NULL DEFAULT 1 CHECK (rules_version >= 1);

-- The checking queue, oldest first within each rules version.
DROP INDEX runs_pending;
CREATE INDEX runs_pending ON runs (rules_version, posted_at, id) WHERE status = 'pending';
