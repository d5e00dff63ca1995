-- What checking a run costs: the frames replayed up to its recorded end, known from its recording at the door.
ALTER TABLE runs ADD COLUMN replay_frames integer NOT NULL DEFAULT 0 CHECK (replay_frames >= 0);

-- Each player's place in the checkers' round: the player served longest ago (or never) is next.
CREATE SEQUENCE check_turn;
CREATE TABLE check_turns (
    player_id uuid   PRIMARY KEY REFERENCES players (id),
    turn      bigint NOT NULL
);

CREATE INDEX runs_pending_player ON runs (player_id, posted_at, id) WHERE status = 'pending';

-- A visit (one recording's seed on a board) belongs to the first player who posts any run of it.
CREATE TABLE visits (
    leaderboard_id text        NOT NULL,
    seed           bigint      NOT NULL,
    player_id      uuid        NOT NULL REFERENCES players (id),
    first_posted   timestamptz NOT NULL,
    PRIMARY KEY (leaderboard_id, seed)
);

INSERT INTO visits (leaderboard_id, seed, player_id, first_posted)
SELECT DISTINCT ON (leaderboard_id, seed) leaderboard_id, seed, player_id, posted_at
FROM runs ORDER BY leaderboard_id, seed, posted_at, id;
