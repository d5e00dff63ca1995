-- Which runs are board entries, for the retention job (a player's best keeps its recording).
CREATE INDEX board_best_run ON board_best (run_id);
