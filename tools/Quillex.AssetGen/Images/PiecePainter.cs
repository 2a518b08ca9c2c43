/*
 * Paints the board pieces and their overlays with SkiaSharp and registers each bitmap in a Section
 * under a pieces/ name. Paint is the entry point: it runs over the six colours and the animation
 * frames, then hands the same section to CuePainter. Each picture method makes a bitmap, draws on
 * it from back to front through a disposable canvas and returns it undisposed. DrawPiece,
 * DrawSymbol and DrawSparkle draw on a canvas the caller supplies, so WindowPainter can reuse the
 * first and last at its own position and size. The class holds no changing state; a frame's look
 * follows from its frame number.
 */
using Quillex.AssetGen.Core;
using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>The six glossy pieces, the selection marker and the bomb overlays.</summary>
public static class PiecePainter
{
    /// <summary>
    /// Leaves (112 - 100) / 2 = 6 px round the body. The shadow in DrawPiece falls 4 px down and is
    /// blurred, so a deeper one needs a larger canvas.
    /// </summary>
    public const int PieceCanvas = 112;
    /// <summary>
    /// DrawPiece takes its outline from this, but corner radius, gloss and symbol sizes are fixed
    /// pixels; to resize a whole piece, pass a scale to Piece instead.
    /// </summary>
    public const int PieceBody = 100;
    /// <summary>
    /// Four steps of the rope's dash phase make one full dash period (4 x 1.25 = 5), so another
    /// count would make the loop jump.
    /// </summary>
    public const int FuseFrames = 4;
    public const int ArrowFrames = 4;
    /// <summary>
    /// Tied to the turn in AreaMark: four steps of pi/16 add up to pi/4, the gap between two
    /// spikes, so frame 0 follows the last frame smoothly.
    /// </summary>
    public const int AreaFrames = 4;

    public static void Paint(Section s)
    {
        // The six indexes, 0 to 5, must exist in the Palette's PieceNames, PieceBase, PieceDark
        // and PieceLight and be known to Symbols.ForColour.
        for (int c = 0; c < 6; c++)
        {
            s.Image($"pieces/piece_{c}", Piece(c),
                $"Piece of colour {c}: {Palette.PieceNames[c]}. Body 100x100 px (50 design px, 0.5 world units) in a 112 px canvas that leaves room for its drop shadow.",
                "pivot centre of the body (the canvas centre)");
        }
        s.Image("pieces/piece_select", SelectMarker(),
            "Selection marker: golden glowing frame drawn over a selected piece.", "same centre as the piece");
        for (int f = 0; f < FuseFrames; f++)
        {
            s.Image($"pieces/bomb_fuse_{f}", Fuse(f),
                $"Burning fuse on every bomb piece, frame {f} of {FuseFrames} (loop at about 12 frames per second).",
                "placed 0.26 world units above the piece centre; the fuse's metal collar sits at the canvas centre, the rope curls up to the spark");
        }
        for (int f = 0; f < AreaFrames; f++)
        {
            s.Image($"pieces/bomb_area_{f}", AreaMark(f),
                $"Area bomb mark, frame {f} of {AreaFrames} (loop at about 10 frames per second): a glowing ring with eight short rays, round the piece's symbol.",
                "centred on the piece; the ring stays outside the symbol, so the colour's symbol still shows through");
        }
        for (int f = 0; f < ArrowFrames; f++)
        {
            s.Image($"pieces/bomb_arrow_{f}", Arrow(f),
                $"Line-blast arrow, frame {f} of {ArrowFrames} (loop at about 10 frames per second); drawn pointing DOWN (towards -y world).",
                "pairs of these are placed 0.2 world units from the piece centre and turned as the piece rules say, so each points away from the piece");
        }
        CuePainter.Paint(s);
    }

