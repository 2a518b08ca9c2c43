using System.Globalization;
using Quillex.Bench.Board;
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Bench.Alloc;

/// <summary>
/// <c>dotnet run -c Release --project bench/Quillex.Bench -- alloc [--frames N] [--rounds N] [--passes N]</c>:
/// bytes allocated per frame, counted on every thread of the process, in three cases: the menu
/// page idle, the board page idle with its hint pulsing, and removals played one after another on
/// the boards of seeds 1 to N. The boards are played <c>--passes</c> times on the same page and
/// the last pass is counted: the earlier ones are the warm-up in which the page's pools grow to
/// the busiest moments of these boards. One line per case: the mean, the worst frame and how many
/// frames allocated at all. <c>--profile</c> adds the runtime's allocation samples by type.
/// </summary>
public static class FrameAllocCommand
{
    public const string Name = "alloc";
    private const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = 600, rounds = 3, passes = 3;
        bool profile = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--rounds": rounds = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--passes": passes = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--profile": profile = true; break;
                default: Console.Error.WriteLine($"alloc: unknown argument {args[i]}"); return 2;
            }
        }
        if (frames < 1 || rounds < 1 || passes < 1)
        {
            Console.Error.WriteLine("alloc: --frames, --rounds and --passes must be at least 1");
            return 2;
        }

        if (profile)
        {
            // Which types the removals' bytes go to, sampled by the runtime.
            using var sampler = new AllocationSampler();
            sampler.Begin();
            Console.WriteLine(Line("removals", Removals(rounds, passes)));
            sampler.End();
            sampler.Print(Console.Out);
            return 0;
        }
        Console.WriteLine(Line("menu idle", MenuIdle(frames)));
        Console.WriteLine(Line("board idle (hint)", BoardIdle(frames)));
        Console.WriteLine(Line("removals", Removals(rounds, passes)));
        Console.WriteLine($"alloc: (removals that ended a level, with its windows, are apart: {_levelEnds} of them, {_levelEndBytes} bytes)");
        return 0;
    }

    private static int _levelEnds;
    private static long _levelEndBytes;

    /// <summary>Frames, total bytes, worst frame, frames that allocated.</summary>
    public readonly record struct Figures(int Frames, long Bytes, long Worst, int Allocating, long GameThreadBytes = -1);

    private static string Line(string label, Figures f)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"alloc: {label,-18} frames={f.Frames,5} bytes_per_frame={(double)f.Bytes / Math.Max(1, f.Frames),9:0.0} worst_frame={f.Worst,7} frames_allocating={f.Allocating}");
        return f.GameThreadBytes < 0 ? line
            : line + string.Create(CultureInfo.InvariantCulture, $" (game thread alone: {(double)f.GameThreadBytes / Math.Max(1, f.Frames):0.0} per frame)");
    }

    public static Figures MenuIdle(int frames)
    {
        var dir = Directory.CreateTempSubdirectory("quillex-alloc-");
        try
        {
            var log = new EngineLog();
            var scene = new Scene(new SceneServices
            {
                Log = log,
                Settings = SettingsStore.InMemory(log),
                Resources = new ResourceLoader(BenchAssets.Root(), log),
                Seed = 3,
                Clock = new ManualLocalClock(new DateTime(2024, 3, 15, 10, 0, 0)),
            });
            scene.DataDirectory = dir.FullName;
            using var current = scene.Enter();
            GameScene.Build(scene, new GameOptions { DataDirectory = dir.FullName }, new GameHead { DeviceId = "alloc" });
            // The page slides in and its idle animations go through their first rounds.
            for (int i = 0; i < 600; i++) scene.Step(Dt);
            return Measure(scene, frames);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    public static Figures BoardIdle(int frames)
    {
        var rows = (string[])BoardBenchScene.NoGroup.Clone();
        rows[0] = "024130211";
        var (scene, _) = BoardBenchScene.Build(rows);
        // Past the hint's three seconds, so the pair at the top right pulses.
        for (int i = 0; i < 240; i++) scene.Step(Dt);
        return Measure(scene, frames);
    }

    /// <summary>A board of three colours drawn from a seed: groups of every size, banners and bombs.</summary>
    public static string[] DrillRows(int seed)
    {
        var rnd = new Random(seed);
        var rows = new string[9];
        for (int r = 0; r < 9; r++)
        {
            var chars = new char[9];
            for (int c = 0; c < 9; c++) chars[c] = (char)('0' + rnd.Next(3));
            rows[r] = new string(chars);
        }
        return rows;
    }

    public static Figures Removals(int rounds, int passes)
    {
        var (scene, page) = BoardBenchScene.Build(DrillRows(0));
        var drill = new RemovalDrill(scene, page, Dt);
        for (int pass = 1; pass <= passes; pass++)
        {
            if (pass == passes) drill.ResetFigures();
            for (int round = 1; round <= rounds; round++)
            {
                drill.NewBoard(DrillRows(round), 100 + round);
                drill.PlayAll();
            }
        }
        _levelEnds = drill.LevelEnds;
        _levelEndBytes = drill.LevelEndBytes;
        return new Figures(drill.Frames, drill.Bytes, drill.WorstFrame, drill.FramesThatAllocated);
    }

    private static Figures Measure(Scene scene, int frames)
    {
        long total = 0, worst = 0, own = 0;
        int allocating = 0;
        for (int i = 0; i < frames; i++)
        {
            long mine = GC.GetAllocatedBytesForCurrentThread();
            long before = GC.GetTotalAllocatedBytes(precise: true);
            scene.Step(Dt);
            long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            own += GC.GetAllocatedBytesForCurrentThread() - mine;
            total += bytes;
            if (bytes > worst) worst = bytes;
            if (bytes > 0) allocating++;
        }
        return new Figures(frames, total, worst, allocating, own);
    }
}
