using BenchmarkDotNet.Running;

namespace Quillex.Bench;

/// <summary>
/// Runs the benchmarks: <c>dotnet run -c Release --project bench/Quillex.Bench -- --filter '*'</c>
/// (any BenchmarkDotNet switch works; <c>--list flat</c> shows what there is).
/// </summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
