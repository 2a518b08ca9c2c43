using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Quillex.Bench.Records;

/// <summary>
/// <c>dotnet run -c Release --project bench/Quillex.Bench -- records [--levels N] [--seeds N] [--seconds S] [--plain]</c>:
/// a game of N levels (20) played headless through the rules by <see cref="GreedyPlayer"/> (the
/// first of seeds 1 .. --seeds that gets that far, else the one that got furthest; --plain: no
/// props at all, only the largest group pressed), then its
/// record: its size in bytes, the time to play it again through the rules against the time to
/// read its JSON alone (both measured here, in the same run), and the bytes allocated when one
/// action is added and the whole record written into a reused buffer, as the game does after each
/// settled action.
/// </summary>
public static class RecordsCommand
{
    public const string Name = "records";

    public static int Run(string[] args)
    {
        int levels = 20, seeds = 200;
        double seconds = 2;
        bool plain = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--levels": levels = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seeds": seeds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seconds": seconds = double.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--plain": plain = true; break;
                default: Console.Error.WriteLine($"records: unknown argument {args[i]}"); return 2;
            }
        }
        if (levels < 1 || seeds < 1 || seconds <= 0)
        {
            Console.Error.WriteLine("records: --levels and --seeds must be at least 1, --seconds above 0");
            return 2;
        }

        var (record, used, tried) = Play(plain ? new GreedyPlayer(0, 0, 0) : new GreedyPlayer(), levels, seeds);
        // Over on level L, or stopped on the level after the last asked for: L - 1 levels passed.
        int passed = record.Level - 1;
        var json = new ArrayBufferWriter<byte>(8192);
        using (var w = new Utf8JsonWriter(json)) record.WriteJson(json, w);
        byte[] bytes = json.WrittenSpan.ToArray();
        Console.WriteLine(Invariant($"records: seed {record.Seed} (of {tried} tried): {passed} levels passed, score {record.Score}, {record.Actions.Count} actions ({used.Paints} paints, {used.Hammers} hammers, {used.Refreshes} refreshes){(record.Finished ? ", game over" : "")}"));
        Console.WriteLine(Invariant($"records: size {bytes.Length} bytes ({(double)bytes.Length / record.Actions.Count:0.00} per action)"));

        var replay = new Replay();
        if (replay.Verify(GameRecord.Read(bytes, out string why) ?? throw new InvalidOperationException(why), out why) == null)
            throw new InvalidOperationException("the record does not hold up: " + why);

        double parse = Time(() => GameRecord.Read(bytes, out _), seconds);
        double run = Time(() => replay.Verify(record, out _), seconds);
        double both = Time(() => replay.Verify(GameRecord.Read(bytes, out _)!, out _), seconds);
        Console.WriteLine(Invariant($"records: read JSON {parse:0.0} us, replay {run:0.0} us ({run * 1000 / record.Actions.Count:0} ns per action), read + replay {both:0.0} us; replay / read = {run / parse:0.00}"));
        Console.WriteLine(Invariant($"records: allocated per replay {Allocated(() => replay.Verify(record, out _))} bytes, per read {Allocated(() => GameRecord.Read(bytes, out _))} bytes"));

        var (first, second) = WriteAllocations(record);
        Console.WriteLine(Invariant($"records: append + write, first pass: {first.Bytes} bytes in {first.Allocating} of {record.Actions.Count} actions (worst {first.Worst}); after warm-up: {second.Bytes} bytes, {second.Allocating} allocating, worst {second.Worst}"));

        var frame = FrameCosts(record);
        Console.WriteLine(Invariant($"records: on the frame (rules step + hand-over to the shelf's writer): {frame.Frame:0.0} us per action, {frame.Bytes} bytes allocated after warm-up in {frame.Allocating} of {record.Actions.Count} actions; the write itself on the frame instead: {frame.Write:0.0} us; frame / write = {frame.Frame / frame.Write:0.000}"));
        return 0;
    }

    /// <summary>
    /// What the board page pays on the frame for each action of its game: the rules play it beside
    /// the page, the action joins the record and the record is handed to the shelf, whose own
    /// thread writes it. Against it, in the same run: the same record written on the frame
    /// (serialised, written to a file, flushed to the disk), as it would be without that thread.
    /// </summary>
    private static (double Frame, long Bytes, int Allocating, double Write) FrameCosts(GameRecord played)
    {
        var dir = Directory.CreateTempSubdirectory("quillex-bench-records-");
        try
        {
            var log = new EngineLog { Sink = new MemoryLogSink() };
            using var shelf = RecordShelf.Open(dir.FullName, log);
            int id = shelf.NewGame();
            var rules = new GameRules();
            double frameUs = 0;
            long bytes = 0;
            int allocating = 0;
            for (int pass = 0; pass < 2; pass++)
            {
                var state = GameRules.NewGame(played.Seed);
                var r = new GameRecord { Seed = played.Seed, Started = played.Started };
                // The board page's record holds this room from its start.
                r.Actions.EnsureCapacity(RecordShelf.ActionRoom);
                var sw = new Stopwatch();
                for (int i = 0; i < played.Actions.Count; i++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    sw.Start();
                    var a = played.Actions[i];
                    if (rules.Check(state, a) == null) rules.Apply(state, a);
                    r.Actions.Add(a);
                    r.Score = state.Score;
                    r.Level = state.Level;
                    shelf.Save(id, r);
                    sw.Stop();
                    long b = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (pass == 1 && b > 0)
                    {
                        bytes += b;
                        allocating++;
                    }
                    // The writer catches up between actions, as it does between a player's presses.
                    shelf.Flush(TimeSpan.FromSeconds(5));
                }
                frameUs = sw.Elapsed.TotalMicroseconds / played.Actions.Count;
            }

            var buffer = new ArrayBufferWriter<byte>(8192);
            using var writer = new Utf8JsonWriter(buffer);
            string path = Path.Combine(dir.FullName, "on-the-frame.json");
            double writeUs = Time(() =>
            {
                played.WriteJson(buffer, writer);
                using var fs = new FileStream(path + ".tmp", FileMode.Create, FileAccess.Write, FileShare.None);
                fs.Write(buffer.WrittenSpan);
                fs.Flush(flushToDisk: true);
                fs.Close();
                File.Move(path + ".tmp", path, overwrite: true);
            }, 1.0);
            return (frameUs, bytes, allocating, writeUs);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static (GameRecord, (int Paints, int Hammers, int Refreshes), int) Play(GreedyPlayer player, int levels, int seeds)
    {
        GameRecord? best = null;
        var bestUsed = (0, 0, 0);
        for (int seed = 1; seed <= seeds; seed++)
        {
            var r = player.Play(seed, levels);
            if (best == null || r.Level > best.Level)
            {
                best = r;
                bestUsed = player.Used;
            }
            if (!r.Finished) return (r, player.Used, seed);
        }
        return (best!, bestUsed, seeds);
    }

    // Microseconds per call: the best of ten rounds, each of a tenth of the time given.
    private static double Time(Action call, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < Math.Min(0.5, seconds / 4)) call();
        double best = double.MaxValue;
        for (int round = 0; round < 10; round++)
        {
            int n = 0;
            sw.Restart();
            while (sw.Elapsed.TotalSeconds < seconds / 10)
            {
                call();
                n++;
            }
            best = Math.Min(best, sw.Elapsed.TotalMicroseconds / n);
        }
        return best;
    }

    private static long Allocated(Action call)
    {
        call();
        long before = GC.GetAllocatedBytesForCurrentThread();
        call();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public readonly record struct Pass(long Bytes, int Allocating, long Worst);

    // The game's way of keeping its record: one action more, then the whole record written again
    // into the same buffer. The first pass grows the buffer and the list; the second is measured.
    private static (Pass, Pass) WriteAllocations(GameRecord played)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using var writer = new Utf8JsonWriter(buffer);
        var r = new GameRecord { Seed = played.Seed, Started = "2026-01-01T00:00:00Z" };
        var first = Frames(played, r, buffer, writer);
        r.Actions.Clear();
        var second = Frames(played, r, buffer, writer);
        return (first, second);
    }

    private static Pass Frames(GameRecord played, GameRecord r, ArrayBufferWriter<byte> buffer, Utf8JsonWriter writer)
    {
        long total = 0, worst = 0;
        int allocating = 0;
        for (int i = 0; i < played.Actions.Count; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            r.Actions.Add(played.Actions[i]);
            r.Score = i;
            r.Seconds = i / 2;
            r.WriteJson(buffer, writer);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            worst = Math.Max(worst, bytes);
            if (bytes > 0) allocating++;
        }
        return new Pass(total, allocating, worst);
    }
}
