using Quillex.AssetGen.Core;
using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>Pops, stars, the line-blast band, fireworks, the explosion atlas and the trail.</summary>
public static class EffectPainter
{
    public const int PopFrames = 5;
    public const int AtlasCell = 256;

    private static readonly SKColor[] SparkColours =
    {
        new(0xFF, 0xD0, 0x40), new(0xFF, 0x6A, 0xB8), new(0x5A, 0xE0, 0xFF), new(0x7A, 0xF0, 0x6A), new(0xB8, 0x8A, 0xFF),
    };

    public static void Paint(Section s)
    {
        for (int c = 0; c < 6; c++)
        {
            for (int f = 0; f < PopFrames; f++)
            {
                s.Image($"effects/pop_{c}_{f}", PopFrame(c, f),
                    $"Pop of colour {c}, frame {f} of {PopFrames}: flash, ring and fragments (about 0.05 s a frame). Best drawn additively.", "centre on the popped piece");
            }
            s.Image($"effects/shard_{c}", Shard(c), $"Bright fragment particle of colour {c} for extra pop sprays.", "");
        }
        s.Image("effects/star4", Star(64, 4), "Four-pointed white-gold star particle.", "");
        s.Image("effects/star5", Star(64, 5), "Five-pointed white-gold star particle.", "");
        s.Image("effects/star_small", Star(32, 4), "The small star (star ring, trail sparks).", "");
        s.Image("effects/line_band", LineBand(),
            "Line-blast band: bright white-gold horizontal band with soft falloff, 240x60 design px. Scaled (0.5..2, 1..1.2) by the blast; turned 90 degrees for a column.", "");
        for (int k = 0; k < SparkColours.Length; k++)
        {
            s.Image($"effects/firework_spark_{k}", Spark(SparkColours[k]), $"Firework spark sprite, colour {k} (gold, pink, cyan, green, violet). Additive.", "");
        }
        for (int k = 0; k < 3; k++)
        {
            s.Image($"effects/firework_burst_{k}", Burst(k), $"Firework burst artwork {k}: a full spray of sparks; grow it from scale 0.3 to 1 and fade out.", "");
        }
        s.Image("effects/explosion_atlas", ExplosionAtlas(),
            $"Area-blast flip-book: 4x4 cells of {AtlasCell}x{AtlasCell} px, 16 frames in row-major order from the TOP-LEFT (frame k at column k % 4, row k / 4 counted from the top): white flash (0-2), orange fire (3-8), smoke (9-15).",
            "each cell is centred on the blast; a texture offset of (x*0.25, y*0.25) with y counted from the bottom maps to row 3-y from the top");
        s.Image("effects/fly_glow", Glow(64, Palette.Gold), "Glow sprite of the flying score and its trail (soft gold). Additive.", "");
        s.Image("effects/fly_head", FlyHead(), "Head of the flying score's trail: a bright star dot.", "");
    }

    private static SKBitmap PopFrame(int colour, int frame)
    {
        const int size = 160;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        float cx = size / 2f, cy = size / 2f;
        float t = frame / (float)(PopFrames - 1);
        var baseC = Palette.PieceBase[colour];
        var light = Palette.PieceLight[colour];

        if (frame <= 1)
        {
            Gfx.SoftDot(c, cx, cy, 46 - frame * 6, new SKColor(255, 255, 255, (byte)(230 - frame * 90)), 0.2f);
        }
        Gfx.SoftDot(c, cx, cy, 40 + 30 * t, light.WithAlpha((byte)(150 * (1 - t))), 0f);

        // Expanding ring.
        float ringR = 22 + 50 * t;
        float ringW = 14 * (1 - t) + 2;
        using (var ring = Gfx.Stroke(light.WithAlpha((byte)(240 * (1 - t * 0.85f))), ringW))
        {
            ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f + 2 * t);
            c.DrawCircle(cx, cy, ringR, ring);
        }
        using (var core = Gfx.Stroke(new SKColor(255, 255, 255, (byte)(220 * (1 - t))), ringW * 0.4f))
        {
            c.DrawCircle(cx, cy, ringR, core);
        }

