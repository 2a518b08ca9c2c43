/*
 * Builds the vector outlines that tell the pieces apart by shape, picked by colour number through
 * ForColour. Curved shapes come from path builders, and compound ones from boolean operations, in
 * which strokes are first turned into filled outlines so that the result is a single fillable
 * path. Heart serves both as a symbol and as the leaf of Clover. DiamondFacets goes with Diamond
 * and has to follow its corner points. The builders share no state.
 */
using Quillex.AssetGen.Core;
using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>
/// The six piece symbols, centred on (0, 0) and about 54 px across, so the game stays playable
/// without telling the colours apart.
/// </summary>
public static class Symbols
{
    /// <summary>
    /// Colours 0 to 4 have their own arms; 5 and any other number, negatives included, fall through
    /// to the crescent, so a bad index draws a moon instead of throwing.
    /// </summary>
    public static SKPath ForColour(int colour) => colour switch
    {
        0 => Heart(1f),
        1 => Gfx.Rounded(Gfx.Star(0, 2, 28, 12.5f, 5), 3f),
        2 => Sun(),
        3 => Clover(),
        4 => Diamond(),
        _ => Crescent(),
    };

    /// <summary>
    /// Scale s multiplies every coordinate, so proportions hold at any size. The curves run from y
    /// -25 to 23; the final shift of 1 makes that -24 to 24 at s = 1, which centres the heart
    /// vertically.
    /// </summary>
    public static SKPath Heart(float s)
    {
        using var pBuilder = new SKPathBuilder();
        pBuilder.MoveTo(0, 23 * s);
        pBuilder.CubicTo(-9 * s, 15 * s, -27 * s, 4 * s, -27 * s, -8 * s);
        pBuilder.CubicTo(-27 * s, -18 * s, -19 * s, -25 * s, -11.5f * s, -25 * s);
        pBuilder.CubicTo(-5 * s, -25 * s, -1.2f * s, -20.5f * s, 0, -15 * s);
        pBuilder.CubicTo(1.2f * s, -20.5f * s, 5 * s, -25 * s, 11.5f * s, -25 * s);
        pBuilder.CubicTo(19 * s, -25 * s, 27 * s, -18 * s, 27 * s, -8 * s);
        pBuilder.CubicTo(27 * s, 4 * s, 9 * s, 15 * s, 0, 23 * s);
        pBuilder.Close();
        var p = pBuilder.Detach();
        p.Transform(SKMatrix.CreateTranslation(0, 1 * s));
        return p;
    }

    /// <summary>
    /// Rays start at 19 and have round caps of radius 3.25, so they begin at 15.75 and leave a gap
    /// of 2.25 around the disc of radius 13.5. Their outer ends reach 29.25.
    /// </summary>
    private static SKPath Sun()
    {
        var sun = Gfx.Circle(0, 0, 13.5f);
        using var rayPaint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 6.5f, StrokeCap = SKStrokeCap.Round };
        for (int i = 0; i < 8; i++)
        {
            // Steps of 45 degrees starting at -90: with y pointing down, i = 0 is the ray straight
            // up and i = 2 points right.
            double a = i * DMath.Pi / 4 - DMath.Pi / 2;
            using var rayBuilder = new SKPathBuilder();
            rayBuilder.MoveTo(19 * DMath.CosF(a), 19 * DMath.SinF(a));
            rayBuilder.LineTo(26 * DMath.CosF(a), 26 * DMath.SinF(a));
            using var ray = rayBuilder.Detach();
            using var filled = rayPaint.GetFillPath(ray);
            var merged = sun.Op(filled, SKPathOp.Union);
            // The old outline can go only after the union has been computed from it.
            sun.Dispose();
            sun = merged;
        }
        return sun;
    }

    private static SKPath Clover()
    {
        SKPath result = new SKPath();
        for (int i = 0; i < 4; i++)
        {
            // Leaves as large as the other symbols allow: at board size small leaves close up.
            using var leaf = Heart(0.57f);
            // Tip of the small heart to the centre, leaf pointing outwards on a diagonal.
            leaf.Transform(SKMatrix.CreateTranslation(0, -14.5f));
            leaf.Transform(SKMatrix.CreateRotationDegrees(45 + 90 * i));
            var merged = result.Op(leaf, SKPathOp.Union);
            result.Dispose();
            result = merged;
        }
        // Thin cuts between the leaves keep them four at board size, where they would blur into one round blob.
        using (var cutPaint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 2.6f, StrokeCap = SKStrokeCap.Butt })
        {
            using var cutBuilder = new SKPathBuilder();
            cutBuilder.MoveTo(-30, 0); cutBuilder.LineTo(30, 0);
            cutBuilder.MoveTo(0, -30); cutBuilder.LineTo(0, 30);
            using var cut = cutBuilder.Detach();
            using var cutFill = cutPaint.GetFillPath(cut);
            var separated = result.Op(cutFill, SKPathOp.Difference);
            result.Dispose();
            result = separated;
        }
        // The stem is added after the cuts, otherwise the vertical cut would slice through its
        // top.
        using var stemPaint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = 5.5f, StrokeCap = SKStrokeCap.Round };
        using var stemBuilder = new SKPathBuilder();
        stemBuilder.MoveTo(0, 2);
        stemBuilder.QuadTo(4, 18, 14, 26);
        using var stem = stemBuilder.Detach();
        using var stemFill = stemPaint.GetFillPath(stem);
        var all = result.Op(stemFill, SKPathOp.Union);
        result.Dispose();
        all.Transform(SKMatrix.CreateTranslation(-1, -3));
        return all;
    }

    private static SKPath Diamond()
    {
        using var pBuilder = new SKPathBuilder();
        pBuilder.MoveTo(-26, -7);
        pBuilder.LineTo(-14, -20);
        pBuilder.LineTo(14, -20);
        pBuilder.LineTo(26, -7);
        pBuilder.LineTo(0, 25);
        pBuilder.Close();
        var p = pBuilder.Detach();
        var r = Gfx.Rounded(p, 3f);
        p.Dispose();
        return r;
    }

    /// <summary>The facet lines drawn inside the diamond symbol.</summary>
    public static SKPath DiamondFacets()
    {
        // Open lines, meant for stroking. They stop short of the Diamond outline: the crossbar
        // ends at x 24 where the corner is at 26, and the lower point is at y 22 instead of 25.
        using var pBuilder = new SKPathBuilder();
        pBuilder.MoveTo(-24, -7); pBuilder.LineTo(24, -7);
        pBuilder.MoveTo(-9, -19); pBuilder.LineTo(-12, -7); pBuilder.LineTo(0, 22);
        pBuilder.MoveTo(9, -19); pBuilder.LineTo(12, -7); pBuilder.LineTo(0, 22);
        var p = pBuilder.Detach();
        return p;
    }

    /// <summary>
    /// The bite's centre lies 15 from the disc's centre, and 15 + 21 exceeds 26, so it breaks
    /// through the rim and leaves an open crescent. On the far side the moon is 26 - (21 - 15) = 20
    /// thick.
    /// </summary>
    private static SKPath Crescent()
    {
        using var outer = Gfx.Circle(0, 0, 26);
        using var bite = Gfx.Circle(12, -9, 21);
        var moon = outer.Op(bite, SKPathOp.Difference);
        moon.Transform(SKMatrix.CreateRotationDegrees(-10));
        moon.Transform(SKMatrix.CreateTranslation(-3, 2));
        return moon;
    }
}
