using System.Numerics;
using System.Text;
using Quillex.Engine;

namespace Quillex.Online.Tests.Support;

/// <summary>
/// An online scene with what the popups and the promotion icon reach: the controller's effect
/// player (on an inactive controller whose start-up never runs), the bridge as the game's bridge
/// with the desktop host behind it opening pages into a recording opener, a page, and an asset
/// server answering from a table of pictures.
/// </summary>
internal sealed class PromptWorld : IDisposable
{
    private readonly Dictionary<string, byte[]> _pictures = new(StringComparer.Ordinal);

    public PromptWorld(int platform = 2)
    {
        Net = new FakeTransport((call, _) => Task.FromResult(Serve(call)));
        W = new OnlineWorld(Net);
        GameData.Platform = platform;
        GameData.NetAvailable = 1;

        var controlObj = H.Create("Controller");
        controlObj.SetActive(false);
        Control = controlObj.AddComponent<GameControl>();
        Control.Sound = PresentationTemplates.Sound_link.Instantiate(H.Scene, null).GetComponent<SoundManage>();

        Host = H.Create("DesktopHost").AddComponent<DesktopHost>();
        Host.Opener = Opener;
        if (platform == GameConfig.IPHONE)
        {
            var ip = H.Create("IphoneManager").AddComponent<IphoneInterface>();
            GameData.GameInterface = ip;
        }
        else
        {
            W.Bridge.activity = Host;
            GameData.GameInterface = W.Bridge;
        }

        Page = H.Create("Page").AddComponent<PromptPage>();
        Page.Control = Control;
        H.Tick();
    }

    public OnlineWorld W { get; }
    public Quillex.Game.Tests.Harness.GameHarness H => W.H;
    public FakeTransport Net { get; }
    public GameControl Control { get; }
    public DesktopHost Host { get; }
    public RecordingOpener Opener { get; } = new();
    public PromptPage Page { get; }

    /// <summary>Puts a picture on the asset server under images/icon/.</summary>
    public void Serve(string file, byte[] bytes) => _pictures[file] = bytes;

    private HttpReply Serve(HttpCall call)
    {
        var path = call.Url.AbsolutePath;
        const string icons = "/images/icon/";
        if (path.StartsWith(icons, StringComparison.Ordinal) && _pictures.TryGetValue(path[icons.Length..], out var bytes))
            return new HttpReply(200, bytes);
        return new HttpReply(404, Encoding.UTF8.GetBytes("not found"));
    }

    public int PictureRequests => Net.Calls.Count(c => c.Url.AbsolutePath.StartsWith("/images/icon/", StringComparison.Ordinal));

    /// <summary>Steps game time (frames of 1/60 s) and lets requests finish on the way.</summary>
    public void Step(float seconds)
    {
        H.Step(seconds);
        W.Settle();
        H.Tick();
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

    public List<float> Bubbles() => H.Audio.OneShots.Where(s => s.Path == SoundFiles.Bubble).Select(s => s.Volume).ToList();

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public void Dispose() => W.Dispose();
}
