/*
 * Builds icon outlines as vector paths and paints a few coloured pictures straight onto a canvas.
 * The path methods, Pause to Refresh, return a new path that the caller owns and disposes; several
 * stroke a centre line with StrokeToPath and merge the pieces with Union, so that WhiteShape can
 * shade one outline. Gem, Hammer and ColourPan work between their own Save and Restore and leave
 * the caller's transform as it was, while PriceTag draws in the caller's coordinates. Y grows
 * downwards, so negative y is the top of an icon.
 */
using Quillex.AssetGen.Core;
using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>
/// Simple filled two-tone icons, drawn centred on (0, 0) inside a box of about 100 units; the
/// caller scales the canvas. White icons sit on coloured buttons, with a soft dark drop below.
/// </summary>
public static class Icons
{
    private static readonly SKColor Shade = new(0, 0, 0, 70);

    /// <summary>Draws a white icon shape with a drop shadow and a faint lower tint.</summary>
    public static void WhiteShape(SKCanvas c, SKPath p, SKColor tint)
    {
        // The shadow must go down before the face, which it would otherwise darken. The 3.5 is in
        // icon units, because the caller has already scaled the canvas.
        Gfx.DropShadow(c, p, 0, 3.5f, 1.5f, Shade);
        // The gradient follows the shape's own height, so short and tall icons both run from white
        // at the top to a quarter of the tint at the bottom. Tight bounds ignore curve control
        // points, which could stretch that run.
        var b = p.TightBounds;
        using var f = Gfx.Fill(SKColors.White);
        f.Shader = Gfx.Vertical(b.Top, b.Bottom, SKColors.White, Palette.Lerp(SKColors.White, tint, 0.25f));
        c.DrawPath(p, f);
    }

