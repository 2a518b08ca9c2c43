using Quillex.Engine;

namespace Quillex.Game.Tests.Shell;

/// <summary>
/// Leaving the game from the menu: the quit button and Escape ask first, in a small window; Quit
/// there asks the host to close, Cancel and Escape go back to the menu. And the notice the menu
/// shows when nothing can be kept.
/// </summary>
[Collection("Game")]
public sealed class MenuQuitTests : IDisposable
{
    private readonly GameHarness _h;
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-quit-");
    private readonly List<string> _trace = new();

    public MenuQuitTests()
    {
        GameStatics.Reset();
        _h = new GameHarness(withCamera: false);
        _h.Scene.DataDirectory = _dir.FullName;
        _h.Scene.Trace.Enabled = true;
        _h.Scene.Trace.Keep = _trace;
    }

    public void Dispose()
    {
        _h.Dispose();
        GameStatics.Reset();
        _dir.Delete(recursive: true);
    }

    /// <summary>The menu as the second start of the day finds it: the reward window collected and gone.</summary>
    private (GameControl Control, MenuPage Menu) Start(bool progressNotKept = false)
    {
        GameScene.Build(_h.Scene, new GameOptions { ProgressNotKept = progressNotKept }, GameHarness.Head());
        var control = _h.Scene.Find(GameScene.RootName)!.GetComponent<GameControl>()!;
        _h.Tick();
        var menu = control.CurGameView!.GetComponent<MenuPage>()!;
        _h.Step(0.6f);
        if (menu.SignObj != null)
        {
            Tap(menu.SignObj.Close!.gameObject);
            _h.Step(0.6f);
        }
        Assert.Null(menu.SignObj);
        return (control, menu);
    }

    private FocusNavigator Nav => _h.Scene.Find(GameScene.RootName)!.GetComponent<FocusNavigator>()!;

    private void Tap(GameObject obj)
    {
        var p = obj.transform.position;
        _h.PressWorld(p.X, p.Y);
        _h.Tick();
        _h.ReleaseWorld(p.X, p.Y);
        _h.Tick();
    }

    private void Press(Key k, KeySource source = KeySource.Keyboard, float thenSeconds = 0.6f)
    {
        _h.Scene.Input.KeyDown(k, source);
        _h.Tick();
        _h.Tick();
        _h.Step(thenSeconds);
    }

    [Fact]
    public void The_quit_button_asks_first_cancel_goes_back_to_the_menu_and_quit_asks_the_host_to_close()
    {
        var (control, menu) = Start();
        Assert.True(menu.QuitButton!.gameObject.activeInHierarchy);

        Tap(menu.QuitButton.gameObject);
        var question = Assert.IsType<QuitWin>(menu.QuitObj);
        Assert.Same(menu, question.Game);
        _h.Step(0.6f); // grown in: its buttons are live
        // The page under the question takes no press: Play stays where it is.
        Tap(menu.PlayButton!.gameObject);
        Assert.Equal(GameControl.MENU_INDEX, GameControl.GAME_STATE);
        Assert.Same(question, menu.QuitObj);

        Tap(question.CancelBtn!.gameObject);
        _h.Step(0.6f);
        Assert.Null(menu.QuitObj);
        Assert.False(question.IsAlive());
        Assert.False(control.QuitAsked);
        Assert.Contains("window: quit question cancelled", _trace);

        // Asked again, and answered Quit this time.
        Tap(menu.QuitButton.gameObject);
        _h.Step(0.6f);
        Tap(menu.QuitObj!.QuitBtn!.gameObject);
        Assert.False(control.QuitAsked); // the answer comes once the window has shrunk away
        _h.Step(0.6f);
        Assert.True(control.QuitAsked);
        Assert.Null(menu.QuitObj);
        Assert.Contains("shell: quit asked", _trace);
        // Once asked, the question does not open again.
        Tap(menu.QuitButton.gameObject);
        Assert.Null(menu.QuitObj);
    }

    [Theory]
    [InlineData(KeySource.Keyboard)]
    [InlineData(KeySource.Pad)]
    public void Escape_on_the_menu_asks_escape_again_goes_back_and_enter_answers_quit(KeySource source)
    {
        var (control, menu) = Start();
        Press(Key.Escape, source);
        var question = Assert.IsType<QuitWin>(menu.QuitObj);
        Assert.Same(question.gameObject, Nav.Layer);
        Assert.Same(question.QuitBtn, Nav.Focus); // Enter answers Quit

        Press(Key.Escape, source);
        Assert.Null(menu.QuitObj);
        Assert.False(control.QuitAsked);
        Assert.Same(menu.gameObject, Nav.Layer);
        Assert.Same(menu.PlayButton, Nav.Focus);

        Press(Key.Escape, source);
        Assert.NotNull(menu.QuitObj);
        Press(Key.Enter, source);
        Assert.True(control.QuitAsked);
        Assert.Equal(GameControl.MENU_INDEX, GameControl.GAME_STATE);
    }

    [Fact]
    public void The_quit_button_is_reached_with_tab_and_with_the_arrows_below_the_row_of_three()
    {
        var (control, menu) = Start();
        Press(Key.Tab, thenSeconds: 0f);
        var seen = new HashSet<GameButton>();
        for (int i = 0; i < Nav.Buttons.Count; i++)
        {
            seen.Add(Nav.Focus!);
            Press(Key.Tab, thenSeconds: 0f);
        }
        Assert.Contains(menu.QuitButton!, seen);

        // Down from Play, past Daily and the row of three, ends on Quit, the lowest button.
        while (Nav.Focus != menu.PlayButton) Press(Key.Tab, thenSeconds: 0f);
        for (int i = 0; i < 4; i++) Press(Key.Down, thenSeconds: 0f);
        Assert.Same(menu.QuitButton, Nav.Focus);
        Press(Key.Enter);
        Assert.NotNull(menu.QuitObj);
        Assert.False(control.QuitAsked);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_says_progress_will_not_be_kept_exactly_when_the_data_folder_cannot_be_written(bool notKept)
    {
        var (_, menu) = Start(progressNotKept: notKept);
        Assert.Equal(notKept, menu.ProgressNotice!.activeInHierarchy);
        var text = menu.ProgressNotice.GetComponentInChildren<TextRenderer>(true)!;
        Assert.Equal("Progress will not be kept:\nthe data folder cannot be written", text.text);
        Assert.NotNull(text.font);
        Assert.Equal(notKept, _trace.Contains("page: notice: progress will not be kept, the data folder cannot be written"));
    }
}
