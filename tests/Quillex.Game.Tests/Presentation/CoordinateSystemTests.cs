/*
 * Checks at both edges and the centre that 480x800 design coordinates and centred ones convert
 * into each other exactly.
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

    /// <summary>
    /// Design y grows downwards and centred y upwards, so the sign flips too: 800 becomes 400 - 800
    /// = -400.
    /// </summary>
    [Theory]
    [InlineData(0f, 400f)]
    [InlineData(400f, 0f)]
    [InlineData(800f, -400f)]
    public void Design_y_and_centred_y_convert_both_ways(float design, float centred)
    {
        Assert.Equal(centred, CoordinateSystem.FlashYToCentredY(design));
        Assert.Equal(design, CoordinateSystem.CentredYToFlashY(centred));
    }
}
