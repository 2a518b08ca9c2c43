/*
 * Drives the praise banner, the badge and the readout frame by frame in a headless scene and
 * checks when they land, hold and leave. Most tests build a banner with Make, call its init (and
 * ShowIn for the readout), then let Until step the scene to the next phase change. The phases are
 * read from the banner itself: DimissTime running means it has landed and is holding, and
 * UpdateHandle equal to its OutHandler means it is leaving. Times are checked as windows, with the
 * nominal length as the lower bound and a few frames of slack above it.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Fx;

/// <summary>
/// xUnit runs tests of one collection one after another; these must not overlap, because each
/// GameHarness resets the shared game statics and makes its own scene current.
/// </summary>
[Collection("Game")]
public class TipBannerTests
{
    private const float F = GameHarness.Frame;

    private static T Make<T>(GameHarness h, Template template, out GameObject page) where T : Component
    {
        page = h.Create("page");
        return template.Instantiate(page.transform).GetComponent<T>()!;
    }

    /// <summary>Ticks until the condition holds; the game time then, or fails after the limit.</summary>
    private static float Until(GameHarness h, Func<bool> condition, float limit = 10f)
    {
        float end = h.Scene.Time + limit;
        while (!condition())
        {
            Assert.True(h.Scene.Time < end, "the banner never got there");
            h.Tick();
        }
        return h.Scene.Time;
    }

    /// <summary>
    /// The match is case-sensitive: "cool" shows no art, just like the unknown "Super". The timing
    /// checks run for these rows too, so a banner without art must still land, hold and remove
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("Cool", "Cool")]
    [InlineData("Great", "Great")]
    [InlineData("Perfect", "Perfect")]
    [InlineData("cool", null)]
    [InlineData("Super", null)]
    public void A_praise_banner_shows_its_text_lands_holds_leaves_and_removes_itself(string type, string? shown)
    {
        using var h = new GameHarness();
        var page = h.Create("page");
        h.Tick();
        // Taken after the page exists and one frame has run, so the page is counted and only what
        // the banner adds can make the final count differ.
        int baseline = h.Scene.ObjectCount;
        var tip = FxBanners.EffectTip_link.Instantiate(page.transform).GetComponent<EffectTip>()!;
        float start = h.Scene.Time;
        tip.init(type);
        var art = tip.transform.Find(shown ?? "none");
        Assert.Equal(shown != null, art != null);
        // No frame has run since init, so the starting scale must be set by init itself and not by
        // the first handler call.
        Assert.Equal(new Vector3(5f, 5f, 0f), tip.transform.localScale);
        Assert.Equal(0.008f, tip.DalayTime);

        float landed = Until(h, () => tip.DimissTime!.isRunning());
        Assert.Equal(new Vector3(1f, 1f, 0f), tip.transform.localScale);
        Assert.Equal(1f, tip.alpha);
        // The handler's first call comes on the second frame and only records the start.
        Assert.InRange(landed - start, 0.5f, 0.5f + 4 * F);

        float leaving = Until(h, () => tip.UpdateHandle == EffectTip.OutHandler);
        Assert.InRange(leaving - landed, 0.5f, 0.5f + 2 * F);
        float gone = Until(h, () => !tip.IsAlive());
        // With 0.5 s to land and 0.5 s of hold, the 1.2 s total leaves 0.2 s for the exit. The
        // slack is wider here because the late frames of all three phases add up.
        Assert.InRange(gone - start, 1.2f, 1.2f + 7 * F);
        h.Tick();
        Assert.Equal(baseline, h.Scene.ObjectCount);
        Assert.True(page.IsAlive());
    }

    [Fact]
    public void A_praise_banner_fades_and_shrinks_while_it_leaves()
    {
        using var h = new GameHarness();
        var tip = Make<EffectTip>(h, FxBanners.EffectTip_link, out _);
        tip.init("Great");
        Until(h, () => tip.UpdateHandle == EffectTip.OutHandler);
        // Steps past the handler's opening frames before taking the reference values, so the four
        // frames that follow must show real movement.
        h.Frames(2);
        float lastAlpha = tip.alpha, lastScale = tip.transform.localScale.X;
        h.Frames(4);
        Assert.True(tip.alpha < lastAlpha);
        Assert.True(tip.transform.localScale.X < lastScale);
        Assert.InRange(tip.transform.localScale.X, 0.2f, 1f);
        // The banner's alpha has to reach the sprite's material; a change in the property alone
        // would not be visible.
        Assert.Equal(tip.alpha, tip.gameObject.GetComponentInChildren<SpriteRenderer>()!.material.color.a);
    }

    [Fact]
    public void A_badge_taken_again_from_the_pool_after_one_cut_off_mid_drop_drops_in_from_the_start()
    {
        using var h = new GameHarness();
        var pools = PoolSet.On(h.Create("page"));
        var first = pools.Rent(FxBanners.PassTip_link).GetComponent<PassTip>()!;
        first.init();
        // 18 frames, which is inside the drop: the scale is still above 1.5 on its way from about
        // 6 to 1.
        h.Step(0.3f);
        Assert.True(first.transform.localScale.X > 1.5f, "the first badge should still be dropping in");
        // The page is done with the level while the badge is still on its way down.
        first.gameObject.Destroy();
        // The frame lets the destroyed badge get back to the pool, so the next Rent hands out the
        // same instance, as Assert.Same requires.
        h.Tick();

        var again = pools.Rent(FxBanners.PassTip_link).GetComponent<PassTip>()!;
        Assert.Same(first, again);
        again.init();
        // Two frames pass before the scale moves and the third jumps to almost 6, so the fourth is
        // still above 5 on a fresh drop. A start time left over from the first use would put the
        // badge much further along.
        h.Frames(4);
        Assert.True(again.transform.localScale.X > 5f, $"the badge skipped its drop-in: scale {again.transform.localScale.X:0.##}");
    }

    [Fact]
    public void The_badge_drops_in_at_the_centre_and_rests_in_the_corner_without_removing_itself()
    {
        using var h = new GameHarness();
        var tip = Make<PassTip>(h, FxBanners.PassTip_link, out _);
        tip.init();
        // World zero is the design centre: (240, 400) maps to ((240 - 240) / 100, (400 - 400) /
        // 100).
        Assert.Equal(Vector3.Zero, tip.transform.position);
        Assert.Equal(5f, tip.transform.localScale.X);
        h.Frames(2);
        Assert.Equal(5f, tip.transform.localScale.X);
        h.Tick();
        // The first visible frame starts from the in-scale, so 5 steps up to almost 6 at once.
        Assert.InRange(tip.transform.localScale.X, 5.95f, 6f);

        float landed = Until(h, () => tip.DimissTime!.isRunning());
        Assert.Equal(1f, tip.transform.localScale.X);
        // The scale test is what tells rest from the hold: the badge holds at scale 1 and only the
        // slide takes it below that, so an idle moment before the slide cannot end the wait early.
        float rested = Until(h, () => tip.UpdateHandle == null && !tip.DimissTime!.isRunning() && tip.transform.localScale.X < 1f);
        // 0.5 s of hold plus 0.6 s of slide.
        Assert.InRange(rested - landed, 0.5f + 0.6f, 0.5f + 0.6f + 4 * F);
        // (420, 160) becomes (1.8, 2.4) in world units; y flips because design y runs down.
        var corner = GameHarness.DesignToWorld(420f, 160f);
        Assert.Equal(0.6f, tip.transform.localScale.X);
        Assert.Equal(corner.X, tip.transform.position.X, 5);
        Assert.Equal(corner.Y, tip.transform.position.Y, 5);
        Assert.Equal((420f, 160f), (tip.x, tip.y));
        // 300 more frames at rest, to show that nothing is left running that would move or remove
        // the badge; it goes only on Dispose.
        h.Step(5f);
        Assert.True(tip.IsAlive());
        Assert.Equal(corner.X, tip.transform.position.X, 5);
        tip.Dispose();
        h.Tick();
        Assert.False(tip.IsAlive());
    }

    [Fact]
    public void The_badge_slides_on_a_straight_line_to_the_corner()
    {
        using var h = new GameHarness();
        var tip = Make<PassTip>(h, FxBanners.PassTip_link, out _);
        tip.init();
        Until(h, () => tip.UpdateHandle == PassTip.OutHandler);
        h.Frames(20);
        // Half way or so: on the line from (240, 400) to (420, 160), scale following the same progress.
        float p = (tip.x - 240f) / 180f;
        // Makes sure the sample lies inside the slide, since the line equations below would also
        // hold trivially at either end.
        Assert.InRange(p, 0.1f, 0.9f);
        // At p = 0.5, for example, x is 330, y must be 280 and the scale 0.8.
        Assert.Equal(400f - p * 240f, tip.y, 2);
        Assert.Equal(1f - p * 0.4f, tip.transform.localScale.X, 3);
    }

    /// <summary>
    /// Gives a readout after init but before any ShowIn, so it is still invisible and each test
    /// makes the first selection itself.
    /// </summary>
    private static SelectTip ReadyReadout(GameHarness h)
    {
        var tip = Make<SelectTip>(h, FxBanners.SelectTip_link, out _);
        tip.init();
        return tip;
    }

    [Fact]
    public void The_readout_starts_hidden_at_its_place_and_shows_a_selection()
    {
        using var h = new GameHarness();
        var tip = ReadyReadout(h);
        Assert.Equal(0f, tip.alpha);
        Assert.Equal((226f, 200f), (tip.x, tip.y));
        Assert.Equal(0.018f, tip.DalayTime);
        var renderers = new List<SpriteRenderer>();
        // Inactive children are included so that a digit sprite not in use yet cannot hide a wrong
        // alpha.
        tip.gameObject.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.All(renderers, r => Assert.Equal(0f, r.material.color.a));

        float start = h.Scene.Time;
        tip.ShowIn(12, 720);
        // Digits are listed from the ones place up, so 12 reads "2,1".
        Assert.Equal("2,1", string.Join(",", DigitDisplayTests.Shown(tip.SelectNum!).Select(s => s.Digit)));
        Assert.Equal(720, tip.SelectScore!.crrrentScore);
        float landed = Until(h, () => tip.DimissTime!.isRunning());
        // At the default interval the handler runs every second frame, so the ends come up to two frames late.
        Assert.InRange(landed - start, 0.4f, 0.4f + 6 * F);
        Assert.Equal(1f, tip.alpha);
        Assert.Equal(1f, tip.transform.localScale.X);

        float leaving = Until(h, () => tip.UpdateHandle == SelectTip.OutHandler);
        Assert.InRange(leaving - landed, 2f, 2f + 2 * F);
        float hidden = Until(h, () => tip.UpdateHandle == null);
        Assert.InRange(hidden - leaving, 0.4f, 0.4f + 6 * F);
        Assert.Equal(0f, tip.alpha);
        Assert.Equal(1f, tip.transform.localScale.X);
        Assert.True(tip.IsAlive());
    }

    [Fact]
    public void A_second_selection_replays_the_entrance_and_waits_its_full_time_again()
    {
        using var h = new GameHarness();
        var tip = ReadyReadout(h);
        tip.ShowIn(2, 20);
        // One second is past the entrance of about 0.4 s and well inside the 2 s hold, so the
        // second selection arrives while the timer is running.
        h.Step(1f);
        Assert.Equal(1f, tip.alpha);
        tip.ShowIn(5, 125);
        // ShowIn must stop the old hold at once. The wait for landing below depends on it too:
        // with the timer still running it would return immediately.
        Assert.False(tip.DimissTime!.isRunning());
        // Two frames until the handler's first call, which records the start; the next one moves.
        h.Frames(5);
        Assert.InRange(tip.transform.localScale.X, 0.2f, 0.6f);
        Assert.Equal(125, tip.SelectScore!.crrrentScore);
        Assert.Equal(5, tip.SelectNum!.crrrentScore);
        float landed = Until(h, () => tip.DimissTime.isRunning());
        float leaving = Until(h, () => tip.UpdateHandle == SelectTip.OutHandler);
        Assert.InRange(leaving - landed, 2f, 2f + 2 * F);
    }

    [Fact]
    public void A_selection_during_the_exit_brings_the_readout_back_instead_of_finishing_the_fade()
    {
        using var h = new GameHarness();
        var tip = ReadyReadout(h);
        tip.ShowIn(3, 45);
        Until(h, () => tip.UpdateHandle == SelectTip.OutHandler);
        // 22 frames are about 0.37 s, close to the end of an exit that takes at least 0.4 s, so
        // the fade is well under way but not finished.
        h.Frames(22);
        Assert.InRange(tip.alpha, 0.05f, 0.95f);
        tip.ShowIn(4, 80);
        Until(h, () => tip.DimissTime!.isRunning(), 1f);
        Assert.Equal(1f, tip.alpha);
        Assert.Equal(1f, tip.transform.localScale.X);
    }

    /// <summary>
    /// The values come from the standard easing formulas. Bounce at 0.3 is in its first arc, 7.5625
    /// * 0.3 * 0.3 = 0.680625, while 0.9 and 0.95 fall in the third and fourth arcs. The back
    /// curves leave the 0 to 1 range on purpose: 1.0877 overshoots the end and -0.0877 dips below
    /// the start.
    /// </summary>
    [Theory]
    [InlineData("bounce", 0f, 0f)]
    [InlineData("bounce", 1f, 1f)]
    [InlineData("bounce", 0.3f, 0.680625f)]
    [InlineData("bounce", 0.9f, 0.988125f)]
    [InlineData("bounce", 0.95f, 0.984531f)]
    [InlineData("outback", 0.5f, 1.0877f)]
    [InlineData("outback", 1f, 1f)]
    [InlineData("inback", 0.5f, -0.0877f)]
    [InlineData("inback", 1f, 1f)]
    public void The_banner_curves_follow_their_formulas(string curve, float t, float expected)
    {
        using var h = new GameHarness();
        var effect = h.Create("e").AddComponent<EffectTip>();
        var select = h.Create("s").AddComponent<SelectTip>();
        var pass = h.Create("p").AddComponent<PassTip>();
        float got = curve switch
        {
            "bounce" => effect.easeOutBounce(0f, 1f, t),
            "outback" => select.easeOutBack(0f, 1f, t),
            _ => select.easeInBack(0f, 1f, t),
        };
        Assert.Equal(expected, got, 3);
        if (curve == "bounce") Assert.Equal(got, pass.easeOutBounce(0f, 1f, t));
        // The same curve over 2 to 4 must be the unit result scaled and shifted: outback at 0.5
        // gives 2 + 2 * 1.0877 = 4.1754.
        Assert.Equal(2f + 2f * got, curve == "bounce" ? effect.easeOutBounce(2f, 4f, t) : curve == "outback" ? select.easeOutBack(2f, 4f, t) : select.easeInBack(2f, 4f, t), 3);
    }
}
