namespace Quillex.Server.Assets;

/// <summary>
/// Draws the sample promotion icons: a rounded square with a colour ramp holding a 3 by 3 grid of
/// glossy tiles, one group of them ringed as if selected. Drawn with 4 by 4 samples per pixel so
/// the edges are smooth; the output depends only on the arguments.
/// </summary>
internal static class IconPainter
{
    private const int Samples = 4;

    private static readonly Rgb[] TileColours =
    [
        new(0.93f, 0.27f, 0.30f), // red
        new(0.99f, 0.78f, 0.20f), // yellow
        new(0.30f, 0.80f, 0.38f), // green
        new(0.24f, 0.56f, 0.95f), // blue
        new(0.66f, 0.38f, 0.90f), // purple
    ];

    /// <param name="top">Background colour at the top edge.</param>
    /// <param name="bottom">Background colour at the bottom edge.</param>
    /// <param name="pattern">Nine indices into the tile colours, row by row.</param>
    /// <param name="ringed">The tiles (0..8) drawn with a white selection ring.</param>
    public static byte[] Paint(int size, Rgb top, Rgb bottom, int[] pattern, int[] ringed)
    {
        if (pattern.Length != 9)
        {
            throw new ArgumentException("the pattern must name nine tiles", nameof(pattern));
        }

        var pixels = new byte[size * size * 4];
        var s = size / 128f; // every length below is given for a 128-pixel icon
        var half = size / 2f;
        var cornerRadius = 28 * s;
        var tile = 30 * s;
        var gap = 6 * s;
        var grid = 3 * tile + 2 * gap;
        var gridOrigin = half - grid / 2;

        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var x = px + (sx + 0.5f) / Samples;
                        var y = py + (sy + 0.5f) / Samples;
                        if (RoundedBox(x, y, half, half, half - 1 * s, half - 1 * s, cornerRadius) > 0)
                        {
                            continue; // outside the icon: transparent
                        }

                        var colour = Rgb.Lerp(top, bottom, y / size);

                        // A soft sheen over the upper half.
                        if (y < half && Ellipse(x, y, half, 18 * s, 70 * s, 44 * s) <= 0)
                        {
                            colour = Rgb.Lerp(colour, Rgb.White, 0.16f);
                        }

                        for (var i = 0; i < 9; i++)
                        {
                            var cx = gridOrigin + (i % 3) * (tile + gap) + tile / 2;
                            var cy = gridOrigin + (i / 3) * (tile + gap) + tile / 2;
                            var d = RoundedBox(x, y, cx, cy, tile / 2, tile / 2, 8 * s);
                            if (Array.IndexOf(ringed, i) >= 0 && d > 0 && d <= 3 * s)
                            {
                                colour = Rgb.White;
                            }
                            else if (d <= 0)
                            {
                                var baseColour = TileColours[pattern[i] % TileColours.Length];
                                // Light from the top left: lighter above, darker towards the bottom edge.
                                var t = (y - (cy - tile / 2)) / tile;
                                colour = t < 0.45f
                                    ? Rgb.Lerp(Rgb.Lerp(baseColour, Rgb.White, 0.35f), baseColour, t / 0.45f)
                                    : Rgb.Lerp(baseColour, Rgb.Black, (t - 0.45f) * 0.35f);
                                if (Ellipse(x, y, cx - tile * 0.18f, cy - tile * 0.22f, tile * 0.16f, tile * 0.09f) <= 0)
                                {
                                    colour = Rgb.Lerp(colour, Rgb.White, 0.75f);
                                }
                            }
                        }

                        r += colour.R;
                        g += colour.G;
                        b += colour.B;
                        a += 1;
                    }
                }

                var o = (py * size + px) * 4;
                if (a > 0)
                {
                    // Average the covered samples' colour; coverage becomes the alpha.
                    pixels[o] = ToByte(r / a);
                    pixels[o + 1] = ToByte(g / a);
                    pixels[o + 2] = ToByte(b / a);
                    pixels[o + 3] = ToByte(a / (Samples * Samples));
                }
            }
        }

        return pixels;
    }

    /// <summary>Signed distance to a rounded box: negative inside.</summary>
    private static float RoundedBox(float x, float y, float cx, float cy, float halfWidth, float halfHeight, float radius)
    {
        var qx = MathF.Abs(x - cx) - (halfWidth - radius);
        var qy = MathF.Abs(y - cy) - (halfHeight - radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    /// <summary>Negative or zero inside the ellipse.</summary>
    private static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        var dx = (x - cx) / rx;
        var dy = (y - cy) / ry;
        return dx * dx + dy * dy - 1;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
