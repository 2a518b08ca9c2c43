/*
 * Paints the praise words, badges and bonus-time pictures as bitmaps and hands each one to the
 * section under its key, with a description. Paint calls one painter per picture, and no state
 * passes between them. The word painters measure their text first and size the canvas from it,
 * while the badges and the panel use fixed canvases whose coordinates depend on one another.
 * Pictures are built back to front, so the order of the draw calls decides what stays visible.
 * Ribbon finishes both badges and draws on its caller's canvas instead of making a bitmap.
 */
using Quillex.AssetGen.Core;
using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>Praise banners, the level-passed and new-record badges and the bonus-time title.</summary>
public static class BannerPainter
{
    public static void Paint(Section s)
    {
        s.Image("banners/cool", Praise("Cool", new SKColor(0x4A, 0x7C, 0xFF), new SKColor(0x3E, 0xF0, 0xFF), new SKColor(0x14, 0x22, 0x7A)),
            "Praise banner \"Cool\" (group of 6), blue to cyan.", "");
        s.Image("banners/great", Praise("Great", new SKColor(0x3A, 0xD8, 0x4A), new SKColor(0xFF, 0xD2, 0x2A), new SKColor(0x12, 0x5A, 0x1E)),
            "Praise banner \"Great\" (group of 7 or 8), green to gold.", "");
        s.Image("banners/perfect", Praise("Perfect", new SKColor(0xF0, 0x3C, 0xC8), new SKColor(0xFF, 0xD2, 0x2A), new SKColor(0x6A, 0x0E, 0x5E)),
            "Praise banner \"Perfect\" (group of 9 or more), magenta to gold.", "");
        s.Image("banners/level_passed", LevelPassed(),
            "Level-passed badge: gold medal with a check mark and a \"PASSED\" ribbon; shown at the centre, then rests at design (420, 160) at scale 0.6.", "");
        s.Image("banners/new_record", NewRecord(), "New-record badge: ribbon \"NEW RECORD\" over a gold burst with a crown.", "");
        s.Image("banners/bonus_time_title", Title("BONUS TIME", 96, new SKColor(0xFF, 0xF2, 0x7A), new SKColor(0xFF, 0x8C, 0x1A), new SKColor(0x6A, 0x1E, 0x10)),
            "Bonus-time window title (it breathes).", "");
        s.Image("banners/bonus_time_star", GoldStar(96), "One of the seven shaking stars of the bonus-time window.", "");
        s.Image("banners/bonus_time_panel", BonusPanel(), "Glowing ribbon plate behind the bonus-time title and stars.", "");
    }

