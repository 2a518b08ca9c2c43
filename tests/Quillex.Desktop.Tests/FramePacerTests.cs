namespace Quillex.Desktop.Tests;

public class FramePacerTests
{
    [Theory]
    [InlineData(0, 60)]        // the display does not say
    [InlineData(5, 60)]        // nor anything a display could not be
    [InlineData(double.NaN, 60)]
    [InlineData(59.94, 59.94)]
    [InlineData(144, 144)]
    public void Frames_are_due_at_the_display_s_refresh_rate_or_sixty_a_second(double reported, double rate)
    {
        var pacer = new FramePacer(reported, wakeOnInput: true);
        Assert.Equal(rate, pacer.RefreshRate, 6);
        Assert.Equal(1 / rate, pacer.Period, 9);
    }

    // One simulated second: each frame works a while, waits as told and wakes a little late.
    private static int FramesInOneSecond(FramePacer pacer, double work, double lateWake)
    {
        double now = 0;
        int frames = 0;
        while (now < 1.0 - 1e-9)
        {
            pacer.FrameStarts(now);
            frames++;
            now += work;
            var (wait, _) = pacer.After(now, shown: true);
            now += wait > 0 ? wait + lateWake : 0;
        }
        return frames;
    }

    [Theory]
    [InlineData(0.001, 0.0)]
    [InlineData(0.003, 0.0009)]   // every wake a little late: the schedule does not drift
    [InlineData(0.010, 0.0004)]
    public void A_second_holds_as_many_frames_as_the_display_shows_and_no_more(double work, double lateWake)
    {
        Assert.Equal(60, FramesInOneSecond(new FramePacer(60, wakeOnInput: true), work, lateWake));
    }

    [Fact]
    public void A_frame_longer_than_the_period_is_not_caught_up_with_a_burst_and_input_wakes_only_after_a_frame_with_nothing_new()
    {
        var pacer = new FramePacer(50, wakeOnInput: true);
        pacer.FrameStarts(0);
        var afterPicture = pacer.After(0.001, shown: true);
        var afterNothing = pacer.After(0.001, shown: false);
        Assert.Equal(0.019, afterPicture.Seconds, 9);
        Assert.False(afterPicture.InputWakes);
        Assert.Equal(0.019, afterNothing.Seconds, 9);
        Assert.True(afterNothing.InputWakes);
        // Half a second late: the schedule starts again from the late frame.
        pacer.FrameStarts(0.5);
        Assert.Equal(0.019, pacer.After(0.501, shown: true).Seconds, 9);
        // Woken early by input: the next frame is a whole period after the woken one (not at 0.54).
        pacer.FrameStarts(0.505);
        Assert.Equal(0.019, pacer.After(0.506, shown: true).Seconds, 9);
        // With the virtual clock input never starts a frame early, and frames that fell behind
        // (a tenth of a second here) run back to back until game time has caught up with the schedule.
        var fixedStep = new FramePacer(60, wakeOnInput: false, catchUp: true);
        fixedStep.FrameStarts(0);
        Assert.False(fixedStep.After(0.001, shown: false).InputWakes);
        double now = 0.1 + 1 / 60.0;
        int backToBack = 0;
        while (true)
        {
            fixedStep.FrameStarts(now);
            now += 0.001;
            if (fixedStep.After(now, shown: true).Seconds > 0) break;
            backToBack++;
        }
        Assert.Equal(6, backToBack);
    }

    [Theory]
    [InlineData(true, false, 60)]
    [InlineData(false, false, 2)]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 0)]
    public void Pictures_a_second_by_the_window_s_state(bool focused, bool minimized, int pictures)
    {
        var pacer = new FramePacer(60, wakeOnInput: true);
        int shown = 0;
        for (int frame = 0; frame < 60; frame++)
        {
            // Frames come on time give or take half a millisecond.
            double now = frame / 60.0 + (frame % 3 - 1) * 0.0005;
            pacer.FrameStarts(now);
            if (!pacer.MayShow(now, focused, minimized)) continue;
            pacer.Shown(now);
            shown++;
        }
        Assert.Equal(pictures, shown);
    }
}