    /// <summary>
    /// Turns a centre line into the filled outline of its stroke, since Union and WhiteShape work
    /// on filled areas. The width is the full one: 15 gives 7.5 units on either side of the line.
    /// The cap shapes open ends; joins are round whatever the cap. The caller disposes both the
    /// source and the result.
    /// </summary>
    public static SKPath StrokeToPath(SKPath p, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round };
        using var dst = new SKPathBuilder();
        paint.GetFillPath(p, dst);
        return dst.Detach();
    }

    /// <summary>
    /// Folds the parts into one outline, so overlapping pieces leave no inner seams. It starts from
    /// an empty path, so no parts give an empty result. The parts stay alive for the caller to
    /// dispose; the intermediate results are released here.
    /// </summary>
    public static SKPath Union(params SKPath[] parts)
    {
        var acc = new SKPath();
        foreach (var part in parts)
        {
            var next = acc.Op(part, SKPathOp.Union);
            acc.Dispose();
            acc = next;
        }
        return acc;
    }

    public static SKPath Pause()
    {
        using var p = new SKPathBuilder();
        p.AddRoundRect(new SKRect(-24, -30, -6, 30), 6, 6);
        p.AddRoundRect(new SKRect(6, -30, 24, 30), 6, 6);
        return p.Detach();
    }

    /// <summary>
    /// The triangle runs from -20 to 32, not evenly about zero, because its weight lies near the
    /// flat side: the mean of its corners is (-20 + 32 - 20) / 3, about -2.7, so it looks centred.
    /// </summary>
    public static SKPath Play()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(-20, -30);
        b.LineTo(32, 0);
        b.LineTo(-20, 30);
        b.Close();
        using var t = b.Detach();
        return Gfx.Rounded(t, 9);
    }

    public static SKPath Cross()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(-22, -22); b.LineTo(22, 22);
        b.MoveTo(22, -22); b.LineTo(-22, 22);
        using var p = b.Detach();
        return StrokeToPath(p, 15);
    }

    public static SKPath Check()
    {
        using var b = new SKPathBuilder();
        b.MoveTo(-30, 2); b.LineTo(-10, 22); b.LineTo(30, -22);
        using var p = b.Detach();
        return StrokeToPath(p, 16);
    }

    public static SKPath Gear()
    {
        var teeth = new SKPath();
        for (int i = 0; i < 8; i++)
        {
            // Each new tooth is added, then everything so far is turned on by 45 degrees.
            using var b = new SKPathBuilder(teeth);
            // A tooth runs from 20 to 40 units out, so its inner half lies under the disc of
            // radius 30 and 10 units stand clear. Eight turns of 45 degrees make 360, which brings
            // the first tooth back to the top.
            b.AddRoundRect(new SKRect(-8, -40, 8, -20), 3, 3);
            teeth.Dispose();
            teeth = b.Detach();
            teeth.Transform(SKMatrix.CreateRotationDegrees(45));
        }
        using var ring = Gfx.Circle(0, 0, 30);
        using var hole = Gfx.Circle(0, 0, 12);
        using var body = Union(teeth, ring);
        teeth.Dispose();
        return body.Op(hole, SKPathOp.Difference);
    }

    /// <summary>
    /// The parts overlap, so Union yields one connected outline: the cup ends at y = 10 and the
    /// stem starts at 6, the stem ends at 22 and the foot starts at 20. The handles are stroked
    /// ovals whose inner sides run into the cup.
    /// </summary>
    public static SKPath Trophy()
    {
        using var cb = new SKPathBuilder();
        cb.MoveTo(-24, -32);
        cb.LineTo(24, -32);
        cb.CubicTo(24, -2, 14, 10, 0, 10);
        cb.CubicTo(-14, 10, -24, -2, -24, -32);
        cb.Close();
        var cup = cb.Detach();
        using var hb = new SKPathBuilder();
        hb.AddOval(new SKRect(-38, -28, -14, -4));
        hb.AddOval(new SKRect(14, -28, 38, -4));
        using var handles = hb.Detach();
        using var handleRing = StrokeToPath(handles, 7);
        using var stem = Gfx.RoundRect(new SKRect(-6, 6, 6, 22), 2);
        using var foot = Gfx.RoundRect(new SKRect(-20, 20, 20, 32), 4);
        var all = Union(cup, handleRing, stem, foot);
        cup.Dispose();
        return all;
    }

    /// <summary>A bar chart: three rising bars standing on a base line.</summary>
    public static SKPath BarChart()
    {
        // The heights step up by 18 units: 24, 42, 60. The bars end at y = 24 and the base line
        // starts at 28, so the union keeps a visible gap between them.
        using var low = Gfx.RoundRect(new SKRect(-32, 0, -14, 24), 4);
        using var mid = Gfx.RoundRect(new SKRect(-9, -18, 9, 24), 4);
        using var high = Gfx.RoundRect(new SKRect(14, -36, 32, 24), 4);
        using var baseLine = Gfx.RoundRect(new SKRect(-40, 28, 40, 36), 4);
        return Union(low, mid, high, baseLine);
    }

    public static SKPath SpeechBubble()
    {
        using var body = Gfx.RoundRect(new SKRect(-36, -30, 36, 18), 16);
        using var tb = new SKPathBuilder();
        tb.MoveTo(-16, 12); tb.LineTo(-26, 34); tb.LineTo(2, 14); tb.Close();
        using var tail = tb.Detach();
        using var whole = Union(body, tail);
        using var db = new SKPathBuilder();
        // The dots are cut out, not painted, so whatever lies behind the icon shows through.
        // Centres 16 apart with radius 6 leave 4 units between neighbours.
        db.AddCircle(-16, -6, 6); db.AddCircle(0, -6, 6); db.AddCircle(16, -6, 6);
        var dots = db.Detach();
        var r = whole.Op(dots, SKPathOp.Difference);
        dots.Dispose();
        return r;
    }

    public static SKPath Share()
    {
        using var lb = new SKPathBuilder();
        lb.MoveTo(-20, 0); lb.LineTo(20, -22);
        lb.MoveTo(-20, 0); lb.LineTo(20, 22);
        using var lines = lb.Detach();
        using var l = StrokeToPath(lines, 8);
        using var a = Gfx.Circle(-20, 0, 13);
        using var b = Gfx.Circle(20, -22, 13);
        using var d = Gfx.Circle(20, 22, 13);
        return Union(l, a, b, d);
    }

    public static SKPath Speaker()
    {
        using var bb = new SKPathBuilder();
        bb.MoveTo(-34, -12); bb.LineTo(-20, -12); bb.LineTo(-2, -30); bb.LineTo(-2, 30);
        bb.LineTo(-20, 12); bb.LineTo(-34, 12); bb.Close();
        using var box = bb.Detach();
        using var rounded = Gfx.Rounded(box, 4);
        using var wb = new SKPathBuilder();
        // Both arcs sweep 100 degrees from -50, so they are symmetrical about the x axis. The
        // second oval reaches x = 34 against 18 for the first, which keeps the two waves apart.
        wb.AddArc(new SKRect(-14, -16, 18, 16), -50, 100);
        wb.AddArc(new SKRect(-18, -30, 34, 30), -50, 100);
        using var waves = wb.Detach();
        using var w = StrokeToPath(waves, 7);
        return Union(rounded, w);
    }

    public static SKPath Note()
    {
        using var hb = new SKPathBuilder();
        hb.AddOval(new SKRect(-34, 14, -12, 32));
        hb.AddOval(new SKRect(8, 6, 30, 24));
        using var heads = hb.Detach();
        heads.Transform(SKMatrix.CreateTranslation(0, 0));
        using var sb = new SKPathBuilder();
        // Each stem is 6 wide and its right edge meets the right edge of its head: -15 + 3 = -12
        // and 27 + 3 = 30. The beam spans -18 to 30, the outer edges of the stems.
        sb.MoveTo(-15, 22); sb.LineTo(-15, -22);
        sb.MoveTo(27, 14); sb.LineTo(27, -30);
        using var stems = sb.Detach();
        using var s = StrokeToPath(stems, 6, SKStrokeCap.Square);
        using var bb = new SKPathBuilder();
        bb.MoveTo(-18, -18); bb.LineTo(30, -32); bb.LineTo(30, -20); bb.LineTo(-18, -6); bb.Close();
        using var beam = bb.Detach();
        return Union(heads, s, beam);
    }

    public static SKPath Refresh()
    {
        using var ab = new SKPathBuilder();
        ab.AddArc(new SKRect(-26, -26, 26, 26), 200, 130);
        ab.AddArc(new SKRect(-26, -26, 26, 26), 20, 130);
        using var arcs = ab.Detach();
        using var stroke = StrokeToPath(arcs, 10, SKStrokeCap.Butt);
        // Arrow heads at the ends of the arcs (at 330 and 150 degrees).
        using var hb = new SKPathBuilder();
        foreach (double deg in new[] { 330.0, 150.0 })
        {
            double a = deg * DMath.Pi / 180;
            float x = 26 * DMath.CosF(a), y = 26 * DMath.SinF(a);
            // Tangent direction of travel (clockwise on screen).
            float tx = -DMath.SinF(a), ty = DMath.CosF(a);
            float nx = DMath.CosF(a), ny = DMath.SinF(a);
            // The tip lies 15 units ahead of the arc's end along the tangent; the base lies 3
            // units behind it, so head and stroke overlap. The base reaches 14 units to each side,
            // against 5 for the stroke. At 330 degrees the arc ends near (22.5, -13) and the tip
            // is near (30, 0).
            hb.MoveTo(x + tx * 15, y + ty * 15);
            hb.LineTo(x + nx * 14 - tx * 3, y + ny * 14 - ty * 3);
            hb.LineTo(x - nx * 14 - tx * 3, y - ny * 14 - ty * 3);
            hb.Close();
        }
        using var heads = hb.Detach();
        using var roundHeads = Gfx.Rounded(heads, 2.5f);
        return Union(stroke, roundHeads);
    }

    /// <summary>A coloured, glossy gem (the currency), centred, about 64 units across.</summary>
    public static void Gem(SKCanvas c, float cx, float cy, float scale)
    {
        c.Save();
        c.Translate(cx, cy);
        c.Scale(scale);
        using var outlineBuilder = new SKPathBuilder();
        outlineBuilder.MoveTo(-30, -10); outlineBuilder.LineTo(-16, -26); outlineBuilder.LineTo(16, -26); outlineBuilder.LineTo(30, -10); outlineBuilder.LineTo(0, 28); outlineBuilder.Close();
        using var outline = outlineBuilder.Detach();
        using var gem = Gfx.Rounded(outline, 3);
        Gfx.DropShadow(c, gem, 0, 4, 2.5f, new SKColor(0, 0, 0, 90));
        using (var edge = Gfx.Fill(new SKColor(0x0E, 0x5E, 0x8C)))
        {
            c.DrawPath(gem, edge);
        }
        using var innerBuilder = new SKPathBuilder();
        // The inner body is smaller than the gem, so the dark blue beneath stays visible as a rim:
        // before rounding, 5 units at the sides, 3.5 at the top and 6 at the point.
        innerBuilder.MoveTo(-25, -10); innerBuilder.LineTo(-14, -22.5f); innerBuilder.LineTo(14, -22.5f); innerBuilder.LineTo(25, -10); innerBuilder.LineTo(0, 22); innerBuilder.Close();
        using var inner = innerBuilder.Detach();
        using (var body = Gfx.Fill(new SKColor(0x3C, 0xD6, 0xF0)))
        {
            body.Shader = Gfx.Vertical(-24, 24, new SKColor(0xA8, 0xF4, 0xFF), new SKColor(0x36, 0xC8, 0xF0), new SKColor(0x14, 0x80, 0xC8));
            c.DrawPath(inner, body);
        }
        // Facets.
        using (var crown = Gfx.Fill(new SKColor(255, 255, 255, 110)))
        {
            using var topBuilder = new SKPathBuilder();
            topBuilder.MoveTo(-14, -22.5f); topBuilder.LineTo(14, -22.5f); topBuilder.LineTo(8, -10); topBuilder.LineTo(-8, -10); topBuilder.Close();
            using var top = topBuilder.Detach();
            c.DrawPath(top, crown);
        }
        using (var side = Gfx.Fill(new SKColor(0, 40, 90, 60)))
        {
            using var rightBuilder = new SKPathBuilder();
            rightBuilder.MoveTo(8, -10); rightBuilder.LineTo(25, -10); rightBuilder.LineTo(0, 22); rightBuilder.Close();
            using var right = rightBuilder.Detach();
            c.DrawPath(right, side);
        }
        using (var lines = Gfx.Stroke(new SKColor(255, 255, 255, 150), 1.4f))
        {
            using var lBuilder = new SKPathBuilder();
            lBuilder.MoveTo(-25, -10); lBuilder.LineTo(25, -10);
            lBuilder.MoveTo(-8, -10); lBuilder.LineTo(0, 22); lBuilder.LineTo(8, -10);
            using var l = lBuilder.Detach();
            c.DrawPath(l, lines);
        }
        PiecePainter.DrawSparkle(c, -13, -17, 8);
        c.Restore();
    }

    /// <summary>A coloured hammer (button icon and drag picture), head up-left, about 90 units.</summary>
    public static void Hammer(SKCanvas c, float cx, float cy, float scale, float angleDegrees)
    {
        c.Save();
        c.Translate(cx, cy);
        c.Scale(scale);
        // The hammer is laid out upright and turned about (0, 0), a point on the handle just below
        // the head. A negative angle tips the head to the left.
        c.RotateDegrees(angleDegrees);
        var handle = new SKRect(-6, -14, 6, 44);
        using var handlePath = Gfx.RoundRect(handle, 6);
        Gfx.DropShadow(c, handlePath, 2, 4, 2, new SKColor(0, 0, 0, 80));
        using (var hp = Gfx.Fill(new SKColor(0xB8, 0x78, 0x3C)))
        {
            hp.Shader = SKShader.CreateLinearGradient(new SKPoint(-6, 0), new SKPoint(6, 0),
                new[] { new SKColor(0xE8, 0xAE, 0x6C), new SKColor(0xB0, 0x6C, 0x30), new SKColor(0x7A, 0x44, 0x18) }, null, SKShaderTileMode.Clamp);
            c.DrawPath(handlePath, hp);
        }
        using (var grip = Gfx.Fill(new SKColor(0xD8, 0x3A, 0x3A)))
        {
            c.DrawRoundRect(new SKRect(-7.5f, 22, 7.5f, 46), 6, 6, grip);
            using var gs = Gfx.Fill(new SKColor(255, 255, 255, 70));
            c.DrawRoundRect(new SKRect(-5, 24, -1, 44), 2, 2, gs);
        }
        var head = new SKRect(-30, -36, 30, -12);
        // The head is painted after the handle and reaches 2 units over its top, so no join shows.
        using var headPath = Gfx.RoundRect(head, 6);
        Gfx.DropShadow(c, headPath, 2, 4, 2, new SKColor(0, 0, 0, 90));
        using (var edge = Gfx.Fill(new SKColor(0x3A, 0x3E, 0x50)))
        {
            c.DrawPath(headPath, edge);
        }
        using (var face = Gfx.Fill(new SKColor(0x9A, 0xA4, 0xB8)))
        {
            face.Shader = Gfx.Vertical(head.Top, head.Bottom, new SKColor(0xE8, 0xEE, 0xF8), new SKColor(0x9A, 0xA4, 0xB8), new SKColor(0x60, 0x68, 0x80));
            c.DrawRoundRect(new SKRect(-28, -34, 28, -14), 5, 5, face);
        }
        using (var band = Gfx.Fill(new SKColor(0x50, 0x56, 0x6C)))
        {
            c.DrawRect(new SKRect(-9, -34, 9, -14), band);
        }
        using (var shine = Gfx.Fill(new SKColor(255, 255, 255, 160)))
        {
            c.DrawRoundRect(new SKRect(-25, -32, 25, -28), 2, 2, shine);
        }
        c.Restore();
    }

    /// <summary>The colour pan: a painter's palette holding the six piece colours, with a brush.</summary>
    public static void ColourPan(SKCanvas c, float cx, float cy, float scale)
    {
        c.Save();
        c.Translate(cx, cy);
        c.Scale(scale);
        using var outlineBuilder = new SKPathBuilder();
        outlineBuilder.AddOval(new SKRect(-42, -32, 42, 34));
        using var outline = outlineBuilder.Detach();
        using var thumb = Gfx.Circle(18, 16, 8);
        // The notch's centre falls just outside the oval, so it takes a bite from the rim, while
        // the thumb circle lies wholly inside and becomes a hole.
        using var notch = Gfx.Circle(34, 24, 12);
        using var tmp = outline.Op(thumb, SKPathOp.Difference);
        using var pan = tmp.Op(notch, SKPathOp.Difference);
        Gfx.DropShadow(c, pan, 0, 4, 2.5f, new SKColor(0, 0, 0, 90));
        using (var edge = Gfx.Fill(new SKColor(0x9A, 0x62, 0x2C)))
        {
            c.DrawPath(pan, edge);
        }
        // The same outline is drawn again at 94 percent and 1.5 units higher, leaving the darker
        // wood as an edge: at the bottom 34 * 0.94 - 1.5 is about 30.5, so 3.5 units show, against
        // 0.4 at the top. The Restore comes before the spots, which use unshrunk units.
        c.Save();
        c.Translate(0, -1.5f);
        c.Scale(0.94f);
        using (var wood = Gfx.Fill(new SKColor(0xF2, 0xC4, 0x84)))
        {
            wood.Shader = Gfx.Vertical(-32, 34, new SKColor(0xFF, 0xE2, 0xB0), new SKColor(0xF0, 0xBC, 0x78), new SKColor(0xD8, 0x96, 0x50));
            c.DrawPath(pan, wood);
        }
        c.Restore();
        // The row number is also the index into the palette arrays, so the rows, the loop's bound
        // and the piece colours have to change together.
        float[,] spots = { { -24, -8 }, { -10, -20 }, { 8, -21 }, { 24, -10 }, { -22, 12 }, { -4, 18 } };
        for (int i = 0; i < 6; i++)
        {
            float x = spots[i, 0], y = spots[i, 1];
            using var blob = Gfx.Circle(x, y, 8);
            Gfx.DropShadow(c, blob, 0, 1.5f, 1, new SKColor(0, 0, 0, 60));
            using var bp = Gfx.Fill(Palette.PieceBase[i]);
            // The light sits up and to the left of the spot's middle. The far edge is 8 + 3.6 =
            // 11.6 units from it, beyond the gradient's radius of 10, so the lower right gets the
            // darkest tone.
            bp.Shader = Gfx.Radial(x - 2, y - 3, 10, new[] { Palette.PieceLight[i], Palette.PieceBase[i], Palette.PieceDark[i] }, new[] { 0f, 0.6f, 1f });
            c.DrawPath(blob, bp);
            Gfx.SoftDot(c, x - 2.5f, y - 3, 3, new SKColor(255, 255, 255, 200), 0.3f);
        }
        c.Restore();
    }

    /// <summary>
    /// The price of a prop: a dark pill with a gold edge holding a small gem and the number, so
    /// it reads as a price in gems, not as a count. Centred on (cx, cy), 64 by 38 units.
    /// </summary>
    public static void PriceTag(SKCanvas c, float cx, float cy, string text)
    {
        // Positions come straight from cx and cy with no transform. PropButton therefore calls
        // this after its icon is drawn and the canvas is back in picture pixels.
        var r = new SKRect(cx - 32, cy - 19, cx + 32, cy + 19);
        using var pill = Gfx.RoundRect(r, 19);
        Gfx.DropShadow(c, pill, 0, 2, 1.5f, new SKColor(0, 0, 0, 110));
        using (var d = Gfx.Fill(Palette.Ink))
        {
            d.Shader = Gfx.Vertical(r.Top, r.Bottom, Palette.InkSoft, Palette.Ink);
            c.DrawPath(pill, d);
        }
        using (var edge = Gfx.Stroke(Palette.Gold, 3f)) c.DrawPath(pill, edge);
        // At 0.46 the gem is about 28 units wide, so it ends close to the middle of the tag and
        // leaves the right half to the text, whose size is fixed at 26.
        Gem(c, cx - 12, cy + 1, 0.46f);
        using var t = Gfx.TextPath(text, 26, cx + 15, cy);
        using var tp = Gfx.Fill(SKColors.White);
        c.DrawPath(t, tp);
    }
}
