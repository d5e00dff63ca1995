-- A name's look-alike key (its confusable skeleton after NFKC and case folding): no two players share one. Names
-- from before keys are given theirs at start, the older player first; a later look-alike keeps its name, unkeyed.
ALTER TABLE players ADD COLUMN name_key text;
CREATE UNIQUE INDEX players_name_key ON players (name_key);
