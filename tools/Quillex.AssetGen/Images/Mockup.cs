/*
 * Lays finished PNG files out as a menu page and a board page and writes both, side by side, into
 * one picture. Write builds the two pages, and each page method places its pictures through Put,
 * directly or by way of Number. Positions are in design pixels on a 480 by 800 page, which Put
 * doubles to reach the 960 by 1600 bitmap. The pictures are read from disk, so they have to be
 * generated first.
 */
using Quillex.AssetGen.Core;
using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>
/// Composes generated pictures into rough page layouts so that their sizes and colours can be
/// judged together. Review aid only: written where asked, never into the assets.
/// </summary>
public static class Mockup
{
    public static void Write(string assetsDir, string outPath)
    {
        using var board = BoardPage(assetsDir);
        using var menu = MenuPage(assetsDir);
        // Two pages of 960 and a gap of 40: the menu fills 0 to 960 and the board starts at 1000,
        // with the grey clear colour between them.
        using var bmp = Gfx.NewBitmap(960 * 2 + 40, 1600);
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(30, 30, 30));
        using var bi = SKImage.FromBitmap(board);
        using var mi = SKImage.FromBitmap(menu);
        c.DrawImage(mi, 0, 0, SKSamplingOptions.Default, null);
        c.DrawImage(bi, 1000, 0, SKSamplingOptions.Default, null);
        // PNG stores colour that is not multiplied by alpha, so the canvas pixels are converted
        // before encoding. An existing file at outPath is overwritten.
        File.WriteAllBytes(outPath, PngEncoder.Encode(AssetSink.Unpremultiply(bmp), bmp.Width, bmp.Height));
    }

    private static SKBitmap BoardPage(string dir)
    {
        var bmp = Gfx.NewBitmap(960, 1600);
        using var c = new SKCanvas(bmp);
        Put(c, dir, "pages/background", 240, 400);
        Put(c, dir, "board/panel", 240, 559);
        // The constant seed keeps the piece pattern the same between runs. One number is drawn per
        // cell, row by row, so adding an overlay does not disturb it.
        var rng = new Rng(5);
        for (int r = 0; r < 9; r++)
        {
            for (int col = 0; col < 9; col++)
            {
                // These are cell centres at a pitch of 53. The middle cell, r = 4 and col = 4,
                // lands on (240, 559), where the panel is centred.
                float x = 28 + 53 * col, y = 347 + 53 * r;
                int t = rng.Int(0, 6);
                Put(c, dir, $"pieces/piece_{t}", x, y);
                if (r == 4 && col == 4) Put(c, dir, "pieces/piece_select", x, y);
                if (r == 6 && col == 2) Put(c, dir, "pieces/bomb_fuse_0", x, y - 26);
                if (r == 2 && col == 6)
                {
                    Put(c, dir, "pieces/bomb_fuse_1", x, y - 26);
                    Put(c, dir, "pieces/bomb_arrow_2", x, y + 20);
                    Put(c, dir, "pieces/bomb_arrow_2", x, y - 20, 180);
                }
            }
        }
        Put(c, dir, "board/label_score", 240, 128);
        Put(c, dir, "board/plate_score", 240, 180);
        Number(c, dir, "mainnum", 123450, 240, 180, 50);
        Put(c, dir, "board/plate_small", 90, 60);
        Put(c, dir, "board/label_level", 90, 30);
        Number(c, dir, "mainnum2", 12, 90, 62, 30);
        Put(c, dir, "board/plate_small", 390, 60);
        Put(c, dir, "board/label_target", 390, 30);
        Number(c, dir, "mainnum2", 3500, 390, 62, 30);
        Put(c, dir, "board/plate_small", 90, 250);
        Put(c, dir, "board/label_best", 90, 222);
        Number(c, dir, "mainnum2", 98765, 90, 252, 30);
        Put(c, dir, "board/plate_small", 390, 250);
        Put(c, dir, "board/icon_gem", 345, 250);
        Number(c, dir, "mainnum2", 12, 400, 252, 30);
        Put(c, dir, "board/btn_pause", 240, 50);
        Put(c, dir, "board/btn_refresh", 150, 300);
        Put(c, dir, "board/btn_hammer", 240, 300);
        Put(c, dir, "board/btn_colorpan", 330, 300);
        Put(c, dir, "board/btn_shop", 440, 300);
        Put(c, dir, "banners/great", 240, 420);
        Number(c, dir, "num3", 45, 300, 440, 22);
        return bmp;
    }

    private static SKBitmap MenuPage(string dir)
    {
        var bmp = Gfx.NewBitmap(960, 1600);
        using var c = new SKCanvas(bmp);
        Put(c, dir, "pages/background", 240, 400);
        Put(c, dir, "menu/logo", 240, 220);
        Put(c, dir, "menu/btn_play", 240, 470);
        Put(c, dir, "menu/btn_leaderboard", 120, 610);
        Put(c, dir, "menu/btn_stats", 240, 610);
        Put(c, dir, "menu/btn_settings", 360, 610);
        Put(c, dir, "menu/btn_feedback", 60, 740);
        Put(c, dir, "menu/btn_share", 420, 740);
        Put(c, dir, "windows/dimmer", 240, 400);
        Put(c, dir, "windows/panel_pause", 240, 400);
        Put(c, dir, "windows/btn_resume", 240, 410);
        Put(c, dir, "windows/btn_menu", 240, 500);
        return bmp;
    }

    private static void Number(SKCanvas c, string dir, string set, int value, float cx, float cy, float pitch)
    {
        string s = value.ToString();
        // Centres the row of digits on cx: for 12 at cx = 90 and pitch 30 the start is 90 - 15 =
        // 75, so the digits stand at 75 and 105.
        float start = cx - (s.Length - 1) * pitch / 2f;
        for (int i = 0; i < s.Length; i++) Put(c, dir, $"digits/{set}_{s[i]}", start + i * pitch, cy);
    }

    private static void Put(SKCanvas c, string dir, string name, float designX, float designY, float rot = 0)
    {
        string path = Path.Combine(dir, "images", name + ".png");
        // A picture that has not been generated is left out, so a partial set of assets still
        // gives a mockup.
        if (!File.Exists(path)) return;
        using var bmp = SKBitmap.Decode(path);
        using var img = SKImage.FromBitmap(bmp);
        c.Save();
        c.Translate(designX * 2, designY * 2);
        c.RotateDegrees(rot);
        // Drawn from minus half its size, so the picture is centred on the given point and a
        // rotation turns it in place.
        c.DrawImage(img, -bmp.Width / 2f, -bmp.Height / 2f, SKSamplingOptions.Default, null);
        c.Restore();
    }
}
