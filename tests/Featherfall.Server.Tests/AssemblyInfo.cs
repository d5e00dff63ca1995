// The server tests share one PostgreSQL cluster and start servers that use every core: one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
