using Quillex.Desktop;
using Quillex.Engine;

namespace Quillex.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(480, 800, 0.6f, 0, 0, 480, 800)]      // the design size: no bars
    [InlineData(800, 800, 0.6f, 160, 0, 480, 800)]    // wide window: bars left and right
    [InlineData(480, 1000, 0.6f, 0, 100, 480, 800)]   // tall window: bars above and below
    [InlineData(960, 1600, 0.6f, 0, 0, 960, 1600)]    // twice the design size
    [InlineData(1024, 768, 0.68f, 251, 0, 522, 768)]  // a camera adapted to a 3:4 screen
    [InlineData(481, 800, 0.6f, 0, 0, 480, 800)]      // an odd pixel goes to the right-hand bar
    public void The_viewport_is_the_largest_centred_rectangle_of_the_cameras_ratio(int cw, int ch, float aspect, float x, float y, float w, float h)
    {
        Assert.Equal(new RectF(x, y, w, h), Letterbox.Fit(cw, ch, aspect));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_camera_without_a_usable_ratio_fills_the_window(float aspect)
    {
        Assert.Equal(new RectF(0, 0, 640, 480), Letterbox.Fit(640, 480, aspect));
    }

    [Fact]
    public void A_minimised_window_has_an_empty_viewport()
    {
        var r = Letterbox.Fit(0, 0, 0.6f);
        Assert.Equal(0, r.Width);
        Assert.Equal(0, r.Height);
    }

    [Theory]
    [InlineData(1024, 900, 480, 800)]   // room enough: the design size
    [InlineData(1024, 700, 420, 700)]   // a short screen: scaled down, ratio kept
    [InlineData(300, 900, 300, 500)]    // a narrow screen limits the width instead
    [InlineData(0, 0, 480, 800)]        // nothing known about the screen
    public void The_window_opens_at_the_design_size_or_smaller_to_fit(int usableW, int usableH, int w, int h)
    {
        Assert.Equal((w, h), Letterbox.OpeningSize(480, 800, usableW, usableH));
    }
}
