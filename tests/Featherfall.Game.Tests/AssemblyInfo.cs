// The game's static events and single instances are process-wide, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
