/*
 * Runs BaseSpriteAnim frame by frame in a GameHarness and checks its motion and its pause state.
 * Each test makes an object under an offset parent, configures it through init with a ParamTable,
 * advances the scene with Tick, Step or Record, and then reads the transform and the public
 * fields. Type 1 bobs local y, type 3 breathes the scale, type 4 shakes the scale, and types 2 and
 * 5 do nothing. PauseAnim is only a request, and RealPause tells when it has taken hold, which for
 * a bob is at the end of its cycle.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Presentation;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which keeps them from
/// disturbing the shared state that GameStatics.Reset clears.
/// </summary>
[Collection("Game")]
public class BaseSpriteAnimTests
{
    /// <summary>
    /// The parent stands at (1, 1), so local y 0.2 is world y 1.2, and an animation that mixed up
    /// the two would miss the expected ranges.
    /// </summary>
    private static BaseSpriteAnim Make(GameHarness h, Vector3? local = null)
    {
        var parent = h.Create("parent");
        parent.transform.position = new Vector3(1, 1, 0);
        var obj = h.Create("anim", parent.transform);
        obj.transform.localPosition = local ?? new Vector3(0.5f, 0.2f, 0);
        return obj.AddComponent<BaseSpriteAnim>();
    }

    /// <summary>Local y (or x scale) after every frame, with the frame's time.</summary>
    private static List<(float T, float V)> Record(GameHarness h, BaseSpriteAnim a, float seconds, bool scale = false)
    {
        var list = new List<(float, float)>();
        // At 60 frames a second, 6 seconds give 360 samples; rounding keeps a float product just
        // under a whole number from losing a frame.
        int n = (int)MathF.Round(seconds * 60f);
        for (int i = 0; i < n; i++)
        {
            h.Tick();
            list.Add((h.Scene.Time, scale ? a.transform.localScale.X : a.transform.localPosition.Y));
        }
        return list;
    }

    [Fact]
    public void A_bob_rises_and_drops_by_its_distances_then_rests_at_the_centre()
    {
        using var h = new GameHarness();
        // The name expected below ends in 0, so static state from earlier tests has to be cleared
        // before init.
        GameStatics.Reset();
        var a = Make(h);
        a.init(ParamTable.Of("Type", 1, "CenterPaused", 1f));
        Assert.Equal("BaseSprite0", a.gameObject.name);
        Assert.Equal(0.2f, a.Source_Loc_Y);
        float t0 = h.Scene.Time;

        var track = Record(h, a, 6f);

        var top = track.MaxBy(p => p.V);
        var bottom = track.MinBy(p => p.V);
        // The track holds one sample a frame and can miss the very peak, so the lower bound is
        // looser than the upper one.
        Assert.InRange(top.V - 0.2f, 0.075f, 0.0801f);
        Assert.InRange(bottom.V - 0.2f, -0.0801f, -0.075f);
        Assert.InRange(top.T - t0, 0.75f, 0.9f);
        Assert.InRange(bottom.T - t0, 2.4f, 2.6f); // 0.8 up, 0.8 back, 0.8 down, plus the phase-change steps
        // The cycle (3.2 s plus four steps) ends at the centre, and the object rests there for CenterPaused.
        var rest = track.Where(p => p.T - t0 > 3.45f && p.T - t0 < 4.2f).ToList();
        // Assert.All passes on an empty list, so the window must first be shown to hold samples.
        // Equal first and last values then show that the object rests and does not drift.
        Assert.NotEmpty(rest);
        Assert.All(rest, p => Assert.InRange(p.V, 0.195f, 0.2001f));
        Assert.Equal(rest[0].V, rest[^1].V);
        // ... and then rises again.
        Assert.Contains(track, p => p.T - t0 > 4.6f && p.V > 0.25f);
        Assert.Equal(0.5f, a.transform.localPosition.X); // x is kept
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void Unknown_types_leave_the_object_still(int type)
    {
        using var h = new GameHarness();
        var a = Make(h);
        a.init(ParamTable.Of("Type", type));
        h.Step(2f);
        Assert.False(a.isRunning());
        Assert.Equal(new Vector3(0.5f, 0.2f, 0), a.transform.localPosition);
        Assert.Equal(Vector3.One, a.transform.localScale);
    }

    [Fact]
    public void A_pause_asked_for_mid_cycle_lets_the_cycle_finish_at_the_centre()
    {
        using var h = new GameHarness();
        var a = Make(h);
        a.init(ParamTable.Of("Type", 1));
        // The rise takes 0.8 s, so at 1.2 s the object is about halfway back to the centre.
        h.Step(1.2f); // in phase 1, coming back down from the top
        Assert.Equal(1, a.Move_Direct);
        a.PauseAnim();
        Assert.False(a.RealPause);
        // This brings the run to 3.6 s, past the 3.2 s cycle and its phase steps, so the request
        // has taken hold at the centre.
        h.Step(2.4f);
        Assert.True(a.RealPause);
        Assert.True(a.PauseRuning);
        Assert.Equal(0, a.Move_Direct);
        float y = a.transform.localPosition.Y;
        Assert.InRange(y, 0.195f, 0.2001f);
        h.Step(3f);
        Assert.Equal(y, a.transform.localPosition.Y);
    }

    [Fact]
    public void A_cancelled_pause_request_changes_nothing()
    {
        using var h = new GameHarness();
        var a = Make(h);
        a.init(ParamTable.Of("Type", 1, "Pause", false));
        Assert.False(a.PauseRuning);
        h.Step(0.3f);
        Assert.True(a.transform.localPosition.Y > 0.2f); // "Pause" false starts running
        a.PauseAnim();
        a.ResumeAnim();
        // Four seconds go past the end of the cycle, the point where a request that was still
        // standing would have stopped the bob.
        h.Step(4f);
        Assert.False(a.RealPause);
        Assert.False(a.isPause);
    }

    /// <summary>
    /// The wait lies between half of CenterPaused and all of it: 4 gives 2 to 4 s and 1 gives 0.5
    /// to 1 s. A value of 0 gives a fixed 0.3 s, so there is still a gap between shakes.
    /// </summary>
    [Theory]
    [InlineData(4f, 2f, 4f)]
    [InlineData(0f, 0.3f, 0.3f)]
    [InlineData(1f, 0.5f, 1f)]
    public void A_shake_waits_between_half_and_all_of_its_rest(float centerPaused, float min, float max)
    {
        using var h = new GameHarness();
        var a = Make(h);
        a.init(ParamTable.Of("Type", 4, "CenterPaused", centerPaused));
        var starts = new List<float>();
        var delays = new List<float>();
        float lastDelay = 0;
        for (int i = 0; i < 60 * 12; i++)
        {
            h.Tick();
            // A new wait shows as a positive StartDelay that differs from the last frame's. In the
            // 0.3 case all waits are equal, so they are told apart only because the field takes
            // another value in between.
            if (a.StartDelay > 0 && a.StartDelay != lastDelay)
            {
                starts.Add(h.Scene.Time);
                delays.Add(a.StartDelay);
            }
            lastDelay = a.StartDelay;
            Assert.True(MathF.Abs(a.transform.localScale.X - 1f) <= 0.2501f);
        }
        Assert.True(starts.Count >= 3, $"only {starts.Count} shakes");
        Assert.All(delays, d => Assert.InRange(d, min, max));
        // The time between two starts is one wait plus the shake itself, for which 0.1 s is
        // allowed.
        for (int i = 1; i < starts.Count; i++)
            Assert.InRange(starts[i] - starts[i - 1], min, max + 0.1f);
        h.Step(0.5f);
        if (a.StartDelay > 0.25f) Assert.Equal(Vector3.One, a.transform.localScale);
    }

    [Fact]
    public void A_shake_pause_takes_hold_at_the_next_step()
    {
        using var h = new GameHarness();
        var a = Make(h);
        a.init(ParamTable.Of("Type", 4, "CenterPaused", 2f));
        h.Step(0.1f);
        a.PauseAnim();
        // Three frames are enough, because a shake does not finish a cycle before it pauses as a
        // bob does.
        h.Step(0.05f);
        Assert.True(a.RealPause);
        Assert.True(a.PauseRuning);
    }

    [Fact]
    public void Breathing_that_starts_paused_waits_for_resume_and_then_at_least_a_moment()
    {
        using var h = new GameHarness();
        var a = Make(h);
        // The scale is set before init because init takes it as the base, read back as
        // Source_Loc_Scale.
        a.transform.localScale = new Vector3(0.8f, 0.8f, 1);
        a.init(ParamTable.Of("Type", 3, "Pause", true, "ScaleBig", 0.2f));
        Assert.True(a.RealPause);
        Assert.Equal(0.8f, a.Source_Loc_Scale);
        h.Step(2f);
        Assert.Equal(0.8f, a.transform.localScale.X);

        a.ResumeAnim();
        // No StartDelay was passed in, yet resuming sets a wait of 0.3 s.
        Assert.Equal(0.3f, a.StartDelay);
        var track = Record(h, a, 2f, scale: true);
        // The first sample is taken after one tick, so stepping back a frame gives the moment of
        // the resume.
        float t0 = track[0].T - 1f / 60f;
        Assert.All(track.Where(p => p.T - t0 <= 0.3f), p => Assert.Equal(0.8f, p.V));
        var top = track.MaxBy(p => p.V);
        // The peak is the base plus ScaleBig, 0.8 + 0.2 = 1.0, less what falls between two frames.
        Assert.InRange(top.V, 0.98f, 1.0001f);
        Assert.InRange(top.T - t0, 0.65f, 0.85f); // the wait, a step, then 0.4 s of growth
        // The animation writes z as 0, although the scale started with z at 1.
        Assert.Equal(0f, a.transform.localScale.Z);
    }

    [Fact]
    public void Resume_of_a_really_paused_bob_rests_its_centre_pause_first()
    {
        using var h = new GameHarness();
        var a = Make(h);
        a.init(ParamTable.Of("Type", 1, "Pause", true, "CenterPaused", 0.5f, "StartDelay", 0.1f));
        h.Step(1f);
        Assert.Equal(0.2f, a.transform.localPosition.Y);
        a.ResumeAnim();
        // The wait after the resume is CenterPaused, 0.5 s, and not the StartDelay of 0.1 s given
        // to init.
        Assert.Equal(0.5f, a.StartDelay);
        Assert.Equal(0, a.Move_Direct);
        Assert.Equal(0f, a.tmp_time);
        h.Step(0.5f);
        Assert.Equal(0.2f, a.transform.localPosition.Y);
        h.Step(0.3f);
        Assert.True(a.transform.localPosition.Y > 0.2f);
    }

    [Fact]
    public void Random_bob_distances_vary_around_the_base_every_cycle()
    {
        using var h = new GameHarness();
        var a = Make(h);
        a.init(ParamTable.Of("Type", 1, "RanPos", 1, "UpDis", 0.2f, "DownDis", 0.1f, "UpTime", 0.1f, "DownTime", 0.1f));
        // S_UpDis keeps the base, so the distance varies by up to half of it either way, 0.1 to
        // 0.3 for 0.2, and does not wander off over the cycles.
        Assert.Equal(0.2f, a.S_UpDis);
        var ups = new HashSet<float>();
        for (int i = 0; i < 600; i++)
        {
            h.Tick();
            ups.Add(a.UpDis);
            Assert.InRange(a.UpDis, 0.1f, 0.3f);
            Assert.InRange(a.DownDis, 0.05f, 0.15f);
        }
        Assert.True(ups.Count > 3);
    }
}
