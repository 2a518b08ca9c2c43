using BenchmarkDotNet.Running;

namespace Quillex.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Quillex.Bench -- --filter '*'</c>
/// (any BenchmarkDotNet switch works; <c>--list flat</c> shows what there is).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Long runs that are not timings: the autoplayed soak, bytes per frame, the monkey, the records and the par.
        if (args.Length > 0 && args[0] == Soak.SoakCommand.Name) return Soak.SoakCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == Alloc.FrameAllocCommand.Name) return Alloc.FrameAllocCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == Monkey.MonkeyCommand.Name) return Monkey.MonkeyCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == Records.RecordsCommand.Name) return Records.RecordsCommand.Run(args[1..]);
        if (args.Length > 0 && args[0] == Solver.SolverCommand.Name) return Solver.SolverCommand.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
