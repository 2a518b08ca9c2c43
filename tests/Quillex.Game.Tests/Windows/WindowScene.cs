using System.Numerics;
using Quillex.Engine;
using Quillex.Game.Tests.Shell;

namespace Quillex.Game.Tests.Windows;

/// <summary>
/// A page with the controller parts windows reach (the effect and music players) and a bridge
/// whose host calls are recorded. The controller's object stays inactive, so its start-up never
/// runs: windows only read its players.
/// </summary>
internal sealed class WindowScene : IDisposable
{
    public WindowScene(int seed = 12345)
    {
        Reset();
        H = new GameHarness(seed);

        var controlObj = H.Create("Controller");
        controlObj.SetActive(false);
        Control = controlObj.AddComponent<GameControl>();

        Control.Sound = PresentationTemplates.Sound_link.Instantiate(H.Scene, null).GetComponent<SoundManage>();
        Control.Music = PresentationTemplates.Music_link.Instantiate(H.Scene, null).GetComponent<MusicManage>();

        var bridgeObj = H.Create("AndroidManager");
        var bridge = bridgeObj.AddComponent<AndroidInterface>();
        bridge.activity = Host;
        GameData.GameInterface = bridge;
        GameData.Platform = GameConfig.ANDROID;

        Page = H.Create("Page").AddComponent<RecordingPage>();
        Page.Control = Control;
        H.Tick();
    }

    public GameHarness H { get; }
    public GameControl Control { get; }
    public RecordingPage Page { get; }
    public RecordingHost Host { get; } = new();

    /// <summary>Creates a window from its template under the page and sets its page, as the pages do.</summary>
    public T Create<T>(Template template) where T : WindowsBase
    {
        var w = template.Instantiate(Page.transform).GetComponent<T>()!;
        w.Game = Page;
        return w;
    }

    /// <summary>Press and release on the middle of an object, a frame each.</summary>
    public void Tap(Component target)
    {
        var p = target.transform.position;
        H.PressWorld(p.X, p.Y);
        H.Tick();
        H.ReleaseWorld(p.X, p.Y);
        H.Tick();
    }

    /// <summary>Volumes of the press sound played so far.</summary>
    public List<float> Bubbles() =>
        H.Audio.OneShots.Where(s => s.Path == SoundFiles.Bubble).Select(s => s.Volume).ToList();

    public List<string> HostEvents() => Host.Calls.Select(c => c.Event).ToList();

    public static Vector3 Scale(Component c) => c.transform.localScale;

    public void Dispose()
    {
        H.Dispose();
        Reset();
    }

    private static void Reset()
    {
        GameStatics.Reset();
    }
}
