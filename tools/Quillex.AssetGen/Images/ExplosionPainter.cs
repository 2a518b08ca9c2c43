using Quillex.AssetGen.Core;
using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>
/// The area blast's 4x4 flip-book: a white flash, a turbulent fireball that cools from yellow
/// through orange to red as it swells, then smoke that rises, tears apart and thins out. The
/// fire and smoke are a density and temperature field per pixel (domain-warped fractal noise that
/// grows with the blast and churns from frame to frame); flash rays and flying embers are drawn
/// over it. The game draws it with ordinary alpha blending, so the smoke may be dark.
/// </summary>
public static class ExplosionPainter
{
    public const int Cell = 256;
    public const int Frames = 16;

    // Per frame: fireball radius, how far the cloud has risen, heat, opacity, flash glow.
    private static readonly float[] Radius = { 30, 46, 58, 66, 72, 77, 81, 84, 86, 88, 89.5f, 91, 92, 93, 94, 95 };
    private static readonly float[] Rise = { 0, 0, 0, 1, 2, 3, 4.5f, 6, 7.5f, 9, 10.5f, 12, 13, 14, 15, 16 };
    private static readonly float[] Heat = { 1.5f, 1.4f, 1.3f, 1.22f, 1.12f, 1.01f, 0.9f, 0.78f, 0.64f, 0.46f, 0.3f, 0.18f, 0.1f, 0.05f, 0.02f, 0f };
    private static readonly float[] Opacity = { 1, 1, 1, 1, 1, 1, 1, 0.97f, 0.94f, 0.88f, 0.78f, 0.66f, 0.53f, 0.4f, 0.26f, 0.13f };
    private static readonly float[] FlashRadius = { 80, 104, 112, 96, 70 };
    private static readonly float[] FlashStrength = { 1f, 0.95f, 0.7f, 0.35f, 0.12f };

    // Fire colours by temperature, from cold embers to white heat.
    private static readonly (float T, SKColor C)[] FireRamp =
    {
        (0.10f, new SKColor(0x4A, 0x1A, 0x16)),
        (0.22f, new SKColor(0x9A, 0x26, 0x14)),
        (0.36f, new SKColor(0xD8, 0x48, 0x12)),
        (0.50f, new SKColor(0xF7, 0x7A, 0x16)),
        (0.64f, new SKColor(0xFF, 0xA8, 0x2C)),
        (0.78f, new SKColor(0xFF, 0xD6, 0x5A)),
        (0.90f, new SKColor(0xFF, 0xF2, 0xB4)),
        (1.00f, new SKColor(0xFF, 0xFF, 0xF4)),
    };

