using Quillex.AssetGen.Core;
using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>Pops, stars, the line-blast band, fireworks, the explosion atlas and the trail.</summary>
public static class EffectPainter
{
    public const int PopFrames = 5;
    public const int AtlasCell = ExplosionPainter.Cell;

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
        s.Image("effects/explosion_atlas", ExplosionPainter.Atlas(),
            $"Area-blast flip-book: 4x4 cells of {AtlasCell}x{AtlasCell} px, 16 frames in row-major order from the TOP-LEFT (frame k at column k % 4, row k / 4 counted from the top): white flash (0-2), orange fire (3-8), smoke (9-15).",
            "each cell is centred on the blast and fades out inside it; drawn with the material's texture window (counted from the top-left, v down): scale (0.25, 0.25), offset (x*0.25, y*0.25) shows column x of row y counted from the top");
        s.Image("effects/fly_glow", Glow(64, Palette.Gold), "Glow sprite of the flying score and its trail (soft gold). Additive.", "");
        s.Image("effects/fly_head", FlyHead(), "Head of the flying score's trail: a bright star dot.", "");
        s.Image("effects/fly_score_glow", ScoreGlow(), "Soft gold halo behind the flying points: wide and even, with no bright core to show between two digits. Additive.", "");
    }

    /// <summary>
    /// The piece colour pushed towards a bright, saturated light: drawn additively over the dark
    /// board, the base colours would add too little and the light ones would wash out to white.
    /// </summary>
    private static SKColor Vivid(int colour) => Palette.Lerp(Palette.PieceBase[colour], Palette.PieceLight[colour], 0.2f);

    private static SKBitmap PopFrame(int colour, int frame)
    {
        // Drawn additively, scaled and faded by the game: every part is a light with a bright
        // core and a falloff that reaches exactly nothing, and everything stays within 77 px of
        // the centre of the 160 px canvas.
        const int size = 160;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        float cx = size / 2f, cy = size / 2f;
        float t = frame / (float)(PopFrames - 1);
        float fade = 1 - t;
        var vivid = Vivid(colour);
        var light = Palette.PieceLight[colour];
        var pale = Palette.Lerp(SKColors.White, light, 0.35f);

        // Colour bloom where the piece was, and a white flash in the first frames.
        Gfx.GlowDot(c, cx, cy, 50 + 18 * t, vivid.WithAlpha((byte)(235 * fade * fade)));
        if (frame <= 1)
        {
            Gfx.GlowDot(c, cx, cy, 40 - frame * 10, SKColors.White.WithAlpha((byte)(250 - frame * 110)));
        }

        // Expanding ring: a soft coloured band with a thin bright line on it.
        float ringR = 24 + 40 * t;
        float ringW = 14 * fade + 3;
        using (var ring = Gfx.Stroke(vivid.WithAlpha((byte)(245 * (1 - t * 0.75f))), ringW))
        {
            ring.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f + 2.5f * t);
            c.DrawCircle(cx, cy, ringR, ring);
        }
        using (var core = Gfx.Stroke(pale.WithAlpha((byte)(230 * fade)), Math.Max(1.2f, ringW * 0.35f)))
        {
            core.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.8f);
            c.DrawCircle(cx, cy, ringR, core);
        }

        // Fragments fly out on fixed paths per colour, so frames follow each other.
        var rng = new Rng(300 + (ulong)colour);
        for (int i = 0; i < 12; i++)
        {
            double a = i * DMath.TwoPi / 12 + rng.Range(-0.25, 0.25);
            float speed = rng.RangeF(0.75f, 1.05f);
            float d = (16 + 48 * t) * speed;
            float sz = (8 + rng.RangeF(0, 4)) * (1 - 0.65f * t);
            float x = cx + d * DMath.CosF(a), y = cy + d * DMath.SinF(a);
            Gfx.GlowDot(c, x, y, sz * 2.2f, vivid.WithAlpha((byte)(200 * (1 - t * 0.75f))));
            using var shard = Gfx.Star(x, y, sz, sz * 0.42f, 4, a);
            using var sp = Gfx.Fill(Palette.Lerp(SKColors.White, light, 0.25f + 0.45f * t).WithAlpha((byte)(255 * (1 - t * 0.65f))));
            c.DrawPath(shard, sp);
        }
        return bmp;
    }

    private static SKBitmap Shard(int colour)
    {
        const int size = 32;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        Gfx.GlowDot(c, 16, 16, 15, Vivid(colour).WithAlpha(210));
        using var star = Gfx.Star(16, 16, 9, 3.5f, 4, 0.4);
        using var p = Gfx.Fill(Palette.Lerp(SKColors.White, Palette.PieceLight[colour], 0.3f));
        c.DrawPath(star, p);
        Gfx.GlowDot(c, 16, 16, 6, SKColors.White);
        return bmp;
    }

    public static SKBitmap Star(int size, int points)
    {
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        float cx = size / 2f, cy = size / 2f;
        float r = size * 0.46f;
        Gfx.GlowDot(c, cx, cy, r, new SKColor(0xFF, 0xD0, 0x50, 140));
        float inner = points == 4 ? r * 0.28f : r * 0.45f;
        using var star = Gfx.Star(cx, cy, points == 4 ? r : r * 0.9f, inner, points);
        using (var gold = Gfx.Fill(Palette.Gold))
        {
            gold.Shader = Gfx.Radial(cx, cy, r, new[] { SKColors.White, Palette.GoldLight, Palette.Gold }, new[] { 0f, 0.35f, 1f });
            c.DrawPath(star, gold);
        }
        Gfx.GlowDot(c, cx, cy, r * 0.4f, SKColors.White);
        return bmp;
    }

    private static SKBitmap LineBand()
    {
        const int w = 480, h = 120;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        // Across the band: a white core in a gold halo whose light falls as (1 - d²)² to exactly
        // nothing two pixels inside the edge; along it, the same falloff over the last 70 px.
        const int Stops = 13;
        var vc = new SKColor[Stops];
        var vp = new float[Stops];
        float edge = 2f / h;
        for (int i = 0; i < Stops; i++)
        {
            float d = Math.Abs(i - (Stops - 1) / 2f) / ((Stops - 1) / 2f);
            float k = (1 - d * d) * (1 - d * d);
            var col = d < 0.5f ? Palette.Lerp(SKColors.White, new SKColor(0xFF, 0xF0, 0xB0), d * 2)
                : Palette.Lerp(new SKColor(0xFF, 0xF0, 0xB0), new SKColor(0xFF, 0xB8, 0x30), (d - 0.5f) * 2);
            vc[i] = col.WithAlpha((byte)Math.Round(255 * k));
            vp[i] = edge + (1 - 2 * edge) * i / (Stops - 1f);
        }
        var vertical = Gfx.Vertical(0, h, vc, vp);
        float e0 = 2f / w, e1 = 70f / w;
        var horizontal = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(w, 0),
            new[] { SKColors.White.WithAlpha(0), SKColors.White.WithAlpha(40), SKColors.White.WithAlpha(128), SKColors.White.WithAlpha(215), SKColors.White,
                    SKColors.White, SKColors.White.WithAlpha(215), SKColors.White.WithAlpha(128), SKColors.White.WithAlpha(40), SKColors.White.WithAlpha(0) },
            new[] { e0, e0 + (e1 - e0) * 0.25f, e0 + (e1 - e0) * 0.5f, e0 + (e1 - e0) * 0.75f, e1, 1 - e1, 1 - e0 - (e1 - e0) * 0.75f, 1 - e0 - (e1 - e0) * 0.5f, 1 - e0 - (e1 - e0) * 0.25f, 1 - e0 },
            SKShaderTileMode.Clamp);
        using var band = Gfx.Fill(SKColors.White);
        band.Shader = SKShader.CreateCompose(vertical, horizontal, SKBlendMode.DstIn);
        c.DrawRect(0, 0, w, h, band);
        // A few sparkles along the core.
        var rng = new Rng(77);
        for (int i = 0; i < 8; i++)
        {
            float x = rng.RangeF(80, w - 80), y = h / 2f + rng.RangeF(-10, 10);
            PiecePainter.DrawSparkle(c, x, y, rng.RangeF(6, 11));
        }
        return bmp;
    }

    private static SKBitmap Spark(SKColor colour)
    {
        const int size = 48;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        Gfx.GlowDot(c, 24, 24, 22, colour.WithAlpha(190));
        Gfx.GlowDot(c, 24, 24, 11, Palette.Lerp(colour, SKColors.White, 0.6f));
        Gfx.GlowDot(c, 24, 24, 5.5f, SKColors.White);
        return bmp;
    }

    private static SKBitmap Burst(int k)
    {
        // Grown from a third of its size, so the streaks are drawn thick and wrapped in a soft
        // glow: thin lines would break up into flickering dots when scaled down unfiltered.
        const int size = 480;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        float cx = size / 2f, cy = size / 2f;
        var a = SparkColours[k % SparkColours.Length];
        var b = SparkColours[(k + 2) % SparkColours.Length];
        // A faint haze of the burst's colour round a small, bright heart.
        Gfx.GlowDot(c, cx, cy, 150, a.WithAlpha(42));
        Gfx.GlowDot(c, cx, cy, 44, Palette.Lerp(a, SKColors.White, 0.8f).WithAlpha(160));
        var rng = new Rng(900 + (ulong)k);
        int streaks = 40 + k * 6;
        for (int i = 0; i < streaks; i++)
        {
            double ang = i * DMath.TwoPi / streaks + rng.Range(-0.05, 0.05);
            float r1 = rng.RangeF(145, 205);
            float r0 = r1 * rng.RangeF(0.35f, 0.6f);
            var col = i % 3 == 0 ? b : a;
            float x0 = cx + r0 * DMath.CosF(ang), y0 = cy + r0 * DMath.SinF(ang);
            float x1 = cx + r1 * DMath.CosF(ang), y1 = cy + r1 * DMath.SinF(ang);
            // Slight droop: the outer end falls a little, as sparks do.
            y1 += (r1 - r0) * 0.08f;
            var p0 = new SKPoint(x0, y0);
            var p1 = new SKPoint(x1, y1);
            using (var halo = Gfx.Stroke(col, 13f))
            {
                halo.Shader = SKShader.CreateLinearGradient(p0, p1,
                    new[] { col.WithAlpha(0), col.WithAlpha(50), col.WithAlpha(110) }, new[] { 0f, 0.6f, 1f }, SKShaderTileMode.Clamp);
                halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f);
                c.DrawLine(x0, y0, x1, y1, halo);
            }
            using (var line = Gfx.Stroke(col, 5f))
            {
                line.Shader = SKShader.CreateLinearGradient(p0, p1,
                    new[] { col.WithAlpha(0), col.WithAlpha(210), Palette.Lerp(col, SKColors.White, 0.65f) }, new[] { 0f, 0.65f, 1f }, SKShaderTileMode.Clamp);
                c.DrawLine(x0, y0, x1, y1, line);
            }
            Gfx.GlowDot(c, x1, y1, 15, col.WithAlpha(200));
            Gfx.GlowDot(c, x1, y1, 6, SKColors.White);
        }
        // An inner ring of smaller sparks.
        for (int i = 0; i < 18; i++)
        {
            double ang = i * DMath.TwoPi / 18 + 0.17;
            float r = 80 + rng.RangeF(-10, 10);
            float x = cx + r * DMath.CosF(ang), y = cy + r * DMath.SinF(ang);
            Gfx.GlowDot(c, x, y, 11, b.WithAlpha(210));
            Gfx.GlowDot(c, x, y, 4, SKColors.White.WithAlpha(220));
        }
        return bmp;
    }

    private static SKBitmap Glow(int size, SKColor colour)
    {
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        Gfx.GlowDot(c, size / 2f, size / 2f, size / 2f - 1, colour.WithAlpha(210));
        Gfx.GlowDot(c, size / 2f, size / 2f, size / 4.5f, Palette.GoldLight);
        return bmp;
    }

    /// <summary>
    /// A halo as wide as three small digits. The round glow's hot centre, stretched behind a
    /// number, lit the gap between its digits like a dot ("6·5"); this one is a flat, even pill
    /// that only fades at its rim.
    /// </summary>
    private static SKBitmap ScoreGlow()
    {
        const int w = 160, h = 64;
        var bmp = Gfx.NewBitmap(w, h);
        using var c = Gfx.Canvas(bmp);
        // A row of overlapping soft dots makes an even band; the dots are faint, so their sum stays flat.
        for (int i = 0; i <= 8; i++)
        {
            float x = 32 + i * (w - 64) / 8f;
            Gfx.GlowDot(c, x, h / 2f, h / 2f - 1, Palette.Gold.WithAlpha(60));
        }
        return bmp;
    }

    private static SKBitmap FlyHead()
    {
        const int size = 48;
        var bmp = Gfx.NewBitmap(size, size);
        using var c = Gfx.Canvas(bmp);
        Gfx.GlowDot(c, 24, 24, 22, new SKColor(0xFF, 0xD0, 0x50, 190));
        using var star = Gfx.Star(24, 24, 20, 4, 4);
        using var p = Gfx.Fill(SKColors.White);
        c.DrawPath(star, p);
        Gfx.GlowDot(c, 24, 24, 8, SKColors.White);
        return bmp;
    }
}
