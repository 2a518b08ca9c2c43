/*
 * Checks how CoordinateSystem converts between design coordinates, with the origin at the top left
 * and y down, and centred ones, with the origin in the middle and y up, and which ratios Reinit
 * derives. Reinit changes static state, so the test that calls it restores the defaults in a
 * finally block, even when an assertion fails.
 */
namespace Quillex.Game.Tests.Presentation;

[Collection("Game")]
public class CoordinateSystemTests
{
    [Theory]
    [InlineData(0f, -240f)]
    [InlineData(240f, 0f)]
    [InlineData(480f, 240f)]
    public void Design_x_and_centred_x_convert_both_ways(float design, float centred)
    {
        Assert.Equal(centred, CoordinateSystem.FlashXToCentredX(design));
        Assert.Equal(design, CoordinateSystem.CentredXToFlashX(centred));
    }

    [Theory]
    [InlineData(0f, 400f)]
    [InlineData(400f, 0f)]
    [InlineData(800f, -400f)]
    public void Design_y_and_centred_y_convert_both_ways(float design, float centred)
    {
        Assert.Equal(centred, CoordinateSystem.FlashYToCentredY(design));
        Assert.Equal(design, CoordinateSystem.CentredYToFlashY(centred));
    }

    [Fact]
    public void Reinit_sets_the_ratios_and_reset_restores_them()
    {
        try
        {
            // Only the height differs from 480x800, so XRatio stays 1 and YRatio becomes 800 /
            // 600, which turns 15 into 20.
            CoordinateSystem.Reinit(480f, 600f);
            Assert.Equal(600f, CoordinateSystem.Clip_height);
            Assert.Equal(1f, CoordinateSystem.XRatio);
            Assert.Equal(800f / 600f, CoordinateSystem.YRatio);
            Assert.Equal(20f, CoordinateSystem.DesignToRealY(15f), 4);
            Assert.Equal(15f, CoordinateSystem.DesignToRealX(15f));
            Assert.Equal(1.5f, CoordinateSystem.getRealPos(150f));
        }
        finally
        {
            GameStatics.Reset();
        }
        Assert.Equal(800f, CoordinateSystem.Clip_height);
        Assert.Equal(1f, CoordinateSystem.YRatio);
    }
}