    /// <summary>
    /// The bitmap grows with the word, so callers cannot count on a fixed size. The colour named
    /// from ends up at the bottom of the letters and to at the top; outer is the outermost outline.
    /// The bitmap is returned undisposed, while the canvas, paths and paints are released here.
    /// </summary>
    public static SKBitmap Praise(string word, SKColor from, SKColor to, SKColor outer)
    {
        const float size = 124f;
        const float skew = -0.22f;
        // This path is never drawn. Only the width and height of its bounds are used, so its
        // position does not matter, but size, skew and the last argument must match the path drawn
        // below or the canvas will not fit it.
        using var probe = Gfx.TextPath(word, size, 0, 0, skew, 3);
        var b = probe.TightBounds;
        // The extra 90 px leave about 45 on each side for outlines, shadow and glow; thicker
        // outlines need more.
        int w = (int)Math.Ceiling(b.Width) + 90;
        int h = (int)Math.Ceiling(b.Height) + 90;
        // Rounds odd sizes up to even ones so the centre falls on a whole pixel: 391 becomes 392,
        // with its centre at 196.
        w += w % 2; h += h % 2;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        float cx = w / 2f, cy = h / 2f - 4;
        // Burst of light behind the word.
        using (var glow = Gfx.Fill(to.WithAlpha(90)))
        {
            // Skia multiplies a shader by the paint's alpha, so the 110 at the centre comes out
            // near 39 (110 * 90 / 255). Changing the alpha of the fill above therefore dims or
            // brightens the whole glow.
            glow.Shader = Gfx.Radial(cx, cy, w * 0.5f, new[] { to.WithAlpha(110), from.WithAlpha(40), from.WithAlpha(0) }, new[] { 0f, 0.5f, 1f });
            c.DrawOval(new SKRect(6, 10, w - 6, h - 10), glow);
        }
        using var text = Gfx.TextPath(word, size, cx, cy, skew, 3);
        // Thick outline: dark outer, white inner, then a gradient face with a shine.
        Gfx.StyledText(c, text, Palette.Lighten(to, 0.2f), from, SKColors.White, 15, outer, 7, 8, 6);
        // Second gradient pass: the face runs from the first colour at the bottom to the second at the top.
        c.Save();
        // The clip confines the new face and the shine to the letter shapes, so the outlines
        // already painted around them survive.
        c.ClipPath(text, SKClipOperation.Intersect, true);
        using (var face = Gfx.Fill(SKColors.White))
        {
            var tb = text.TightBounds;
            face.Shader = Gfx.Vertical(tb.Top, tb.Bottom, new[] { Palette.Lighten(to, 0.35f), to, from, Palette.Darken(from, 0.15f) }, new[] { 0f, 0.35f, 0.75f, 1f });
            c.DrawRect(tb, face);
            using var shine = Gfx.Fill(SKColors.White);
            shine.Shader = Gfx.Vertical(tb.Top, tb.MidY, new SKColor(255, 255, 255, 170), new SKColor(255, 255, 255, 30));
            using var bandBuilder = new SKPathBuilder();
            bandBuilder.MoveTo(tb.Left - 20, tb.Top - 10);
            bandBuilder.LineTo(tb.Right + 20, tb.Top - 10);
            bandBuilder.LineTo(tb.Right + 20, tb.Top + tb.Height * 0.36f);
            // The lower edge of the shine sags between 0.36 of the height on the right and 0.42 on
            // the left, passing about 0.455 halfway. That stays above MidY, where the shine's
            // gradient ends. The parts of the band outside the letters are cut by the clip.
            bandBuilder.QuadTo(cx, tb.Top + tb.Height * 0.52f, tb.Left - 20, tb.Top + tb.Height * 0.42f);
            bandBuilder.Close();
            using var band = bandBuilder.Detach();
            c.DrawPath(band, shine);
        }
        // The clip has to go before the sparkles, which would otherwise show only where they cross
        // a letter.
        c.Restore();
        PiecePainter.DrawSparkle(c, w * 0.12f, h * 0.22f, 18);
        PiecePainter.DrawSparkle(c, w * 0.9f, h * 0.7f, 14);
        PiecePainter.DrawSparkle(c, w * 0.75f, h * 0.16f, 10);
        return bmp;
    }

    /// <summary>
    /// Measures and pads like Praise, but paints the face in a single pass, with top and bottom in
    /// their literal places. Outline widths scale with the size: 96 gives 11.5 and 5.8 px. The 60
    /// px of padding is fixed, so a much larger size needs more.
    /// </summary>
    public static SKBitmap Title(string text, float size, SKColor top, SKColor bottom, SKColor outer)
    {
        using var probe = Gfx.TextPath(text, size, 0, 0, -0.15f, 2);
        var b = probe.TightBounds;
        int w = (int)Math.Ceiling(b.Width) + 60;
        int h = (int)Math.Ceiling(b.Height) + 60;
        w += w % 2; h += h % 2;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        using var path = Gfx.TextPath(text, size, w / 2f, h / 2f - 3, -0.15f, 2);
        Gfx.StyledText(c, path, top, bottom, SKColors.White, size * 0.12f, outer, size * 0.06f, 6, 5);
        return bmp;
    }

    /// <summary>
    /// Every length is a fraction of size, so the star keeps its proportions at any size. For 96 px
    /// the radius is 42.2 and the centre lies at (48, 49.9).
    /// </summary>
    public static SKBitmap GoldStar(int size)
    {
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        float cx = size / 2f, cy = size / 2f + size * 0.02f;
        float r = size * 0.44f;
        using var star = Gfx.Rounded(Gfx.Star(cx, cy, r, r * 0.48f, 5), size * 0.05f);
        Gfx.DropShadow(c, star, 0, size * 0.04f, size * 0.03f, new SKColor(0, 0, 0, 100));
        using (var rim = Gfx.Fill(Palette.GoldDeep)) c.DrawPath(star, rim);
        // The smaller star leaves the deep gold one showing as a rim: about 0.14 r at the tips and
        // 0.06 r in the notches, before rounding. Its centre sits slightly higher, which makes the
        // rim heavier below.
        using var inner = Gfx.Rounded(Gfx.Star(cx, cy - size * 0.01f, r * 0.86f, r * 0.42f, 5), size * 0.04f);
        using (var face = Gfx.Fill(Palette.Gold))
        {
            face.Shader = Gfx.Vertical(cy - r, cy + r, Palette.GoldLight, Palette.Gold, new SKColor(0xF0, 0x90, 0x10));
            c.DrawPath(inner, face);
        }
        // Bevel: the upper-left half of each point is lighter.
        c.Save();
        c.ClipPath(inner, SKClipOperation.Intersect, true);
        using (var hl = Gfx.Fill(new SKColor(255, 255, 255, 90)))
        {
            // The rectangle spans the full width down to cy - 0.1 r (45.7 for 96 px), so the
            // lightening is a level band across the top of the face; the clip trims it to the
            // star.
            c.DrawRect(new SKRect(0, 0, size, cy - r * 0.1f), hl);
        }
        c.Restore();
        Gfx.SoftDot(c, cx - r * 0.28f, cy - r * 0.34f, r * 0.22f, new SKColor(255, 255, 255, 220), 0.3f);
        return bmp;
    }

