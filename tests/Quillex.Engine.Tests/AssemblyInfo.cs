// Scenes set the thread's current scene; keep the engine's tests on one thread at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
