-- A banned player's runs leave every board and their posts are refused; unbanning puts the runs back.
ALTER TABLE players ADD COLUMN banned_at timestamptz;

-- A run a moderator removed: rejected, off the board, and never checked again.
ALTER TABLE runs ADD COLUMN removed_at timestamptz;

-- Every admin action: who, what, on what, when and why.
CREATE TABLE admin_audit (
    id      bigserial   PRIMARY KEY,
    at      timestamptz NOT NULL DEFAULT now(),
    actor   text        NOT NULL,
    action  text        NOT NULL,
    target  text        NOT NULL,
    reason  text        NOT NULL,
    detail  text
);

-- A player's runs, for rebuilding their board entries after a removal or a ban.
CREATE INDEX runs_by_player ON runs (player_id, leaderboard_id) WHERE status = 'verified';
