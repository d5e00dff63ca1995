// One PostgreSQL cluster, servers on every core and the game's per-thread statics: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
