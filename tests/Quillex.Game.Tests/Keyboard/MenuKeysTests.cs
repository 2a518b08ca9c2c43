/*
 * Runs the built game scene in a headless harness and steers it with queued keys, from the reward
 * window through the menu to the board and the host's own windows. Each test calls Start, which
 * builds the scene and returns its GameControl, then alternates Key with checks on Nav, the
 * current page and GAME_STATE. Time passes only when frames are stepped, so the waits are
 * simulated seconds. Game state is partly static, so the fixture resets it before and after, and
 * the shared xunit collection keeps its tests from running side by side.
 */
using Quillex.Engine;
using Quillex.Game.Tests.Shell;

namespace Quillex.Game.Tests.Keyboard;

/// <summary>The whole game from the keyboard: the menu, its windows, the board and back, on the real scene.</summary>
[Collection("Game")]
public sealed class MenuKeysTests : IDisposable
{
    private readonly GameHarness _h;
    /// <summary>
    /// xunit makes a new instance of the class for each test, so each one gets a data folder of its
    /// own and no saved game carries over.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-keys-");

    /// <summary>
    /// The data directory has to be set before Start builds the scene, because the game looks there
    /// for a game left in play.
    /// </summary>
    public MenuKeysTests()
    {
        GameStatics.Reset();
        _h = new GameHarness(withCamera: false);
        _h.Scene.DataDirectory = _dir.FullName;
    }

    /// <summary>
    /// The harness goes first: its Dispose closes the record writers, which may still hold files in
    /// the folder. Only then is the folder deleted.
    /// </summary>
    public void Dispose()
    {
        _h.Dispose();
        GameStatics.Reset();
        _dir.Delete(recursive: true);
    }

    /// <summary>
    /// A test that needs saved files must write them before this call. The one frame stepped here
    /// lets the scene run before the test reads the current view.
    /// </summary>
    private GameControl Start()
    {
        GameScene.Build(_h.Scene, new GameOptions(), GameHarness.Head());
        var control = _h.Scene.Find(GameScene.RootName)!.GetComponent<GameControl>()!;
        _h.Tick();
        return control;
    }

    /// <summary>
    /// Looked up on the root object at each use, so it is valid only after Start.
    /// </summary>
    private FocusNavigator Nav => _h.Scene.Find(GameScene.RootName)!.GetComponent<FocusNavigator>()!;

