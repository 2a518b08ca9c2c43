/*
 * Checks the one-time waits, limited loops and repeating loops of IntervalTimer by stepping a
 * GameHarness and recording when handlers are called. Make builds an owner with a TimerReceiver
 * and a timer; a test then starts the timer with a handler name and a target object, steps the
 * clock and compares the recorded calls. Counting begins on the first tick after a start, so the
 * timing tests tick once and take the scene time as their base before stepping on. Two small
 * components at the top serve the test of the order of work within a frame.
 */
using Quillex.Engine;

namespace Quillex.Game.Tests.Presentation;

/// <summary>Records every timer handler call: when, and with what table (a copy of "Percent" too).</summary>
public sealed class TimerReceiver : Component
{
    /// <summary>
    /// Percent is copied at the moment of the call because the timer writes its progress into one
    /// table again and again; read later, the stored tables would all show the last value. NaN
    /// marks a call with no table or no such entry.
    /// </summary>
    public readonly List<(string Name, float Time, ParamTable? Para, float Percent)> Calls = new();

    private void Note(string name, ParamTable? p) =>
        Calls.Add((name, Time.time, p, p != null && p.ContainsKey("Percent") ? p.GetFloat("Percent") : float.NaN));

    /// <summary>
    /// The timer finds these handlers by name, so renaming one means changing the strings in the
    /// tests as well.
    /// </summary>
    public void DoEvent(ParamTable? p) => Note("DoEvent", p);
    public void OnMoveFonting(ParamTable? p) => Note("OnMoveFonting", p);
    public void OnMoveFontComplete(ParamTable? p) => Note("OnMoveFontComplete", p);

    public int Count(string name) => Calls.Count(c => c.Name == name);
}

/// <summary>Bumps a counter from its enter-frame handler on every frame.</summary>
public sealed class FrameCounterSprite : Sprite
{
    public int Count;
    public void Bump() => Count++;
}

/// <summary>
/// Stores the counter's value together with the frame number, so a read made before that frame's
/// Bump shows up as one too low.
/// </summary>
public sealed class CounterReader : Component
{
    public FrameCounterSprite? Source;
    public readonly List<(long Frame, int Seen)> Reads = new();
    public void DoEvent() => Reads.Add((Time.frameCount, Source!.Count));
}

[Collection("Game")]
public class IntervalTimerTests
{
    // 1/64 s frames add up exactly in binary, so "at least 2 s later" is a whole number of frames.
    private const float Dt = 1f / 64f;

    /// <summary>
    /// The caller owns the harness and must dispose it, which the tests do with a using on H. The
    /// receiver sits on the owner's object, not the timer's, so it has to be passed as the target.
    /// </summary>
    private static (GameHarness H, IntervalTimer Timer, TimerReceiver Rx) Make()
    {
        var h = new GameHarness();
        var owner = h.Create("owner").AddComponent<Sprite>();
        var rx = owner.gameObject.AddComponent<TimerReceiver>();
        var timer = IntervalTimer.Create(owner);
        return (h, timer, rx);
    }

    [Fact]
    public void Create_parents_names_and_clears_the_timer()
    {
        using var h = new GameHarness();
        var owner = h.Create("owner").AddComponent<Sprite>();
        // ID is a static counter shared with the timers of other tests, so only its growth by one
        // can be checked.
        int before = IntervalTimer.ID;
        var timer = IntervalTimer.Create(owner);
        Assert.Equal(before + 1, IntervalTimer.ID);
        Assert.Equal("Timer_" + IntervalTimer.ID, timer.gameObject.name);
        Assert.Same(owner.transform, timer.transform.parent);
        Assert.False(timer.isRunning());
        Assert.Equal(0f, timer.loopType);
    }

    [Fact]
    public void A_one_time_wait_calls_its_handler_once_on_the_first_frame_that_far_on()
    {
        var (h, timer, rx) = Make();
        using var _ = h;
        var table = ParamTable.Of("k", 1);
        timer.StartIntervalOneTime("DoEvent", table, rx.gameObject, 2f, 0f);
        h.Tick(Dt);
        float first = h.Scene.Time;
        // 127 frames after the base are 1.984375 s, just short of the wait. The next tick makes
        // 128 / 64 = 2 s exactly, which is why the call time can be compared without tolerance.
        h.Frames(127, Dt);
        Assert.Empty(rx.Calls);
        h.Tick(Dt);
        var call = Assert.Single(rx.Calls);
        Assert.Equal(first + 2f, call.Time);
        Assert.Same(table, call.Para);
        Assert.False(timer.isRunning());
        h.Frames(200, Dt);
        Assert.Single(rx.Calls);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(0.25f, 0.5f)]
    public void A_delay_adds_its_time_and_one_frame(float delay, float wait)
    {
        var (h, timer, rx) = Make();
        using var _ = h;
        timer.StartIntervalOneTime("DoEvent", null, rx.gameObject, wait, delay);
        h.Tick(Dt);
        float first = h.Scene.Time;
        // With a delay of 0.5 and a wait of 1, the call falls at 0.5 + 1/64 + 1 s after the base,
        // because the wait starts counting one frame after the delay is over. The extra second of
        // stepping would reveal a second call.
        h.Step(delay + Dt + wait + 1f, Dt);
        var call = Assert.Single(rx.Calls);
        Assert.Equal(first + delay + Dt + wait, call.Time);
        Assert.Null(call.Para);
    }

