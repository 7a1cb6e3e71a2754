// The profile store and the data assets are process-wide, as in the game, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