    /// <summary>
    /// Steps two frames for the key, then any extra time: 0.6 seconds adds 36 frames of 1/60. This
    /// method's name hides the Key enum in expressions, which is why the tests write the enum out
    /// in full.
    /// </summary>
    private void Key(Key k, float thenSeconds = 0f)
    {
        _h.Scene.Input.KeyDown(k);
        // The key's frame, then the frame in which a button press it made is handed out.
        _h.Tick();
        _h.Tick();
        if (thenSeconds > 0f) _h.Step(thenSeconds);
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no frame. The
    /// limit is in simulated seconds: 15 is about 900 frames, after which the test fails instead of
    /// looping forever.
    /// </summary>
    private void StepUntil(Func<bool> condition, float limit = 15f)
    {
        for (float t = 0f; !condition(); t += GameHarness.Frame)
        {
            if (t > limit) throw new Xunit.Sdk.XunitException("condition not reached in time");
            _h.Tick();
        }
    }

    [Theory]
    [InlineData(KeySource.Keyboard)]
    [InlineData(KeySource.Pad)]
    public void The_game_left_in_play_is_continued_with_the_keys_or_the_pad(KeySource source)
    {
        // A game of some presses left in play by an earlier run.
        var left = RulesPlayer.Played(seed: 21, actions: 6);
        Directory.CreateDirectory(Path.Combine(_dir.FullName, RecordShelf.FolderName));
        File.WriteAllText(RecordShelf.PathOf(Path.Combine(_dir.FullName, RecordShelf.FolderName), 1), left.ToJson());
        // Replaying the record through the rules gives the level, score and board to expect,
        // independently of what the page later shows.
        var state = new Replay().Verify(left, out _)!;

        var control = Start();
        var menu = control.CurGameView!.GetComponent<MenuPage>()!;
        _h.Step(0.6f);
        Key(Quillex.Engine.Input.Key.Enter, 0.6f); // the reward window's OK
        Assert.True(menu.ContinueButton!.gameObject.activeInHierarchy);
        // Key has no parameter for the source, so the press and its two frames are written out
        // here and again for Enter.
        _h.Scene.Input.KeyDown(Quillex.Engine.Input.Key.Up, source);
        _h.Tick();
        _h.Tick();
        Assert.Same(menu.ContinueButton, Nav.Focus); // straight over Play
        _h.Scene.Input.KeyDown(Quillex.Engine.Input.Key.Enter, source);
        _h.Tick();
        _h.Tick();
        // The pattern is also false when there is no view or no MainPage yet, so the wait covers
        // the change of page as well as the board's start.
        StepUntil(() => control.CurGameView?.GetComponent<MainPage>() is { GameStart: true, CandyPressAble: true });
        var page = control.CurGameView!.GetComponent<MainPage>()!;
        Assert.Equal((state.Level, state.Score, state.BoardText()), (page.level, page.score, page.RulesState!.BoardText()));
        // The check above reads the page's rules state; this one reads the rows from the page
        // itself, so the two cannot drift apart unnoticed.
        for (int r = 0; r < 9; r++) Assert.Equal(state.RowText(r), AutoplayBoard.RowText(page, r));
    }

    [Fact]
    public void From_the_menu_to_a_removed_group_and_back_to_the_menu_with_keys_only()
    {
        var control = Start();
        var menu = control.CurGameView!.GetComponent<MenuPage>()!;
        // The day's reward window is first; Enter is its OK.
        var sign = Assert.IsType<SigninWin>(menu.SignObj);
        _h.Step(0.6f);
        Key(Quillex.Engine.Input.Key.Left); // a first key: nothing to its left, the focus stays where it starts
        Assert.Same(sign.gameObject, Nav.Layer);
        Assert.Same(sign.Close, Nav.Focus);
        Key(Quillex.Engine.Input.Key.Enter, 0.6f);
        Assert.Null(menu.SignObj);

        // On the menu the focus starts on Play; Escape there asks whether to quit, and a second
        // Escape goes back to the menu with the focus on Play again.
        Assert.Same(menu.PlayButton, Nav.Focus);
        Key(Quillex.Engine.Input.Key.Escape, 0.6f);
        // GAME_STATE is 1 while the menu is up and becomes 2 once Play is pressed.
        Assert.Equal(1, GameControl.GAME_STATE);
        Assert.Null(menu.Setwins_Obj);
        Assert.NotNull(menu.QuitObj);
        Key(Quillex.Engine.Input.Key.Escape, 0.6f);
        Assert.Null(menu.QuitObj);
        Assert.False(control.QuitAsked);
        Assert.Same(menu.PlayButton, Nav.Focus);
        Key(Quillex.Engine.Input.Key.Enter);
        Assert.Equal(2, GameControl.GAME_STATE);

        StepUntil(() => control.CurGameView?.GetComponent<MainPage>() is { GameStart: true, CandyPressAble: true });
        var board = control.CurGameView!.GetComponent<MainPage>()!;
        // hint_x is a row and hint_y a column, and a negative row would leave no piece to walk to.
        // For a hint at (5,2), three Ups go from row 8 to row 5 and two Rights from column 0 to
        // column 2; this works because on a full board each arrow moves exactly one cell.
        Assert.True(board.hint_x >= 0);
        // From the bottom-left piece to the hint's piece, over a full board.
        for (int i = 0; i < 8 - board.hint_x; i++) Key(Quillex.Engine.Input.Key.Up);
        for (int i = 0; i < board.hint_y; i++) Key(Quillex.Engine.Input.Key.Right);
        var cursor = board.GetComponent<BoardCursor>()!;
        Assert.Same(board.GetCandy(board.hint_x, board.hint_y), cursor.Piece);
        Key(Quillex.Engine.Input.Key.Space);
        Assert.True(cursor.Piece!.selected);
        Key(Quillex.Engine.Input.Key.Space);
        // The second Space only starts the removal, so the score is read once the board takes
        // presses again and no explosions are left.
        StepUntil(() => board.CandyPressAble && board.ExplisionNum == 0);
        Assert.True(board.tmpSaveScore > 0);

        // Escape pauses; Tab to the menu button; Enter leaves for the menu.
        Key(Quillex.Engine.Input.Key.Escape, 0.6f);
        var pause = Assert.IsType<PauseWins>(board.PauseWinObj);
        Assert.Same(pause.ReumseBtn, Nav.Focus);
        while (Nav.Focus != pause.MenuBtn) Key(Quillex.Engine.Input.Key.Tab);
        // Leaving takes longer than closing a window, so 1.5 seconds pass before the menu is
        // expected.
        Key(Quillex.Engine.Input.Key.Enter, 1.5f);
        Assert.Equal(1, GameControl.GAME_STATE);
        Assert.NotNull(control.CurGameView!.GetComponent<MenuPage>());
    }

    [Fact]
    public void The_menu_buttons_are_all_reachable_with_tab_and_the_settings_window_closes_with_escape()
    {
        var control = Start();
        var menu = control.CurGameView!.GetComponent<MenuPage>()!;
        _h.Step(0.6f);
        Key(Quillex.Engine.Input.Key.Escape, 0.6f); // the reward window's OK
        Assert.Null(menu.SignObj);
        // The focus is noted before each Tab, and there are as many Tabs as buttons. The set
        // therefore includes the starting button, and the last Tab has to bring the focus back to
        // it.
        var seen = new HashSet<GameButton>();
        for (int i = 0; i < Nav.Buttons.Count; i++)
        {
            seen.Add(Nav.Focus!);
            Key(Quillex.Engine.Input.Key.Tab);
        }
        Assert.Contains(menu.PlayButton!, seen);
        Assert.Contains(menu.RankButton!, seen);
        Assert.Contains(menu.StatsButton!, seen);
        Assert.Contains(menu.SetButton!, seen);
        Assert.Same(menu.PlayButton, Nav.Focus); // round the cycle

        while (Nav.Focus != menu.SetButton) Key(Quillex.Engine.Input.Key.Tab);
        Key(Quillex.Engine.Input.Key.Enter, 0.6f);
        var settings = Assert.IsType<Setwins>(menu.Setwins_Obj);
        // The focus layer moves to the settings window, so the keys now act there and not on the
        // menu behind it.
        Assert.Same(settings.gameObject, Nav.Layer);
        Assert.True(Nav.RingShown);
        Key(Quillex.Engine.Input.Key.Escape, 0.6f);
        Assert.Null(menu.Setwins_Obj);
        Assert.Equal(1, GameControl.GAME_STATE);
    }

    [Fact]
    public void The_leaderboard_opened_by_key_closes_with_escape_and_the_menu_stays()
    {
        var control = Start();
        var menu = control.CurGameView!.GetComponent<MenuPage>()!;
        _h.Step(0.6f);
        Key(Quillex.Engine.Input.Key.Enter, 0.6f);
        while (Nav.Focus != menu.RankButton) Key(Quillex.Engine.Input.Key.Tab);
        Key(Quillex.Engine.Input.Key.Enter);
        // The leaderboard belongs to the desktop host that GameHarness.Head supplies, not to the
        // menu page, so it is looked for on the current activity.
        var host = (DesktopHost)HostPlayer.currentActivity!;
        Assert.NotNull(host.LeaderboardView);
        Key(Quillex.Engine.Input.Key.Escape);
        _h.Tick();
        Assert.Null(host.LeaderboardView);
        Assert.Equal(1, GameControl.GAME_STATE);
        Assert.Same(menu.RankButton, Nav.Focus); // back on the button that opened it
    }

    /// <summary>
    /// The arrows trace the layout: Play, the daily puzzle and stats run downwards, and rank, stats
    /// and settings lie in a row from left to right.
    /// </summary>
    [Fact]
    public void The_stats_button_is_reached_by_the_arrows_opens_with_enter_and_closes_with_escape()
    {
        var control = Start();
        var menu = control.CurGameView!.GetComponent<MenuPage>()!;
        _h.Step(0.6f);
        Key(Quillex.Engine.Input.Key.Enter, 0.6f); // the reward window's OK
        Assert.Same(menu.PlayButton, Nav.Focus);
        Key(Quillex.Engine.Input.Key.Down);
        Assert.Same(menu.DailyButton, Nav.Focus); // straight under Play
        Key(Quillex.Engine.Input.Key.Down);
        Assert.Same(menu.StatsButton, Nav.Focus); // straight under the daily puzzle
        Key(Quillex.Engine.Input.Key.Left);
        Assert.Same(menu.RankButton, Nav.Focus);
        Key(Quillex.Engine.Input.Key.Right);
        // The first Right goes from rank back to stats, and this second one goes on to settings.
        Key(Quillex.Engine.Input.Key.Right);
        Assert.Same(menu.SetButton, Nav.Focus);
        Key(Quillex.Engine.Input.Key.Left);
        Assert.Same(menu.StatsButton, Nav.Focus);

        Key(Quillex.Engine.Input.Key.Enter);
        var host = (DesktopHost)HostPlayer.currentActivity!;
        Assert.NotNull(host.StatsView);
        // The stats window is also the host's current overlay, not merely an object that exists.
        Assert.Same(host.StatsView, host.Overlay);
        Key(Quillex.Engine.Input.Key.Escape);
        _h.Tick();
        Assert.Null(host.StatsView);
        Assert.Null(menu.Setwins_Obj); // the Escape went to the stats window only
        Assert.Equal(1, GameControl.GAME_STATE);
        Assert.Same(menu.StatsButton, Nav.Focus);

        // Space opens it again and Enter closes it.
        Key(Quillex.Engine.Input.Key.Space);
        Assert.NotNull(host.StatsView);
        Key(Quillex.Engine.Input.Key.Enter);
        _h.Tick();
        Assert.Null(host.StatsView);
        Assert.Equal(1, GameControl.GAME_STATE);
    }
}
