// The window tests each start a virtual screen and the real program; one at a time keeps them
// from competing for the machine and makes their timing predictable.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
