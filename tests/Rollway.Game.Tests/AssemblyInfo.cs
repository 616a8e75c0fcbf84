// The game's shared state is process-wide and static, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
