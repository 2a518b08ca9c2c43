/*
 * Draws the small pictures that label, mark or explain things on the board and hands each to the
 * section with a description and a placement note. Paint is the entry and calls one painter per
 * picture, or one painter several times with other words or colours. Labels and tips measure their
 * text and fit the canvas to it; the other marks have fixed sizes. Several pictures are halves of
 * an effect finished at display time, by additive drawing or by stacking two bands, so their
 * fades, margins and lengths matter beyond the picture itself.
 */
using Quillex.AssetGen.Core;
using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>
/// The board's cues: what tells the player what just happened or what to do next. The words on
/// a new bomb, the flash of its birth, the selection's outline, the tools' target mark and the
/// colour pan's ring, the dark shade under flying points and the props' short tips.
/// </summary>
public static class CuePainter
{
    /// <summary>
    /// Each tip text is both drawn into its picture and quoted in its description, so the two stay
    /// in step. The pill widens to fit, so longer wording makes a wider picture.
    /// </summary>
    public const string DragHammer = "DRAG THE HAMMER ONTO A PIECE";
    public const string DragPan = "DRAG THE PAN ONTO A PIECE";
    public const string NotEnoughGems = "NOT ENOUGH GEMS";
    public const string TooFewToShuffle = "TOO FEW PIECES LEFT TO SHUFFLE";

    /// <summary>
    /// The dark shared by the bomb labels, the selection's lower band and the tool mark; changing
    /// it alters all of them.
    /// </summary>
    private static readonly SKColor Rim = new(0x1C, 0x0C, 0x24);

    public static void Paint(Section s)
    {
        s.Image("pieces/bomb_label_area", Label("BOMB!", new SKColor(0xFF, 0xE0, 0x5A), new SKColor(0xFF, 0x5A, 0x1A)),
            "Word over a new area bomb: \"BOMB!\", fire colours on a dark rim.", "centred over the piece, rises and fades");
        s.Image("pieces/bomb_label_row", Label("ROW!", SKColors.White, new SKColor(0x5C, 0xC8, 0xFF)),
            "Word over a new row bomb: \"ROW!\", white to sky blue on a dark rim.", "centred over the piece, rises and fades");
        s.Image("pieces/bomb_label_column", Label("COLUMN!", SKColors.White, new SKColor(0x5C, 0xC8, 0xFF)),
            "Word over a new column bomb: \"COLUMN!\", white to sky blue on a dark rim.", "centred over the piece, rises and fades");
        s.Image("pieces/bomb_flash", Flash(160), "White-gold flash of a bomb's birth, drawn additively over the piece.", "centred on the piece");
        s.Image("pieces/select_edge_dark", SelectEdge(false),
            "The selection outline's dark band along one side of a selected piece (a cell pitch, 53 design px, plus its ends) with a soft gold glow.",
            "centred on the border between a selected piece and a cell outside the group; turned 90 degrees for left and right sides; drawn under every gold band");
        s.Image("pieces/select_edge_gold", SelectEdge(true),
            "The selection outline's gold band over the dark one, along one side of a selected piece.",
            "same place and turn as the dark band, drawn over all of them");
        s.Image("pieces/tool_target", ToolTarget(), "The mark on the piece a dragged tool would hit: four white corner brackets on a dark rim.", "centred on the piece");
        s.Image("pieces/paint_ring", PaintRing(), "The ring of a repainted piece, drawn additively; it grows and fades.", "centred on the piece");
        // Not among the effects: those are drawn additively and must stay light to their edges.
        s.Image("board/fly_score_shade", Shade(), "Dark soft shade behind the flying points, so their white digits read on light pieces. Normal blending.", "");
        s.Image("tips/drag_hammer", Tip(DragHammer, false), $"Tip of a tap on the hammer: \"{DragHammer}\".", "shown under the prop row");
        s.Image("tips/drag_pan", Tip(DragPan, false), $"Tip of a tap on the colour pan: \"{DragPan}\".", "shown under the prop row");
        s.Image("tips/not_enough_gems", Tip(NotEnoughGems, true), $"Tip of a prop the gems do not reach: a gem and \"{NotEnoughGems}\".", "shown above the shop");
        s.Image("tips/too_few_to_shuffle", Tip(TooFewToShuffle, false), $"Tip of a refresh refused on a nearly empty board: \"{TooFewToShuffle}\".", "shown over the board's top rows");
    }