    /// <summary>
    /// The layout hangs on cy = 128: the scallop reaches down to about 232 and the ribbon starts at
    /// 208, covering its lowest part. Moving either one means moving the other.
    /// </summary>
    private static SKBitmap LevelPassed()
    {
        const int w = 380, h = 320;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        float cx = w / 2f, cy = 128;
        // Rays.
        using (var rays = Gfx.Fill(new SKColor(0xFF, 0xE0, 0x80, 80)))
        {
            using var rpBuilder = new SKPathBuilder();
            for (int i = 0; i < 16; i++)
            {
                // Sixteen rays start 22.5 degrees apart and each is 9 degrees wide, which leaves
                // gaps of 13.5 degrees.
                double a0 = i * DMath.TwoPi / 16, a1 = a0 + DMath.TwoPi / 40;
                rpBuilder.MoveTo(cx, cy);
                rpBuilder.LineTo(cx + 120 * DMath.CosF(a0), cy + 120 * DMath.SinF(a0));
                rpBuilder.LineTo(cx + 120 * DMath.CosF(a1), cy + 120 * DMath.SinF(a1));
                rpBuilder.Close();
            }
            using var rp = rpBuilder.Detach();
            // The rays have faded out before the top of the canvas (cy - 120 = 8).
            rays.Shader = Gfx.Radial(cx, cy, 120, new[] { new SKColor(255, 240, 170, 160), new SKColor(255, 220, 120, 0) });
            c.DrawPath(rp, rays);
        }
        // Medal with scalloped edge.
        using var scallop = Gfx.Rounded(Gfx.Star(cx, cy, 104, 90, 20), 8);
        Gfx.DropShadow(c, scallop, 0, 6, 4, new SKColor(0, 0, 0, 110));
        using (var e = Gfx.Fill(Palette.GoldDark)) c.DrawPath(scallop, e);
        using (var m = Gfx.Fill(Palette.Gold))
        {
            m.Shader = Gfx.Vertical(cy - 96, cy + 96, Palette.GoldLight, Palette.Gold, new SKColor(0xE8, 0x8A, 0x10));
            // The disc's radius of 84 stays inside the scallop's inner radius of 90, so a dark
            // gold edge remains visible all round.
            c.DrawCircle(cx, cy, 84, m);
        }
        using (var ring = Gfx.Stroke(new SKColor(255, 255, 255, 140), 4)) c.DrawCircle(cx, cy, 72, ring);
        using (var check = Icons.Check())
        {
            // Scaling works about the origin and so must come before the move; the other way
            // round, the offset would grow too and cx would land at 256.5 instead of 190. Both
            // calls change the path in place and it is disposed here, so this relies on
            // Icons.Check giving a path of its own to each caller.
            check.Transform(SKMatrix.CreateScale(1.35f, 1.35f));
            check.Transform(SKMatrix.CreateTranslation(cx, cy - 2));
            Gfx.DropShadow(c, check, 0, 5, 2, new SKColor(0x7A, 0x40, 0, 150));
            using var cp = Gfx.Fill(SKColors.White);
            cp.Shader = Gfx.Vertical(cy - 40, cy + 40, SKColors.White, new SKColor(0xFF, 0xF0, 0xC8));
            c.DrawPath(check, cp);
        }
        Gfx.SoftDot(c, cx - 40, cy - 48, 16, new SKColor(255, 255, 255, 200), 0.2f);
        // Drawn last so it lies over the medal. Its tails reach x = 11.9 at the left and y = 296
        // at the bottom, inside the 380 x 320 canvas.
        Ribbon(c, new SKRect(20, 208, w - 20, 282), Palette.RedTop, Palette.RedBottom, "PASSED", 52);
        return bmp;
    }

