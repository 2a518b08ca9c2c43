using System.Diagnostics;
using System.Globalization;
using Quillex.Game;

namespace Quillex.Bench.Monkey;

/// <summary>
/// <c>dotnet run -c Release --project bench/Quillex.Bench -- monkey [SESSIONS] [EVENTS] [--long N] [--long-events M] [--seed S]</c>:
/// the game, headless, under a careless player's random input (<see cref="MonkeySession"/>):
/// by default 50 sessions of 20,000 events and two of a million. Prints each session that went
/// wrong and a closing note with the sessions, soft-locks, errors, broken rules and events per
/// second; exit code 1 when any session went wrong.
/// </summary>
public static class MonkeyCommand
{
    public const string Name = "monkey";

    public static int Run(string[] args)
    {
        int sessions = 50, longSessions = 2, seed = 1;
        long events = 20_000, longEvents = 1_000_000;
        var plain = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--long": longSessions = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--long-events": longEvents = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: plain.Add(args[i]); break;
            }
        }
        if (plain.Count > 0) sessions = int.Parse(plain[0], CultureInfo.InvariantCulture);
        if (plain.Count > 1) events = long.Parse(plain[1], CultureInfo.InvariantCulture);
        if (sessions < 0 || events < 1 || longSessions < 0 || longEvents < 1)
        {
            Console.Error.WriteLine("monkey: sessions and long sessions must be 0 or more, events 1 or more");
            return 2;
        }

        var results = new List<MonkeyResult>();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < sessions + longSessions; i++)
        {
            long n = i < sessions ? events : longEvents;
            var r = new MonkeySession(seed + i, n).Run();
            results.Add(r);
            if (!r.Clean) Console.WriteLine(r);
            else if (i >= sessions) Console.WriteLine($"long session: {r}, {r.Events / Math.Max(1e-9, r.Elapsed.TotalSeconds):0} events/s");
        }
        watch.Stop();

        long allEvents = results.Sum(r => r.Events);
        int locks = results.Count(r => r.SoftLock != null);
        int errors = results.Count(r => r.Errors.Count > 0);
        int broken = results.Count(r => r.Problems.Count > 0);
        Console.WriteLine($"monkey: {results.Count} sessions ({sessions} of {events} events, {longSessions} of {longEvents}), " +
                          $"{locks} soft-locks, {errors} with errors, {broken} with broken rules; " +
                          $"{allEvents} events, {results.Sum(r => r.Frames)} frames, {results.Sum(r => r.GameSeconds):0} s of game time " +
                          $"in {watch.Elapsed.TotalSeconds:0.0} s = {allEvents / Math.Max(1e-9, watch.Elapsed.TotalSeconds):0} events/s");
        var reached = results.SelectMany(r => r.Reached).GroupBy(kv => kv.Key).OrderBy(g => g.Key, StringComparer.Ordinal)
            .Select(g => $"{g.Key} {g.Sum(kv => kv.Value)} (in {g.Count()} sessions)");
        Console.WriteLine("reached: " + string.Join(", ", reached));
        return locks + errors + broken == 0 ? 0 : 1;
    }
}
