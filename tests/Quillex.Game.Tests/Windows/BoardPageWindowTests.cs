/*
 * Runs the pause window and the text tip on a real board page instead of a recording one, so that
 * the page's own replies are tested: it resumes, drops its reference to the window and destroys
 * it.
 */
using Quillex.Engine;
using Quillex.Game.Tests.Board;

namespace Quillex.Game.Tests.Windows;

/// <summary>The windows with the real board page: it opens them, they report back by the names it answers to.</summary>
[Collection("Game")]
public sealed class BoardPageWindowTests : IDisposable
{
    private readonly BoardFixture _b = new(BoardFixture.NoGroup);

    public void Dispose() => _b.Dispose();

    [Fact]
    public void The_pause_window_resumes_the_board_page_and_is_disposed_by_it()
    {
        _b.Page.PauseHandle();
        var pause = _b.Page.PauseWinObj!;
        Assert.True(_b.Page.isPaused);
        Assert.Same(_b.Page, pause.Game);
        // Lets the window finish growing in, since presses made before that are ignored, and only
        // then is the button's position read for the tap.
        _b.Run(0.5f);
        var resume = pause.ReumseBtn!.transform.position;
        _b.TapWorld(resume.X, resume.Y);
        _b.Run(0.5f);
        Assert.False(_b.Page.isPaused);
        Assert.Null(_b.Page.PauseWinObj);
        Assert.True(pause.IsDestroyed);
    }

    [Fact]
    public void The_text_tip_of_the_board_page_goes_by_itself()
    {
        _b.Page.ShowTxtTip(0);
        var tip = _b.Page.transform.Find("TxtTip")!.gameObject;
        // Together the two runs put the tip's life at more than 2 s and no more than 2.5 s.
        _b.Run(2f);
        Assert.True(tip.IsAlive());
        _b.Run(0.5f);
        Assert.False(tip.IsAlive());
    }
}
