/*
 * Drives the menu page in a fully built game scene, by taps at world positions or by calling its
 * handlers directly. Start builds the scene and runs one tick, Menu fetches the open page, and the
 * tests then look at the windows it owns, the page state, the sounds played, the trace lines and
 * the calls made to the host. Time moves only when a test ticks or steps the harness, so window
 * animations need a step of 0.6 seconds before their buttons react or the window is gone. Each
 * test has its own data folder and reset statics.
 */
using Quillex.Engine;

namespace Quillex.Game.Tests.Shell;

[Collection("Game")]
public sealed class MenuPageTests : IDisposable
{
    private readonly GameHarness _h;
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-menu-");
    /// <summary>
    /// Receives the scene's trace lines, which tests search for the opening and closing of windows.
    /// </summary>
    private readonly List<string> _trace = new();

    public MenuPageTests()
    {
        GameStatics.Reset();
        _h = new GameHarness(withCamera: false);
        // The folder and the trace are set before Start builds the game, so the menu's first
        // actions already use them.
        _h.Scene.DataDirectory = _dir.FullName;
        _h.Scene.Trace.Enabled = true;
        _h.Scene.Trace.Keep = _trace;
    }

    public void Dispose()
    {
        // The scene is shut down before its data folder is deleted, so nothing is still using the
        // folder.
        _h.Dispose();
        GameStatics.Reset();
        _dir.Delete(recursive: true);
    }

    private GameControl Start()
    {
        GameScene.Build(_h.Scene, new GameOptions(), GameHarness.Head());
        var control = _h.Scene.Find(GameScene.RootName)!.GetComponent<GameControl>()!;
        // Both page slots get the menu template, and before the first tick. Going to page 2 then
        // changes GAME_STATE without bringing up real gameplay.
        control.Pages = new[] { MenuTemplates.MenuPage_link, MenuTemplates.MenuPage_link };
        _h.Tick();
        return control;
    }

    private MenuPage Menu(GameControl c) => c.CurGameView!.GetComponent<MenuPage>()!;

    /// <summary>
    /// Counts the press sounds since the harness was made, so tests compare it with a count taken
    /// earlier.
    /// </summary>
    private int Bubbles => _h.Audio.OneShots.Count(s => s.Path == SoundFiles.Bubble);

    private void Tap(GameObject obj)
    {
        // The position is read once, so press and release hit the same point even if the button
        // moves in between. The tick after each lets the game handle the press before the release
        // arrives.
        var p = obj.transform.position;
        _h.PressWorld(p.X, p.Y);
        _h.Tick();
        _h.ReleaseWorld(p.X, p.Y);
        _h.Tick();
    }

    [Fact]
    public void A_due_reward_opens_the_sign_in_window_with_the_page_as_its_owner_and_it_closes_back()
    {
        // The store has no earlier sign-in, so the reward is due and the window is open after the
        // first tick.
        var menu = Menu(Start());
        var win = Assert.IsType<SigninWin>(menu.SignObj);
        Assert.Same(menu, win.Game);
        Assert.Contains("window: sign-in open", _trace);

        _h.Step(0.6f); // the entrance has played: its button is live
        Tap(win.Close!.gameObject);
        _h.Step(0.6f);
        Assert.Null(menu.SignObj);
        Assert.False(win.IsAlive());

        // The play button breathes all the while; its touch area must stay where it is.
        Tap(menu.PlayButton!.gameObject);
        Assert.Equal(2, GameControl.GAME_STATE);
    }

    [Fact]
    public void The_stats_button_between_leaderboard_and_settings_opens_the_stats_and_the_menu_below_takes_no_press()
    {
        var menu = Menu(Start());
        _h.Step(0.6f);
        // The sign-in window covers the menu at first and has to be closed before the stats button
        // can take a tap.
        Tap(menu.SignObj!.Close!.gameObject);
        _h.Step(0.6f);
        var stats = menu.StatsButton!.transform.position;
        Assert.True(menu.StatsButton.gameObject.activeInHierarchy);
        Assert.Equal(menu.RankButton!.transform.position.Y, stats.Y, 3);
        // The button must keep at least 0.85 world units from its neighbour on either side, and
        // share their row to three decimals.
        Assert.InRange(stats.X, menu.RankButton.transform.position.X + 0.85f, menu.SetButton!.transform.position.X - 0.85f);

        var host = (DesktopHost)HostPlayer.currentActivity!;
        int before = Bubbles;
        Tap(menu.StatsButton.gameObject);
        var view = Assert.IsType<HostStatsView>(host.StatsView);
        Assert.Equal(before + 1, Bubbles);
        Assert.Contains("window: stats open (0 games)", _trace);

        // A press on Play goes to the stats window, which closes; the menu stays.
        Tap(menu.PlayButton!.gameObject);
        Assert.Null(host.StatsView);
        Assert.Contains("window: stats closed", _trace);
        Assert.Equal(1, GameControl.GAME_STATE);
        Assert.False(view.IsAlive());
    }

