using System.Diagnostics;
using System.Globalization;
using Quillex.Bench.Records;
using Quillex.Game.Dev;

namespace Quillex.Bench.Solver;

/// <summary>
/// <c>dotnet run -c Release --project bench/Quillex.Bench -- solver [--small N] [--boards N] [--nodes N]</c>:
/// how good the par is. (a) N small boards (200): a 6 by 6 corner of three colours at the bottom
/// left of the 9 by 9 board (the rest empty; pieces fall down and close to the left, so the corner
/// stays where it is), the solver's score against the best there is, found by an exhaustive search
/// (<see cref="Exhaustive"/>). (b) The level-1 boards of seeds 1 .. N (200, five colours): the
/// solver against the plain player (the largest group first) and against the autoplayer's own
/// choice (<see cref="AutoplayBoard.Choose"/> with its default wander, seeded as the autoplayer
/// seeds itself). (c) The time of one solve at the budget (--nodes, <see cref="Rules.Solver.ParNodes"/>)
/// on the 9 by 9 boards, p50 and p99: the search runs on one thread (pin the process with
/// <c>taskset -c N</c> to give the collector and the compiler no other core either).
/// </summary>
public static class SolverCommand
{
    public const string Name = "solver";

    public static int Run(string[] args)
    {
        int small = 200, boards = 200, nodes = Rules.Solver.ParNodes;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--small": small = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--boards": boards = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--nodes": nodes = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine($"solver: unknown argument {args[i]}"); return 2;
            }
        }
        var solver = new Rules.Solver();
        var rules = new GameRules();
        if (small > 0) Small(solver, rules, small, nodes);
        if (boards > 0) Full(solver, rules, boards, nodes);
        return 0;
    }

    /// <summary>A board of three colours in the bottom-left 6 by 6 corner, drawn from the seed.</summary>
    public static GameState SmallBoard(int seed)
    {
        var s = new GameState(seed);
        s.SetLevel(1, 0);
        var draw = new GameRandom(seed ^ 0x6B3);
        for (int r = 0; r < GameState.Rows; r++)
            for (int c = 0; c < GameState.Cols; c++)
                s.SetCell(r, c, r >= GameState.Rows - 6 && c < 6 ? draw.Range(0, 3) : BoardRules.NoColour, 0);
        return s;
    }

    private static void Small(Rules.Solver solver, GameRules rules, int count, int nodes)
    {
        var exhaustive = new Exhaustive();
        double sum = 0, worst = double.MaxValue, plainSum = 0;
        int exact = 0, worstSeed = 0;
        long states = 0;
        var clock = Stopwatch.StartNew();
        for (int seed = 1; seed <= count; seed++)
        {
            var board = SmallBoard(seed);
            int best = exhaustive.Best(board);
            states += exhaustive.States;
            var found = solver.Solve(board, nodes);
            Check(rules, board, found);
            double ratio = best == 0 ? 1 : (double)found.Points / best;
            if (found.Points > best) throw new InvalidOperationException($"seed {seed}: the solver's {found.Points} beats the exhaustive best {best}");
            sum += ratio;
            if (found.Points == best) exact++;
            // A budget of one press is the plain player's play alone.
            plainSum += best == 0 ? 1 : (double)solver.Solve(board, 1).Points / best;
            if (ratio < worst) (worst, worstSeed) = (ratio, seed);
        }
        Console.WriteLine(Invariant($"solver 6x6x3: {count} boards, solver / exhaustive best: average {sum / count:0.0000}, worst {worst:0.0000} (board {worstSeed}), exact on {exact} ({100.0 * exact / count:0.0}%); the plain player {plainSum / count:0.0000}; exhaustive {states / (double)count:0} states a board, {clock.Elapsed.TotalSeconds:0.0} s in all"));
    }

    private static void Full(Rules.Solver solver, GameRules rules, int count, int nodes)
    {
        var greedy = new GreedyPlayer(0, 0, 0);
        var times = new double[count];
        // The first solve of a process runs code not yet compiled to its best: timed on its own,
        // on a board outside the table, and left out of the percentiles.
        long cold = Stopwatch.GetTimestamp();
        solver.Solve(GameRules.NewGame(count + 1), nodes);
        double first = Stopwatch.GetElapsedTime(cold).TotalMilliseconds;
        int beatGreedy = 0, tieGreedy = 0, beatAuto = 0;
        double ratioGreedy = 0, ratioAuto = 0;
        long solverSum = 0, greedySum = 0, autoSum = 0;
        for (int seed = 1; seed <= count; seed++)
        {
            var board = GameRules.NewGame(seed);
            int plain = greedy.Play(seed, 1).Score;
            int auto = Autoplay(rules, seed);
            long t0 = Stopwatch.GetTimestamp();
            var found = solver.Solve(board, nodes);
            times[seed - 1] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            Check(rules, board, found);
            if (found.Points > plain) beatGreedy++;
            else if (found.Points == plain) tieGreedy++;
            if (found.Points > auto) beatAuto++;
            ratioGreedy += (double)found.Points / plain;
            ratioAuto += (double)found.Points / auto;
            (solverSum, greedySum, autoSum) = (solverSum + found.Points, greedySum + plain, autoSum + auto);
        }
        Console.WriteLine(Invariant($"solver 9x9x5: {count} boards (level 1 of seeds 1..{count}), average score: solver {solverSum / (double)count:0}, plain player {greedySum / (double)count:0}, autoplayer {autoSum / (double)count:0}"));
        Console.WriteLine(Invariant($"solver 9x9x5: above the plain player on {beatGreedy} ({100.0 * beatGreedy / count:0.0}%), level on {tieGreedy}; average ratio {ratioGreedy / count:0.000}"));
        Console.WriteLine(Invariant($"solver 9x9x5: above the autoplayer on {beatAuto} ({100.0 * beatAuto / count:0.0}%); average ratio {ratioAuto / count:0.000}"));
        Array.Sort(times);
        Console.WriteLine(Invariant($"solver time at {nodes} nodes, one thread: p50 {Percentile(times, 0.50):0} ms, p99 {Percentile(times, 0.99):0} ms, max {times[^1]:0} ms; the first solve of the process {first:0} ms"));
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    // The solver's actions played again through the rules must give what it claims.
    private static GameState Check(GameRules rules, GameState board, SolverResult found)
    {
        var s = board.Clone();
        foreach (var a in found.Actions)
            if (a.Kind != ActionKind.Press || !rules.Apply(s, a)) throw new InvalidOperationException($"the solver's {a} is refused: {rules.Check(s, a)}");
        if (s.Score != found.Score || s.Score - board.Score != found.Points || (s.Level == board.Level && !s.Over))
            throw new InvalidOperationException($"the solver claims {found.Score}; its actions give {s.Score}");
        return s;
    }

    /// <summary>The autoplayer's choice played through the rules until the level ends; its score.</summary>
    private static int Autoplay(GameRules rules, int seed)
    {
        var s = GameRules.NewGame(seed);
        var board = new AutoplayBoard();
        var random = new GameRandom(GameRandom.CosmeticSeed(seed) ^ 0x5A17);
        var rows = new string[GameState.Rows];
        float wander = new Autoplay().Wander;
        while (!s.Over && s.Level == 1)
        {
            for (int r = 0; r < GameState.Rows; r++) rows[r] = s.RowText(r);
            board.Read(rows);
            if (!board.Choose(random, wander, out int row, out int col, out _)) break;
            if (!rules.Apply(s, GameAction.Press(row, col))) throw new InvalidOperationException($"the autoplayer's press {row},{col} is refused");
        }
        return s.Score;
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
