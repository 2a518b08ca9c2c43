// The game keeps its saved data in statics, so these tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
