using Quillex.Engine;
using Quillex.Game.Tests;
using Quillex.Online.Tests.Support;

namespace Quillex.Online.Tests;

/// <summary>
/// The whole game against the live server, run after run on one device: the first start restores
/// and activates, later starts fetch the configuration, the promotion icon is fetched once, and
/// losing focus uploads the progress.
/// </summary>
[Collection("Online")]
public sealed class GameFlowTests : IClassFixture<LiveServerFixture>, IDisposable
{
    private readonly LiveServer _server;
    private readonly string _device = Guid.NewGuid().ToString("N");
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("quillex-flow-");
    private readonly CountingTransport _net = new();
    private GameHarness? _h;

    public GameFlowTests(LiveServerFixture fixture) => _server = fixture.Server;

    public void Dispose()
    {
        _h?.Dispose();
        GameStatics.Reset();
        try { _data.Delete(recursive: true); } catch (IOException) { }
    }

    /// <summary>Starts the game as a new process would, keeping the stored settings of the run before.</summary>
    private GameHarness Run()
    {
        var before = _h?.Scene.Settings;
        _h?.Dispose();
        GameStatics.Reset();
        _h = new GameHarness(withCamera: false);
        if (before != null)
            foreach (var key in before.Keys.ToList())
            {
                var text = before.GetString(key, "\u0001");
                if (text != "\u0001") _h.Scene.Settings.SetString(key, text);
                else _h.Scene.Settings.SetInt(key, before.GetInt(key));
            }
        _h.Scene.DataDirectory = _data.FullName;
        GameScene.Build(_h.Scene, new GameOptions { ServerUrl = _server.BaseUrl }, GameHarness.Head(_device));
        OnlineHttp.For(_h.Scene).Transport = _net;
        Settle();
        return _h;
    }

    private void Settle()
    {
        var http = OnlineHttp.For(_h!.Scene);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Start-up, the host's network answer, the requests and what they start: a few quiet frames in a row.
        int quiet = 0;
        while (quiet < 30)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 20, "the game kept waiting for the server");
            _h.Tick();
            quiet = http.InFlight == 0 ? quiet + 1 : 0;
            if (http.InFlight > 0) Thread.Sleep(2);
        }
    }

    private int Requests(string path) => _net.CountTo(path);

    [Fact]
    public void Run_after_run_the_device_is_activated_once_configured_promoted_and_its_progress_uploaded()
    {
        var h = Run();
        Assert.Equal(1, GameData.activate_bool);
        Assert.Equal(GameConfig.SignInGemNum + LiveServer.WelcomeGems, GameConfig.GemsNum);
        Assert.Equal((1, 0), (Requests("/app_request.php"), Requests("/app_update.php")));
        Assert.True(_server.Device(_device)!.Value.Activated);

        // Second start: activated, so the configuration is asked for and kept.
        h = Run();
        Assert.Equal((1, 1), (Requests("/app_request.php"), Requests("/app_update.php")));
        Assert.Equal(LiveServer.FlowIcon, h.Scene.Settings.GetString("flowtujian_icon"));
        Assert.Equal(4, h.Scene.Settings.GetInt("updateVersion"));
        var ads = h.Scene.Find(GameScene.RootName)!.GetComponent<GameControl>()!.FlowAdsObject!;
        Assert.False(ads.loadAds); // the configuration came after the start: no picture this run

        // Third start: the stored configuration names the icon. The start itself comes before the
        // host's network answer, so the next show (the menu opening again, a window) fetches it.
        h = Run();
        ads = h.Scene.Find(GameScene.RootName)!.GetComponent<GameControl>()!.FlowAdsObject!;
        Assert.Equal((false, 1), (ads.loadAds, GameData.NetAvailable));
        ads.ShowFlowAds(240, 60);
        Settle();
        Assert.True(ads.loadAds);
        ads.ShowFlowAds(240, 60);
        Assert.True(ads.Image!.activeSelf);
        Assert.Equal(1, Requests("/images/icon/" + LiveServer.FlowIcon + ".png"));
        Assert.True(File.Exists(Path.Combine(_data.FullName, "Resources", LiveServer.FlowIcon + ".png")));
        Assert.Contains("&ver=4", _net.Calls.Last(c => c.Url.AbsolutePath.EndsWith("app_update.php", StringComparison.Ordinal)).Url.OriginalString);

        // Gems spent and a new high score: losing focus uploads both.
        GameConfig.GemsNum = 1;
        GameData.SaveGemNum(true);
        GameData.saveHighSore(0, 2750, true);
        h.Scene.NotifyApplicationFocus(false);
        Settle();
        var stored = _server.Device(_device)!.Value;
        Assert.Equal((2750L, 1L), (stored.HighScore, stored.Gems));
        Assert.False(GameConfig.GemChange);

        // Fourth start: the picture comes from the cache.
        h = Run();
        h.Scene.Find(GameScene.RootName)!.GetComponent<GameControl>()!.FlowAdsObject!.ShowFlowAds(240, 60);
        Settle();
        Assert.True(h.Scene.Find(GameScene.RootName)!.GetComponent<GameControl>()!.FlowAdsObject!.loadAds);
        Assert.Equal(1, Requests("/images/icon/" + LiveServer.FlowIcon + ".png"));
    }
}
