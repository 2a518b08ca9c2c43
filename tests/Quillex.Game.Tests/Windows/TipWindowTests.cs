/*
 * Tests three windows that close by themselves: the bonus-time window, the text tip and the level
 * tip. Each test creates one through the WindowScene, calls init and steps the clock to either
 * side of a moment, which pins down when the window comes in, leaves and reports to the recording
 * page. The expected times are sums of the entrance, the stay and the exit. The bonus window and
 * the level tip tell the page when they have left, while the text tip removes itself in silence.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Windows;

[Collection("Game")]
public sealed class TipWindowTests : IDisposable
{
    private readonly WindowScene _s = new();

    public void Dispose() => _s.Dispose();

    // ---- bonus time ----

    private BounsTime OpenBonus()
    {
        var w = _s.Create<BounsTime>(WindowTips.BounsTime_link);
        w.init();
        return w;
    }

    /// <summary>
    /// Growing for 0.4 s, staying 2 s and shrinking for 0.4 s make 2.8 s: at 2.78 s nothing has
    /// been reported, at 2.83 s the page has its one call.
    /// </summary>
    [Fact]
    public void Bonus_time_grows_in_stays_two_seconds_shrinks_away_and_then_tells_the_page()
    {
        OpenBonus();
        _s.H.Step(2.78f);
        Assert.Empty(_s.Page.Calls);
        _s.H.Step(0.05f);
        Assert.Equal(new[] { "CloseBounsTimesWins" }, _s.Page.Calls);
    }

    [Fact]
    public void Bonus_time_stars_stay_still_while_the_window_grows_then_shake_and_are_stopped_before_it_leaves()
    {
        var w = OpenBonus();
        var stars = Enumerable.Range(0, 7).Select(i => w.StarAt(i)!).ToArray();
        Assert.All(stars, s => Assert.True(s.RealPause));
        Assert.Equal(3, w.Txt!.Anim_Type);
        Assert.All(stars, s => Assert.Equal(4, s.Anim_Type));
        for (int i = 0; i < 7; i++) Assert.Equal(BounsTime.StarTimings[i].CenterPaused, stars[i].CenterPaused);

        // Holds the largest distance of any star's scale from 1, gathered frame by frame, since a
        // shaking star can pass through 1 and a single look at the end could miss it.
        float moved = 0;
        for (int f = 0; f < 22; f++)
        {
            _s.H.Tick();
            moved = MathF.Max(moved, stars.Max(s => MathF.Abs(s.transform.localScale.X - 1f)));
        }
        Assert.Equal(0f, moved); // still through the entrance

        for (int f = 0; f < 130; f++)
        {
            _s.H.Tick();
            moved = MathF.Max(moved, stars.Max(s => MathF.Abs(s.transform.localScale.X - 1f)));
        }
        Assert.True(moved > 0.01f, "no star shook while the window was shown");
        Assert.All(stars, s => Assert.True(s.isPause)); // asked to stop when the timer fired
        Assert.True(w.Txt.isPause);
    }

    /// <summary>
    /// The window is added to a bare object instead of coming from a template, so its page is set
    /// here. The first init makes the timer as a child of the window, the second reuses it, and
    /// Dispose destroys it and clears Time.
    /// </summary>
    [Fact]
    public void Bonus_time_leaves_with_test_and_its_timer_is_made_once_and_goes_with_it()
    {
        var obj = _s.H.Create("Bonus", _s.Page.transform);
        var w = obj.AddComponent<ResultBounsTime>();
        w.Game = _s.Page;
        w.init();
        var timer = w.Time!;
        Assert.StartsWith("Timer_", timer.gameObject.name);
        Assert.Same(w.transform, timer.transform.parent);
        w.init();
        Assert.Same(timer, w.Time);

        _s.H.Step(3f);
        Assert.Equal("test", w.Result);
        w.Dispose();
        Assert.True(timer.gameObject.IsDestroyed);
        Assert.Null(w.Time);
        _s.H.Tick();
    }

    // ---- text tip ----

    [Theory]
    [InlineData(363f, 36.3f, 1.815f)]
    [InlineData(10f, 1f, 0.05f)]
    public void The_text_tip_stretches_its_middle_to_the_text_and_moves_each_end_out_by_half_of_it(
        float width, float middleScale, float endShift)
    {
        // The middle's scale is width / 10, and each end moves by width / 2 design units at 100 to
        // a world unit: 363 gives 36.3 and 1.815. The width is set before init(0) uses it, and the
        // ends' places are read before init moves them.
        var w = _s.Create<TxtTip>(WindowTips.TxtTip_link);
        w.Game = null; // the board page does not introduce itself to its text tip
        w.widths[0] = width;
        var left0 = w.leftObj!.transform.position;
        var right0 = w.rightObj!.transform.position;
        w.init(0);
        _s.H.Step(0.45f); // grown back to full size, where world and design distances agree
        Assert.Equal(new Vector3(middleScale, 1f, 1f), w.centerObj!.transform.localScale);
        Assert.Equal(left0.X - endShift, w.leftObj.transform.position.X, 4);
        Assert.Equal(right0.X + endShift, w.rightObj.transform.position.X, 4);
        Assert.Equal(left0.Y, w.leftObj.transform.position.Y, 4);
        Assert.Equal(right0.Y, w.rightObj.transform.position.Y, 4);
    }

    [Fact]
    public void The_text_tip_shows_its_text_over_the_bubble_at_its_own_place()
    {
        var w = _s.Create<TxtTip>(WindowTips.TxtTip_link);
        var here = w.transform.position;
        w.init(0);
        _s.H.Step(0.45f);
        var text = w.transform.Find("txt")!.gameObject;
        var sr = text.GetComponent<SpriteRenderer>()!;
        Assert.Equal("txttip", sr.sortingLayerName);
        Assert.Equal(2, sr.sortingOrder);
        Assert.Equal(here.X, text.transform.position.X, 4);
        Assert.Equal(here.Y, text.transform.position.Y, 4);
        // The ends frame the stretched middle: the text's picture fits between them.
        float half = w.widths[0] * 0.5f / 100f;
        // Half the text width, turned into world units, is the distance from the window's own
        // place to its left end.
        Assert.Equal(here.X - half, w.leftObj!.transform.position.X, 4);
        Assert.True(sr.Size.X <= 2 * half + 1e-4f);
    }

    /// <summary>
    /// The tip keeps its full size until 0.4 + 1.5 = 1.9 s and is gone after 2.3 s; the checks fall
    /// at 1.85, 2.25 and 2.35 s.
    /// </summary>
    [Fact]
    public void The_text_tip_closes_by_itself_after_growing_showing_1_5_s_and_shrinking_and_tells_nobody()
    {
        var w = _s.Create<TxtTip>(WindowTips.TxtTip_link);
        w.init(0);
        var timer = w.DimissTime!;
        _s.H.Step(1.85f);
        Assert.Equal(1f, w.transform.localScale.X, 4); // grown in 0.4 s and still shown
        _s.H.Step(0.4f);
        Assert.True(w.IsAlive());
        Assert.True(w.transform.localScale.X < 1f); // shrinking since 1.9 s
        _s.H.Step(0.1f);
        Assert.False(w.IsAlive());
        Assert.True(timer.IsDestroyed);
        Assert.Empty(_s.Page.Calls);
        _s.H.Tick();
    }

    // ---- level tip ----

    private TipScript OpenLevelTip(int level = 4, int target = 3500)
    {
        var w = _s.Create<TipScript>(WindowTips.LevelTip_link);
        // The style has to be set before init, because init starts the entrance.
        w.IOType = WindowsBase.SlideStyle; // the board page's choice
        w.init(level, target);
        return w;
    }

    [Theory]
    [InlineData(1, 850)]
    [InlineData(12, 31450)]
    [InlineData(100, 376550)]
    public void The_level_tip_shows_the_level_and_the_whole_target_while_it_is_on_screen(int level, int target)
    {
        var w = OpenLevelTip(level, target);
        Assert.Equal(level, w.levelNum!.crrrentScore);
        _s.H.Step(0.5f);
        Assert.Equal(target, w.TargetNum!.crrrentScore);
        // NumList holds the ones digit first, so the digits are reversed before they are joined:
        // 850 is read as 0, 5, 8. Filtering by visible leaves out unused leading places.
        var shown = w.TargetNum.NumList!.Where(n => n.visible).Select(n => n.currentNum).Reverse();
        Assert.Equal(target.ToString(), string.Concat(shown));
    }

    /// <summary>
    /// Sliding in for 0.5 s, staying 1 s and leaving in 0.5 s, its 0.1 s wait included, make 2 s.
    /// </summary>
    [Fact]
    public void Untouched_the_level_tip_slides_in_stays_one_second_and_slides_out_to_the_left()
    {
        var w = OpenLevelTip();
        _s.H.Step(1.95f);
        Assert.Empty(_s.Page.Calls);
        _s.H.Step(0.07f);
        Assert.Equal(new[] { "CloseLevelTip" }, _s.Page.Calls);
        Assert.Equal(-GameConfig.Game_Width, w.transform.position.X, 4);
    }

    /// <summary>
    /// The two frames of Tap count towards the 0.5 s slide. The close still comes at about 2 s, as
    /// for an untouched tip, so the early touch neither closes it nor shifts its time.
    /// </summary>
    [Fact]
    public void A_touch_while_the_level_tip_slides_in_does_nothing()
    {
        var w = OpenLevelTip();
        _s.H.Step(0.05f);
        Assert.True(w.transform.position.X > 1f);
        _s.Tap(w);
        Assert.False(w.PressAble);
        _s.H.Step(0.42f);
        Assert.True(w.PressAble);
        _s.H.Step(1.43f);
        Assert.Empty(_s.Page.Calls); // it keeps to its own one-second stay
        _s.H.Step(0.07f);
        Assert.Equal(new[] { "CloseLevelTip" }, _s.Page.Calls);
    }

    /// <summary>
    /// The touch must also stop the waiting CloseSequence, or that would hide the tip again and the
    /// page could be told twice. The final 2 s leave time for such a late call to show.
    /// </summary>
    [Fact]
    public void A_touch_on_the_shown_level_tip_closes_it_at_once_and_the_one_second_close_does_not_follow()
    {
        var w = OpenLevelTip();
        _s.H.Step(0.55f);
        _s.Tap(w);
        Assert.False(w.PressAble);
        Assert.Equal(0, _s.H.Scene.Coroutines.CountRunning(w, TipScript.CloseSequence));
        _s.H.Step(0.48f);
        Assert.Equal(new[] { "CloseLevelTip" }, _s.Page.Calls);
        _s.H.Step(2f);
        Assert.Equal(new[] { "CloseLevelTip" }, _s.Page.Calls);
    }
}
