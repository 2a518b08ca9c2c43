using Quillex.Engine;
using Quillex.Game.Tests.Shell;

namespace Quillex.Game.Tests.Reliability;

/// <summary>
/// The real game scene, headless, with the autoplayer and the trace on: what the window builds
/// with <c>--autoplay --trace</c>, on the test harness's virtual clock and in-memory settings.
/// </summary>
internal sealed class AutoplayScene : IDisposable
{
    public const float Dt = 1f / 30f;
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-autoplay-");

    public AutoplayScene(int seed = 11, Action<Autoplay>? configure = null, bool autoplay = true)
    {
        GameStatics.Reset();
        H = new GameHarness(seed, withCamera: false);
        H.Scene.DataDirectory = _dir.FullName;
        H.Scene.Trace.Enabled = true;
        H.Scene.Trace.Keep = Trace;
        H.Scene.Trace.Sink = _ => { };
        GameScene.Build(H.Scene, new GameOptions { Autoplay = autoplay, Trace = true }, GameHarness.Head());
        Player = H.Scene.Find(DevTools.ObjectName)?.GetComponent<Autoplay>();
        if (Player != null) configure?.Invoke(Player);
    }

    public GameHarness H { get; }

    public Scene Scene => H.Scene;

    public Autoplay? Player { get; }

    public List<string> Trace { get; } = new();

    public GameControl Control => Scene.Find(GameScene.RootName)!.GetComponent<GameControl>()!;

    public MainPage? Board => Control.CurGameView?.GetComponent<MainPage>();

    /// <summary>Steps until the condition holds; false when the game time ran out first.</summary>
    public bool RunUntil(Func<bool> done, double maxSeconds)
    {
        double until = Scene.TimeExact + maxSeconds;
        while (!done())
        {
            if (Scene.TimeExact > until) return false;
            Scene.Step(Dt);
        }
        return true;
    }

    public void Run(double seconds) => RunUntil(() => false, seconds);

    /// <summary>Index of the first trace line at or after <paramref name="from"/> that starts with the text; -1 when none.</summary>
    public int Find(string start, int from = 0)
    {
        for (int i = Math.Max(0, from); i < Trace.Count; i++)
            if (Trace[i].StartsWith(start, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <summary>The trace without the lines that name the scratch folder.</summary>
    public List<string> TraceWithoutPaths() => Trace.Where(l => !l.Contains(_dir.FullName, StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        H.Dispose();
        GameStatics.Reset();
        _dir.Delete(recursive: true);
    }
}
