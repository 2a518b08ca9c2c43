using System.Globalization;
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Bench.Soak;

/// <summary>
/// <c>dotnet run -c Release --project bench/Quillex.Bench -- soak 1000 [--seed N] [--dt S] [--trace FILE]</c>:
/// the game, headless, autoplayed for that many levels on a virtual clock, with its settings in a
/// real file of a scratch folder. Prints the figures; exit code 1 when something went wrong (an
/// error logged, the menu's object count changed, the stored high score not the best score).
/// </summary>
public static class SoakCommand
{
    public const string Name = "soak";

    public static int Run(string[] args)
    {
        int levels = 1000, seed = 1;
        float dt = 1f / 30f;
        string? traceFile = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--dt": dt = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--trace": traceFile = args[++i]; break;
                default: levels = int.Parse(args[i], CultureInfo.InvariantCulture); break;
            }
        }
        if (levels < 1 || dt <= 0f || dt > 0.1f)
        {
            Console.Error.WriteLine("soak: levels must be at least 1 and --dt between 0 and 0.1 s");
            return 2;
        }

        var dir = Directory.CreateTempSubdirectory("quillex-soak-");
        StreamWriter? trace = traceFile == null ? null : new StreamWriter(traceFile);
        try
        {
            var log = new EngineLog { Sink = new ConsoleWarnings() };
            var scene = new Scene(new SceneServices
            {
                Log = log,
                Settings = SettingsStore.Open(Path.Combine(dir.FullName, "settings.json"), log),
                Resources = new ResourceLoader(BenchAssets.Root(), log),
                Seed = seed,
                Clock = new ManualLocalClock(new DateTime(2024, 3, 15, 10, 0, 0)),
            });
            scene.DataDirectory = dir.FullName;
            if (trace != null)
            {
                scene.Trace.Enabled = true;
                scene.Trace.Sink = trace.WriteLine;
            }
            using var current = scene.Enter();
            GameScene.Build(scene, new GameOptions { Autoplay = true, Seed = seed, DataDirectory = dir.FullName }, new GameHead
            {
                DeviceId = "soak",
                Host = (built, data) => DesktopHost.Create(built, data, opener: null),
                Tools = [DevTools.Attach],
            });
            var soak = new AutoplaySoak(scene, dt);
            // A level takes well under ten minutes of game time; far more means the player is stuck.
            bool ok = soak.Run(levels, levels * 600.0);
            Console.WriteLine($"soak, seed {seed}: {soak.Summary()}");
            Console.WriteLine($"per level: {soak.Elapsed.TotalMilliseconds / Math.Max(1, soak.Player.LevelsJudged):0.0} ms of machine time, " +
                              $"{scene.TimeExact / Math.Max(1, soak.Player.LevelsJudged):0.0} s of game time; settings writes {scene.Settings.WriteCount}");
            return ok ? 0 : 1;
        }
        finally
        {
            trace?.Dispose();
            dir.Delete(recursive: true);
        }
    }

    /// <summary>Warnings and errors on standard error; the rest of the log is noise for a soak.</summary>
    private sealed class ConsoleWarnings : ILogSink
    {
        public void Write(LogLevel level, string line)
        {
            if (level >= LogLevel.Warning) Console.Error.WriteLine($"[{level.ToString().ToLowerInvariant()}] {line}");
        }
    }
}
