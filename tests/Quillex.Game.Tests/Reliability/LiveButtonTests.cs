/*
 * Taps buttons at moments when they should not answer and checks that the same buttons still work
 * afterwards, then checks that gems spent on a refresh are accounted for when the board is left.
 * The autoplayer is off, so the presses come from HastyPlayer, whose tap takes two frames of game
 * time. Windows are followed through their ready and closed trace lines. The trace is never
 * cleared, so waiting for such a line works once per scene, and these tests open a window just
 * once.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Reliability;

/// <summary>
/// Buttons pressed too early, too late or on a screen that refuses them must never go dead: a
/// close button tapped while its window still grows in, Play tapped while the settings are open.
/// </summary>
[Collection("Game")]
public sealed class LiveButtonTests
{
    [Theory]
    [InlineData(0.15)]
    [InlineData(0.18)]
    [InlineData(0.22)]
    public void A_close_tapped_while_the_settings_window_grows_in_still_closes_it_and_play_still_plays(double after)
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var menu = p.ToIdleMenu();
        p.Tap(menu.SetButton!);
        var settings = menu.Setwins_Obj!;
        // The tap that opened the window has already used two frames, so they are taken off. The
        // wait runs on to the next whole frame: 0.15 leaves about 0.083 and takes three frames,
        // 0.18 takes four and 0.22 five, so the cases press on different frames.
        p.Wait(after - 2 * AutoplayScene.Dt);
        // Makes sure the window has some size to press on; the upper bound leaves room for a scale
        // above 1.
        Assert.InRange(settings.transform.localScale.X, 0.05f, 1.2f);
        p.Tap(settings.CloseBtn!); // where the X is drawn at that moment
        Assert.True(settings.IsAlive(), "a press before the window is in must not close it");

        Assert.True(s.RunUntil(() => p.Saw("window: Setwins ready"), 2));
        p.Tap(settings.CloseBtn!);
        Assert.True(s.RunUntil(() => p.Saw("window: Setwins closed"), 2), "the X went dead");
        p.Tap(menu.PlayButton!);
        Assert.True(s.RunUntil(() => s.Find("page: start 2") >= 0, 3), "Play went dead");
    }

    [Fact]
    public void Resume_tapped_while_the_pause_window_grows_in_still_resumes()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var page = p.ToBoard();
        p.Tap(page.PauseButtom!);
        var pause = page.PauseWinObj!;
        p.Wait(0.12);
        p.Tap(pause.ReumseBtn!);
        Assert.True(s.RunUntil(() => p.Saw("window: PauseWins ready"), 2));
        // The early tap must not have counted as a resume, or the second tap would prove nothing.
        Assert.True(page.isPaused);
        p.Tap(pause.ReumseBtn!);
        Assert.True(s.RunUntil(() => p.Saw("window: PauseWins closed"), 2), "Resume went dead");
        Assert.False(page.isPaused);
    }

    [Fact]
    public void Play_tapped_while_the_settings_are_open_does_nothing_and_plays_once_they_are_closed()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var menu = p.ToIdleMenu();
        p.Tap(menu.SetButton!);
        Assert.True(s.RunUntil(() => p.Saw("window: Setwins ready"), 2));
        p.Tap(menu.PlayButton!);
        p.Wait(1);
        // Searches the whole trace, so no page switch may have been logged since the start; the
        // second of waiting before it gives a wrongly accepted press time to show.
        Assert.Equal(-1, s.Find("page: switch"));
        p.Tap(menu.Setwins_Obj!.CloseBtn!);
        Assert.True(s.RunUntil(() => p.Saw("window: Setwins closed"), 2));
        p.Tap(menu.PlayButton!);
        Assert.True(s.RunUntil(() => s.Find("page: start 2") >= 0, 3), "Play went dead");
    }

    [Fact]
    public void A_sinking_button_tapped_while_its_window_grows_in_comes_back_to_its_place_on_the_panel()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var menu = p.ToIdleMenu();
        p.Tap(menu.SetButton!);
        var settings = menu.Setwins_Obj!;
        var music = settings.MusicSelect!;
        // Taken before the first press and relative to the parent, so the panel's growing scale
        // does not alter it. A tap that took a half-returned position for the resting place would
        // leave the button off this value.
        var rest = music.transform.localPosition;
        p.Wait(0.1);
        // Quick taps, each during the way back of the one before.
        for (int i = 0; i < 4; i++) p.Tap(music);
        p.Wait(1.5);
        Assert.Equal(rest.Y, music.transform.localPosition.Y, 4);
        // Confirms that the window finished growing, so the position was compared on a panel at
        // full size.
        Assert.Equal(1f, settings.transform.localScale.X, 4);
    }
}

/// <summary>
/// Guards the balance between gems and effect: a paid refresh ends in a shuffle or a refund, even
/// when the player leaves at once.
/// </summary>
[Collection("Game")]
public sealed class GemUseTests
{
    [Fact]
    public void A_refresh_paid_for_just_before_leaving_the_board_is_used_or_given_back()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var page = p.ToBoard();
        GameConfig.GemsNum = 10;
        p.Tap(page.FrushButtom!);
        // The purchase must be logged within the two frames of the tap, so the pause press that
        // follows comes right behind it.
        Assert.Contains(s.Trace, l => l.StartsWith("props: bought Frush", StringComparison.Ordinal));
        p.Tap(page.PauseButtom!);
        Assert.True(s.RunUntil(() => p.Saw("window: PauseWins ready"), 2));
        p.Tap(page.PauseWinObj!.MenuBtn!);
        Assert.True(s.RunUntil(() => s.Find("page: start 1") >= 0, 3));
        bool shuffled = s.Find("props: shuffle of") >= 0;
        bool refunded = s.Find("props: refunded Frush") >= 0;
        Assert.True(shuffled || refunded, "the refresh was paid for and never happened");
        Assert.True(PropPrices.TryGetPrice(PropPrices.Frush, out int price));
        // A shuffle must have cost its price and a refund must restore all 10 gems. If both lines
        // were logged, the shuffle decides, so a refund on top of it fails here.
        Assert.Equal(shuffled ? 10 - price : 10, GameConfig.GemsNum);
    }
}
