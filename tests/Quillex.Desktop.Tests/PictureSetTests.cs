/*
 * Pins down the two decisions of PictureSet without a window or GPU: which window heights call for
 * the sharper set, and which file a texture is then read from, checked against a throwaway assets
 * folder.
 */
using Quillex.Desktop.Drawing;
using Quillex.Engine.Rendering;

namespace Quillex.Desktop.Tests;

public class PictureSetTests
{
    /// <summary>
    /// 1439 and 1440 sit on either side of the switch, so an off-by-one or a strict comparison in
    /// SharperFor fails here.
    /// </summary>
    [Theory]
    [InlineData(800, false)]
    [InlineData(1439, false)]
    [InlineData(1440, true)]
    [InlineData(2160, true)]
    public void Windows_from_1440_pixels_high_draw_from_the_sharper_set(int height, bool sharper)
    {
        Assert.Equal(sharper, PictureSet.SharperFor(height));
    }

    [Fact]
    public void A_page_is_read_from_its_sharper_copy_when_there_is_one_and_a_lone_picture_never()
    {
        var root = Path.Combine(Path.GetTempPath(), "quillex-set-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "atlas"));
            Directory.CreateDirectory(Path.Combine(root, "atlas-2x"));
            Directory.CreateDirectory(Path.Combine(root, "images", "atlas"));
            string page = Path.Combine(root, "atlas", "menu_0.png"), sharp = Path.Combine(root, "atlas-2x", "menu_0.png");
            string lonely = Path.Combine(root, "atlas", "hud_0.png");
            // A lone picture in a folder of the same name elsewhere is not a page.
            string picture = Path.Combine(root, "images", "atlas", "menu_0.png");
            // One byte is no PNG, so the choice of file has to rest on paths and existence, not on
            // decoding.
            foreach (var f in new[] { page, sharp, lonely, picture }) File.WriteAllBytes(f, new byte[1]);

            Assert.Equal(sharp, PictureSet.FileOf(new Texture("atlas/menu_0", 4, 4, page), sharper: true));
            Assert.Equal(page, PictureSet.FileOf(new Texture("atlas/menu_0", 4, 4, page), sharper: false));
            // hud_0 has no file in atlas-2x, so asking for the sharper set falls back to the
            // normal page.
            Assert.Equal(lonely, PictureSet.FileOf(new Texture("atlas/hud_0", 4, 4, lonely), sharper: true));
            // A texture made without a file has no path to give, even when the sharper set is
            // asked for.
            Assert.Null(PictureSet.FileOf(new Texture("made", 4, 4), sharper: true));
            // images/atlas/menu_0 has an atlas-2x beside images/, not beside the assets: no copy there.
            Assert.Equal(picture, PictureSet.FileOf(new Texture("images/atlas/menu_0", 4, 4, picture), sharper: true));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}
