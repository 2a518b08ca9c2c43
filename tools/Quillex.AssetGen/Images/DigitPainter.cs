using Quillex.AssetGen.Core;
using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>The four digit sets drawn as pictures, 0..9 plus a plus sign each.</summary>
public static class DigitPainter
{
    public static readonly DigitStyle[] Styles =
    {
        new("mainnum", "score: large white digits with a gold outline", 100, 128, 116f,
            SKColors.White, new SKColor(0xFF, 0xF1, 0xD6), Palette.Gold, 9f, Palette.Ink, 4f, 4f, 0.5f),
        new("mainnum2", "high score, target and gems: gold digits", 64, 80, 70f,
            Palette.GoldLight, new SKColor(0xF5, 0xA8, 0x10), Palette.GoldDeep, 6f, new SKColor(0x3A, 0x1A, 0x08), 2f, 3f, 0.3f),
        new("tiplevelnum", "level tip: big friendly orange digits with a thick purple rim", 124, 150, 130f,
            new SKColor(0xFF, 0xE3, 0x6E), new SKColor(0xFF, 0x8A, 0x1E), SKColors.White, 9f, new SKColor(0x5A, 0x2A, 0x9A), 6f, 5f, 0.58f),
        new("num3", "flying scores and the selection tip: small white digits with a dark outline", 44, 56, 44f,
            SKColors.White, new SKColor(0xFF, 0xF4, 0xDC), Palette.Ink, 6f, Palette.Ink, 0f, 2f, 0.22f),
        // The points of popped pieces fly over pieces of every colour and over the sky: a white
        // face on a thick dark rim reads on yellow as on indigo. The pitch
        // is a hair under the font's own advance (0.696 em), so "65" reads as one number.
        new("flynum", "flying points: large white digits on a thick dark rim, set tight", 64, 80, 60f,
            SKColors.White, new SKColor(0xFF, 0xEA, 0xB0), Palette.Ink, 9f, Palette.Ink, 1f, 3f, 0.2f),
    };

    public static void Paint(Section s)
    {
        foreach (var style in Styles)
        {
            for (int d = 0; d <= 9; d++)
            {
                s.Image($"digits/{style.Name}_{d}", Digit(style, d.ToString()),
                    $"Digit {d} of the {style.Name} set ({style.Purpose}); intended digit pitch {style.PitchWorld} world units.",
                    "all digits of a set share canvas size and baseline");
            }
            s.Image($"digits/{style.Name}_plus", Digit(style, "+"),
                $"Plus sign of the {style.Name} set, same canvas and pitch as its digits.", "");
        }
    }

    public static SKBitmap Digit(DigitStyle st, string glyph)
    {
        var bmp = Gfx.NewBitmap(st.Width, st.Height);
        using var c = Gfx.Canvas(bmp);
        using var font = Fonts.Font(st.FontSize);
        // Digits of DejaVu Sans Bold are 0.729 em tall; place that box in the middle.
        float capHeight = st.FontSize * 0.729f;
        float baseline = (st.Height - st.ShadowDy) / 2f + capHeight / 2f;
        SKPath path;
        if (glyph == "+")
        {
            path = Gfx.TextPath("+", st.FontSize * 0.9f, st.Width / 2f, baseline - capHeight / 2f);
        }
        else
        {
            path = Gfx.TextPathBaseline(glyph, st.FontSize, st.Width / 2f, baseline);
        }
        Gfx.StyledText(c, path, st.FaceTop, st.FaceBottom, st.Rim, st.RimWidth, st.Outer, st.OuterWidth,
            st.ShadowDy, Math.Max(1.5f, st.ShadowDy * 0.8f), shine: st.Width >= 60);
        path.Dispose();
        return bmp;
    }
}