    /// <summary>
    /// Follows the level-passed badge's scheme: the burst reaches down to about 258 and the ribbon,
    /// from 186, covers its foot.
    /// </summary>
    private static SKBitmap NewRecord()
    {
        const int w = 440, h = 300;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        float cx = w / 2f, cy = 134;
        using (var burst = Gfx.Rounded(Gfx.Star(cx, cy, 124, 88, 14), 6))
        {
            Gfx.DropShadow(c, burst, 0, 6, 5, new SKColor(0, 0, 0, 100));
            using var bp = Gfx.Fill(Palette.Gold);
            bp.Shader = Gfx.Radial(cx, cy - 20, 140, new[] { Palette.GoldLight, Palette.Gold, new SKColor(0xF0, 0x84, 0x10) });
            c.DrawPath(burst, bp);
            using var rim = Gfx.Stroke(Palette.GoldDark, 4);
            c.DrawPath(burst, rim);
        }
        // Crown.
        {
            using var crownBuilder = new SKPathBuilder();
            crownBuilder.MoveTo(cx - 58, cy + 26);
            crownBuilder.LineTo(cx - 66, cy - 38);
            crownBuilder.LineTo(cx - 30, cy - 8);
            crownBuilder.LineTo(cx, cy - 56);
            crownBuilder.LineTo(cx + 30, cy - 8);
            crownBuilder.LineTo(cx + 66, cy - 38);
            crownBuilder.LineTo(cx + 58, cy + 26);
            crownBuilder.Close();
            using var crown = crownBuilder.Detach();
            using var rc = Gfx.Rounded(crown, 6);
            Gfx.DropShadow(c, rc, 0, 5, 2, new SKColor(0x7A, 0x40, 0, 150));
            using var cp = Gfx.Fill(SKColors.White);
            // The gradient runs exactly from the crown's middle tip (cy - 56) to its base (cy +
            // 26); reshaping the crown means moving these ends with it.
            cp.Shader = Gfx.Vertical(cy - 56, cy + 26, SKColors.White, new SKColor(0xFF, 0xEC, 0xC0));
            c.DrawPath(rc, cp);
            // Each pair is a gem's x and its index into Palette.PieceBase, which must hold at
            // least five colours for index 4 to work.
            foreach (var (x, col) in new[] { (cx - 30f, 0), (cx, 4), (cx + 30f, 3) })
            {
                using var gem = Gfx.Circle(x, cy + 8, 8);
                using var gp = Gfx.Fill(Palette.PieceBase[col]);
                c.DrawPath(gem, gp);
                Gfx.SoftDot(c, x - 2, cy + 5, 3, SKColors.White, 0.4f);
            }
        }
        Ribbon(c, new SKRect(16, 186, w - 16, 262), Palette.PinkTop, new SKColor(0xC8, 0x20, 0x70), "NEW RECORD", 46);
        PiecePainter.DrawSparkle(c, 60, 50, 16);
        PiecePainter.DrawSparkle(c, 390, 70, 12);
        return bmp;
    }

