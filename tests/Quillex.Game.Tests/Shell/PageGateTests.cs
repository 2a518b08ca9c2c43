using Quillex.Engine;

namespace Quillex.Game.Tests.Shell;

/// <summary>
/// The host may hold back a page until what it shows is ready (the window uploading the board's
/// pictures): Play pressed meanwhile is kept, the board does not appear, and the switch is made as
/// soon as the host says so.
/// </summary>
[Collection("Game")]
public sealed class PageGateTests : IDisposable
{
    private readonly GameHarness _h;
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-gate-");
    private readonly List<string> _trace = new();

    public PageGateTests()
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

    private bool AnyBoard()
    {
        var boards = new List<MainPage>();
        foreach (var root in _h.Scene.RootObjects) root.GetComponentsInChildren(boards, includeInactive: true);
        return boards.Count > 0;
    }

    [Fact]
    public void Play_before_the_board_is_ready_is_held_and_made_once_it_is()
    {
        bool boardReady = false;
        var asked = new List<int>();
        GameScene.Build(_h.Scene, new GameOptions(), GameHarness.Head());
        var control = _h.Scene.Find(GameScene.RootName)!.GetComponent<GameControl>()!;
        control.PageReady = page =>
        {
            asked.Add(page);
            return page == GameControl.MENU_INDEX || boardReady;
        };
        _h.Tick();
        var menu = control.CurGameView!.GetComponent<MenuPage>()!;
        Assert.Equal(GameControl.MENU_INDEX, GameControl.GAME_STATE); // the menu itself is never held

        menu.PlayHandle();
        _h.Step(2f);
        Assert.Equal(GameControl.MAIN_INDEX, control.HeldPage);
        Assert.Equal(GameControl.MENU_INDEX, GameControl.GAME_STATE);
        Assert.Same(menu.gameObject, control.CurGameView);
        Assert.False(AnyBoard());
        Assert.Contains($"page: held {GameControl.MENU_INDEX} -> {GameControl.MAIN_INDEX} until its pictures are in", _trace);
        Assert.Contains(GameControl.MAIN_INDEX, asked);

        // A second press while held changes nothing but is not lost either.
        menu.PlayHandle();
        _h.Tick();
        Assert.False(AnyBoard());

        boardReady = true;
        _h.Tick();
        Assert.Null(control.HeldPage);
        Assert.Equal(GameControl.MAIN_INDEX, GameControl.GAME_STATE);
        _h.Step(1f); // the slide
        Assert.NotNull(control.CurGameView!.GetComponent<MainPage>());
        Assert.False(menu.IsAlive());
        Assert.Single(_trace, l => l.StartsWith($"page: switch {GameControl.MENU_INDEX} -> {GameControl.MAIN_INDEX} (", StringComparison.Ordinal));
    }
}
