using Quillex.Engine;

namespace Quillex.Engine.Tests;

/// <summary>
/// A scene with an in-memory store, a fixed seed and a kept log, stepped by hand. Like the window,
/// it is the host of its scene: the scene is current from construction until disposal.
/// </summary>
internal sealed class TestScene : IDisposable
{
    private readonly Scene.CurrentScope _current;

    /// <summary>The layers the engine's tests draw on, back to front (the engine itself knows only "Default").</summary>
    public static readonly string[] Layers = { "Default", "Ground", "Effect", "Top" };

    static TestScene() => SortingLayers.Define(Layers);

    public readonly MemoryLogSink Sink = new();
    public readonly Scene Scene;

    public TestScene(int seed = 7)
    {
        var log = new EngineLog { DebugEnabled = true };
        log.Sink = Sink;
        Scene = new Scene(new SceneServices { Log = log, Seed = seed, Resources = new ResourceLoader(null, log) });
        _current = Scene.Enter();
    }

    public void Dispose() => _current.Dispose();

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Scene.Step(dt);
    }

    public void Seconds(float s, float dt = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(s / dt - 1e-4f);
        Frames(n, dt);
    }

    public IEnumerable<string> Errors => Scene.Log.Errors;
}

/// <summary>Writes what happens to it into a shared journal.</summary>
internal class Recorder : Component
{
    public List<string> Journal = new();
    public string Tag = "";

    private void Note(string what) => Journal.Add(Tag + what);

    protected override void Awake() => Note("awake");
    protected override void OnEnable() => Note("enable");
    protected override void OnDisable() => Note("disable");
    protected override void Start() => Note("start");
    protected override void Update() => Note("update");
    protected override void LateUpdate() => Note("late");
    protected override void OnDestroy() => Note("destroy");
    protected override void OnPointerDown(PointerEvent e) => Note("down");
    protected override void OnPointerDrag(PointerEvent e) => Note("drag");
    protected override void OnPointerUp(PointerEvent e) => Note("up");

    public void Ping() => Note("ping");
    public void Ping(ParamTable p) => Note("ping:" + p.GetInt("n"));
    public void Boom() => throw new InvalidOperationException("boom");
    public void Done(object? arg) => Note("done:" + arg);
}
