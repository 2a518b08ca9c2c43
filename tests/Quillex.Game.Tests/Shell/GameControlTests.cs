/*
 * Runs the page controller inside a headless scene and checks what a player or the host would
 * notice: start-up, page slides, menu buttons, cloud-save triggers and the online update. A test
 * builds the scene, through Start or directly through GameScene.Build, then moves time on with
 * Tick, Step or Frames and reads the result from the controller, the trace, the log or the
 * recording host. Much of the state lives in statics such as GameData, GameConfig, GameControl and
 * HostPlayer, so it is reset around each test. Settings, screen size and pages have to be in place
 * before the first tick, because the first page starts there.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Shell;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which these tests need
/// because they read and write the same statics.
/// </summary>
[Collection("Game")]
public sealed class GameControlTests : IDisposable
{
    private readonly GameHarness _h;
    /// <summary>
    /// Filled by the scene: the constructor hands this list over as Trace.Keep, so tests can search
    /// it for the "page: ..." lines.
    /// </summary>
    private readonly List<string> _trace = new();
    private readonly RecordingHost _host = new();
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-control-");

    public GameControlTests()
    {
        // The reset comes before the harness is built, so that values left in the statics by an
        // earlier test cannot reach this scene.
        GameStatics.Reset();
        _h = new GameHarness(withCamera: false);
        _h.Scene.DataDirectory = _dir.FullName;
        _h.Scene.Trace.Enabled = true;
        _h.Scene.Trace.Keep = _trace;
    }

    public void Dispose()
    {
        // The scene goes first, then the statics it used, and last the directory, because the
        // scene's DataDirectory points into it until the harness is disposed.
        _h.Dispose();
        GameStatics.Reset();
        _dir.Delete(recursive: true);
    }

    /// <summary>
    /// Looked up by name on each use, so it works only once GameScene.Build has run; before that
    /// the lookup has no root object to return.
    /// </summary>
    private GameControl Control => _h.Scene.Find(GameScene.RootName)!.GetComponent<GameControl>()!;

    private GameObject CameraObj => _h.Scene.Find(GameScene.CameraName)!;

    /// <summary>The game scene, with a second menu page standing in as page 2 so that switches have somewhere to go.</summary>
    private GameControl Start(bool recordHost = false)
    {
        GameScene.Build(_h.Scene, new GameOptions(), GameHarness.Head("device-42"));
        if (recordHost)
        {
            // The swap has to happen between Build and the first tick: the host made by the head
            // is removed and the static is pointed at the recorder, so that later bridge calls
            // land in _host.Calls.
            _h.Scene.Find("DesktopHost")!.Destroy();
            HostPlayer.currentActivity = _host;
        }
        var control = Control;
        // Replaces the pages set by Build before the controller starts. Page ids count from 1, so
        // id 1 is element 0 and id 2 is element 1, both menu pages here.
        control.Pages = new[] { MenuTemplates.MenuPage_link, MenuTemplates.MenuPage_link };
        _h.Tick();
        return control;
    }

    [Fact]
    public void Start_up_shows_the_menu_at_the_origin_at_once_started_with_page_id_1()
    {
        var control = Start();
        // One tick is enough for init to be true, since the first page has no slide to wait for;
        // for the same reason there is no previous view.
        var menu = control.CurGameView!.GetComponent<MenuPage>()!;
        Assert.True(menu.init);
        Assert.Equal(1, menu.PAGE_INDEX);
        Assert.Equal("MenuPage", menu.PageName);
        Assert.Same(control, menu.Control);
        Assert.Equal(Vector3.Zero, control.CurGameView.transform.position);
        Assert.Null(control.PreGameView);
        Assert.Equal(1, GameControl.GAME_STATE);
        Assert.IsType<AndroidInterface>(GameData.GameInterface);
        Assert.Same(control, GameData.GameInterface!.Control);
        Assert.Equal("device-42", GameData.Phone_UUID);
        Assert.True(GameData.Init);
        Assert.Equal(1, GameData.logTime);
    }

    [Fact]
    public void The_game_uses_the_device_and_the_host_its_head_supplies()
    {
        // Stays null unless the head's factory is really called, so the later comparison proves
        // both the call and the directory passed to it.
        string? givenDir = null;
        GameScene.Build(_h.Scene, new GameOptions(), new GameHead
        {
            DeviceId = "device-7",
            Host = (scene, dir) =>
            {
                givenDir = dir;
                return DesktopHost.Create(scene, dir, opener: null);
            },
        });
        _h.Frames(2);
        Assert.Equal(_dir.FullName, givenDir);
        Assert.Same(_h.Scene.Find(DesktopHost.ObjectName)!.GetComponent<DesktopHost>(), HostPlayer.currentActivity);
        Assert.Equal("device-7", GameData.Phone_UUID);
    }

    [Fact]
    public void Without_a_host_from_the_head_the_bridge_has_nobody_to_talk_to()
    {
        GameScene.Build(_h.Scene, new GameOptions(), new GameHead { DeviceId = "device-8" });
        _h.Frames(2);
        Assert.Null(_h.Scene.Find(DesktopHost.ObjectName));
        Assert.Null(HostPlayer.currentActivity);
        Assert.Equal("device-8", GameData.Phone_UUID);
    }

    [Fact]
    public void The_first_start_ever_grants_the_sign_in_reward_and_stores_the_gems()
    {
        Start();
        Assert.True(GameData.LogSign);
        // The reward may be 2 or 3, so the exact amount is checked against SignInGemNum and the
        // stored "GemNum" instead of a fixed number.
        Assert.InRange(GameConfig.GemsNum, 2, 3);
        Assert.Equal(GameConfig.SignInGemNum, GameConfig.GemsNum);
        Assert.Equal(GameConfig.GemsNum, _h.Scene.Settings.GetInt("GemNum"));
        // GemChange is one of the marks that make a focus loss upload, so the reward alone leaves
        // nothing to upload.
        Assert.False(GameConfig.GemChange);
        Assert.Contains($"page: sign-in reward {GameConfig.SignInGemNum} gems", _trace);
    }

    [Fact]
    public void Going_forward_slides_the_camera_one_design_width_right_then_starts_the_new_page()
    {
        var control = Start();
        var oldPage = control.CurGameView!;
        _h.Tick();

        control.GoToPage(2, null);
        var newPage = control.CurGameView!;
        var menu2 = newPage.GetComponent<MenuPage>()!;
        Assert.Same(oldPage, control.PreGameView);
        // The new page waits one design width to the right, at x = 4.8, while the old one stays at
        // 0; it is the camera that travels between them.
        Assert.Equal(new Vector3(4.8f, 0, 0), newPage.transform.position);
        Assert.Equal((1, 2), (GameControl.GAME_BEFORE_STATE, GameControl.GAME_STATE));

        _h.Step(0.25f);
        float camX = CameraObj.transform.position.X;
        // The wide range shows that the camera has left 0 and not yet reached 4.8, without tying
        // the test to an easing curve.
        Assert.InRange(camX, 0.5f, 4.79f);
        Assert.True(oldPage.IsAlive());
        Assert.Equal(0f, oldPage.transform.position.X);
        Assert.False(menu2.init);

        // Brings the total to 0.51 seconds, past the end of the slide. Page and camera are then
        // both moved back by 4.8 to the origin, so the picture stays the same and the next slide
        // starts from 0 again.
        _h.Step(0.26f);
        Assert.False(oldPage.IsAlive());
        Assert.Null(control.PreGameView);
        Assert.Equal(Vector3.Zero, newPage.transform.position);
        Assert.Equal(new Vector3(0, 0, -10), CameraObj.transform.position);
        Assert.True(menu2.init);
        Assert.Equal(2, menu2.PAGE_INDEX);
        Assert.Contains("page: switch 1 -> 2 (Come)", _trace);
        Assert.Contains("page: start 2 (MenuPage)", _trace);
    }

    [Fact]
    public void The_scene_pages_are_the_menu_then_the_board()
    {
        // Calls Build directly because Start would overwrite the very array that is checked here.
        GameScene.Build(_h.Scene, new GameOptions(), GameHarness.Head("device-42"));
        Assert.Equal(new[] { MenuTemplates.MenuPage_link, BoardTemplates.MainPage_link }, Control.Pages);
    }

    [Fact]
    public void Menu_to_board_and_back_start_each_page_only_after_its_slide()
    {
        // Build is used without Start so that page 2 is the real board and not the second menu
        // page.
        GameScene.Build(_h.Scene, new GameOptions(), GameHarness.Head("device-42"));
        var control = Control;
        _h.Tick();
        var menu = control.CurGameView!;

        control.GoToPage(GameControl.MAIN_INDEX, null);
        var board = control.CurGameView!.GetComponent<MainPage>()!;
        Assert.Equal(4.8f, board.transform.position.X);
        // The slide is still running at 0.3 seconds and over at 0.55, so these two steps bracket
        // the moment when the new page starts and the old one is destroyed.
        _h.Step(0.3f);
        Assert.False(board.init);
        Assert.True(menu.IsAlive());
        _h.Step(0.25f);
        Assert.True(board.init);
        Assert.Equal(2, board.PAGE_INDEX);
        Assert.False(menu.IsAlive());
        Assert.Equal(0f, board.transform.position.X);

        control.BackToPage(GameControl.MENU_INDEX, null);
        var back = control.CurGameView!.GetComponent<MenuPage>()!;
        Assert.Equal(-4.8f, back.transform.position.X);
        _h.Step(0.3f);
        Assert.False(back.init);
        _h.Step(0.25f);
        Assert.True(back.init);
        Assert.False(board.IsAlive());
        Assert.Equal(0f, CameraObj.transform.position.X);
        Assert.Null(back.SignObj); // the reward of this run was granted at start
    }

    [Fact]
    public void Going_back_slides_towards_the_left()
    {
        var control = Start();
        control.GoToPage(2, null);
        // Longer than a slide, so the switch to page 2 is finished before the way back begins.
        _h.Step(0.6f);

        control.BackToPage(1, ParamTable.Of("from", 2));
        var page = control.CurGameView!;
        // Mirror image of going forward: the page waits at x = -4.8 and the camera moves to
        // negative x.
        Assert.Equal(-4.8f, page.transform.position.X);
        _h.Step(0.25f);
        Assert.InRange(CameraObj.transform.position.X, -4.79f, -0.5f);
        Assert.False(page.GetComponent<MenuPage>()!.init);
        _h.Step(0.3f);
        Assert.Equal(0f, page.transform.position.X);
        Assert.Equal(0f, CameraObj.transform.position.X);
        Assert.True(page.GetComponent<MenuPage>()!.init);
        Assert.Equal(1, page.GetComponent<MenuPage>()!.PAGE_INDEX);
    }

    [Theory]
    [InlineData(600, 800)]   // 3:4, where the camera was once raised and the bottom cut off
    [InlineData(1280, 720)]  // a landscape window, where Play once went under the sign-in window
    public void A_wide_screen_leaves_the_camera_and_the_menu_where_the_design_puts_them(int w, int h)
    {
        // Set before Start so that the camera and the menu are laid out with this window size from
        // their first frame.
        _h.Scene.ScreenWidth = w;
        _h.Scene.ScreenHeight = h;
        var control = Start();
        Assert.Equal(new Vector3(0, 0, -10), CameraObj.transform.position);
        // The design's centre is the world origin and 100 design units make one world unit, so x
        // is (240 - 240) / 100 = 0 and y is (400 - 480) / 100 = -0.8, with y pointing up.
        var menu = control.CurGameView!.GetComponent<MenuPage>()!;
        // Play at design (240, 480): world (0, -0.8).
        Assert.Equal(new Vector3(0, -0.8f, 0), menu.PlayButton!.transform.position);
        // The first start of the day opens the sign-in window, on the design's centre.
        Assert.NotNull(menu.SignObj);
        Assert.Equal(0f, menu.SignObj.transform.position.Y, 5);
        control.GoToPage(2, null);
        _h.Step(0.6f);
        Assert.Equal(new Vector3(0, 0, -10), CameraObj.transform.position);
    }

    [Fact]
    public void A_later_menu_start_in_the_same_run_grants_no_second_reward()
    {
        var control = Start();
        int gems = GameConfig.GemsNum;
        // Page 2 is a menu page as well in this setup, so this makes a MenuPage start a second
        // time in the same run.
        control.GoToPage(2, null);
        _h.Step(0.6f);
        Assert.Equal(gems, GameConfig.GemsNum);
        Assert.Single(_trace, l => l.StartsWith("page: sign-in reward"));
    }

    /// <summary>The first start of a day opens the sign-in window over the menu: closed as a player closes it.</summary>
    private void CloseSignIn(MenuPage menu)
    {
        // Nothing to close when no window was opened, so callers may use this without checking
        // first.
        if (menu.SignObj == null) return;
        // Time passes before the press and again after the release, so the window can finish
        // opening and closing. The tick between press and release lets a frame see the button held
        // down.
        _h.Step(0.5f);
        var close = menu.SignObj.Close!.transform.position;
        _h.PressWorld(close.X, close.Y);
        _h.Tick();
        _h.ReleaseWorld(close.X, close.Y);
        _h.Step(0.5f);
        Assert.Null(menu.SignObj);
    }

    [Fact]
    public void Play_on_the_menu_goes_to_the_next_page_once()
    {
        var control = Start();
        _h.Tick();
        var menu = control.CurGameView!.GetComponent<MenuPage>()!;
        // The sign-in window lies over the menu, so it has to be gone before Play can be pressed.
        CloseSignIn(menu);
        var play = menu.PlayButton!.transform.position;
        _h.PressWorld(play.X, play.Y);
        _h.Tick();
        _h.ReleaseWorld(play.X, play.Y);
        _h.Tick();
        Assert.Equal(2, GameControl.GAME_STATE);
        // Remembered so that the second click, made while the switch is still under way, can be
        // shown to create no further page.
        var incoming = control.CurGameView;
        _h.PressWorld(play.X, play.Y);
        _h.Tick();
        _h.ReleaseWorld(play.X, play.Y);
        _h.Tick();
        Assert.Same(incoming, control.CurGameView);
        Assert.Contains(_h.Audio.OneShots, s => s.Path == SoundFiles.Bubble);
    }

    [Fact]
    public void The_leaderboard_button_asks_the_host_for_the_leaderboard()
    {
        var control = Start(recordHost: true);
        _h.Tick();
        CloseSignIn(control.CurGameView!.GetComponent<MenuPage>()!);
        var rank = control.CurGameView!.GetComponent<MenuPage>()!.RankButton!.transform.position;
        _h.PressWorld(rank.X, rank.Y);
        _h.Tick();
        _h.ReleaseWorld(rank.X, rank.Y);
        _h.Tick();
        Assert.Contains(("ShowLeaderBoard", "qorv"), _host.Calls);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_feedback_and_facebook_buttons_show_only_when_the_server_allows(int inAdShow, bool shown)
    {
        // Stored before Start because the start reads the settings; a later change would not reach
        // the buttons checked here.
        _h.Scene.Settings.SetInt("InAdShow", inAdShow);
        var control = Start();
        _h.Tick();
        var menu = control.CurGameView!.GetComponent<MenuPage>()!;
        Assert.Equal(shown, menu.FeedBackBtn!.gameObject.activeSelf);
        Assert.Equal(shown, menu.FaceBookBtn!.gameObject.activeSelf);
    }

    [Fact]
    public void A_start_after_the_first_skips_the_bridge_and_the_stored_values()
    {
        Start();
        var bridge = GameData.GameInterface;
        // Blanked so that the last check proves the second start fills in the device id again,
        // although the bridge is kept and logTime stays at 1.
        GameData.Phone_UUID = "";
        var second = _h.Create("Second").AddComponent<GameControl>();
        second.Pages = new[] { MenuTemplates.MenuPage_link };
        _h.Tick();
        Assert.Same(bridge, GameData.GameInterface);
        Assert.Equal(1, GameData.logTime);
        Assert.Equal("device-42", GameData.Phone_UUID);
    }

    [Fact]
    public void Debug_mode_uses_the_fixed_debug_device_identifier()
    {
        GameScene.Build(_h.Scene, new GameOptions { Debug = true }, GameHarness.Head("device-42"));
        _h.Tick();
        Assert.Equal(GameData.DebugDeviceId, GameData.Phone_UUID);
        // The bridge has no activity in debug mode, even though the head was asked for as in the
        // other tests.
        Assert.Null(((AndroidInterface)GameData.GameInterface!).activity);
    }

    // ---- cloud-save triggers ----

    private int Uploads => _h.Lines.Lines.Count(l => l.Line == "SaveDataToServer==============");

    [Fact]
    public void Losing_focus_with_nothing_changed_uploads_nothing_but_writes_the_log_line()
    {
        Start();
        _h.Scene.NotifyApplicationFocus(false);
        // Uploads counts log lines equal to one exact text, so that text has to stay the same here
        // and in the code that logs it.
        Assert.Equal(0, Uploads);
        Assert.Contains(_h.Lines.Lines, l => l.Line.StartsWith("OnApplicationFocus focus=False"));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Losing_focus_or_quitting_uploads_changed_gems_or_a_marked_high_score(bool gems, bool marked)
    {
        // Each data row sets just one of the two marks, which shows that either alone is enough to
        // cause an upload.
        Start();
        GameConfig.GemChange = gems;
        GameData.CanSubmitToServer[0] = marked;
        // Gaining focus must leave the marks alone; only the loss that follows uploads and clears
        // both.
        _h.Scene.NotifyApplicationFocus(true);
        Assert.Equal(0, Uploads);
        _h.Scene.NotifyApplicationFocus(false);
        Assert.Equal(1, Uploads);
        Assert.False(GameConfig.GemChange);
        Assert.False(GameData.CanSubmitToServer[0]);

        // The upload cleared the marks, so they are set again before quitting. The count is
        // cumulative, hence 2 at the end.
        GameConfig.GemChange = gems;
        GameData.CanSubmitToServer[0] = marked;
        _h.Scene.NotifyApplicationQuit();
        Assert.Equal(2, Uploads);
    }

    // ---- update listener ----

    [Theory]
    [InlineData("success", 1, "0123456789", true)]
    [InlineData("success", 1, "0123456789A", false)]
    [InlineData("success", 0, "0123456789A", true)]
    [InlineData("error", 1, "0123456789A", true)]
    public void The_update_listener_clears_its_timer_only_on_success_with_a_long_ad_unit(string state, int adShow, string unit, bool running)
    {
        // The rows fix the limit for the ad unit: 10 characters leave the timer running and 11
        // stop it, and only when the state is "success" and IAd_Show is 1.
        var control = Start();
        var timer = IntervalTimer.Create(control);
        // No frame runs between this and the final check, so the timer cannot change by itself and
        // its state depends on the listener alone.
        timer.StartIntervalLoop("Nothing", null, null, 10f, 0f);
        control.UpdateEventTimer = timer;
        GameData.IAd_Show = adShow;
        GameData.IAd_Unit = unit;
        // A separate bridge raises the event, so the test controls the moment and the state that
        // the controller's listener receives.
        var bridge = _h.Create("Announcer").AddComponent<AndroidInterface>();
        bridge.addEventListener(PhoneInterface.UpdateCompleteEvent, control.UpdateQorvOnlineComplete);
        bridge.dispatchEvent(PhoneInterface.UpdateCompleteEvent, new UpdateEvent(state, 1));
        Assert.Equal(running, timer.isRunning());
    }

    [Fact]
    public void An_activated_device_asks_for_the_online_configuration_and_listens_for_its_end()
    {
        // The activation mark, the debug switch and the server address are all set before Start,
        // because the request goes out during the start.
        _h.Scene.Settings.SetInt("activate", 1);
        GameData.IsDebug = false;
        // A loopback port nobody listens on: the request fails at once, as with no network.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 lets the system pick a free port; stopping the listener frees it again, leaving a
        // number that was just known to be unused.
        probe.Start();
        int closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        GameData.ServerHost = $"http://127.0.0.1:{closedPort}/";
        Start();
        var bridge = GameData.GameInterface!;
        // The one listener is the controller's own; the counter added below comes second and is
        // not part of this number.
        Assert.Equal(1, bridge.ListenerCount(PhoneInterface.UpdateCompleteEvent));
        int announced = 0;
        bridge.addEventListener(PhoneInterface.UpdateCompleteEvent, () => announced++);
        // Set to 1 so that the change to 0 can only come from the failed request.
        GameData.NetAvailable = 1; // what the host's network answer would have said
        // The answer comes back on the main thread in a later frame; frames never wait for it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The deadline ends the loop if no answer arrives, so the test then fails on the next
        // check instead of hanging. The short sleep gives the request real time between frames.
        while (GameData.NetAvailable != 0 && DateTime.UtcNow < deadline)
        {
            _h.Frames(1);
            Thread.Sleep(5);
        }
        Assert.Equal(0, GameData.NetAvailable);
        Assert.Equal(0, announced); // a failed request announces nothing outside debug mode
    }
}
