namespace Quillex.Desktop.Tests;

// The window tests each start a virtual screen and the real program; one at a time (the window
// collection) keeps them from competing for the machine and makes their timing predictable. The
// other tests here are plain calculations and run side by side. The kill test and the package test
// are not windows alone but load the machine as much, so they take their turn here too.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "window";
}