    /// <summary>
    /// The canvas size does not follow the scale: the body measures 100 x scale px, and the caller
    /// has to pass a canvas that holds it and its shadow. The caller also owns the returned bitmap.
    /// </summary>
    public static SKBitmap Piece(int colour, int canvasSize = PieceCanvas, float scale = 1f)
    {
        var bmp = Gfx.NewBitmap(canvasSize, canvasSize);
        using var c = Gfx.Canvas(bmp);
        // Moving before scaling keeps the piece centred. At scale 0.5 on 112 px the origin lands
        // at 56; the other order would put it at 28.
        c.Translate(canvasSize / 2f, canvasSize / 2f);
        c.Scale(scale);
        DrawPiece(c, colour);
        return bmp;
    }

    /// <summary>Draws a piece centred on the origin, body 100 px.</summary>
    public static void DrawPiece(SKCanvas c, int colour)
    {
        // The layers below go from back to front: shadow, dark rim, body, edge shading, gloss,
        // symbol, sparkle. Each covers part of the one before, so their order is part of the look.
        SKColor baseC = Palette.PieceBase[colour];
        SKColor dark = Palette.PieceDark[colour];
        SKColor light = Palette.PieceLight[colour];
        const float h = PieceBody / 2f;
        var outer = new SKRect(-h, -h, h, h);
        const float radius = 25f;

        using var outerPath = Gfx.RoundRect(outer, radius);
        Gfx.DropShadow(c, outerPath, 0, 4, 3.2f, new SKColor(10, 0, 30, 120));

        using (var rim = Gfx.Fill(dark))
        {
            c.DrawPath(outerPath, rim);
        }

        var body = new SKRect(-h + 3, -h + 3, h - 3, h - 3);
        // The body is inset by 3 px and its radius shrinks by the same 3 px, to 22, which keeps
        // the dark rim equally wide round the corners.
        using var bodyPath = Gfx.RoundRect(body, radius - 3);
        using (var fill = Gfx.Fill(baseC))
        {
            // The pure base colour is reached at 0.55 of the height, about 5 px below the centre;
            // above it the body is lighter, below it slightly darker.
            fill.Shader = Gfx.Vertical(body.Top, body.Bottom,
                new[] { Palette.Lerp(light, baseC, 0.35f), baseC, Palette.Darken(baseC, 0.1f) },
                new[] { 0f, 0.55f, 1f });
            c.DrawPath(bodyPath, fill);
        }

        c.Save();
        // Holds the three shading layers inside the body so they cannot stain the rim. The
        // matching Restore comes before the gloss and symbol, which are drawn unclipped.
        c.ClipPath(bodyPath, SKClipOperation.Intersect, true);
        // Edge darkening: rounded volume rather than a flat tile.
        using (var vignette = Gfx.Fill(SKColors.Black))
        {
            // Clear up to 0.62 x 70 = 43 px from a centre 8 px above the middle. The top edge, 39
            // px away, stays clean while the bottom edge, 55 px away, darkens.
            vignette.Shader = Gfx.Radial(0, -8, 70,
                new[] { dark.WithAlpha(0), dark.WithAlpha(0), dark.WithAlpha(120) }, new[] { 0f, 0.62f, 1f });
            c.DrawRect(body, vignette);
        }
        // Inner shadow along the bottom edge.
        using (var inner = Gfx.Stroke(Palette.Darken(dark, 0.2f).WithAlpha(150), 7))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f);
            c.Save();
            // Moving the outline up 4 px brings its bottom stroke inside the body (y 39.5 to 46.5)
            // and pushes its top stroke out past the clip at -47, so the shadow shows along the
            // bottom.
            c.Translate(0, -4);
            c.DrawPath(bodyPath, inner);
            c.Restore();
        }
        // Warm bounce light at the very bottom.
        using (var bounce = Gfx.Fill(light.WithAlpha(90)))
        {
            // The light's centre lies at y 56, below the body's edge at 47, so just the upper part
            // of the glow shows, fading out at y 16.
            bounce.Shader = Gfx.Radial(0, h + 6, 40, new[] { light.WithAlpha(110), light.WithAlpha(0) });
            c.DrawRect(body, bounce);
        }
        c.Restore();

        // Top gloss.
        var gloss = new SKRect(-h + 11, -h + 7, h - 11, -4);
        using (var gp = Gfx.Fill(SKColors.White))
        {
            // The last stop is fully transparent, so the gloss has no visible lower edge across
            // the piece.
            gp.Shader = Gfx.Vertical(gloss.Top, gloss.Bottom,
                new[] { new SKColor(255, 255, 255, 175), new SKColor(255, 255, 255, 60), new SKColor(255, 255, 255, 0) },
                new[] { 0f, 0.55f, 1f });
            c.DrawRoundRect(gloss, 18, 16, gp);
        }

        // Drawn after the gloss so the white sheen does not wash out the symbol, and 4 px below
        // the centre.
        DrawSymbol(c, colour, 0, 4, 1f);

        // Specular sparkle.
        Gfx.SoftDot(c, -h + 21, -h + 17, 7, new SKColor(255, 255, 255, 230), 0.25f);
    }

    /// <summary>The white embossed symbol of a colour.</summary>
    public static void DrawSymbol(SKCanvas c, int colour, float cx, float cy, float scale)
    {
        // The scale applies to the path alone. Shadow offsets, blurs and line widths below stay in
        // canvas units, so a small scale gives a relatively heavier emboss.
        SKColor dark = Palette.PieceDark[colour];
        SKColor light = Palette.PieceLight[colour];
        using var sym = Symbols.ForColour(colour);
        // Scaling comes first so that cx and cy are not scaled with it. The path is changed in
        // place and disposed at the end, so Symbols.ForColour has to supply a fresh one for each
        // call.
        sym.Transform(SKMatrix.CreateScale(scale, scale));
        sym.Transform(SKMatrix.CreateTranslation(cx, cy));
        // Measured after both transforms, because the face gradient must span the symbol where it
        // is drawn.
        var b = sym.TightBounds;

        // Pressed-in look: a dark drop below, a light lip above.
        Gfx.DropShadow(c, sym, 0, 2.6f, 1.6f, Palette.Darken(dark, 0.25f).WithAlpha(170));
        Gfx.DropShadow(c, sym, 0, -1.2f, 0.6f, Palette.Lighten(light, 0.5f).WithAlpha(140));
        using (var face = Gfx.Fill(SKColors.White))
        {
            face.Shader = Gfx.Vertical(b.Top, b.Bottom, SKColors.White, Palette.Lerp(SKColors.White, light, 0.45f));
            c.DrawPath(sym, face);
        }
        c.Save();
        c.ClipPath(sym, SKClipOperation.Intersect, true);
        // The clover's narrow leaves take a finer bevel, or the shading fills them.
        using (var bevel = Gfx.Stroke(Palette.Lerp(light, dark, 0.3f).WithAlpha(colour == 3 ? (byte)110 : (byte)150), colour == 3 ? 2.2f : 3.5f))
        {
            bevel.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
            c.Save();
            // As with the body's inner shadow, the shift up moves the stroke of the lower edges
            // into the symbol, and the clip removes what falls outside.
            c.Translate(0, -2.2f);
            c.DrawPath(sym, bevel);
            c.Restore();
        }
        if (colour == 4)
        {
            // The facet lines need the same scale and translation as the outline, or they would
            // slide out of the diamond. They are still under the symbol's clip here.
            using var facets = Symbols.DiamondFacets();
            facets.Transform(SKMatrix.CreateScale(scale, scale));
            facets.Transform(SKMatrix.CreateTranslation(cx, cy));
            using var fp = Gfx.Stroke(Palette.Lerp(light, Palette.PieceBase[4], 0.3f).WithAlpha(170), 1.8f);
            c.DrawPath(facets, fp);
        }
        c.Restore();
    }

    private static SKBitmap SelectMarker()
    {
        const int size = 132;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        c.Translate(size / 2f, size / 2f);
        // The ring runs 5 px outside the 100 px body. Its 7.5 px dark stroke reaches in to 51.25,
        // so the frame stays clear of the piece's edge at 50.
        var r = new SKRect(-55, -55, 55, 55);
        using var ring = Gfx.RoundRect(r, 29);
        Gfx.Glow(c, ring, 5f, Palette.Gold.WithAlpha(220), 9);
        using (var dark = Gfx.Stroke(Palette.GoldDark, 7.5f))
        {
            c.DrawPath(ring, dark);
        }
        // Strokes the same path narrower than the dark one, which leaves 1.25 px of dark outline
        // on each side of the gold.
        using (var gold = Gfx.Stroke(Palette.Gold, 5f))
        {
            gold.Shader = Gfx.Vertical(-55, 55, Palette.GoldLight, Palette.Gold, Palette.GoldDark);
            c.DrawPath(ring, gold);
        }
        using (var shine = Gfx.Stroke(new SKColor(255, 255, 255, 200), 1.6f))
        {
            c.Save();
            c.Translate(0, -1.2f);
            // Limits the highlight to the upper half of the ring, as if lit from above.
            c.ClipRect(new SKRect(-66, -66, 66, 0));
            c.DrawPath(ring, shine);
            c.Restore();
        }
        // Sparkles at two corners.
        DrawSparkle(c, -46, -46, 11);
        DrawSparkle(c, 47, 45, 8);
        return bmp;
    }

    public static void DrawSparkle(SKCanvas c, float x, float y, float r)
    {
        Gfx.SoftDot(c, x, y, r * 1.2f, new SKColor(255, 240, 180, 150), 0.1f);
        // The inner radius is 0.22 of the outer one, which gives four thin rays: for r = 11 the
        // waist is about 2.4 px.
        using var star = Gfx.Star(x, y, r, r * 0.22f, 4);
        using var p = Gfx.Fill(SKColors.White);
        c.DrawPath(star, p);
    }

    private static SKBitmap Fuse(int frame)
    {
        const int size = 100;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        // Drawn on an 80-unit grid and enlarged so it reads at board size.
        c.Translate(size / 2f, size / 2f);
        c.Scale(1.25f);
        // Puts grid point (40, 42), the middle of the collar drawn below, at the canvas centre
        // (50, 50), which is the point the picture is placed by.
        c.Translate(-40, -42);

        // Rope from the collar curling up and to the right.
        using var ropeBuilder = new SKPathBuilder();
        // The rope starts at y 38, under the collar's top edge at 36; the collar is painted later
        // and hides the cut end.
        ropeBuilder.MoveTo(40, 38);
        ropeBuilder.CubicTo(40, 29, 48, 31, 51, 26);
        ropeBuilder.CubicTo(53, 23, 56, 22, 58, 22);
        using var rope = ropeBuilder.Detach();
        using (var ropeShadow = Gfx.Stroke(new SKColor(40, 20, 5, 160), 7))
        {
            c.DrawPath(rope, ropeShadow);
        }
        using (var ropeFill = Gfx.Stroke(new SKColor(0xC8, 0x9A, 0x5E), 4.5f))
        {
            c.DrawPath(rope, ropeFill);
        }
        using (var twist = Gfx.Stroke(new SKColor(0x8A, 0x5A, 0x26), 1.4f))
        {
            // The dash pattern repeats every 5 units. Phases 0, 1.25, 2.5 and 3.75 lead back to 5,
            // the same as 0, so the twist seems to run along the rope.
            twist.PathEffect = SKPathEffect.CreateDash(new[] { 2f, 3f }, frame * 1.25f);
            c.DrawPath(rope, twist);
        }

        // Metal collar.
        var collar = new SKRect(28, 36, 52, 48);
        using var collarPath = Gfx.RoundRect(collar, 4);
        Gfx.DropShadow(c, collarPath, 0, 2, 1.5f, new SKColor(0, 0, 0, 120));
        using (var cp = Gfx.Fill(new SKColor(0x40, 0x3C, 0x50)))
        {
            cp.Shader = Gfx.Vertical(collar.Top, collar.Bottom,
                new SKColor(0x9A, 0x96, 0xB0), new SKColor(0x4A, 0x46, 0x5E), new SKColor(0x2A, 0x26, 0x3A));
            c.DrawPath(collarPath, cp);
        }
        using (var edge = Gfx.Stroke(new SKColor(0x1C, 0x18, 0x28), 1.5f))
        {
            c.DrawPath(collarPath, edge);
        }

        // Spark at the tip, drawn in canvas pixels: it must stay whole inside the canvas, whose
        // centre is pinned to the collar. Size and spin change per frame.
        Gfx.ResetToPicture(c);
        // The rope's end (58, 22) carried through the grid transform by hand: (72.5, 25). If the
        // curve's end, the 1.25 enlargement or the collar's centre changes, this must change too.
        float sx = size / 2f + (58 - 40) * 1.25f, sy = size / 2f + (22 - 42) * 1.25f;
        // The largest star, 16, reaches x 88.5 and y 9, which leaves room for its glow inside the
        // 100 px canvas.
        float[] sizes = { 13f, 16f, 11.5f, 14.5f };
        float sz = sizes[frame % sizes.Length];
        double rot = frame * 0.55;
        Gfx.GlowDot(c, sx, sy, sz * 1.3f, new SKColor(255, 150, 30, 170));
        using (var outerStar = Gfx.Star(sx, sy, sz, sz * 0.32f, 6, rot))
        using (var op = Gfx.Fill(new SKColor(255, 190, 40)))
        {
            c.DrawPath(outerStar, op);
        }
        // The extra 0.5 radians is nearly half the 60 degrees between points, so the pale star's
        // points sit between those of the orange one.
        using (var innerStar = Gfx.Star(sx, sy, sz * 0.6f, sz * 0.25f, 6, rot + 0.5))
        using (var ip = Gfx.Fill(new SKColor(255, 250, 210)))
        {
            c.DrawPath(innerStar, ip);
        }
        Gfx.SoftDot(c, sx, sy, 5.5f, SKColors.White, 0.5f);
        // Seeding by frame number gives each frame its own sparks and the same ones on every run.
        // The draws are taken in sequence, so adding or reordering one changes those after it.
        var rng = new Rng(700 + (ulong)frame);
        for (int i = 0; i < 5; i++)
        {
            double a = rng.Range(0, DMath.TwoPi);
            float d = rng.RangeF(sz * 0.8f, sz * 1.15f);
            Gfx.SoftDot(c, sx + d * DMath.CosF(a), sy + d * DMath.SinF(a), rng.RangeF(2f, 3.4f),
                new SKColor(255, 230, 120, 230), 0.4f);
        }
        return bmp;
    }

    /// <summary>
    /// The area bomb's mark, the size of a piece (100 px = 50 design): a bold fiery ring between
    /// the symbol and the piece's rim with eight filled spikes, all on a thick dark outline, so it
    /// reads on yellow and orange as on blue. Row and column bombs wear arrows instead, so the
    /// three kinds differ in shape, not only in colour.
    /// </summary>
    private static SKBitmap AreaMark(int frame)
    {
        const int size = 100;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        // One brightness pulse over the loop; it sets the strength of both the outer glow and the
        // light lip.
        float[] glow = { 0.55f, 0.8f, 1f, 0.8f };
        float g = glow[frame % glow.Length];
        const float cx = size / 2f, cy = size / 2f, radius = 33f;
        var rim = new SKColor(0x1C, 0x0C, 0x24);
        var hot = new SKColor(0xFF, 0x6A, 0x1A);
        using var shapeBuilder = new SKPathBuilder();
        shapeBuilder.AddCircle(cx, cy, radius + 5f);
        // Runs against the outer circle so the winding fill leaves a hole: a ring from radius 28
        // to 38 with an open middle for the symbol.
        shapeBuilder.AddCircle(cx, cy, radius - 5f, SKPathDirection.CounterClockwise);
        // Eight spikes from the ring outwards, turning a little each frame.
        double turn = frame * DMath.Pi / 16;
        for (int i = 0; i < 8; i++)
        {
            double a = turn + i * DMath.Pi / 4;
            double side = DMath.Pi / 14;
            // The spike's base sits at radius 36, inside the ring's outer edge at 38, so the two
            // merge. It winds the same way as the outer circle, which keeps the overlap filled.
            shapeBuilder.MoveTo(cx + (radius + 3f) * DMath.CosF(a - side), cy + (radius + 3f) * DMath.SinF(a - side));
            // The tip at 45 plus half the 5 px outline ends at 47.5, inside the 50 px half canvas.
            shapeBuilder.LineTo(cx + 45f * DMath.CosF(a), cy + 45f * DMath.SinF(a));
            shapeBuilder.LineTo(cx + (radius + 3f) * DMath.CosF(a + side), cy + (radius + 3f) * DMath.SinF(a + side));
            shapeBuilder.Close();
        }
        using var raw = shapeBuilder.Detach();
        using var shape = Gfx.Rounded(raw, 1.5f);
        Gfx.Glow(c, shape, 3f, Palette.Alpha(new SKColor(0xFF, 0xE0, 0x80), 0.7f * g), 4);
        using (var dark = Gfx.Stroke(rim, 5f))
        {
            dark.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(shape, dark);
        }
        // Covers the inner half of the dark stroke, so 2.5 px of outline remains visible round the
        // shape.
        using (var fill = Gfx.Fill(hot))
        {
            fill.Shader = Gfx.Vertical(cy - 46, cy + 46, Palette.GoldLight, Palette.Gold, hot);
            c.DrawPath(shape, fill);
        }
        // A light lip on the ring's upper half.
        using (var lip = Gfx.Stroke(new SKColor(255, 255, 255, (byte)(140 + 80 * g)), 2f))
        {
            c.Save();
            c.ClipRect(new SKRect(0, 0, size, cy));
            c.DrawCircle(cx, cy, radius + 2f, lip);
            c.Restore();
        }
        return bmp;
    }

    /// <summary>
    /// One of a line bomb's two arrows: a bold filled arrow, white to pale gold on a thick dark
    /// outline, drawn pointing down; the tip stays 10 px past the canvas centre.
    /// </summary>
    private static SKBitmap Arrow(int frame)
    {
        const int size = 56;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        float[] offsets = { 0f, 1.5f, 3f, 1.5f };
        float[] glow = { 0.55f, 0.8f, 1f, 0.8f };
        // Centres the bob on the resting place: the four frames shift by -1.5, 0, 1.5 and 0 px.
        float dy = offsets[frame % offsets.Length] - 1.5f;
        using var arrowBuilder = new SKPathBuilder();
        arrowBuilder.MoveTo(28 - 20, 19 + dy);
        // The tip lies at y 38 before the shift, 10 px below the canvas centre at 28. Each point
        // carries dy, so the arrow moves as a whole.
        arrowBuilder.LineTo(28, 38 + dy);
        arrowBuilder.LineTo(28 + 20, 19 + dy);
        arrowBuilder.LineTo(28 + 9, 19 + dy);
        arrowBuilder.LineTo(28 + 9, 8 + dy);
        arrowBuilder.LineTo(28 - 9, 8 + dy);
        arrowBuilder.LineTo(28 - 9, 19 + dy);
        arrowBuilder.Close();
        using var arrow = arrowBuilder.Detach();
        using var rounded = Gfx.Rounded(arrow, 2.5f);
        // The glow peaks in frame 2, when the arrow has moved furthest towards its tip.
        Gfx.Glow(c, rounded, 3f, Palette.Alpha(SKColors.White, 0.6f * glow[frame % glow.Length]), 5);
        using (var dark = Gfx.Stroke(new SKColor(0x1C, 0x0C, 0x24), 5.5f))
        {
            dark.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(rounded, dark);
        }
        using (var fill = Gfx.Fill(SKColors.White))
        {
            // The gradient's ends move with dy too, so the shading stays fixed to the arrow while
            // it bobs.
            fill.Shader = Gfx.Vertical(8 + dy, 38 + dy, SKColors.White, new SKColor(0xE6, 0xF6, 0xFF), new SKColor(0x7C, 0xD4, 0xFF));
            c.DrawPath(rounded, fill);
        }
        return bmp;
    }
}
