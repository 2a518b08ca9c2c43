/*
 * Runs the game's exchanges and the picture loader against a live server and checks both ends: the
 * static game data and preferences on one side, the server's device record on the other. The class
 * fixture shares one server among these tests, so the constructor gives each test a random device
 * id that keeps its record apart. Reinstall replaces the world but keeps the device id and the
 * counting transport, which lets a test separate what the server remembers from what the install
 * had saved.
 */
using Quillex.Online.Tests.Support;

namespace Quillex.Online.Tests;

/// <summary>The game's exchanges and the picture cache against the real server and its SQLite store.</summary>
public sealed class LiveServerTests : IClassFixture<LiveServerFixture>, IDisposable
{
    private readonly LiveServer _server;
    /// <summary>
    /// Outlives a reinstall: worlds made within one test share this transport, so its recorded
    /// calls cover the whole test.
    /// </summary>
    private readonly CountingTransport _net = new();
    private OnlineWorld _world;

    public LiveServerTests(LiveServerFixture fixture)
    {
        // Must be set before NewInstall, which reads the server's base address.
        _server = fixture.Server;
        _world = NewInstall(Guid.NewGuid().ToString("N"));
    }

    public void Dispose() => _world.Dispose();

    /// <summary>A fresh install on this device: saved data at its start values, talking to the live server.</summary>
    private OnlineWorld NewInstall(string deviceId)
    {
        var world = new OnlineWorld(_net);
        // These are static fields, so the newest install's addresses and device id are the ones in
        // force.
        GameData.ServerHost = GameData.ImageServiceHost = GameData.TxtServiceHost = _server.BaseUrl;
        GameData.Phone_UUID = deviceId;
        return world;
    }

    private void Reinstall()
    {
        // The id is copied out and handed on, so the server sees the same device again. The old
        // world ends before the new one starts because both work on the same static game data.
        string device = GameData.Phone_UUID;
        _world.Dispose();
        _world = NewInstall(device);
    }

    [Fact]
    public void The_first_answered_progress_request_activates_the_device_and_grants_the_welcome_gems_once()
    {
        // Starting from 2 tells adding the welcome gems from overwriting the count with them.
        GameConfig.GemsNum = 2;
        _world.Progress();

        Assert.Equal(1, GameData.NetAvailable);
        Assert.Equal(1, GameData.activate_bool);
        Assert.Equal(1, _world.Prefs.GetInt("activate"));
        Assert.Equal(2 + LiveServer.WelcomeGems, GameConfig.GemsNum);
        Assert.Equal(2 + LiveServer.WelcomeGems, _world.Prefs.GetInt("GemNum"));
        Assert.False(GameConfig.GemChange); // welcome gems are no progress to upload
        var stored = _server.Device(GameData.Phone_UUID);
        Assert.NotNull(stored);
        Assert.True(stored.Value.Activated);
        Assert.Equal(LiveServer.WelcomeGems, stored.Value.WelcomeGems);

        // The same device installed again asks again: it is activated, but gets no second welcome.
        Reinstall();
        _world.Progress();
        Assert.Equal(1, GameData.activate_bool);
        Assert.Equal(0, GameConfig.GemsNum);
    }

