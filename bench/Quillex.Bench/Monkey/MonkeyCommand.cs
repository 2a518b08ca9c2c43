using System.Diagnostics;
using System.Globalization;
using Quillex.Game;

namespace Quillex.Bench.Monkey;

/// <summary>
/// <c>dotnet run -c Release --project bench/Quillex.Bench -- monkey [RUNS] [EVENTS] [--long N] [--long-events M] [--seed S]</c>:
/// the game, headless, under a careless player's random input (<see cref="MonkeyRun"/>):
/// by default 50 runs of 20,000 events and two of a million. Prints each run that went
/// wrong and a closing note with the runs, soft-locks, errors, broken rules and events per
/// second; exit code 1 when any run went wrong.
/// </summary>
public static class MonkeyCommand
{
    public const string Name = "monkey";

    public static int Run(string[] args)
    {
        int runs = 50, longRuns = 2, seed = 1;
        long events = 20_000, longEvents = 1_000_000;
        var plain = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--long": longRuns = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--long-events": longEvents = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: plain.Add(args[i]); break;
            }
        }
        if (plain.Count > 0) runs = int.Parse(plain[0], CultureInfo.InvariantCulture);
        if (plain.Count > 1) events = long.Parse(plain[1], CultureInfo.InvariantCulture);
        if (runs < 0 || events < 1 || longRuns < 0 || longEvents < 1)
        {
            Console.Error.WriteLine("monkey: runs and long runs must be 0 or more, events 1 or more");
            return 2;
        }

        var results = new List<MonkeyResult>();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < runs + longRuns; i++)
        {
            long n = i < runs ? events : longEvents;
            var r = new MonkeyRun(seed + i, n, BenchAssets.Root()).Run();
            results.Add(r);
            if (!r.Clean)
            {
                Console.WriteLine(r);
                if (Environment.GetEnvironmentVariable("QUILLEX_MONKEY_TRACE") == "1")
                    foreach (var line in r.LastTrace) Console.WriteLine("    " + line);
            }
            else if (i >= runs) Console.WriteLine($"long run: {r}, {r.Events / Math.Max(1e-9, r.Elapsed.TotalSeconds):0} events/s");
        }
        watch.Stop();

        long allEvents = results.Sum(r => r.Events);
        int locks = results.Count(r => r.SoftLock != null);
        int errors = results.Count(r => r.Errors.Count > 0);
        int broken = results.Count(r => r.Problems.Count > 0);
        Console.WriteLine($"monkey: {results.Count} runs ({runs} of {events} events, {longRuns} of {longEvents}), " +
                          $"{locks} soft-locks, {errors} with errors, {broken} with broken rules; " +
                          $"{allEvents} events, {results.Sum(r => r.Frames)} frames, {results.Sum(r => r.GameSeconds):0} s of game time " +
                          $"in {watch.Elapsed.TotalSeconds:0.0} s = {allEvents / Math.Max(1e-9, watch.Elapsed.TotalSeconds):0} events/s");
        var reached = results.SelectMany(r => r.Reached).GroupBy(kv => kv.Key).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => $"{g.Key} {g.Sum(kv => kv.Value)} (in {g.Count()} runs)");
        Console.WriteLine("reached: " + string.Join(", ", reached));
        return locks + errors + broken == 0 ? 0 : 1;
    }
}