    public static SKBitmap Atlas()
    {
        var bmp = Gfx.NewBitmap(Cell * 4, Cell * 4);
        var pixels = new byte[bmp.Width * bmp.Height * 4];
        for (int k = 0; k < Frames; k++)
        {
            PaintField(pixels, bmp.Width, (k % 4) * Cell, (k / 4) * Cell, k);
        }
        // The bitmap is premultiplied RGBA with no row padding, as the field was written.
        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bmp.GetPixels(), pixels.Length);
        bmp.NotifyPixelsChanged();
        using var c = Gfx.Canvas(bmp);
        for (int k = 0; k < Frames; k++)
        {
            float ox = (k % 4) * Cell + Cell / 2f, oy = (k / 4) * Cell + Cell / 2f;
            c.Save();
            c.ClipRect(new SKRect(ox - Cell / 2f, oy - Cell / 2f, ox + Cell / 2f, oy + Cell / 2f));
            if (k <= 2) FlashRays(c, ox, oy, k);
            Embers(c, ox, oy, k);
            c.Restore();
        }
        return bmp;
    }

    /// <summary>Fills one cell with the fire-and-smoke field of frame k (premultiplied RGBA).</summary>
    private static void PaintField(byte[] px, int stride, int x0, int y0, int k)
    {
        float r0 = Radius[k];
        float heat = Heat[k];
        float opacity = Opacity[k];
        double z = k * 0.32;
        // Smoke tears into wisps as it thins: the density threshold rises over the smoke frames.
        double tear = k < 9 ? 0 : 0.08 + 0.045 * (k - 9);
        float flashR = k < FlashRadius.Length ? FlashRadius[k] : 0;
        float flashS = k < FlashStrength.Length ? FlashStrength[k] : 0;
        // The field is worked out at every texture pixel: Gfx.Scale of them to a picture pixel.
        int scale = Gfx.Scale, side = Cell * scale;
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++)
            {
                double dx = (x + 0.5) / scale - Cell / 2.0, dy = (y + 0.5) / scale - Cell / 2.0;
                double edgeDist = Math.Sqrt(dx * dx + dy * dy);
                // Nothing may reach the cell's edge: a soft round window from 104 to 122 px.
                double window = 1 - DMath.SmoothStep((edgeDist - 104) / 18);
                if (window <= 0) continue;

                // Cloud coordinates: scaled with the blast so its billows swell with it, and risen.
                double ux = dx / r0, uy = (dy + Rise[k]) / r0;
                // Domain warp: the noise displaces the point it is read at, which curls the billows.
                double wx = ValueNoise.Fbm(ux * 1.6 + 3.1, uy * 1.6 - 1.7, z, 11u, 4);
                double wy = ValueNoise.Fbm(ux * 1.6 - 6.3, uy * 1.6 + 2.9, z, 23u, 4);
                double qx = ux + (wx - 0.5) * 1.1, qy = uy + (wy - 0.5) * 1.1 - k * 0.035;
                double n = ValueNoise.Fbm(qx * 2.4, qy * 2.4, z * 1.3, 37u, 5);
                double r = Math.Sqrt(ux * ux + uy * uy);

                // Lobes from coarse noise, a ragged fringe from the fine noise.
                double lobes = ValueNoise.Fbm(qx * 1.3 + 8.5, qy * 1.3, z * 0.8, 41u, 3);
                double shape = r + (0.5 - lobes) * 0.95 + (0.5 - n) * 0.35;
                double density = 1 - DMath.SmoothStep((shape - 0.62) / 0.3);
                if (tear > 0) density *= DMath.SmoothStep((n - tear) / 0.22);
                density *= opacity * window;

                // Hot in the middle and in the bright folds of the noise, cooler in its creases.
                double t = heat * (1.05 - 0.7 * r) * (0.2 + 1.6 * n * n);
                var fire = FireColour(t);
                var smoke = SmokeColour(n, uy);
                // Cool parts are smoke; the mix runs over a band so fire fades into soot.
                double fireShare = DMath.SmoothStep((t - 0.06) / 0.22);
                double cr = smoke.R + (fire.R - smoke.R) * fireShare;
                double cg = smoke.G + (fire.G - smoke.G) * fireShare;
                double cb = smoke.B + (fire.B - smoke.B) * fireShare;
                double a = density;

                if (flashS > 0)
                {
                    // The flash: a white light over everything, strongest in the middle.
                    double f = edgeDist / flashR;
                    double g = f < 1 ? (1 - f * f) * (1 - f * f) * flashS * window : 0;
                    double outA = a + g * (1 - a);
                    if (outA > 0)
                    {
                        cr = (cr * a * (1 - g) + 255 * g) / outA;
                        cg = (cg * a * (1 - g) + 250 * g) / outA;
                        cb = (cb * a * (1 - g) + 232 * g) / outA;
                    }
                    a = outA;
                }
                if (a <= 0.0005) continue;
                int i = ((y0 * scale + y) * stride + x0 * scale + x) * 4;
                px[i] = (byte)Math.Round(Math.Clamp(cr, 0, 255) * a);
                px[i + 1] = (byte)Math.Round(Math.Clamp(cg, 0, 255) * a);
                px[i + 2] = (byte)Math.Round(Math.Clamp(cb, 0, 255) * a);
                px[i + 3] = (byte)Math.Round(Math.Clamp(a, 0, 1) * 255);
            }
        }
    }

    private static (double R, double G, double B) FireColour(double t)
    {
        if (t <= FireRamp[0].T) return Rgb(FireRamp[0].C);
        for (int i = 1; i < FireRamp.Length; i++)
        {
            if (t <= FireRamp[i].T)
            {
                var (ta, ca) = FireRamp[i - 1];
                var (tb, cb) = FireRamp[i];
                double f = (t - ta) / (tb - ta);
                return (ca.Red + (cb.Red - ca.Red) * f, ca.Green + (cb.Green - ca.Green) * f, ca.Blue + (cb.Blue - ca.Blue) * f);
            }
        }
        return Rgb(FireRamp[^1].C);
    }

    /// <summary>Soot grey with a violet cast, lit from above and brighter on the billows.</summary>
    private static (double R, double G, double B) SmokeColour(double n, double uy)
    {
        double lit = Math.Clamp(0.35 + (n - 0.5) * 1.4 - uy * 0.35, 0, 1);
        return (0x2E + (0x8C - 0x2E) * lit, 0x28 + (0x84 - 0x28) * lit, 0x36 + (0x96 - 0x36) * lit);
    }

    private static (double R, double G, double B) Rgb(SKColor c) => (c.Red, c.Green, c.Blue);

    private static void FlashRays(SKCanvas c, float ox, float oy, int k)
    {
        float f = (k + 1) / 3f;
        using var rays = Gfx.Star(ox, oy, 62 + 40 * f, 10, 10, 0.15 + k * 0.12);
        using var rp = Gfx.Fill(new SKColor(255, 252, 235, (byte)(210 - k * 55)));
        rp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f + k);
        c.DrawPath(rays, rp);
        Gfx.GlowDot(c, ox, oy, 26 + 10 * k, SKColors.White);
    }

    /// <summary>Hot bits thrown out of the blast: bright sparks with short tails that slow, fall, cool and go out.</summary>
    private static void Embers(SKCanvas c, float ox, float oy, int k)
    {
        if (k < 2 || k > 11) return;
        var rng = new Rng(5150);
        for (int i = 0; i < 14; i++)
        {
            double ang = rng.Range(0, DMath.TwoPi);
            float speed = rng.RangeF(0.35f, 1f);
            float life = rng.RangeF(0.6f, 1f);
            float size = rng.RangeF(3.5f, 6f);
            float t = (k - 2) / 9f;
            if (t > life) continue;
            // Fast at first, then slowing: distance grows as the square root of time.
            float d = 44 + 62 * speed * (float)Math.Sqrt(t);
            float fall = 14 * t * t;
            float x1 = ox + d * DMath.CosF(ang), y1 = oy + d * DMath.SinF(ang) + fall;
            float back = 9 * speed * (1 - t);
            float x0 = ox + (d - back) * DMath.CosF(ang), y0 = oy + (d - back) * DMath.SinF(ang) + fall * 0.8f;
            float glow = 1 - t / life;
            var hot = Palette.Lerp(new SKColor(0xFF, 0x7A, 0x1C), new SKColor(0xFF, 0xF0, 0xB0), glow);
            using (var tail = Gfx.Stroke(hot, size * 0.7f))
            {
                tail.Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1),
                    new[] { hot.WithAlpha(0), hot.WithAlpha((byte)(160 * glow)) }, null, SKShaderTileMode.Clamp);
                c.DrawLine(x0, y0, x1, y1, tail);
            }
            Gfx.GlowDot(c, x1, y1, size * 1.6f, hot.WithAlpha((byte)(200 * glow)));
            Gfx.GlowDot(c, x1, y1, size * 0.6f, new SKColor(255, 250, 225, (byte)(255 * glow)));
        }
    }
}
