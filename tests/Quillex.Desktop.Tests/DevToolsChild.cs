using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Desktop.Tests;

/// <summary>
/// The other program this test assembly is (<c>dotnet Quillex.Desktop.Tests.dll tools OPTIONS...</c>):
/// reads the window's options, builds the scene they ask for through the window's own path
/// (<see cref="SceneStarter.Build"/>), headless, runs it for a second of game time and prints one
/// line: "built WHAT; development tools loaded|not loaded; objects NAME,NAME,...". Nothing in this
/// path names a type of the development tools, so whether their assembly is in the process is the
/// window's doing alone.
/// </summary>
public static class DevToolsChild
{
    public const string Command = "tools";

    public static int Main(IReadOnlyList<string> args)
    {
        var options = CommandLine.Parse(args);
        string dir = DesktopPaths.DataDirectory(options.Game.DataDirectory);
        Directory.CreateDirectory(dir);
        var log = new EngineLog { Sink = new StderrLogSink() };
        var scene = new Scene(new SceneServices
        {
            Log = log,
            Settings = SettingsStore.Open(Path.Combine(dir, DesktopPaths.SettingsFileName), log),
            Resources = new ResourceLoader(DesktopPaths.AssetsDirectory(), log),
            Seed = options.Game.Seed,
            Clock = new ManualLocalClock(new DateTime(2025, 3, 1, 8, 0, 0)),
        });
        scene.DataDirectory = dir;
        scene.Trace.Enabled = options.Game.Trace;
        scene.Trace.Sink = _ => { };
        string what;
        using (scene.Enter())
        {
            what = SceneStarter.Build(scene, options.Game, "tools-test-device");
            for (int i = 0; i < 30; i++) scene.Step(1f / 30f);
        }
        var objects = string.Join(",", scene.RootObjects.Select(o => o.name));
        Console.WriteLine($"built {what}; development tools {(DevToolsLoader.IsLoaded ? "loaded" : "not loaded")}; objects {objects}");
        return 0;
    }
}
