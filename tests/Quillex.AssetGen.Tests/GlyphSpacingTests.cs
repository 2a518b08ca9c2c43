/*
 * Measures the spacing of the generated UI font from its atlas pixels and its JSON glyph table.
 * ReadRows turns each glyph into per-row edges in pen space, where 0 is the pen position before
 * the glyph is drawn. One test uses these edges to prove that letters are far enough apart, the
 * other that they are not too far apart.
 */
using System.Text.Json;
using SkiaSharp;

namespace Quillex.AssetGen.Tests;

/// <summary>
/// Run-time text draws each glyph as its own picture, outline included, in pen order: if a
/// glyph's outline reached back over the white face of the glyph before it, it would eat into it.
/// </summary>
[Collection("generated")]
public sealed class GlyphSpacingTests
{
    private readonly GeneratedAssetsFixture _fx;

    public GlyphSpacingTests(GeneratedAssetsFixture fx)
    {
        _fx = fx;
    }

    /// <summary>
    /// Both arrays are indexed from the glyph's own first row, and Top places that row in the line.
    /// FaceRight is the edge just after the last face pixel, InkLeft the position of the first
    /// pixel with any alpha. A row without face holds negative infinity, a row without ink positive
    /// infinity.
    /// </summary>
    private sealed record Rows(float Advance, int Top, float[] FaceRight, float[] InkLeft);

    [Fact]
    public void No_glyphs_outline_covers_the_face_of_the_glyph_before_it()
    {
        var glyphs = ReadRows();
        var faults = new List<string>();
        foreach (var (a, ga) in glyphs)
        {
            foreach (var (b, gb) in glyphs)
            {
                // Row by row, in pen space: the second glyph starts one advance to the right.
                int top = Math.Max(ga.Top, gb.Top), bottom = Math.Min(ga.Top + ga.FaceRight.Length, gb.Top + gb.InkLeft.Length);
                // Only rows that both glyphs cover can collide. With tops 10 and 14 and heights 20
                // and 8, these are rows 14 to 21.
                for (int y = top; y < bottom; y++)
                {
                    float face = ga.FaceRight[y - ga.Top], ink = gb.InkLeft[y - gb.Top];
                    if (float.IsNegativeInfinity(face) || float.IsPositiveInfinity(ink)) continue;
                    // With an advance of 20 and ink starting at -3, the second glyph's ink begins
                    // at 17; a face that ends at 18 is then covered by 1 px.
                    if (ga.Advance + ink < face)
                    {
                        faults.Add($"'{a}{b}' by {face - ga.Advance - ink:0.#} px");
                        // One fault a pair is enough, so the amount reported is that of the first
                        // bad row, not the worst one.
                        break;
                    }
                }
            }
        }
        Assert.True(faults.Count == 0, "overlapping pairs: " + string.Join(", ", faults.Take(40)) + $" ({faults.Count} in all)");
    }

    [Fact]
    public void The_spacing_is_not_bought_with_gaps()
    {
        // The advance grows by the outline and no more: "HH" keeps its two faces closer than
        // two outlines apart, so the letters still read as one word.
        var glyphs = ReadRows();
        var h = glyphs['H'];
        float gap = float.PositiveInfinity;
        for (int y = 0; y < h.FaceRight.Length; y++)
        {
            if (float.IsNegativeInfinity(h.FaceRight[y])) continue;
            float faceLeft = FaceLeftOf('H', y);
            // The second H's face starts at advance + faceLeft. With an advance of 30, a left edge
            // of 3 and a right edge of 27, the gap is 6 px. The smallest gap of all rows counts.
            gap = Math.Min(gap, h.Advance + faceLeft - h.FaceRight[y]);
        }
        Assert.InRange(gap, 4, 2 * 4 + 8);
    }

    /// <summary>
    /// Gives the left edge of the face, which Rows does not keep because its InkLeft includes the
    /// outline. The row counts from the glyph's top, and a row without face gives positive
    /// infinity, which cannot lower the caller's minimum.
    /// </summary>
    private float FaceLeftOf(char c, int row)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_fx.OutDir, "images/fonts/ui.json")));
        using var atlas = SKBitmap.Decode(Path.Combine(_fx.OutDir, "images/fonts/ui.png"));
        var g = doc.RootElement.GetProperty("glyphs").EnumerateArray().First(e => e.GetProperty("c").GetInt32() == c);
        int x0 = g.GetProperty("x").GetInt32(), y0 = g.GetProperty("y").GetInt32(), w = g.GetProperty("w").GetInt32();
        float xoff = g.GetProperty("xoff").GetSingle();
        for (int x = 0; x < w; x++)
        {
            if (IsFace(atlas.GetPixel(x0 + x, y0 + row))) return xoff + x;
        }
        return float.PositiveInfinity;
    }

    /// <summary>
    /// Alpha drops the faint edge pixels, and the red channel tells the white face from a darker
    /// outline.
    /// </summary>
    private static bool IsFace(SKColor p) => p.Alpha >= 128 && p.Red >= 160;

    private Dictionary<char, Rows> ReadRows()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_fx.OutDir, "images/fonts/ui.json")));
        using var atlas = SKBitmap.Decode(Path.Combine(_fx.OutDir, "images/fonts/ui.png"));
        var result = new Dictionary<char, Rows>();
        foreach (var g in doc.RootElement.GetProperty("glyphs").EnumerateArray())
        {
            int w = g.GetProperty("w").GetInt32(), h = g.GetProperty("h").GetInt32();
            // A glyph without a picture, such as a space, has no edges to compare.
            if (w == 0) continue;
            int x0 = g.GetProperty("x").GetInt32(), y0 = g.GetProperty("y").GetInt32();
            float xoff = g.GetProperty("xoff").GetSingle();
            var faceRight = new float[h];
            var inkLeft = new float[h];
            for (int y = 0; y < h; y++)
            {
                faceRight[y] = float.NegativeInfinity;
                inkLeft[y] = float.PositiveInfinity;
                for (int x = 0; x < w; x++)
                {
                    var p = atlas.GetPixel(x0 + x, y0 + y);
                    // The scan runs left to right, so the first inked pixel is kept here while the
                    // face edge below is overwritten up to the last one. With xoff -2, ink at
                    // column 0 gives -2, and a last face pixel at column 10 gives 9.
                    if (p.Alpha > 0 && float.IsPositiveInfinity(inkLeft[y])) inkLeft[y] = xoff + x;
                    if (IsFace(p)) faceRight[y] = xoff + x + 1;
                }
            }
            result[(char)g.GetProperty("c").GetInt32()] = new Rows(g.GetProperty("adv").GetSingle(), g.GetProperty("yoff").GetInt32(), faceRight, inkLeft);
        }
        return result;
    }
}
