/*
 * Tests the number display: how a value is split into digit positions, how they are laid out
 * around an anchor, and how the counting, pulsing and plain effects change the value over time.
 * MakeDisplay builds and initialises a display at a fixed anchor, and Shown reads back what is
 * drawn while checking that no other digit is visible. NumList runs from the units upwards, so
 * expected digits read backwards: 1205 is "5,0,2,1". TweenToNumber on a counting display takes the
 * amount to add, while on a pulsing one it takes the new value.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Fx;

[Collection("Game")]
public class DigitDisplayTests
{
    /// <summary>
    /// An anchor away from the origin makes a layout that forgets the display's own position fail.
    /// </summary>
    private static readonly Vector3 Anchor = new(1f, 2f, 0f);

    internal static GameScoreScript MakeDisplay(GameHarness h, int wei = 4, bool showAll = false, string align = "center",
        float width = 0.5f, FxDigits.EffectKind effect = FxDigits.EffectKind.Counting, string set = FxDigits.MainNum,
        string sortName = "")
    {
        var obj = h.Create("display");
        obj.transform.position = Anchor;
        // The last argument is the sorting order of the digits, which the sorting test expects to
        // be 7.
        var d = FxDigits.AddDisplay(obj, set, wei, align, width, showAll, effect, sortName, 7);
        d.init();
        return d;
    }

    /// <summary>The shown digits, units first, with their x offsets from the anchor; checks that exactly the shown digit of a position is drawn, in place.</summary>
    internal static List<(int Digit, float Offset)> Shown(GameScoreScript d)
    {
        // Offsets are measured from Anchor, so they only mean something for displays that
        // MakeDisplay has placed.
        var shown = new List<(int, float)>();
        foreach (var position in d.NumList!)
        {
            var at = position.transform.position;
            for (int k = 0; k < 10; k++)
            {
                var digit = position.NumberArray![k]!;
                bool drawn = digit.activeInHierarchy;
                // A hidden position must draw none of its ten digits, and a visible one just its
                // current digit.
                bool expected = position.visible && k == position.currentNum;
                Assert.True(drawn == expected, $"digit {k} of a position is {(drawn ? "drawn" : "hidden")}");
                if (drawn) Assert.True(Vector3.Distance(digit.transform.position, at) < 1e-4f, $"digit {k} is drawn away from its position");
            }
            if (position.visible) shown.Add((position.currentNum, at.X - Anchor.X));
        }
        return shown;
    }

    [Theory]
    // score, positions, zero-padded, alignment, pitch, expected digits units first, expected offsets
    [InlineData(1205, 4, false, "center", 0.5f, "5,0,2,1", "0.75,0.25,-0.25,-0.75")]
    [InlineData(123, 4, false, "center", 0.5f, "3,2,1", "0.5,0,-0.5")]
    [InlineData(42, 4, false, "center", 0.5f, "2,4", "0.25,-0.25")]
    [InlineData(0, 3, false, "center", 0.5f, "0", "0")]
    [InlineData(0, 3, true, "center", 0.5f, "0,0,0", "0.5,0,-0.5")]
    [InlineData(42, 4, true, "center", 0.5f, "2,4,0,0", "0.75,0.25,-0.25,-0.75")]
    [InlineData(42, 4, false, "left", 0.5f, "2,4", "0.75,0.25")]
    [InlineData(42, 4, false, "right", 0.5f, "2,4", "-0.25,-0.75")]
    [InlineData(7, 3, false, "right", 0.3f, "7", "-0.15")]
    [InlineData(305, 3, false, "left", 0.22f, "5,0,3", "0.55,0.33,0.11")]
    [InlineData(100, 3, false, "middle", 0.5f, "0,0,1", "0.5,0,-0.5")]
    public void Values_are_laid_out_by_alignment_and_pitch(int score, int wei, bool showAll, string align, float width,
        string digits, string offsets)
    {
        // With n shown digits, "center" puts the units at (n - 1) / 2 pitches: 42 at pitch 0.5
        // gives 0.25 and -0.25. "left" starts the number at the anchor, so the units of 42 lie at
        // 1.5 * 0.5 = 0.75; "right" ends it there, with the units at -0.25. Zero-padding makes n
        // the number of positions. The word "middle" is laid out like "center".
        using var h = new GameHarness();
        var d = MakeDisplay(h, wei, showAll, align, width);
        d.setNumber(score);
        var shown = Shown(d);
        Assert.Equal(digits, string.Join(",", shown.Select(s => s.Digit)));
        var expected = offsets.Split(',').Select(float.Parse).ToArray();
        Assert.Equal(expected.Length, shown.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], shown[i].Offset, 4);
        Assert.Equal(score, d.crrrentScore);
    }

    [Fact]
    public void A_smaller_value_resets_every_position_first()
    {
        using var h = new GameHarness();
        var d = MakeDisplay(h, wei: 4);
        d.setNumber(100);
        // Going from three digits to one must hide the two upper positions and bring the units
        // back to the centre, offset 0.
        d.setNumber(7);
        var shown = Shown(d);
        Assert.Single(shown);
        Assert.Equal((7, 0f), shown[0]);
    }

    [Fact]
    public void A_growing_value_keeps_its_inner_zeros_and_widens()
    {
        using var h = new GameHarness();
        var d = MakeDisplay(h, wei: 5);
        // The values go through one display in turn, so each has to replace the digits and the
        // width left by the one before.
        foreach (var v in new[] { 5, 95, 100, 1005 }) d.setNumber(v);
        Assert.Equal("5,0,0,1", string.Join(",", Shown(d).Select(s => s.Digit)));
    }

    [Fact]
    public void Each_position_owns_ten_digits_of_its_set_with_the_given_sorting()
    {
        using var h = new GameHarness();
        var d = MakeDisplay(h, wei: 2, set: FxDigits.Num3, sortName: "txttip");
        // Index 1 is the tens position; the check is not limited to the units.
        var position = d.NumList![1];
        Assert.Equal(10, position.NumberArray!.Count);
        for (int k = 0; k < 10; k++)
        {
            var r = position.NumberArray[k]!.GetComponent<SpriteRenderer>()!;
            Assert.Equal("images/digits/num3_" + k, r.sprite!.Texture.Path);
            Assert.Equal("txttip", r.sortingLayerName);
            Assert.Equal(7, r.sortingOrder);
        }
        // Without a layer name the digits keep their templates' own.
        var plain = MakeDisplay(h, wei: 1);
        var pr = plain.NumList![0].NumberArray![0]!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(FxDigits.DefaultLayer, pr.sortingLayerName);
    }

    [Fact]
    public void An_unknown_set_leaves_the_positions_empty()
    {
        using var h = new GameHarness();
        var d = MakeDisplay(h, wei: 2, set: "Roman");
        // A value is set as well, to show that a display whose digit slots are null takes it
        // without an exception.
        d.setNumber(12);
        Assert.All(d.NumList!, p => Assert.All(p.NumberArray!, Assert.Null));
    }

    [Fact]
    public void Counting_steps_at_the_interval_and_ends_one_step_after_the_last_increment()
    {
        using var h = new GameHarness();
        var d = MakeDisplay(h);
        d.setNumber(100);
        var probe = h.Create("probe").AddComponent<FxProbe>();
        probe.Watched = d;
        // Adds 12 to 100 in steps of 5. The last step is cut to the 2 that remain, giving 105, 110
        // and 112 and never 115.
        d.TweenToNumber(12, ParamTable.Of("addNum", 5, "callback", "OnEnd", "updateCallback", "OnStep", "callbackTarget", probe.gameObject));
        var effect = Assert.IsType<ChangeTweenNum>(d.NumTween);
        Assert.Equal(0.2f, effect.DalayTime);
        // Three steps and the end call take about 4 * 0.2 = 0.8 s, so 1.2 s covers them.
        h.Step(1.2f);
        Assert.Equal(new[] { 105, 110, 112 }, probe.StepValues);
        Assert.Single(probe.EndTimes);
        // The end time is appended so that the gap between the last step and the end is checked
        // like the gaps between steps.
        var times = probe.StepTimes.Append(probe.EndTimes[0]).ToArray();
        for (int i = 1; i < times.Length; i++)
            Assert.InRange(times[i] - times[i - 1], 0.2f - 1e-4f, 0.2f + GameHarness.Frame + 1e-4f);
        Assert.InRange(times[0], 0.2f, 0.2f + 2 * GameHarness.Frame + 1e-4f);
        Assert.False(effect.isRunning());
        Assert.Equal("2,1,1", string.Join(",", Shown(d).Select(s => s.Digit)));
    }

    [Theory]
    [InlineData(29, 0.2f)]
    [InlineData(30, 0.02f)]
    [InlineData(99, 0.02f)]
    [InlineData(100, 0.01f)]
    public void The_step_interval_follows_the_pending_amount(int amount, float interval)
    {
        // The cases sit on both sides of the limits: below 30 pending the interval is 0.2 s, from
        // 30 it is 0.02 s, and from 100 it is 0.01 s.
        using var h = new GameHarness();
        var d = MakeDisplay(h);
        // A step of 0 would never finish a count, and the effect uses DefaultStep in its place.
        d.TweenToNumber(amount, ParamTable.Of("addNum", 0));
        var effect = (ChangeTweenNum)d.NumTween!;
        Assert.Equal(interval, effect.DalayTime);
        Assert.Equal(ChangeTweenNum.DefaultStep, effect.tmp_add);
    }

    [Fact]
    public void Amounts_added_during_a_count_join_it_and_speed_it_up()
    {
        using var h = new GameHarness();
        var d = MakeDisplay(h);
        d.TweenToNumber(40, ParamTable.Of("addNum", 6));
        var effect = (ChangeTweenNum)d.NumTween!;
        Assert.Equal(0.02f, effect.DalayTime);
        Assert.Equal(6, effect.tmp_add);
        h.Step(0.1f);
        int counted = d.crrrentScore;
        // Some steps must have run but not all 40 points, so the second amount really arrives in
        // the middle of a count.
        Assert.InRange(counted, 6, 39);
        d.TweenToNumber(250, ParamTable.Of("addNum", 6));
        // The new amount joins what is still pending: 40 - counted + 250. That is over 100, so the
        // interval drops to 0.01 s.
        Assert.Equal(290 - counted, effect.AddScore);
        Assert.Equal(0.01f, effect.DalayTime);
        // At most 48 steps of 6 remain, far less than 5 s of work, and the last one is cut so that
        // the total is exactly 290.
        h.Step(5f);
        Assert.Equal(290, d.crrrentScore);
        Assert.Equal(0, effect.AddScore);
    }

    [Fact]
    public void A_delay_holds_the_count_back_and_a_new_change_restarts_the_wait()
    {
        using var h = new GameHarness();
        var d = MakeDisplay(h);
        d.TweenToNumber(10, ParamTable.Of("addNum", 10, "delay", 1.0f));
        h.Step(0.6f);
        Assert.Equal(0, d.crrrentScore);
        // No "delay" this time: the stored one applies and the wait starts over.
        d.TweenToNumber(10, ParamTable.Of("addNum", 10));
        // 1.5 s have passed since the first call but only 0.9 s since the second, so the
        // one-second wait is still running.
        h.Step(0.9f);
        Assert.Equal(0, d.crrrentScore);
        // Now 1.4 s after the second call: the 1 s delay and one 0.2 s interval are over, so the
        // first 10 has been counted. The other 10 follows in the next step.
        h.Step(0.5f);
        Assert.Equal(10, d.crrrentScore);
        h.Step(0.3f);
        Assert.Equal(20, d.crrrentScore);
    }

    [Fact]
    public void A_pulse_shows_the_value_at_once_grows_by_half_and_returns_to_exactly_one()
    {
        using var h = new GameHarness();
        var d = MakeDisplay(h, effect: FxDigits.EffectKind.Pulsing);
        d.TweenToNumber(77, null);
        Assert.Equal(77, d.crrrentScore);
        Assert.Equal("7,7", string.Join(",", Shown(d).Select(s => s.Digit)));
        float peak = 0;
        float peakAt = 0;
        float backAt = -1;
        for (int i = 0; i < 60; i++)
        {
            h.Tick();
            float s = d.transform.localScale.X;
            if (s > peak) { peak = s; peakAt = h.Scene.Time; }
            // The scale is also 1 before the pulse starts, so a return counts only once the peak
            // has been passed. The comparison is exact because the pulse has to end on 1 and not
            // near it.
            if (backAt < 0 && peak > 1.4f && s == 1f) backAt = h.Scene.Time;
        }
        Assert.Equal(1.5f, peak, 3);
        // Each half starts on a handler call, so the start-up frames of the enter-frame step come on top.
        Assert.InRange(peakAt, 0.3f, 0.3f + 3 * GameHarness.Frame + 1e-4f);
        Assert.InRange(backAt, 0.6f, 0.6f + 5 * GameHarness.Frame + 1e-4f);
        Assert.Equal(Vector3.One, d.transform.localScale);
        Assert.False(d.NumTween!.isRunning());
    }

    [Fact]
    public void A_new_pulse_restarts_from_scale_one()
    {
        using var h = new GameHarness();
        var d = MakeDisplay(h, effect: FxDigits.EffectKind.Pulsing);
        d.TweenToNumber(5, null);
        // At 0.4 s the first pulse is past its 0.3 s peak and shrinking, so the display is still
        // larger than normal when the second one starts.
        h.Step(0.4f);
        d.TweenToNumber(6, ParamTable.Of("SaleDelay", 0.5f));
        h.Tick();
        h.Tick();
        // Two frames into the new pulse the scale is close to 1, which shows that it did not go on
        // from the enlarged size.
        Assert.InRange(d.transform.localScale.X, 1f, 1.1f);
        Assert.Equal(6, d.crrrentScore);
    }

    [Fact]
    public void ReInit_shows_at_once_for_every_kind_and_drops_a_pending_count()
    {
        using var h = new GameHarness();
        var none = MakeDisplay(h);
        none.ReInit(31);
        Assert.Equal(31, none.crrrentScore);

        var counting = MakeDisplay(h);
        counting.TweenToNumber(500, ParamTable.Of("addNum", 5));
        h.Step(0.1f);
        counting.ReInit(9);
        var effect = (ChangeTweenNum)counting.NumTween!;
        Assert.Equal(9, counting.crrrentScore);
        // The pending amount is dropped but the step of 5 is kept for later counts.
        Assert.Equal(0, effect.AddScore);
        Assert.Equal(5, effect.tmp_add);
        // Enough time for two steps at the slowest interval, so a count that had survived would
        // show.
        h.Step(0.5f);
        Assert.Equal(9, counting.crrrentScore);

        var pulsing = MakeDisplay(h, effect: FxDigits.EffectKind.Pulsing);
        pulsing.TweenToNumber(50, null);
        // A pulse lasts about 0.6 s, so it is over before ReInit is called.
        h.Step(0.7f);
        pulsing.ReInit(4);
        Assert.Equal(4, pulsing.NumTween!.score);
        Assert.Equal(4, pulsing.crrrentScore);
        Assert.False(pulsing.NumTween.isRunning());
    }

    [Fact]
    public void A_plain_effect_changes_nothing_and_says_so()
    {
        using var h = new GameHarness();
        var d = MakeDisplay(h, effect: FxDigits.EffectKind.Plain);
        d.setNumber(3);
        d.TweenToNumber(8, ParamTable.Of("addNum", 1));
        Assert.Equal(3, d.crrrentScore);
        // The texts are matched letter by letter against the log, so these spellings must stay
        // equal to the logged ones.
        Assert.Contains(h.Lines.Lines, l => l.Line.Contains("eroor=====init"));
        Assert.Contains(h.Lines.Lines, l => l.Line.Contains("eroor=====cahnge"));
    }

    [Fact]
    public void Dispose_removes_the_display_its_digits_and_its_effect()
    {
        using var h = new GameHarness();
        h.Tick();
        int baseline = h.Scene.ObjectCount;
        var d = MakeDisplay(h, wei: 3);
        d.TweenToNumber(60, ParamTable.Of("addNum", 5, "delay", 0.5f));
        // One display, three positions with ten digits each (3 * 11 = 33) and one object for the
        // effect make 35 more than the baseline.
        Assert.Equal(baseline + 1 + 3 * 11 + 1, h.Scene.ObjectCount);
        // The count is still in its 0.5 s delay here. Playing on past that delay shows that the
        // waiting effect goes away with the display.
        d.Dispose();
        h.Step(1f);
        Assert.Equal(baseline, h.Scene.ObjectCount);
    }
}