    [Fact]
    public void The_settings_button_plays_its_sound_even_when_the_window_is_open_and_opens_one_window()
    {
        var menu = Menu(Start());
        _h.Step(0.1f);
        int before = Bubbles;
        menu.SetHandle();
        var win = Assert.IsType<Setwins>(menu.Setwins_Obj);
        Assert.Same(menu, win.Game);
        // The second call plays the sound again but keeps the window that is open. Inactive
        // children are searched too, so a hidden duplicate would also be found.
        menu.SetHandle();
        Assert.Same(win, menu.Setwins_Obj);
        var windows = new List<Setwins>();
        menu.gameObject.GetComponentsInChildren(windows, includeInactive: true);
        Assert.Single(windows);
        Assert.Equal(before + 2, Bubbles);
    }

    [Fact]
    public void Play_leaderboard_and_stats_are_ignored_without_a_sound_while_the_settings_window_is_open()
    {
        var control = Start();
        var menu = Menu(control);
        menu.SetHandle();
        // Taken after the settings window has opened, so its own press sound is not counted. The
        // four ignored handlers must leave the number as it is, and after closing, Play adds
        // exactly one.
        int before = Bubbles;
        menu.PlayHandle();
        menu.RankHandle();
        menu.StatsHandle();
        menu.MoreHandle();
        Assert.Equal(before, Bubbles);
        Assert.Equal(1, GameControl.GAME_STATE);
        Assert.Null(((DesktopHost)HostPlayer.currentActivity!).StatsView);

        menu.ColseSet();
        Assert.Null(menu.Setwins_Obj);
        menu.PlayHandle();
        Assert.Equal(2, GameControl.GAME_STATE);
        Assert.Equal(before + 1, Bubbles);
    }

    [Fact]
    public void The_feedback_and_facebook_buttons_stay_live_while_the_settings_window_is_open()
    {
        var host = new RecordingHost();
        // Start comes first because it puts the bridge in place; the recording host then replaces
        // the bridge's activity, so the two calls are caught in the order of the presses.
        var control = Start();
        ((AndroidInterface)GameData.GameInterface!).activity = host;
        var menu = Menu(control);
        menu.SetHandle();
        menu.FeedBackHandle();
        menu.FaceBookHandle();
        Assert.Equal(new[] { ("FeedBack", "qorv"), ("FaceBook", "qorv") }, host.Calls);
    }

    [Fact]
    public void On_iphone_builds_feedback_and_facebook_only_play_the_press_sound()
    {
        var host = new RecordingHost();
        var control = Start();
        ((AndroidInterface)GameData.GameInterface!).activity = host;
        // Set when the page is already open, so the handlers must look at the platform at each
        // press. The two sounds show that the presses were taken although the host received
        // nothing.
        GameData.Platform = GameConfig.IPHONE;
        int before = Bubbles;
        Menu(control).FeedBackHandle();
        Menu(control).FaceBookHandle();
        Assert.Empty(host.Calls);
        Assert.Equal(before + 2, Bubbles);
    }

    [Fact]
    public void Music_and_sound_switches_mute_and_unmute_the_players()
    {
        var control = Start();
        var menu = Menu(control);
        // The handler applies the flag and does not flip it: the caller changes GameData.music
        // first, and mute becomes its opposite.
        GameData.music = false;
        menu.MusicSelectHandle();
        Assert.True(control.Music!.Source!.mute);
        GameData.music = true;
        menu.MusicSelectHandle();
        Assert.False(control.Music.Source!.mute);
        GameData.sound = false;
        menu.SoundSelectHandle();
        Assert.True(control.Sound!.Source!.mute);
    }

    [Fact]
    public void Leaving_the_menu_removes_the_play_listener_and_destroys_the_page_with_its_windows()
    {
        var control = Start();
        var menu = Menu(control);
        // Play button and sign-in window are fetched while the page is alive, so they can still be
        // inspected once it is destroyed. The window is left open on purpose, to show that it goes
        // with the page, and the count of 1 shows that there was a listener to remove.
        var play = menu.PlayButton!;
        var sign = menu.SignObj!;
        Assert.Equal(1, play.ListenerCount(UEvent.EVENT_MOUSE_UP));
        control.GoToPage(2, null);
        _h.Step(0.6f);
        Assert.Equal(0, play.ListenerCount(UEvent.EVENT_MOUSE_UP));
        Assert.False(menu.IsAlive());
        Assert.False(sign.IsAlive());
        Assert.Null(menu.Control);
    }
}