        // Fragments fly out on fixed paths per colour, so frames follow each other.
        var rng = new Rng(300 + (ulong)colour);
        for (int i = 0; i < 12; i++)
        {
            double a = i * DMath.TwoPi / 12 + rng.Range(-0.25, 0.25);
            float speed = rng.RangeF(0.75f, 1.1f);
            float d = (14 + 58 * t) * speed;
            float sz = (7 + rng.RangeF(0, 4)) * (1 - 0.75f * t);
            float x = cx + d * DMath.CosF(a), y = cy + d * DMath.SinF(a);
            Gfx.SoftDot(c, x, y, sz * 2, baseC.WithAlpha((byte)(160 * (1 - t))), 0.1f);
            using var shard = Gfx.Star(x, y, sz, sz * 0.45f, 4, a);
            using var sp = Gfx.Fill(Palette.Lerp(SKColors.White, light, 0.3f + 0.5f * t).WithAlpha((byte)(255 * (1 - t * 0.7f))));
            c.DrawPath(shard, sp);
        }
        return bmp;
    }

    private static SKBitmap Shard(int colour)
    {
        const int size = 32;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        Gfx.SoftDot(c, 16, 16, 15, Palette.PieceBase[colour].WithAlpha(170), 0.15f);
        using var star = Gfx.Star(16, 16, 9, 3.5f, 4, 0.4);
        using var p = Gfx.Fill(Palette.Lerp(SKColors.White, Palette.PieceLight[colour], 0.4f));
        c.DrawPath(star, p);
        Gfx.SoftDot(c, 16, 16, 4, SKColors.White, 0.5f);
        return bmp;
    }

    public static SKBitmap Star(int size, int points)
    {
        var bmp = Gfx.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        float cx = size / 2f, cy = size / 2f;
        float r = size * 0.46f;
        Gfx.SoftDot(c, cx, cy, r, new SKColor(0xFF, 0xD0, 0x50, 120), 0.1f);
        float inner = points == 4 ? r * 0.28f : r * 0.45f;
        using var star = Gfx.Star(cx, cy, points == 4 ? r : r * 0.9f, inner, points);
        using (var gold = Gfx.Fill(Palette.Gold))
        {
            gold.Shader = Gfx.Radial(cx, cy, r, new[] { SKColors.White, Palette.GoldLight, Palette.Gold }, new[] { 0f, 0.35f, 1f });
            c.DrawPath(star, gold);
        }
        Gfx.SoftDot(c, cx, cy, r * 0.32f, SKColors.White, 0.4f);
        return bmp;
    }

    private static SKBitmap LineBand()
    {
        const int w = 480, h = 120;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = new SKCanvas(bmp);
        // Vertical falloff (gold halo, white core) multiplied by a taper towards the ends.
        using var band = Gfx.Fill(SKColors.White);
        var vertical = Gfx.Vertical(0, h,
            new[] { new SKColor(0xFF, 0xB0, 0x20, 0), new SKColor(0xFF, 0xC8, 0x40, 120), new SKColor(0xFF, 0xF0, 0xB0, 235), SKColors.White,
                    new SKColor(0xFF, 0xF0, 0xB0, 235), new SKColor(0xFF, 0xC8, 0x40, 120), new SKColor(0xFF, 0xB0, 0x20, 0) },
            new[] { 0f, 0.22f, 0.4f, 0.5f, 0.6f, 0.78f, 1f });
        var horizontal = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
            new[] { SKColors.Transparent, SKColors.White, SKColors.White, SKColors.Transparent }, new[] { 0f, 0.14f, 0.86f, 1f }, SKShaderTileMode.Clamp);
        band.Shader = SKShader.CreateCompose(vertical, horizontal, SKBlendMode.DstIn);
        c.DrawRect(0, 0, w, h, band);
        // A few sparkles along the core.
        var rng = new Rng(77);
        for (int i = 0; i < 8; i++)
        {
            float x = rng.RangeF(70, w - 70), y = h / 2f + rng.RangeF(-10, 10);
            PiecePainter.DrawSparkle(c, x, y, rng.RangeF(6, 11));
        }
        return bmp;
    }

    private static SKBitmap Spark(SKColor colour)
    {
        const int size = 48;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        Gfx.SoftDot(c, 24, 24, 23, colour.WithAlpha(150), 0.05f);
        Gfx.SoftDot(c, 24, 24, 10, Palette.Lerp(colour, SKColors.White, 0.6f), 0.3f);
        Gfx.SoftDot(c, 24, 24, 4.5f, SKColors.White, 0.6f);
        return bmp;
    }

    private static SKBitmap Burst(int k)
    {
        const int size = 480;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        float cx = size / 2f, cy = size / 2f;
        var a = SparkColours[k % SparkColours.Length];
        var b = SparkColours[(k + 2) % SparkColours.Length];
        Gfx.SoftDot(c, cx, cy, 120, a.WithAlpha(60), 0f);
        var rng = new Rng(900 + (ulong)k);
        int streaks = 40 + k * 6;
        for (int i = 0; i < streaks; i++)
        {
            double ang = i * DMath.TwoPi / streaks + rng.Range(-0.05, 0.05);
            float r1 = rng.RangeF(150, 215);
            float r0 = r1 * rng.RangeF(0.35f, 0.6f);
            var col = i % 3 == 0 ? b : a;
            float x0 = cx + r0 * DMath.CosF(ang), y0 = cy + r0 * DMath.SinF(ang);
            float x1 = cx + r1 * DMath.CosF(ang), y1 = cy + r1 * DMath.SinF(ang);
            // Slight droop: the outer end falls a little, as sparks do.
            y1 += (r1 - r0) * 0.08f;
            using var p = Gfx.Stroke(col, 4.5f);
            p.Shader = SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1),
                new[] { col.WithAlpha(0), col.WithAlpha(200), Palette.Lerp(col, SKColors.White, 0.6f) }, new[] { 0f, 0.7f, 1f }, SKShaderTileMode.Clamp);
            c.DrawLine(x0, y0, x1, y1, p);
            Gfx.SoftDot(c, x1, y1, 11, col.WithAlpha(180), 0.1f);
            Gfx.SoftDot(c, x1, y1, 4, SKColors.White, 0.5f);
        }
        // An inner ring of smaller sparks.
        for (int i = 0; i < 18; i++)
        {
            double ang = i * DMath.TwoPi / 18 + 0.17;
            float r = 80 + rng.RangeF(-10, 10);
            Gfx.SoftDot(c, cx + r * DMath.CosF(ang), cy + r * DMath.SinF(ang), 7, b.WithAlpha(200), 0.2f);
        }
        return bmp;
    }

    private static SKBitmap ExplosionAtlas()
    {
        const int cell = AtlasCell;
        var bmp = Gfx.NewBitmap(cell * 4, cell * 4);
        using var c = new SKCanvas(bmp);
        var rng = new Rng(4242);
        // Puffs share their paths across frames so the flip-book reads as one blast.
        const int puffs = 22;
        var angle = new double[puffs];
        var speed = new float[puffs];
        var size = new float[puffs];
        for (int i = 0; i < puffs; i++)
        {
            angle[i] = rng.Range(0, DMath.TwoPi);
            speed[i] = rng.RangeF(0.3f, 1f);
            size[i] = rng.RangeF(0.7f, 1.2f);
        }
        for (int k = 0; k < 16; k++)
        {
            float ox = (k % 4) * cell + cell / 2f, oy = (k / 4) * cell + cell / 2f;
            c.Save();
            c.ClipRect(new SKRect(ox - cell / 2f, oy - cell / 2f, ox + cell / 2f, oy + cell / 2f));
            float t = k / 15f;
            if (k <= 2)
            {
                float f = (k + 1) / 3f;
                Gfx.SoftDot(c, ox, oy, 50 + 60 * f, new SKColor(0xFF, 0xE8, 0xA0, 220), 0.2f);
                Gfx.SoftDot(c, ox, oy, 30 + 40 * f, SKColors.White, 0.6f);
                Gfx.SoftDot(c, ox, oy, 24 + 20 * f, SKColors.White, 0.8f);
                using var rays = Gfx.Star(ox, oy, 70 + 45 * f, 16, 8, k * 0.2);
                using var rp = Gfx.Fill(new SKColor(255, 255, 240, (byte)(200 - k * 40)));
                rp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
                c.DrawPath(rays, rp);
            }
            else
            {
                // 0 at the start of the fire, 1 at the last smoke frame.
                float life = (k - 3) / 12f;
                float spread = 22 + 58 * (float)Math.Sqrt(life);
                for (int i = 0; i < puffs; i++)
                {
                    float d = spread * speed[i];
                    float px = ox + d * DMath.CosF(angle[i]);
                    float py = oy + d * DMath.SinF(angle[i]) * 0.85f - 16 * life;
                    float r = (24 + 20 * life) * size[i];
                    SKColor inner, outer;
                    if (k <= 8)
                    {
                        float heat = 1 - (k - 3) / 6f;
                        inner = Palette.Lerp(new SKColor(0xFF, 0x70, 0x10), new SKColor(0xFF, 0xF0, 0x90), heat);
                        outer = Palette.Lerp(new SKColor(0xB0, 0x20, 0x10), new SKColor(0xFF, 0x9A, 0x20), heat);
                        byte a = 230;
                        using var p = Gfx.Fill(inner);
                        p.Shader = Gfx.Radial(px, py, r, new[] { inner.WithAlpha(a), outer.WithAlpha((byte)(a * 0.8f)), outer.WithAlpha(0) }, new[] { 0f, 0.55f, 1f });
                        c.DrawCircle(px, py, r, p);
                    }
                    else
                    {
                        float fade = 1 - (k - 9) / 7f;
                        inner = new SKColor(0x8A, 0x80, 0x90);
                        outer = new SKColor(0x50, 0x48, 0x5A);
                        byte a = (byte)(200 * fade);
                        using var p = Gfx.Fill(inner);
                        p.Shader = Gfx.Radial(px - r * 0.2f, py - r * 0.25f, r, new[] { inner.WithAlpha(a), outer.WithAlpha((byte)(a * 0.7f)), outer.WithAlpha(0) }, new[] { 0f, 0.6f, 1f });
                        c.DrawCircle(px, py, r, p);
                        if (k <= 10)
                        {
                            // Embers still glowing inside the first smoke.
                            Gfx.SoftDot(c, px, py, r * 0.45f, new SKColor(0xFF, 0x80, 0x20, (byte)(120 * (11 - k) / 2f)), 0.1f);
                        }
                    }
                }
                if (k <= 5)
                {
                    Gfx.SoftDot(c, ox, oy, 60 - 10 * (k - 3), new SKColor(255, 250, 210, (byte)(200 - 50 * (k - 3))), 0.3f);
                }
            }
            c.Restore();
        }
        return bmp;
    }

    private static SKBitmap Glow(int size, SKColor colour)
    {
        var bmp = Gfx.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        Gfx.SoftDot(c, size / 2f, size / 2f, size / 2f - 1, colour.WithAlpha(200), 0.05f);
        Gfx.SoftDot(c, size / 2f, size / 2f, size / 5f, Palette.GoldLight, 0.4f);
        return bmp;
    }

    private static SKBitmap FlyHead()
    {
        const int size = 48;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        Gfx.SoftDot(c, 24, 24, 22, new SKColor(0xFF, 0xD0, 0x50, 170), 0.05f);
        using var star = Gfx.Star(24, 24, 20, 4, 4);
        using var p = Gfx.Fill(SKColors.White);
        c.DrawPath(star, p);
        Gfx.SoftDot(c, 24, 24, 6, SKColors.White, 0.6f);
        return bmp;
    }
}
