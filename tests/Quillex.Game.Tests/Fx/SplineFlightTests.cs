/*
 * Checks the spline and the two flyers that travel along it, the flying score and the trail line.
 * The first tests compare the curve with values worked out by hand; the later ones launch flyers
 * between two points and follow them by ticks, or call OnMoveFonting with a chosen Percent to read
 * one moment of the flight. A flyer gets its timer in init, so moving2 is read only after that
 * call. The last test runs the demo scene as a whole, from launches to the total.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Fx;

[Collection("Game")]
public class SplineFlightTests
{
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(100f, -40f, 300f)]
    [InlineData(5f, 5f, 5f)]
    public void A_three_key_spline_passes_through_its_keys_and_holds_the_last(float p1, float p2, float p3)
    {
        var s = new Spline(p1, p2, p3);
        // Progress runs from 0 to 1 over the whole spline, so with two sectors the middle key sits
        // at 0.5; anything past 1 holds the last key.
        Assert.Equal(2f, s.getSectors());
        Assert.Equal(p1, s.getPoint(0f), 4);
        Assert.Equal(p2, s.getPoint(0.5f), 4);
        Assert.Equal(p3, s.getPoint(1f), 4);
        Assert.Equal(p3, s.getPoint(1.5f), 4);
        Assert.Equal(p3 - p2, s.getGlobalGradient(1f), 4);
    }

    [Fact]
    public void Tangents_come_from_the_neighbours_and_the_curve_between_keys_follows_them()
    {
        var s = new Spline(0f, 10f, 0f);
        // Each key holds its value and then its tangent. An end key takes the difference to its
        // one neighbour, 10 - 0 and 0 - 10; the middle one takes half the difference across it, (0
        // - 0) / 2.
        Assert.Equal(new[] { 10f, 0f, -10f }, s.keys.Select(k => k[1]));
        // A quarter of the way is the middle of the first sector, where the cubic Hermite form
        // gives (0 + 10) / 2 + (10 - 0) / 8 = 6.25.
        Assert.Equal(6.25f, s.getPoint(0.25f), 4);
        Assert.Equal(6.25f, s.getPoint(0.75f), 4);
        Assert.Equal(10f, s.getGlobalGradient(0f), 4);
        Assert.Equal(0f, s.getGlobalGradient(0.5f), 4);
        Assert.Equal(s.getFrame(0, 0.5f), s.SplineInterpolation(0f, 10f, 10f, 0f, 0.5f));
        Assert.Equal(s.getGradient(1, 0.5f), s.GetGradient(10f, 0f, 0f, -10f, 0.5f));
        // The slope at mid-sector is 1.5 * (0 - 10) - 0.25 * (0 - 10) = -12.5, measured per sector
        // and not over the whole progress.
        Assert.Equal(-12.5f, s.GetGradient(10f, 0f, 0f, -10f, 0.5f), 4);
    }

    [Fact]
    public void A_cycled_spline_closes_on_its_first_key_itself()
    {
        var s = new Spline();
        s.addKey(1f);
        s.addKey(3f);
        s.addKey(2f);
        s.Calculate(true);
        Assert.Equal(4, s.keys.Count);
        Assert.Same(s.keys[0], s.keys[3]);
        // On a closed spline the neighbours wrap round: the first key has 3 after it and 2 before
        // it, so (3 - 2) / 2 = 0.5, and the third has (1 - 3) / 2 = -1.
        Assert.Equal(0.5f, s.Get2Keys(0, 1), 5);
        Assert.Equal(0.5f, s.Get2Keys(1, 1), 5);
        Assert.Equal(-1f, s.Get2Keys(2, 1), 5);
        Assert.Equal(0.5f, s.Get2Keys(3, 1), 5);
        // The closing key is the same object as the first, so a write to key 3 shows in key 0.
        s.Set2Keys(3, 0, 7f);
        Assert.Equal(7f, s.Get2Keys(0, 0));
    }

    /// <summary>
    /// Time is distance / 4, held between 0.4 and an upper bound: 0.8 gives 0.2 and is raised to
    /// 0.4, 3.2 gives 0.8, and 20 gives 5 and is cut to the bound. The score takes that bound from
    /// maxTime; the trail's is 1, so its rows leave maxTime unused.
    /// </summary>
    [Theory]
    [InlineData(false, 0.8f, 1f, 0.4f)]
    [InlineData(false, 20f, 1f, 1f)]
    [InlineData(false, 20f, 1.5f, 1.5f)]
    [InlineData(false, 3.2f, 1f, 0.8f)]
    [InlineData(true, 0.8f, 0f, 0.4f)]
    [InlineData(true, 20f, 0f, 1f)]
    [InlineData(true, 2.4f, 0f, 0.6f)]
    public void A_flight_lasts_a_quarter_second_per_unit_within_its_bounds(bool trail, float distance, float maxTime, float expected)
    {
        using var h = new GameHarness();
        var from = new Vector3(-1f, -2f, 0f);
        // 0.6 and 0.8 are the sides of a right triangle with hypotenuse 1, so the flight is
        // exactly distance long.
        var to = from + new Vector3(distance * 0.6f, distance * 0.8f, 0f);
        IntervalTimer timer;
        if (trail)
        {
            var t = FxFlyers.TrailLine1_link.Instantiate(null).GetComponent<TrailLine1>()!;
            t.init(from, to);
            timer = t.moving2!;
        }
        else
        {
            var f = FxFlyers.FlyScore_link.Instantiate(null).GetComponent<FlyScore_style>()!;
            f.init(35, from, to, ParamTable.Of("maxTime", maxTime));
            timer = f.moving2!;
        }
        Assert.Equal(expected, timer.timeValue, 4);
        Assert.Equal(2f, timer.loopType);
    }

    [Fact]
    public void The_middle_key_swings_back_past_the_start()
    {
        using var h = new GameHarness();
        for (int i = 0; i < 20; i++)
        {
            var f = FxFlyers.FlyScore_link.Instantiate(null).GetComponent<FlyScore_style>()!;
            // The keys are in design units, 100 to a world unit, with y growing downwards: x is
            // 240 + 100 * X and y is 400 - 100 * Y, so Y = -3 becomes 700.
            f.init(5, new Vector3(-1f, -3f, 0f), new Vector3(0f, 2.2f, 0f), new ParamTable());
            // Design x 140 -> 240 and y 700 -> 180: the middle key lies on the far side of the start.
            Assert.InRange(f.spX!.keys[1][0], 240f - 100f * 1.22f, 240f - 100f * 0.82f);
            // The swing is drawn at random, hence the twenty flights; the bounds come to 118 to
            // 158 for x and 616.8 to 824.8 for y.
            Assert.InRange(f.spY!.keys[1][0], 180f + 520f * 0.84f, 180f + 520f * 1.24f);
            Assert.Equal(140f, f.spX.keys[0][0], 3);
            Assert.Equal(180f, f.spY.keys[2][0], 3);
        }
    }

    [Fact]
    public void A_flying_score_lands_exactly_on_its_end_shrunk_and_announces_its_score_once()
    {
        using var h = new GameHarness();
        var page = h.Create("page");
        h.Tick();
        int baseline = h.Scene.ObjectCount;
        var fly = FxFlyers.FlyScore_link.Instantiate(page.transform).GetComponent<FlyScore_style>()!;
        var heard = new List<int>();
        fly.addEventListener("flyscoreend", e => heard.Add(((FlyEvent)e.data!).Score));
        var from = new Vector3(1.5f, -3f, 0f);
        var to = new Vector3(-0.5f, 2.2f, 0f);
        fly.init(245, from, to, ParamTable.Of("delay", 0.5f));
        Assert.Equal(from, fly.transform.position);
        Assert.Equal(245, fly.Txt!.crrrentScore);
        float started = h.Scene.Time, moved = -1f;
        while (fly.IsAlive() && h.Scene.Time < started + 3f)
        {
            h.Tick();
            if (fly.IsAlive() && moved < 0 && fly.transform.position != from) moved = h.Scene.Time - started;
        }
        // The delay adds a frame, and the first tick (progress 0) still sits on the start.
        Assert.InRange(moved, 0.5f, 0.5f + 4 * GameHarness.Frame);
        // Comparing the whole list checks the score and also that it was announced just once.
        Assert.Equal(new[] { 245 }, heard);
        var last = fly.transform.position;
        Assert.Equal(to.X, last.X, 4);
        Assert.Equal(to.Y, last.Y, 4);
        Assert.Equal(0.8f, fly.transform.localScale.X);
        h.Tick();
        Assert.Equal(baseline, h.Scene.ObjectCount);
    }

    [Fact]
    public void A_flying_score_honours_the_size_fade_and_turn_flags_of_its_table()
    {
        using var h = new GameHarness();
        var fly = FxFlyers.FlyScore_link.Instantiate(null).GetComponent<FlyScore_style>()!;
        fly.init(5, Vector3.Zero, new Vector3(1f, 1f, 0f), new ParamTable());
        fly.OnMoveFonting(ParamTable.Of("Percent", 0.5f, "c_size", true, "c_alpha", true, "c_rotation", true, "angle", 0.25f));
        // Size goes evenly from 1 to 0.8 over the flight, so half way it is 0.9.
        Assert.Equal(0.9f, fly.transform.localScale.X, 4);
        Assert.Equal(0.9f, fly.alpha, 4);
        Assert.Equal(22.5f, fly.transform.eulerAngles.Z, 3);
        fly.OnMoveFonting(ParamTable.Of("Percent", 0.5f, "c_size", false, "c_alpha", true));
        Assert.Equal(0.9f, fly.transform.localScale.X, 4);
    }

    [Fact]
    public void The_trail_head_turns_on_every_second_tick_towards_the_way_flown()
    {
        using var h = new GameHarness();
        var fly = FxFlyers.TrailLine1_link.Instantiate(null).GetComponent<TrailLine1>()!;
        var from = new Vector3(-2f, -3f, 0f);
        fly.init(from, new Vector3(1.5f, 3f, 0f));
        // Stops the flight's own timer, so that only the calls below move the trail and the ticks
        // can be counted.
        fly.moving2!.ClearInterval();
        var trail = fly.TrailLineObj!;
        var head = trail.TrailHeadObj!;
        float ox = from.X, oy = from.Y;
        for (int tick = 1; tick <= 6; tick++)
        {
            float before = head.transform.eulerAngles.Z;
            fly.OnMoveFonting(ParamTable.Of("Percent", tick * 0.1f));
            var p = trail.transform.position;
            if (tick % 2 == 0)
            {
                float expected = MathF.Atan2(p.Y - oy, p.X - ox) * 57.29578f;
                // The expected angle goes through the same conversion as a stored rotation, so
                // that both sides express a negative Atan2 result alike.
                Assert.Equal(Transform.ToEuler(Transform.FromEuler(new Vector3(0, 0, expected))).Z, head.transform.eulerAngles.Z, 2);
                // The old point moves on only at even ticks, so the direction spans two ticks of
                // flight.
                ox = p.X;
                oy = p.Y;
            }
            else Assert.Equal(before, head.transform.eulerAngles.Z);
        }
    }

    [Fact]
    public void The_trail_outlives_its_flyer_by_half_a_second_and_then_everything_is_gone()
    {
        using var h = new GameHarness();
        var page = h.Create("page");
        h.Tick();
        int baseline = h.Scene.ObjectCount;
        var obj = FxFlyers.TrailLine1_link.Instantiate(page.transform);
        var fly = obj.GetComponent<TrailLine1>()!;
        var to = new Vector3(0.5f, 1f, 0f);
        fly.init(new Vector3(-1f, -1f, 0f), to);
        var trail = fly.TrailLineObj!;
        // The trail hangs beside its flyer under the page, so removing the flyer does not take the
        // trail along.
        Assert.Same(page.transform, trail.transform.parent);
        float flyerGone = FxScene.StepUntilGone(h, obj, 3f);
        Assert.True(trail.IsAlive());
        Assert.Equal(to.X, trail.transform.position.X, 4);
        Assert.Equal(to.Y, trail.transform.position.Y, 4);
        float trailGone = FxScene.StepUntilGone(h, trail.gameObject, 3f);
        // Both times are read on whole ticks, so the measured gap may come out a frame short of
        // half a second.
        Assert.InRange(trailGone - flyerGone, 0.5f - GameHarness.Frame, 0.5f + 2 * GameHarness.Frame);
        h.Tick();
        Assert.Equal(baseline, h.Scene.ObjectCount);
    }

    [Fact]
    public void The_trail_scatters_slow_tiny_stars_when_asked()
    {
        using var h = new GameHarness();
        var page = h.Create("page");
        var trail = FxFlyers.TrailLine_link.Instantiate(page.transform).GetComponent<TrailLine_style>()!;
        trail.init();
        for (int i = 0; i < 30; i++) trail.CreateDisStar(0.5f, 0.5f, 0.03f);
        var stars = new List<Effect_starDis>();
        page.GetComponentsInChildren(stars);
        // Some of the thirty stars may be dropped at random as they are made, so a range is
        // checked and not a count.
        Assert.InRange(stars.Count, 18, 30);
        Assert.All(stars, s => Assert.Equal(1, s.power_direct));
        Assert.All(stars, s => Assert.InRange(s.Scale_add, 0.02f, 0.021f));
        Assert.All(stars, s => Assert.InRange(s.pos_add, 0.03f, 0.045f));
    }

    [Fact]
    public void The_demo_scene_flies_scores_into_its_total_and_clears_up_after_itself()
    {
        using var h = new GameHarness();
        var driver = FxSplineDemo.Build(h.Scene, withCamera: false);
        driver.Launches = 6;
        h.Tick();
        // Taken after the build and one tick, so the demo's standing objects are part of the
        // baseline and only what the launches add is measured.
        int baseline = h.Scene.ObjectCount;
        h.Step(8f);
        Assert.Equal(6, driver.Launched);
        Assert.Equal(3, driver.Landed);
        Assert.True(driver.LandedScore > 0);
        // The shown total must match the sum of the landed scores, so a landing that was lost or
        // added twice would show here.
        Assert.Equal(driver.LandedScore, driver.Total!.crrrentScore);
        // The total's counting effect is the one object that stays.
        Assert.Equal(baseline + 1, h.Scene.ObjectCount);
    }
}