    /// <summary>A ribbon banner with folded tails and a word on it.</summary>
    public static void Ribbon(SKCanvas c, SKRect r, SKColor top, SKColor bottom, string word, float size)
    {
        // The tails' size comes from the ribbon's height alone: 74 px gives 40.7. They stick out
        // of r by 0.2 of this at each side and by 14 px below, so the caller has to leave that
        // room on its canvas.
        float tail = r.Height * 0.55f;
        foreach (int side in new[] { -1, 1 })
        {
            // x0 is the tail's inner end and x1 its outer end. The band starts at 0.5 of the tail
            // length, so the stretch from 0.5 to 0.8 lies tucked behind it.
            float x0 = side < 0 ? r.Left + tail * 0.8f : r.Right - tail * 0.8f;
            float x1 = side < 0 ? r.Left - tail * 0.2f : r.Right + tail * 0.2f;
            using var tBuilder = new SKPathBuilder();
            tBuilder.MoveTo(x0, r.Top + 14);
            tBuilder.LineTo(x1, r.Top + 14);
            // The sign turns the notch inwards on both sides: on the left, -1 * -tail adds 0.45 of
            // the tail to x1, and on the right it subtracts it.
            tBuilder.LineTo(x1 + side * -tail * 0.45f, r.MidY + 14);
            tBuilder.LineTo(x1, r.Bottom + 14);
            tBuilder.LineTo(x0, r.Bottom + 14);
            tBuilder.Close();
            using var t = tBuilder.Detach();
            using var tp = Gfx.Fill(Palette.Darken(bottom, 0.3f));
            tp.Shader = Gfx.Vertical(r.Top + 14, r.Bottom + 14, Palette.Darken(bottom, 0.18f), Palette.Darken(bottom, 0.42f));
            c.DrawPath(t, tp);
            // The fold where the band turns back into its tail: a dark wedge under the band's corner.
            float xb = side < 0 ? r.Left + tail * 0.5f : r.Right - tail * 0.5f;
            using var foldBuilder = new SKPathBuilder();
            // The wedge starts 1 px above the band's lower edge; the band is drawn later and
            // covers that row, so no gap opens between them.
            foldBuilder.MoveTo(xb, r.Bottom - 1);
            foldBuilder.LineTo(x0, r.Bottom - 1);
            foldBuilder.LineTo(x0, r.Bottom + 14);
            foldBuilder.Close();
            using var fold = foldBuilder.Detach();
            using var fp = Gfx.Fill(Palette.Darken(bottom, 0.6f));
            c.DrawPath(fold, fp);
        }
        var main = new SKRect(r.Left + tail * 0.5f, r.Top, r.Right - tail * 0.5f, r.Bottom);
        using var mp = Gfx.RoundRect(main, 8);
        Gfx.DropShadow(c, mp, 0, 5, 3, new SKColor(0, 0, 0, 110));
        using (var f = Gfx.Fill(top))
        {
            f.Shader = Gfx.Vertical(main.Top, main.Bottom, Palette.Lighten(top, 0.2f), top, bottom);
            c.DrawPath(mp, f);
        }
        using (var hl = Gfx.Stroke(new SKColor(255, 255, 255, 110), 3))
        {
            c.DrawLine(main.Left + 10, main.Top + 6, main.Right - 10, main.Top + 6, hl);
        }
        using var text = Gfx.TextPath(word, size, main.MidX, main.MidY, 0, 2);
        // Leaves 15 px free at each end of the band. A wider word is shrunk about the band's
        // centre and a shorter one is never enlarged: with 269 px of room, a 300 px word gets k =
        // 0.9.
        float maxW = main.Width - 30;
        var tb = text.TightBounds;
        if (tb.Width > maxW)
        {
            float k = maxW / tb.Width;
            text.Transform(SKMatrix.CreateScale(k, k, main.MidX, main.MidY));
        }
        // The outline width comes from the requested size, not the shrunken one, so a word that
        // had to shrink gets a relatively heavier rim. The second outline is switched off by a
        // clear colour and zero width.
        Gfx.StyledText(c, text, SKColors.White, new SKColor(0xFF, 0xF0, 0xE0), Palette.Darken(bottom, 0.45f), size * 0.16f,
            new SKColor(0, 0, 0, 0), 0, 3, 2, false);
    }

    private static SKBitmap BonusPanel()
    {
        const int w = 840, h = 340;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        // The margin is 30 px below against 20 on the other sides, leaving room for the shadow
        // under the plate.
        var r = new SKRect(20, 20, w - 20, h - 30);
        using var p = Gfx.RoundRect(r, 70);
        Gfx.DropShadow(c, p, 0, 8, 8, new SKColor(0, 0, 20, 120));
        using (var f = Gfx.Fill(new SKColor(0x3A, 0x16, 0x6A, 220)))
        {
            f.Shader = Gfx.Vertical(r.Top, r.Bottom, new SKColor(0x6A, 0x2E, 0xB0, 235), new SKColor(0x2A, 0x10, 0x5A, 235));
            c.DrawPath(p, f);
        }
        c.Save();
        c.ClipPath(p, SKClipOperation.Intersect, true);
        using (var rays = Gfx.Fill(new SKColor(255, 220, 120, 40)))
        {
            using var rpBuilder = new SKPathBuilder();
            for (int i = 0; i < 24; i++)
            {
                double a0 = i * DMath.TwoPi / 24, a1 = a0 + DMath.TwoPi / 60;
                rpBuilder.MoveTo(w / 2f, h / 2f);
                // A length of 600 carries the rays past the plate's farthest corner, about 430 px
                // from their centre, so the clip and not the rays' own ends shapes their outline.
                rpBuilder.LineTo(w / 2f + 600 * DMath.CosF(a0), h / 2f + 600 * DMath.SinF(a0));
                rpBuilder.LineTo(w / 2f + 600 * DMath.CosF(a1), h / 2f + 600 * DMath.SinF(a1));
                rpBuilder.Close();
            }
            using var rp = rpBuilder.Detach();
            c.DrawPath(rp, rays);
        }
        // Ends the clip before the rim is stroked; the 6 px stroke is centred on the plate's edge
        // and would otherwise lose its outer 3 px.
        c.Restore();
        using (var rim = Gfx.Stroke(Palette.Gold, 6))
        {
            rim.Shader = Gfx.Vertical(r.Top, r.Bottom, Palette.GoldLight, Palette.Gold, Palette.GoldDark);
            c.DrawPath(p, rim);
        }
        return bmp;
    }
}
