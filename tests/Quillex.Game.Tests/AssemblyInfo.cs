// The game keeps much of its state in statics (settings, coordinates, counters), so its tests
// run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
