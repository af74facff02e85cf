// The game keeps process-wide singletons (the level manager's Instance among them), so its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
