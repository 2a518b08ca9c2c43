/*
 * Pins the frame step in both modes: real time is held between 0 and 0.1 seconds, while the fixed
 * clock ignores the elapsed time and returns exactly the same float, hence no tolerance there.
 */
using Quillex.Desktop;

namespace Quillex.Desktop.Tests;

public class FrameClockTests
{
    [Theory]
    [InlineData(0.016, 0.016f)]
    [InlineData(0.1, 0.1f)]
    [InlineData(2.5, 0.1f)]    // a stall does not throw the game a huge step
    [InlineData(0.0, 0f)]
    [InlineData(-0.01, 0f)]
    public void Real_time_is_clamped(double elapsed, float expected)
    {
        Assert.Equal(expected, new FrameClock(fixedStep: false).Next(elapsed), 5);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.25)]
    [InlineData(5.0)]
    public void The_virtual_clock_steps_a_sixtieth_whatever_the_wall_clock_did(double elapsed)
    {
        Assert.Equal(1f / 60f, new FrameClock(fixedStep: true).Next(elapsed));
    }
}
