-- What checking a run costs: the frames replayed up to its recorded end, known from its recording at the door.
ALTER TABLE runs ADD COLUMN replay_frames integer NOT NULL DEFAULT 0 CHECK (replay_frames >= 0);

-- Each player's place in the checkers' round: the player served longest ago (or never) is next.
CREATE SEQUENCE check_turn;
CREATE TABLE check_turns (
    player_id uuid   PRIMARY KEY REFERENCES players (id),
    turn      bigint NOT NULL
);

CREATE INDEX runs_pending_player ON runs (player_id, posted_at, id) WHERE status = 'pending';

-- A visit belongs to the first player who posts any run of it. It is named by the digest of its recording up to its
-- first run's end, which every copy of the visit shares (a day's street is everyone's seed, so the seed cannot name
-- it). Visits posted before this table have no owner until their next post.
CREATE TABLE visits (
    visit        bytea       PRIMARY KEY,
    player_id    uuid        NOT NULL REFERENCES players (id),
    first_posted timestamptz NOT NULL
);

-- One run of one visit can be on its way or on the board only once, whoever posts it. A day's board has one street
-- (one seed) for everyone, so the visit, not the seed, says which recording a run is of; runs stored before visits
-- were named keep the rule by seed among themselves.
ALTER TABLE runs ADD COLUMN visit bytea;
DROP INDEX runs_one_post_per_run;
CREATE UNIQUE INDEX runs_one_post_per_run ON runs (leaderboard_id, visit, run_index)
    WHERE status IN ('pending', 'verified') AND visit IS NOT NULL;
CREATE UNIQUE INDEX runs_one_post_per_unnamed_run ON runs (leaderboard_id, seed, run_index)
    WHERE status IN ('pending', 'verified') AND visit IS NULL;
