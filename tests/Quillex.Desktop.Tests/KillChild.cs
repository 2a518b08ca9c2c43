using System.Runtime.CompilerServices;
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Desktop.Tests;

/// <summary>
/// The entry point of this test assembly when it is run as a program (<c>dotnet
/// Quillex.Desktop.Tests.dll play DIR SEED</c>): the game itself, headless, autoplayed as fast as
/// the machine goes, on a real data folder held with the window's own folder lock, with its files
/// opened as the window opens them. It is the process the kill test kills; it prints the moments
/// that matter ("board: level N over ..." as a level starts to be judged, "board: level N judged
/// ..." after its high score was saved) and runs until it is killed. The test host never calls it.
/// Given <c>tools</c> first, the program is <see cref="DevToolsChild"/> instead.
/// </summary>
public static class KillChild
{
    public const string Command = "play";

    public static int Main(string[] args)
    {
        // Play names the development tools: compiled only when it runs, it loads them only then.
        return args.Length > 0 && args[0] == DevToolsChild.Command ? DevToolsChild.Main(args[1..]) : Play(args);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Play(string[] args)
    {
        if (args.Length != 3 || args[0] != Command)
        {
            Console.Error.WriteLine("usage: play DATA-DIR SEED");
            return 2;
        }
        string dir = Path.GetFullPath(args[1]);
        int seed = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);

        using var folder = DataFolderLock.TakeOrExplain(dir, Console.Error, showWindow: false);
        if (folder == null) return DataFolderLock.ExitFolderHeld;

        var log = new EngineLog { Sink = new StderrLogSink() };
        var scene = new Scene(new SceneServices
        {
            Log = log,
            Settings = SettingsStore.Open(Path.Combine(dir, DesktopPaths.SettingsFileName), log),
            Resources = new ResourceLoader(DesktopPaths.AssetsDirectory(), log),
            Seed = seed,
            Clock = new ManualLocalClock(new DateTime(2025, 3, 1, 8, 0, 0)),
        });
        scene.DataDirectory = dir;
        var stdout = Console.Out;
        scene.Trace.Enabled = true;
        scene.Trace.Sink = line =>
        {
            if (line.StartsWith("board: level ", StringComparison.Ordinal)
                && (line.Contains(" over: ", StringComparison.Ordinal) || line.Contains(" judged: ", StringComparison.Ordinal)))
            {
                stdout.WriteLine(line);
                stdout.Flush();
            }
        };
        // This program is the scene's host: the scene is current for the build and every frame.
        using var current = scene.Enter();
        // Nothing listens there: the online side fails fast and changes nothing.
        GameScene.Build(scene, new GameOptions { Autoplay = true, Seed = seed, DataDirectory = dir, ServerUrl = "http://127.0.0.1:9/" },
            new GameHead
            {
                DeviceId = "kill-test-device",
                Host = (built, data) => DesktopHost.Create(built, data, opener: null),
                Tools = [DevTools.Attach],
            });
        stdout.WriteLine("playing");
        stdout.Flush();
        while (true) scene.Step(1f / 30f);
    }
}
