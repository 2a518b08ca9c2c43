/*
 * Sends requests through the platform bridges and feeds them host callbacks, then checks what
 * reaches the host and what changes in the game's static data. RecordingHost stands in for the
 * Android activity and keeps each call as an event and value pair in Calls. The constructor builds
 * the same starting state for each case: statics reset, harness up, host in place, Android bridge
 * registered as GameData.GameInterface. Most tests call that bridge directly; the last two go
 * through the GameData wrappers, which pick their way by GameData.Platform and GameInterface.
 */
using Quillex.Engine;

namespace Quillex.Game.Tests.Shell;

/// <summary>
/// The tests change static state such as GameData, GameConfig and HostPlayer.currentActivity.
/// Sharing one collection makes xUnit run them one after another instead of in parallel with other
/// game tests.
/// </summary>
[Collection("Game")]
public sealed class BridgeTests : IDisposable
{
    private readonly GameHarness _h;
    private readonly RecordingHost _host = new();
    private readonly AndroidInterface _bridge;

    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before every one. The host is
    /// set before the bridge is created, so the bridge can find it from the start.
    /// </summary>
    public BridgeTests()
    {
        GameStatics.Reset();
        _h = new GameHarness();
        HostPlayer.currentActivity = _host;
        GameData.InitAry();
        _bridge = _h.Create("Bridge").AddComponent<AndroidInterface>();
        GameData.GameInterface = _bridge;
    }

