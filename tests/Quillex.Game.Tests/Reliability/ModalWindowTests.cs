using System.Numerics;
using Quillex.Engine;
using Quillex.Game.Tests.Board;

namespace Quillex.Game.Tests.Reliability;

/// <summary>
/// While a window or popup is open, a press that misses its own buttons goes nowhere: not to the
/// page under it, not to the promotion icon, and the window's buttons answer only once it is in.
/// </summary>
[Collection("Game")]
public sealed class ModalWindowTests
{
    internal static bool IsUnder(Component c, Transform root)
    {
        for (var t = c.transform; t != null; t = t.parent)
            if (t == root) return true;
        return false;
    }

    [Fact]
    public void A_press_on_the_sign_in_window_where_play_lies_behind_it_does_not_start_the_game()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        Assert.True(s.RunUntil(() => p.Saw("window: SigninWin ready"), 5));
        var menu = p.Menu!;
        var play = menu.PlayButton!.GetComponent<Collider2D>()!;
        var close = menu.SignObj!.Close!.GetComponent<Collider2D>()!;
        // A point of Play's touch area that the sign-in window's own button does not cover.
        Vector2? spot = null;
        var at = menu.PlayButton.transform.position;
        for (float dx = -1f; dx <= 1f && spot == null; dx += 0.05f)
            for (float dy = -0.5f; dy <= 0.5f && spot == null; dy += 0.05f)
            {
                var q = new Vector2(at.X + dx, at.Y + dy);
                if (play.OverlapPoint(q) && !close.OverlapPoint(q)) spot = q;
            }
        Assert.NotNull(spot);
        p.Tap(new Vector3(spot!.Value, 0f));
        p.Wait(1.5);
        Assert.Equal(-1, s.Find("page: switch"));
        Assert.True(menu.SignObj.IsAlive());
    }

    [Fact]
    public void The_pause_button_is_not_live_under_the_bonus_time_and_game_over_windows()
    {
        // One group of two; what it leaves has none, with a bomb among sixteen pieces: bonus time,
        // then too few points for the target, then game over.
        using var b = new BoardFixture(new[]
        {
            ".........", ".........", ".........", ".........", ".........",
            ".........", ".........", "024130241", "130241300",
        });
        b.At(7, 0)!.Bonus = GameConfig.BombType;
        var pause = b.Page.PauseButtom!.transform.position;
        b.Tap(8, 7);
        b.Tap(8, 7);
        b.TickUntil(() => b.Page.BounsTimeObj != null, 5);
        b.Run(0.6f);
        b.TapWorld(pause.X, pause.Y);
        b.Run(0.3f);
        Assert.Null(b.Page.PauseWinObj);
        Assert.False(b.Page.isPaused);

        b.TickUntil(() => b.Page.OverWinsObj != null, 20);
        b.Run(0.6f);
        b.TapWorld(pause.X, pause.Y);
        b.Run(0.3f);
        Assert.Null(b.Page.PauseWinObj);
    }

    [Fact]
    public void A_prompt_popup_holds_the_menu_and_the_promotion_icon_under_its_veil()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var menu = p.ToIdleMenu();
        // The icon as the menu shows it once its picture has loaded.
        GameData.NetAvailable = 1;
        var ads = s.Control.FlowAdsObject!;
        ads.loadAds = true;
        ads.ShowFlowAds(MenuPage.MenuFlowAdsX, MenuPage.MenuFlowAdsY);
        var icon = ads.Image!;
        var iconAt = icon.transform.position;
        var iconCollider = icon.GetComponent<Collider2D>()!;
        Assert.Same(iconCollider, s.Scene.HitTest(new Vector2(iconAt.X, iconAt.Y)));

        menu.ShowThanksPop();
        var popup = menu.PopupObj!;
        p.Wait(1);
        var hit = s.Scene.HitTest(new Vector2(iconAt.X, iconAt.Y));
        Assert.NotNull(hit);
        Assert.True(IsUnder(hit!, popup.transform), $"the press went to '{hit!.gameObject.name}'");
        var drawn = new List<Renderer>();
        s.Scene.CollectDrawList(drawn);
        var veil = popup.gameObject.GetComponentInChildren<WindowDimmer>()!.GetComponent<SpriteRenderer>()!;
        Assert.True(drawn.IndexOf(icon.GetComponent<SpriteRenderer>()!) < drawn.IndexOf(veil), "the icon draws above the popup's veil");

        p.Tap(menu.PlayButton!);
        p.Wait(1);
        Assert.Equal(-1, s.Find("page: switch"));

        // Gone again, the popup gives the icon back its place above the page.
        var close = popup.gameObject.GetComponentInChildren<GameButton>()!;
        p.Tap(close);
        Assert.True(s.RunUntil(() => !popup.IsAlive(), 2));
        Assert.Same(iconCollider, s.Scene.HitTest(new Vector2(iconAt.X, iconAt.Y)));
    }

    [Fact]
    public void A_popup_button_answers_only_once_the_popup_is_in_and_does_not_go_dead_before()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var menu = p.ToIdleMenu();
        menu.ShowThanksPop();
        var popup = menu.PopupObj!;
        var close = popup.gameObject.GetComponentInChildren<GameButton>()!;
        p.Wait(0.1);
        p.Tap(close);
        p.Wait(1);
        Assert.True(popup.IsAlive(), "a press while the popup grew in answered it");
        p.Tap(close);
        Assert.True(s.RunUntil(() => !popup.IsAlive(), 2), "the popup's button went dead");
    }

    [Fact]
    public void A_window_opened_over_another_holds_that_one_under_its_veil_too()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var page = p.ToBoard();
        p.Tap(page.PauseButtom!);
        Assert.True(s.RunUntil(() => p.Saw("window: PauseWins ready"), 2));
        var pause = page.PauseWinObj!;
        // The level's judgement can open the game-over window while the pause window is up.
        page.ShowGameOverWindows();
        Assert.True(s.RunUntil(() => p.Saw("window: OverWins ready"), 2));
        var over = page.OverWinsObj!;

        var menuAt = pause.MenuBtn!.transform.position;
        var hit = s.Scene.HitTest(new System.Numerics.Vector2(menuAt.X, menuAt.Y));
        Assert.True(IsUnder(hit!, over.transform), $"the press went to '{hit!.gameObject.name}'");
        var drawn = new List<Renderer>();
        s.Scene.CollectDrawList(drawn);
        var overVeil = over.gameObject.GetComponentInChildren<WindowDimmer>()!.GetComponent<SpriteRenderer>()!;
        Assert.True(drawn.IndexOf(pause.MenuBtn.GetComponent<SpriteRenderer>()!) < drawn.IndexOf(overVeil),
            "the pause window's button draws over the game-over window's veil");

        p.Tap(pause.MenuBtn);
        p.Wait(1);
        Assert.True(pause.IsAlive() && over.IsAlive());
        Assert.Equal(-1, s.Find("page: switch 2"));
        p.Tap(over.Again!);
        Assert.True(s.RunUntil(() => s.Find("page: start 1") >= 0, 3));
    }

    [Fact]
    public void Two_windows_that_both_leave_for_the_menu_in_one_frame_leave_one_menu_and_no_board_behind()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var page = p.ToBoard();
        // Both results arrive together, as when two exits end in the same long frame.
        s.Control.BackToPage(1, null);
        s.Control.BackToPage(1, null);
        Assert.True(s.RunUntil(() => s.Find("page: start 1") >= 0, 3));
        p.Wait(1);
        Assert.False(page.IsAlive(), "the board page was never taken away");
        var pages = new List<PageInterface>();
        s.Control.gameObject.GetComponentsInChildren(pages);
        Assert.Single(pages);
        var menu = Assert.IsType<MenuPage>(pages[0]);
        p.Tap(menu.PlayButton!);
        Assert.True(s.RunUntil(() => s.Trace.Count(l => l.StartsWith("level: 1 start", StringComparison.Ordinal)) == 2, 10), "Play did not start a new game");
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.P)]
    public void The_pause_key_does_not_open_a_pause_window_under_the_level_tip(Key key)
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var menu = p.ToIdleMenu();
        p.Tap(menu.PlayButton!);
        Assert.True(s.RunUntil(() => s.Board?.LevelTipObj != null && s.Board.init, 5));
        var page = s.Board!;
        s.Scene.Input.KeyDown(key);
        p.Wait(0.5);
        Assert.Null(page.PauseWinObj);
        Assert.False(page.isPaused);
        // Once the board is in play the same key pauses.
        Assert.True(s.RunUntil(() => page.GameStart && page.CandyPressAble && page.LevelTipObj == null, 5));
        s.Scene.Input.KeyDown(key);
        p.Wait(0.5);
        Assert.NotNull(page.PauseWinObj);
    }

    [Fact]
    public void A_board_that_slides_away_to_the_menu_takes_no_more_presses()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var page = p.ToBoard();
        GameConfig.GemsNum = 10;
        // The way back starts with the board in play and nothing over it (as when a level starts
        // under a pause window asked for while its page slid in, which the start un-pauses).
        s.Control.BackToPage(1, null);
        Assert.True(s.Find("page: switch 2 -> 1") >= 0);
        int from = s.Trace.Count;
        // On the page as it slides: a group, the refresh.
        var model = new AutoplayBoard();
        model.Read(page);
        Assert.True(model.Choose(null, 0f, out int row, out int col, out _));
        var piece = page.GetCandy(row, col)!;
        p.Tap(piece);
        p.Tap(piece);
        p.Tap(page.FrushButtom!);
        Assert.True(s.RunUntil(() => s.Find("page: start 1") >= 0, 3));
        Assert.DoesNotContain(s.Trace.Skip(from), l => l.StartsWith("board: ", StringComparison.Ordinal) || l.StartsWith("props: ", StringComparison.Ordinal));
        Assert.Equal(10, GameConfig.GemsNum);
    }

    [Fact]
    public void The_pause_key_while_the_board_slides_in_opens_no_window_that_its_level_would_start_under()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var menu = p.ToIdleMenu();
        p.Tap(menu.PlayButton!);
        Assert.True(s.Find("page: switch 1 -> 2") >= 0 && s.Find("page: start 2") < 0, "the slide is already over");
        s.Scene.Input.KeyDown(Key.Escape);
        Assert.True(s.RunUntil(() => s.Find("page: start 2") >= 0, 3));
        p.Wait(0.5);
        Assert.Null(s.Board!.PauseWinObj);
    }
}
