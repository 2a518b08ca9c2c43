using System.Diagnostics;
using Quillex.Engine;
using Quillex.Game.Tests;

namespace Quillex.Online.Tests.Support;

/// <summary>
/// A headless scene with what the exchanges need: the saved data as a fresh start leaves it, an
/// Android bridge, the scene's HTTP runner on a chosen transport, a data folder of its own, and a
/// record of every "Event_UpdateComplete". Frames are stepped by hand; <see cref="RunUntil"/>
/// steps them (with short real pauses while requests are out) until a condition holds.
/// </summary>
internal sealed class OnlineWorld : IDisposable
{
    public const string Host = "http://quillex.test/";

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("quillex-online-");

    public OnlineWorld(IHttpTransport? transport = null, bool resetStatics = true)
    {
        if (resetStatics) GameStatics.Reset();
        H = new GameHarness();
        H.Scene.DataDirectory = _data.FullName;
        H.Scene.Trace.Enabled = true;
        H.Scene.Trace.Keep = Trace;
        GameData.InitAry();
        GameData.ServerHost = GameData.ImageServiceHost = GameData.TxtServiceHost = Host;
        GameData.Phone_UUID = "device-1";
        GameData.PhoneRatio = "480x800";
        var bridgeObj = H.Create(HostPlayer.CallbackObjectName);
        Bridge = bridgeObj.AddComponent<AndroidInterface>();
        Bridge.addEventListener(OnlineExchanges.UpdateCompleteEvent, (EventRecord e) => Events.Add((UpdateEvent)e.data!));
        Http = OnlineHttp.For(H.Scene);
        if (transport != null) Http.Transport = transport;
        H.Tick();
    }

    public GameHarness H { get; }
    public AndroidInterface Bridge { get; }
    public OnlineHttp Http { get; }
    public List<UpdateEvent> Events { get; } = new();
    public List<string> Trace { get; } = new();
    public string DataDirectory => _data.FullName;
    public string CacheDirectory => Path.Combine(_data.FullName, UHttp.CacheFolder);
    public SettingsStore Prefs => H.Scene.Settings;

    /// <summary>Steps frames until the condition holds; fails after <paramref name="wallSeconds"/> of real time.</summary>
    public int RunUntil(Func<bool> done, double wallSeconds = 20)
    {
        var clock = Stopwatch.StartNew();
        int frames = 0;
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > wallSeconds) Assert.Fail($"still waiting after {wallSeconds} s ({frames} frames)");
            H.Tick();
            frames++;
            if (Http.InFlight > 0) Thread.Sleep(1);
        }
        return frames;
    }

    /// <summary>Steps until no request is out (the sequences waiting on them then run in the same frame).</summary>
    public int Settle(double wallSeconds = 20) => RunUntil(() => Http.InFlight == 0, wallSeconds);

    public void Config()
    {
        OnlineExchanges.UpdateOnlineConfig(Bridge);
        Settle();
    }

    public void Progress()
    {
        OnlineExchanges.RequestGameData(Bridge);
        Settle();
    }

    public void Upload(int score)
    {
        OnlineExchanges.SaveLeveStarAndScore(Bridge, score, "1", "1");
        Settle();
    }

    public void Dispose()
    {
        H.Dispose();
        GameStatics.Reset();
        try { _data.Delete(recursive: true); }
        catch (IOException) { }
    }
}