    /// <summary>
    /// Resets the statics again, so that a debug flag, a platform or a score set by one test does
    /// not leak into the next class.
    /// </summary>
    public void Dispose()
    {
        _h.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The settings of the current scene, looked up at each use; it needs the harness's scene to be
    /// alive.
    /// </summary>
    private static SettingsStore Store => Scene.Current!.Settings;

    [Fact]
    public void Starting_names_the_object_for_the_host_callbacks_and_obtains_the_host()
    {
        _h.Tick();
        Assert.Equal("AndroidManager", _bridge.gameObject.name);
        Assert.Same(_host, _bridge.activity);
    }

    [Fact]
    public void The_submission_event_is_sixteen_characters_ending_in_NUL()
    {
        GameData.HIGHSCORE[0] = 1234;
        _bridge.SubmitScoreAuto(0);
        // Assert.Single fails on no call as well as on two, and hands back the only one.
        var (evt, value) = Assert.Single(_host.Calls);
        // "SubmitScoreAuto" has 15 letters, and the NUL at index 15 makes 16. The host receives
        // that NUL as part of the event name, so trimming it would change the event.
        Assert.Equal(16, evt.Length);
        Assert.Equal('\0', evt[15]);
        Assert.Equal("SubmitScoreAuto", evt[..15]);
        Assert.Equal("1234", value);
        // The bridge remembers what it sent, which is how a repeated submission can be recognised.
        Assert.Equal(1234, GameData.SubmitHighScore[0]);
        Assert.True(GameData.CanSubmitToServer[0]);
    }

    [Fact]
    public void A_zero_high_score_sends_nothing_and_changes_nothing()
    {
        _bridge.SubmitScoreAuto(0);
        Assert.Empty(_host.Calls);
        Assert.False(GameData.CanSubmitToServer[0]);
    }

    /// <summary>
    /// The first call records 600 as submitted; the second finds the high score unchanged and sends
    /// nothing.
    /// </summary>
    [Fact]
    public void The_same_high_score_is_submitted_once()
    {
        GameData.HIGHSCORE[0] = 600;
        _bridge.SubmitScoreAuto(0);
        _bridge.SubmitScoreAuto(0);
        Assert.Single(_host.Calls);
    }

    /// <summary>
    /// Covers text, zero, a negative number, an empty answer and a fraction: only a whole number
    /// above zero may count.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("-5")]
    [InlineData("")]
    [InlineData("12.5")]
    public void A_leaderboard_score_that_is_no_positive_number_changes_nothing(string text)
    {
        // Starting from 1000 makes an accidental overwrite with 0 or -5 visible.
        GameData.HIGHSCORE[0] = 1000;
        _bridge.LeaderBoardScoreCallback(text);
        Assert.Equal(1000, GameData.HIGHSCORE[0]);
        Assert.Equal(0, GameData.SubmitHighScore[0]);
        Assert.False(GameConfig.GemChange);
        // The absence of the key shows that nothing was written at all, not even the old score.
        Assert.False(Store.HasKey("HIGHSCORES_0"));
    }

    [Fact]
    public void A_higher_leaderboard_score_raises_and_stores_the_high_score_without_submitting()
    {
        GameData.HIGHSCORE[0] = 1000;
        _bridge.LeaderBoardScoreCallback("1500");
        Assert.Equal(1500, GameData.HIGHSCORE[0]);
        Assert.Equal(1500, Store.GetInt("HIGHSCORES_0"));
        // The value from the leaderboard is also noted as submitted, since the leaderboard is
        // where it came from.
        Assert.Equal(1500, GameData.SubmitHighScore[0]);
        Assert.True(GameConfig.GemChange);
        Assert.Empty(_host.Calls);
        // Already on the leaderboard: a later submission of the same score sends nothing.
        _bridge.SubmitScoreAuto(0);
        Assert.Empty(_host.Calls);
    }

    /// <summary>
    /// Just "0" means offline here; an empty or unknown text counts as online.
    /// </summary>
    [Theory]
    [InlineData("0", 0)]
    [InlineData("", 1)]
    [InlineData("1", 1)]
    [InlineData("wifi", 1)]
    public void The_net_state_callback_sets_the_network_flag(string text, int expected)
    {
        // The flag starts at the opposite value, so a callback that did nothing would fail:
        // expecting 1 starts from 0.
        GameData.NetAvailable = 1 - expected;
        _bridge.CallBackNetState(text);
        Assert.Equal(expected, GameData.NetAvailable);
    }

    /// <summary>
    /// The text is compared exactly, without trimming: "1 " with a trailing space leaves the offer
    /// off.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("1 ", 0)]
    [InlineData("0", 0)]
    [InlineData("", 0)]
    public void Only_exactly_1_switches_the_gem_earning_offer_on(string text, int expected)
    {
        _bridge.BackUmengData(text);
        Assert.Equal(expected, GameData.earn_gem);
        // The switch is stored as well as set, so both places must agree.
        Assert.Equal(expected, Store.GetInt("earn_gem"));
    }

    /// <summary>
    /// Each row holds a request, the event it must send and the value that goes with it. Requests
    /// without a text of their own send "qorv", and ShowWindows passes on its body but not its
    /// title. The requests take the bridge as a parameter because this table is static and is used
    /// both with the shared bridge and with a fresh one.
    /// </summary>
    public static IEnumerable<object[]> Requests() => new[]
    {
        new object[] { (Action<AndroidInterface>)(b => b.ShowMoreGame()), "MoreGame", "qorv" },
        new object[] { (Action<AndroidInterface>)(b => b.ShowLeaderBoard()), "ShowLeaderBoard", "qorv" },
        new object[] { (Action<AndroidInterface>)(b => b.SaveStarData("s")), "SaveStarString", "s" },
        new object[] { (Action<AndroidInterface>)(b => b.SaveScoreData("c")), "SaveScoreString", "c" },
        new object[] { (Action<AndroidInterface>)(b => b.OpenGooglePlay("com.x")), "OpenGooglePlay", "com.x" },
        new object[] { (Action<AndroidInterface>)(b => b.TostMessage("hi")), "TostMessage", "hi" },
        new object[] { (Action<AndroidInterface>)(b => b.ShowFeedBack()), "FeedBack", "qorv" },
        new object[] { (Action<AndroidInterface>)(b => b.ShowFaceBook()), "FaceBook", "qorv" },
        new object[] { (Action<AndroidInterface>)(b => b.ShowTwitter()), "Twitter", "qorv" },
        new object[] { (Action<AndroidInterface>)(b => b.ShowShare()), "Share", "qorv" },
        new object[] { (Action<AndroidInterface>)(b => b.ShowInterstitial()), "Interstitial", "qorv" },
        new object[] { (Action<AndroidInterface>)(b => b.HideAd()), "HideAds", "qorv" },
        new object[] { (Action<AndroidInterface>)(b => b.ShowAd()), "ShowAds", "qorv" },
        new object[] { (Action<AndroidInterface>)(b => b.ShowWindows("title", "body")), "ShowWindows", "body" },
        new object[] { (Action<AndroidInterface>)(b => b.GetNetWorkState()), "GetNetWork", "qorv" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_request_is_one_host_call_with_its_event_and_value(Action<AndroidInterface> request, string evt, string value)
    {
        request(_bridge);
        // Comparing the whole list also rules out a second call.
        Assert.Equal(new[] { (evt, value) }, _host.Calls);
    }

    [Theory]
    [MemberData(nameof(Requests))]
    public void In_debug_mode_no_request_reaches_the_host(Action<AndroidInterface> request, string evt, string value)
    {
        // The expected event and value belong to the shared table and have no use here, where no
        // call may arrive.
        _ = (evt, value);
        // The flag is set before a new bridge is created, because the one from the constructor was
        // made without it.
        GameData.IsDebug = true;
        var fresh = _h.Create("DebugBridge").AddComponent<AndroidInterface>();
        request(fresh);
        Assert.Empty(_host.Calls);
        // The host is available at this point, yet in debug mode the bridge does not take hold of
        // it.
        Assert.Null(fresh.activity);
        Assert.Equal("AndroidManager", fresh.gameObject.name);
    }

    [Fact]
    public void A_request_made_before_the_host_exists_is_dropped_and_the_next_one_finds_it()
    {
        // Undoes the constructor's setting, so this bridge is created with no host to find.
        HostPlayer.currentActivity = null;
        var early = _h.Create("Early").AddComponent<AndroidInterface>();
        early.ShowAd();
        HostPlayer.currentActivity = _host;
        early.HideAd();
        // ShowAd is missing from the list: it was dropped, not queued. HideAd arrives without a
        // frame in between, so the bridge looks for the host again when a request is made.
        Assert.Equal(new[] { ("HideAds", "qorv") }, _host.Calls);
    }

    [Fact]
    public void Wrappers_forward_to_the_android_bridge_and_do_nothing_on_an_unknown_platform()
    {
        GameData.ShowLeaderBoard();
        GameData.TostMessage("Diamonds is not enough");
        GameData.ShowInterstitial();
        Assert.Equal(new[] { ("ShowLeaderBoard", "qorv"), ("TostMessage", "Diamonds is not enough"), ("Interstitial", "qorv") }, _host.Calls);

        _host.Calls.Clear();
        // 7 stands for a platform the wrappers do not know; the Android bridge is still
        // registered, so it is the platform check that holds the calls back.
        GameData.Platform = 7;
        GameData.ShowLeaderBoard();
        GameData.ShowMoreGame();
        GameData.ShowAd();
        GameData.HideAd();
        GameData.ShowInterstitial();
        GameData.TostMessage("x");
        Assert.Empty(_host.Calls);
    }

    [Fact]
    public void The_iphone_bridge_submits_nothing_without_its_leaderboard_object()
    {
        GameData.Platform = GameConfig.IPHONE;
        var ip = _h.Create("Ip").AddComponent<IphoneInterface>();
        GameData.GameInterface = ip;
        GameData.HIGHSCORE[0] = 300;
        // Without GameCenterObj the score is not marked as submitted, which leaves the same 300
        // free to be sent later.
        ip.SubmitScoreAuto(0);
        Assert.Equal(0, GameData.SubmitHighScore[0]);

        // The link has to be set before init, which creates GameCenterObj from it.
        ip.GameCenter_link = GameScene.GameCenter_link;
        ip.init();
        Assert.NotNull(ip.GameCenterObj);
        // Saving the high score triggers the submission through GameData.GameInterface, so the
        // iPhone bridge must be registered there first.
        GameData.saveHighSore(0, true);
        Assert.Equal(300, GameData.SubmitHighScore[0]);
        Assert.True(GameData.CanSubmitToServer[0]);
        Assert.Empty(_host.Calls);
        // A toast reaches the base operation on iPhone builds, which shows nothing.
        GameData.TostMessage("x");
        Assert.Empty(_host.Calls);
    }
}
