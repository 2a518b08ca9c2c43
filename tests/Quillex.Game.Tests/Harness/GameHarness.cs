using System.Numerics;
using System.Runtime.CompilerServices;
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Game.Tests.Harness;

/// <summary>
/// A headless scene for game tests: settings in memory (or in a file), a local clock set by hand, a fixed seed,
/// the repository's real assets, a silent audio device that remembers what played, and a camera
/// showing the whole design area. Frames are stepped by hand; disposing fails the test if the
/// scene logged any error (an exception swallowed by the frame loop, a missing handler...).
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="audio">The sound device; by default the silent one that remembers what played.</param>
    /// <param name="settingsFile">A settings file to open as a start of the game does; by default the settings live in memory.</param>
    public GameHarness(int seed = 12345, DateTime? now = null, bool withCamera = true, IAudioDevice? audio = null, string? settingsFile = null)
    {
        BaseEase.RegisterAll();
        // Each test begins from the statics of a fresh start.
        GameStatics.Reset();
        Log = new EngineLog { Sink = Lines, DebugEnabled = true };
        Clock = new ManualLocalClock(now ?? new DateTime(2024, 3, 15, 10, 0, 0));
        Scene = new Scene(new SceneServices
        {
            Log = Log,
            Settings = settingsFile != null ? SettingsStore.Open(settingsFile, Log) : SettingsStore.InMemory(Log),
            Resources = new ResourceLoader(AssetsRoot, Log),
            Seed = seed,
            Clock = Clock,
            Audio = audio ?? Audio,
        });
        // The harness is the tests' host: its scene is current from here until it is disposed.
        _current = Scene.Enter();
        if (withCamera)
        {
            CameraObject = Scene.CreateObject("Main Camera");
            Camera = CameraObject.AddComponent<Camera>();
            Camera.orthographicSize = 4f;
            Camera.aspect = 0.6f;
        }
    }

    private readonly Scene.CurrentScope _current;

    public Scene Scene { get; }
    public EngineLog Log { get; }
    public MemoryLogSink Lines { get; } = new();
    public ManualLocalClock Clock { get; }
    public SilentAudioDevice Audio { get; } = new();
    public GameObject? CameraObject { get; }
    public Camera? Camera { get; }

    /// <summary>Set false in a test that expects errors to be logged (and checks them itself).</summary>
    public bool FailOnErrors { get; set; } = true;

    public static string AssetsRoot => RepoPaths.Assets;

    public GameObject Create(string name, Transform? parent = null) => Scene.CreateObject(name, parent);

    /// <summary>
    /// The tests' head for <see cref="GameScene.Build"/>: the desktop host, opening pages with the
    /// given opener (none by default), and the development tools, which join the scene when the
    /// options or the scene's trace ask for them.
    /// </summary>
    public static GameHead Head(string deviceId = "desktop", IPageOpener? opener = null) => new()
    {
        DeviceId = deviceId,
        Host = (scene, dataDir) => DesktopHost.Create(scene, dataDir, opener),
        Tools = [DevTools.Attach],
    };

    /// <summary>Steps one frame.</summary>
    public void Tick(float dt = Frame) => Scene.Step(dt);

    /// <summary>Steps n frames of dt each.</summary>
    public void Frames(int n, float dt = Frame)
    {
        for (int i = 0; i < n; i++) Scene.Step(dt);
    }

    /// <summary>Steps whole frames of dt until at least <paramref name="seconds"/> have passed.</summary>
    public void Step(float seconds, float dt = Frame)
    {
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Frames(Math.Max(n, 0), dt);
    }

    /// <summary>A design point (top-left origin, y down, 480x800) in world units.</summary>
    public static Vector2 DesignToWorld(float x, float y) => new((x - 240f) / 100f, (400f - y) / 100f);

    public void PressWorld(float x, float y) => Scene.Input.PointerDownWorld(new Vector2(x, y));

    public void MoveWorld(float x, float y) => Scene.Input.PointerMoveWorld(new Vector2(x, y));

    public void ReleaseWorld(float x, float y) => Scene.Input.PointerUpWorld(new Vector2(x, y));

    public void PressDesign(float x, float y) => Scene.Input.PointerDownWorld(DesignToWorld(x, y));

    public void ReleaseDesign(float x, float y) => Scene.Input.PointerUpWorld(DesignToWorld(x, y));

    /// <summary>Press, one frame, release, one frame: a quick tap at a design point.</summary>
    public void TapDesign(float x, float y)
    {
        PressDesign(x, y);
        Tick();
        ReleaseDesign(x, y);
        Tick();
    }

    public void Dispose()
    {
        var errors = Log.Errors.ToArray();
        // The scene is not torn down: the record shelf's writer is stopped here, its last record on disk.
        if (HostPlayer.currentActivity is IRecordKeeper keeper)
        {
            keeper.Records?.Dispose();
            keeper.DailyRecords?.Dispose();
        }
        _current.Dispose();
        GameStatics.Reset();
        if (FailOnErrors && errors.Length > 0)
            Assert.Fail("the scene logged errors:\n" + string.Join("\n", errors));
    }
}