    /// <summary>A short heavy word with a dark rim, a face from <paramref name="top"/> to <paramref name="bottom"/> and a soft shadow.</summary>
    public static SKBitmap Label(string word, SKColor top, SKColor bottom)
    {
        const float size = 46f;
        // Serves only to measure the word; its size, skew and last argument must equal those of
        // the path drawn below. The 36 px added to each side length hold the outlines and the
        // shadow.
        using var probe = Gfx.TextPath(word, size, 0, 0, -0.12f, 1);
        var b = probe.TightBounds;
        int w = (int)Math.Ceiling(b.Width) + 36, h = (int)Math.Ceiling(b.Height) + 36;
        w += w % 2; h += h % 2;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        using var text = Gfx.TextPath(word, size, w / 2f, h / 2f - 2, -0.12f, 1);
        Gfx.StyledText(c, text, top, bottom, Rim, 11f, SKColors.White, 2f, 4f, 3f);
        return bmp;
    }

    /// <summary>
    /// Drawn additively, so whatever light is left at the picture's border would show as a square
    /// edge. The wide glow therefore ends 1 px inside the canvas.
    /// </summary>
    private static SKBitmap Flash(int size)
    {
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        float m = size / 2f;
        Gfx.GlowDot(c, m, m, m - 1, new SKColor(0xFF, 0xE8, 0xA0, 230));
        Gfx.GlowDot(c, m, m, m * 0.55f, new SKColor(255, 255, 255, 255));
        // A radius of 74 against an inner one of 9.6 gives four thin rays. Their tips stop 6 px
        // from the border, which is about as far as the blur of sigma 2 spreads.
        using var star = Gfx.Star(m, m, m - 6, m * 0.12f, 4, 0);
        using var p = Gfx.Fill(new SKColor(255, 255, 255, 200));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f);
        c.DrawPath(star, p);
        return bmp;
    }

    /// <summary>
    /// 53 design px is 106 px at the pictures' 200 px per world unit. Each band reaches past both
    /// ends of its side by half the dark band's width, square-ended: drawn all dark bands first
    /// (a lower order) and all gold bands over them, the sides of a group join into one outline.
    /// </summary>
    private static SKBitmap SelectEdge(bool gold)
    {
        // The canvas leaves 9 px beyond the dark band's ends and 10 px above and below it for the
        // glow. Both bands are centred on the same canvas size, so they line up when placed at the
        // same point.
        const int w = 140, h = 36;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        // The dark band is 106 + 16 = 122 px long, 8 px past each end of the side, so two bands
        // meeting at a right angle fill the corner square.
        const float dark = 16f, face = 8f, length = 106f + dark;
        if (!gold)
        {
            var band = new SKRect(w / 2f - length / 2, h / 2f - dark / 2, w / 2f + length / 2, h / 2f + dark / 2);
            using var path = Gfx.RoundRect(band, 0.5f);
            Gfx.Glow(c, path, 4f, Palette.Gold.WithAlpha(150), 0);
            using var p = Gfx.Fill(Rim.WithAlpha(235));
            c.DrawPath(path, p);
            return bmp;
        }
        // The gold band overshoots by half its own width, 4 px an end, for a length of 114. It is
        // also 4 px narrower on each long side, so the dark shows evenly all round it.
        var bar = new SKRect(w / 2f - (106f + face) / 2, h / 2f - face / 2, w / 2f + (106f + face) / 2, h / 2f + face / 2);
        using (var fill = Gfx.Fill(Palette.Gold))
        {
            fill.Shader = Gfx.Vertical(bar.Top, bar.Bottom, Palette.GoldLight, Palette.Gold, Palette.GoldDark);
            c.DrawRect(bar, fill);
        }
        return bmp;
    }

    private static SKBitmap ToolTarget()
    {
        const int size = 140;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        float m = size / 2f, r = 58f, arm = 24f;
        using var pb = new SKPathBuilder();
        foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            // Each MoveTo starts a separate open line, so the four corners are not joined. For
            // (-1, -1) the points are (12, 36), (12, 12) and (36, 12).
            pb.MoveTo(m + sx * r, m + sy * (r - arm));
            pb.LineTo(m + sx * r, m + sy * r);
            pb.LineTo(m + sx * (r - arm), m + sy * r);
        }
        using var brackets = pb.Detach();
        Gfx.Glow(c, brackets, 5f, new SKColor(255, 255, 255, 170), 10);
        // The same path is stroked twice, 12 px dark and then 6 px white, which leaves a 3 px dark
        // rim on both sides. The dark stroke reaches to 6 px from the canvas edge.
        using (var dark = Gfx.Stroke(Rim, 12f))
        {
            dark.StrokeCap = SKStrokeCap.Round;
            dark.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(brackets, dark);
        }
        using (var light = Gfx.Stroke(SKColors.White, 6f))
        {
            light.StrokeCap = SKStrokeCap.Round;
            light.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(brackets, light);
        }
        return bmp;
    }

    /// <summary>
    /// The stroke covers radii 65.5 to 74.5 and the soft dot ends at 64, just inside it. The 25 px
    /// outside the ring are there for the glow, which has to fade out before the border because the
    /// picture is added to what lies below.
    /// </summary>
    private static SKBitmap PaintRing()
    {
        const int size = 200;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        float m = size / 2f;
        using var ring = Gfx.Circle(m, m, 70);
        Gfx.Glow(c, ring, 10f, new SKColor(0xFF, 0xF0, 0xC0, 200), 18);
        using (var p = Gfx.Stroke(SKColors.White, 9f)) c.DrawPath(ring, p);
        Gfx.GlowDot(c, m, m, 64, new SKColor(255, 255, 255, 150));
        return bmp;
    }

    private static SKBitmap Shade()
    {
        const int w = 200, h = 96;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        // Seven soft dots from x = 48 to 152, 17.3 px apart, merge into one long shade. Each is
        // faint on its own (alpha 70); the darkness comes from the overlap, with up to five dots
        // covering the middle. With a radius of 46 they stop 2 px short of the canvas edge.
        for (int i = 0; i <= 6; i++)
            Gfx.GlowDot(c, 48 + i * (w - 96) / 6f, h / 2f, h / 2f - 2, new SKColor(0x10, 0x06, 0x1C, 70));
        return bmp;
    }

    /// <summary>A short line of white words on a dark pill with a gold edge; with <paramref name="gem"/>, a gem before it.</summary>
    public static SKBitmap Tip(string text, bool gem)
    {
        const float size = 30f;
        using var probe = Gfx.TextPath(text, size, 0, 0);
        var tb = probe.TightBounds;
        float gemRoom = gem ? 44f : 0f;
        // The width is the text plus the gem's room plus 64 px, made even below so the centre is a
        // whole pixel; the height is fixed, so only one line fits.
        int w = (int)Math.Ceiling(tb.Width + gemRoom) + 64, h = 76;
        w += w % 2;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        var pill = new SKRect(8, 8, w - 8, h - 12);
        using var body = Gfx.RoundRect(pill, pill.Height / 2);
        Gfx.DropShadow(c, body, 0, 4, 3, new SKColor(0, 0, 0, 120));
        using (var f = Gfx.Fill(new SKColor(0x24, 0x12, 0x3A, 235)))
        {
            f.Shader = Gfx.Vertical(pill.Top, pill.Bottom, new SKColor(0x3A, 0x22, 0x5A, 240), new SKColor(0x1C, 0x0C, 0x2C, 240));
            c.DrawPath(body, f);
        }
        using (var edge = Gfx.Stroke(Palette.Gold, 3f)) c.DrawPath(body, edge);
        // Moving the text right by half the gem's room keeps gem and text centred together. For a
        // 300 px text the canvas is 408 wide, the text is centred at 226 and starts at 76, and the
        // gem is centred at 50.
        float textX = w / 2f + gemRoom / 2f;
        if (gem) Icons.Gem(c, textX - tb.Width / 2f - 26f, pill.MidY, 0.55f);
        using var path = Gfx.TextPath(text, size, textX, pill.MidY);
        using var tp = Gfx.Fill(SKColors.White);
        c.DrawPath(path, tp);
        return bmp;
    }
}