    [Fact]
    public void A_configuration_reply_is_applied_stored_and_announced_and_the_next_request_sends_its_version()
    {
        GameData.activate_bool = 1;
        _world.Config();

        var e = Assert.Single(_world.Events);
        Assert.Equal(("success", 1), (e.state, e.type));
        Assert.Equal(1, GameData.NetAvailable);
        // Pairs a static member with its expected value and preference key, since the names can
        // differ: IAd_Show is stored as "IAdShow". The members are read when the array is built,
        // so it has to come after the exchange.
        var expected = new (object Member, object Stored, string Key)[]
        {
            (GameData.web_config_version, 3, "web_config_version"),
            (GameData.updateVersion, 4, "updateVersion"),
            (GameData.update_time_cha, 2, "updateTimeCha"),
            (GameData.InAdShow, 1, "InAdShow"),
            (GameData.tuijian_Rate, 4, "tuijian_Rate"),
            (GameData.IAd_Show, 1, "IAdShow"),
            (GameData.tujian_icon, LiveServer.TuiIcon, "tujian_icon"),
            (GameData.tujian_appId, "com.example.recommended", "tujian_appId"),
            (GameData.flowtujian_icon, LiveServer.FlowIcon, "flowtujian_icon"),
            (GameData.flowtui_appleId, "com.example.flow", "flowtui_appleId"),
        };
        foreach (var (member, value, key) in expected)
        {
            Assert.Equal(value, member);
            // The expected value's type picks the getter: numbers are read with GetInt, the rest
            // with GetString.
            Assert.Equal(value, value is int ? _world.Prefs.GetInt(key) : _world.Prefs.GetString(key));
        }
        Assert.Equal("", GameData.IAd_Unit); // the server sends null: the game keeps its own
        Assert.False(_world.Prefs.HasKey("IAdUnit"));

        _world.Config();
        Assert.Equal(2, _world.Events.Count);
        var last = _net.Calls.Last(c => c.Url.AbsolutePath.EndsWith("app_update.php", StringComparison.Ordinal));
        // The first reply set updateVersion to 4 and web_config_version to 3, so "ver=4" shows
        // that the request carries the update version.
        Assert.EndsWith("&ver=4", last.Url.OriginalString);
    }

    [Fact]
    public void The_upload_on_losing_focus_puts_the_high_score_and_the_gems_into_the_store()
    {
        // Only local values are set up here. The score travels as Upload's argument, while the
        // gems reach the store without being passed.
        GameData.saveHighSore(0, 3400, false);
        GameConfig.GemsNum = 42;
        // What the saved data's upload trigger sends: the slot's high score, "1" for the level texts.
        _world.Upload(GameData.getHighScore(0));

        var stored = _server.Device(GameData.Phone_UUID);
        Assert.NotNull(stored);
        Assert.Equal(3400, stored.Value.HighScore);
        Assert.Equal(42, stored.Value.Gems);
        Assert.False(stored.Value.Activated); // an upload does not activate
        Assert.Equal(0, GameData.NetAvailable); // and uploads leave the network state alone
    }

    [Fact]
    public void A_fresh_install_on_the_same_device_gets_its_high_score_back_without_submitting_it()
    {
        GameData.saveHighSore(0, 5100, false);
        _world.Upload(5100);

        Reinstall();
        // The local score is gone after the reinstall, so the 5100 found below can only have come
        // from the server.
        Assert.Equal(0, GameData.getHighScore(0));
        _world.Progress();

        Assert.Equal(5100, GameData.HIGHSCORE[0]);
        Assert.Equal(5100, _world.Prefs.GetInt("HIGHSCORES_0"));
        // The restored score also counts as submitted, and the submit flag stays off, so the
        // server is not sent back its own figure.
        Assert.Equal(5100, GameData.SubmitHighScore[0]);
        Assert.False(GameData.CanSubmitToServer[0]);
        Assert.Equal(1, GameData.activate_bool);
    }

    [Fact]
    public void A_promotion_picture_is_downloaded_once_and_read_from_the_cache_the_second_time()
    {
        string file = LiveServer.FlowIcon + ".png";
        var served = File.ReadAllBytes(Path.Combine(_server.IconFolder, file));

        // Round one downloads the picture and round two, with a new loader, finds it in the cache.
        // The event counters restart in each round, but the transport's count runs on, so 1 in
        // both rounds means that no second request was made.
        for (int round = 0; round < 2; round++)
        {
            var loader = _world.H.Create("loader").AddComponent<UHttp>();
            int completed = 0, failed = 0;
            loader.addEventListener(UHttp.EVENT_HTTP_LOCDCOMPLTE, () => completed++);
            loader.addEventListener(UHttp.EVENT_HTTP_ERROR, () => failed++);
            loader.Read(file, UHttp.image, true, false, GameData.ImageServiceHost + GameData.image_Path);
            // The read finishes after the call returns, so the world must settle before the
            // counters and the texture are checked.
            _world.Settle();

            Assert.Equal((1, 0), (completed, failed));
            Assert.Equal((12, 12), (loader.texture!.Width, loader.texture.Height));
            Assert.Equal(served, loader.texture.EncodedBytes);
            Assert.Equal(served, File.ReadAllBytes(Path.Combine(_world.CacheDirectory, file)));
            Assert.Equal(1, _net.CountTo("/images/icon/" + file));
            loader.Dispose();
        }
    }
}