    [Fact]
    public void A_limited_loop_reports_growing_progress_then_completes_once()
    {
        var (h, timer, rx) = Make();
        using var _ = h;
        // The first name and table belong to the ticks, the second pair to the completion. The
        // last two numbers are the duration and the delay.
        timer.StartIntervalLoopInTimer("OnMoveFonting", null, rx.gameObject, "OnMoveFontComplete", null, 0.4f, 0f);
        h.Step(1f, Dt);

        var ticks = rx.Calls.Where(c => c.Name == "OnMoveFonting").ToList();
        Assert.Equal(0f, ticks[0].Percent);
        for (int i = 1; i < ticks.Count; i++) Assert.True(ticks[i].Percent > ticks[i - 1].Percent);
        // Tick 25 comes 0.390625 s in, still inside the 0.4 s, so progress of 1 is never reported;
        // reaching the end is told by the completion handler instead.
        Assert.True(ticks[^1].Percent < 1f);
        Assert.Equal(26, ticks.Count); // 0.4 s is 25.6 frames: ticks on frames 0..25, completion on 26
        // A fresh table holding only the progress.
        var fresh = ticks[0].Para!;
        Assert.All(ticks, t => Assert.Same(fresh, t.Para));
        Assert.Equal(new[] { "Percent" }, fresh.Keys.ToArray());

        var done = Assert.Single(rx.Calls, c => c.Name == "OnMoveFontComplete");
        // With neither table given, the completion gets null and not the table that the timer made
        // for the ticks.
        Assert.Null(done.Para);
        Assert.Equal("OnMoveFontComplete", rx.Calls[^1].Name);
        Assert.False(timer.isRunning());
    }

    [Fact]
    public void Without_its_own_table_the_completion_gets_the_ticks_table_and_last_progress()
    {
        var (h, timer, rx) = Make();
        using var _ = h;
        var table = ParamTable.Of("Score", 40);
        timer.StartIntervalLoopInTimer("OnMoveFonting", table, rx.gameObject, "OnMoveFontComplete", null, 0.4f, 0f);
        h.Step(1f, Dt);
        var done = Assert.Single(rx.Calls, c => c.Name == "OnMoveFontComplete");
        // The timer writes Percent into the caller's own table, next to Score, and hands over that
        // same object. The value left in it is that of the last tick, hence just below 1.
        Assert.Same(table, done.Para);
        Assert.Equal(40, table.GetInt("Score"));
        Assert.InRange(done.Percent, 0.9f, 0.9999f);
        Assert.Equal(timer.GetCompleteParavalue("Percent"), table["Percent"]);
    }

    [Fact]
    public void A_repeating_loop_measures_the_next_interval_from_a_late_call()
    {
        var (h, timer, rx) = Make();
        using var _ = h;
        timer.StartIntervalLoop("DoEvent", null, rx.gameObject, 1f, 0f);
        h.Tick(0.25f);
        float first = h.Scene.Time;
        h.Tick(1.3f);   // served 0.3 s late
        // This frame is at 2.2 s from the base. On a fixed schedule the second call would be due
        // at 2 s and served here; measured from the late call at 1.3 s, it is due at 2.3 s and
        // comes on the next frame, at 2.45 s.
        h.Tick(0.9f);   // 0.9 s after the late call: not yet
        h.Tick(0.25f);  // 1.15 s after it
        h.Tick(1.0f);
        var expected = new[] { first + 1.3f, first + 2.45f, first + 3.45f };
        Assert.Equal(expected.Length, rx.Calls.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], rx.Calls[i].Time, 4);
        Assert.True(timer.isRunning());
    }

    [Fact]
    public void Pausing_during_a_wait_pushes_the_handler_back_by_the_paused_time()
    {
        var (h, timer, rx) = Make();
        using var _ = h;
        timer.StartIntervalOneTime("DoEvent", null, rx.gameObject, 2f, 0f);
        h.Tick(Dt);
        float first = h.Scene.Time;
        h.Step(1f, Dt);
        timer.PauseTimer();
        timer.PauseTimer(); // a second pause does not move the pause time
        h.Step(5f, Dt);
        // By now the clock is 6 s past the base with a wait of 2 s. The time left is not corrected
        // for a pause still in progress, so it bottoms out at 0 although half of the wait remains
        // to be served.
        Assert.Equal(0f, timer.GetOnTimeLeftTime()); // never below 0, even with the clock far on
        timer.ResumeTimer();
        // One second of the wait was used before the pause, so 0.9 s more makes 1.9 s and nothing
        // is called. The following step passes 2 s, at 1 + 5 + 1 = 7 s from the base.
        h.Step(0.9f, Dt);
        Assert.Empty(rx.Calls);
        h.Step(0.2f, Dt);
        Assert.Equal(first + 7f, Assert.Single(rx.Calls).Time, 3);
    }

    [Fact]
    public void Time_left_is_zero_when_idle_and_counts_down_while_running()
    {
        var (h, timer, rx) = Make();
        using var _ = h;
        Assert.Equal(0f, timer.GetOnTimeLeftTime());
        timer.StartIntervalOneTime("DoEvent", null, rx.gameObject, 2f, 0f);
        // Before the first tick the whole wait is still reported.
        Assert.Equal(2f, timer.GetOnTimeLeftTime());
        h.Tick(Dt);
        h.Step(0.5f, Dt);
        Assert.Equal(1.5f, timer.GetOnTimeLeftTime(), 4);
        // Sets the full length of the wait, not what remains: 3 s less the 0.5 s already gone
        // leaves 2.5 s.
        timer.UpdateTimeValue(3f);
        Assert.Equal(2.5f, timer.GetOnTimeLeftTime(), 4);
        timer.ClearInterval();
        timer.UpdateTimeValue(9f); // not running: ignored
        Assert.Equal(3f, timer.timeValue);
    }

    [Fact]
    public void Clearing_keeps_the_pause_so_a_restarted_timer_waits_for_resume()
    {
        var (h, timer, rx) = Make();
        using var _ = h;
        timer.StartIntervalOneTime("DoEvent", null, rx.gameObject, 0.1f, 0f);
        timer.PauseTimer();
        timer.ClearInterval();
        // Neither ClearInterval nor a new start lifts the pause. The 1 s step below is ten times
        // the wait, so only the pause can be holding the handler back.
        Assert.True(timer.Pause);
        timer.StartIntervalOneTime("DoEvent", null, rx.gameObject, 0.1f, 0f);
        h.Step(1f, Dt);
        Assert.Empty(rx.Calls);
        timer.ResumeTimer();
        h.Step(0.5f, Dt);
        Assert.Single(rx.Calls);
    }

    [Fact]
    public void A_destroyed_target_is_replaced_by_the_timers_own_object()
    {
        var (h, timer, _) = Make();
        using var __ = h;
        // A receiver on the timer's own object, which is where the call must land once the target
        // is gone.
        var own = timer.gameObject.AddComponent<TimerReceiver>();
        var target = h.Create("target");
        var lost = target.AddComponent<TimerReceiver>();
        timer.StartIntervalOneTime("DoEvent", null, target, 0.1f, 0f);
        target.Destroy();
        h.Step(0.5f, Dt);
        Assert.Empty(lost.Calls);
        Assert.Single(own.Calls);
    }

    [Fact]
    public void Other_loop_types_do_nothing_and_dispose_destroys_the_timer()
    {
        var (h, timer, rx) = Make();
        using var _ = h;
        timer.StartIntervalLoop("DoEvent", null, rx.gameObject, 0f, 0f);
        // Set after the start, because starting a loop chooses the loop type itself. With an
        // interval of 0 a working loop would call its handler on each of these frames.
        timer.loopType = 4;
        h.Step(0.5f, Dt);
        Assert.Empty(rx.Calls);
        timer.Dispose();
        Assert.True(timer.gameObject.IsDestroyed);
        // Dispose also drops the update handle, besides destroying the object.
        Assert.Null(timer.updateHandle);
    }

    [Fact]
    public void Handlers_see_what_this_frames_enter_frame_handlers_did()
    {
        using var h = new GameHarness();
        var counter = h.Create("counter").AddComponent<FrameCounterSprite>();
        counter.DalayTime = 0f;
        counter.onEnterFrame("Bump");
        var reader = h.Create("reader").AddComponent<CounterReader>();
        reader.Source = counter;
        // The timer is made before the counter runs, so only the frame order can make this hold.
        var timer = IntervalTimer.Create(reader);
        // An interval of 0 calls the handler on every frame, the first included.
        timer.StartIntervalLoop("DoEvent", null, reader.gameObject, 0f, 0f);
        h.Frames(5);
        // Expects the pairs (1, 1) to (5, 5): by frame n the reader has seen n bumps. Were timers
        // served before enter-frame handlers, the reads would run from 0 to 4.
        Assert.Equal(Enumerable.Range(1, 5).Select(i => ((long)i, i)).ToArray(), reader.Reads.ToArray());
    }

    [Fact]
    public void Change_and_read_entries_of_the_update_table()
    {
        var (h, timer, rx) = Make();
        using var _ = h;
        var table = ParamTable.Of("a", 1);
        timer.StartIntervalLoop("DoEvent", table, rx.gameObject, 1f, 0f);
        // Whatever its name suggests, this writes to the table given for the updates: it replaces
        // "a" and adds "b" in the caller's own object.
        timer.ChangeCompletePara("a", 2);
        timer.ChangeCompletePara("b", "x");
        Assert.Equal(2, timer.GetCompleteParavalue("a"));
        Assert.Equal("x", table["b"]);
        // Reading a missing key gives null and must not create the entry.
        Assert.Null(timer.GetCompleteParavalue("missing"));
        Assert.False(table.ContainsKey("missing"));
    }
}
