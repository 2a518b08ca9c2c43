/*
 * Holds the fixed colours as opaque values, along with a few helpers that derive new shades from
 * them. The piece tables run in parallel: one colour index picks the body, dark shade, light shade
 * and name of the same piece. Lighten and Darken both go through Lerp, and Gfx uses them to build
 * rims, button faces and edges from a single colour. Painters run at the same time and share these
 * arrays, whose elements stay writable despite readonly, so treat them as constants.
 */
using SkiaSharp;

namespace Quillex.AssetGen.Core;

/// <summary>The one palette every picture draws from, so pages, pieces and effects agree.</summary>
public static class Palette
{
    // Piece bodies by colour index: red, amber, yellow, green, blue, purple. Lightness is
    // spread as well as hue (yellow brightest, purple darkest) so that the colours stay apart
    // for most kinds of colour vision; the symbols carry the rest.
    public static readonly SKColor[] PieceBase =
    {
        new(0xE8, 0x33, 0x45),
        new(0xF7, 0x8A, 0x12),
        new(0xFF, 0xCF, 0x1F),
        new(0x39, 0xB5, 0x4A),
        new(0x2B, 0x78, 0xE4),
        new(0x95, 0x47, 0xD6),
    };

    /// <summary>
    /// Same order and length as PieceBase, so index 3 is the dark green for the green body. The
    /// shades are chosen by hand; Darken would scale red, green and blue by one factor, which these
    /// do not follow.
    /// </summary>
    public static readonly SKColor[] PieceDark =
    {
        new(0x9E, 0x12, 0x28),
        new(0xB0, 0x4E, 0x00),
        new(0xC2, 0x8A, 0x00),
        new(0x16, 0x74, 0x2A),
        new(0x12, 0x40, 0x9E),
        new(0x58, 0x1C, 0x92),
    };

    /// <summary>
    /// Also indexed like PieceBase; a colour added or moved there has to be added or moved here
    /// too.
    /// </summary>
    public static readonly SKColor[] PieceLight =
    {
        new(0xFF, 0x8C, 0x96),
        new(0xFF, 0xC4, 0x6A),
        new(0xFF, 0xF1, 0x8C),
        new(0x9C, 0xEB, 0x8E),
        new(0x8C, 0xC4, 0xFF),
        new(0xD6, 0xA6, 0xFF),
    };

    /// <summary>
    /// Position is the colour index: entry 2, "yellow sun", names the piece coloured by
    /// PieceBase[2].
    /// </summary>
    public static readonly string[] PieceNames = { "red heart", "amber star", "yellow sun", "green clover", "blue diamond", "purple crescent" };

    public static readonly SKColor SkyTop = new(0x1A, 0x14, 0x4A);
    public static readonly SKColor SkyMid = new(0x3B, 0x23, 0x6E);
    public static readonly SKColor SkyBottom = new(0x6E, 0x35, 0x7E);

    public static readonly SKColor Gold = new(0xFF, 0xC8, 0x2E);
    public static readonly SKColor GoldLight = new(0xFF, 0xEE, 0x9A);
    public static readonly SKColor GoldDark = new(0xB8, 0x6E, 0x00);
    public static readonly SKColor GoldDeep = new(0x7A, 0x40, 0x00);

    public static readonly SKColor Ink = new(0x2A, 0x16, 0x40);
    public static readonly SKColor InkSoft = new(0x4A, 0x2E, 0x66);

    public static readonly SKColor Cream = new(0xFF, 0xF8, 0xEC);
    public static readonly SKColor CreamShade = new(0xF1, 0xE2, 0xCB);
    public static readonly SKColor CreamRim = new(0xD9, 0xBF, 0x9A);

    // Window header ribbons, one accent each.
    public static readonly SKColor HeaderPause = new(0x3E, 0x8E, 0xF0);
    public static readonly SKColor HeaderOver = new(0xE8, 0x4A, 0x5F);
    public static readonly SKColor HeaderSettings = new(0x8A, 0x5C, 0xE6);
    public static readonly SKColor HeaderShop = new(0x2F, 0xB8, 0x8C);
    public static readonly SKColor HeaderSignIn = new(0xF5, 0x9A, 0x23);
    public static readonly SKColor HeaderPopup = new(0xE0, 0x5C, 0xB0);
    public static readonly SKColor HeaderLeaderboard = new(0xF0, 0x7E, 0x2C);
    public static readonly SKColor HeaderCleared = new(0x3C, 0xB8, 0x4E);
    public static readonly SKColor HeaderMissed = new(0x9A, 0x6A, 0xC8);

    // Button fills (top, bottom).
    public static readonly SKColor GreenTop = new(0x7B, 0xE0, 0x5A);
    public static readonly SKColor GreenBottom = new(0x2E, 0xA0, 0x3A);
    public static readonly SKColor BlueTop = new(0x6C, 0xC0, 0xFF);
    public static readonly SKColor BlueBottom = new(0x23, 0x6E, 0xD8);
    public static readonly SKColor OrangeTop = new(0xFF, 0xC2, 0x4E);
    public static readonly SKColor OrangeBottom = new(0xF0, 0x74, 0x12);
    public static readonly SKColor PinkTop = new(0xFF, 0x8A, 0xC8);
    public static readonly SKColor PinkBottom = new(0xD9, 0x3A, 0x8E);
    public static readonly SKColor PurpleTop = new(0xB8, 0x8C, 0xFF);
    public static readonly SKColor PurpleBottom = new(0x6E, 0x3C, 0xD0);
    public static readonly SKColor RedTop = new(0xFF, 0x7A, 0x7A);
    public static readonly SKColor RedBottom = new(0xD0, 0x2A, 0x3A);
    public static readonly SKColor GreyTop = new(0xC8, 0xC4, 0xD8);
    public static readonly SKColor GreyBottom = new(0x80, 0x7A, 0x9A);

    /// <summary>
    /// Blends each channel on its own, alpha included: a channel going from 200 to 100 at t = 0.25
    /// gives 175.
    /// </summary>
    public static SKColor Lerp(SKColor a, SKColor b, float t)
    {
        // Keeps each result between its two end values, so the byte casts below cannot wrap.
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
            (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
            (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }

    /// <summary>
    /// The white target carries the alpha of c, so only the colour moves: a channel of 51 at t =
    /// 0.35 becomes 122.
    /// </summary>
    public static SKColor Lighten(SKColor c, float t) => Lerp(c, new SKColor(255, 255, 255, c.Alpha), t);

    /// <summary>
    /// Black with the alpha of c as target scales each colour channel by 1 - t: 200 at t = 0.25
    /// becomes 150.
    /// </summary>
    public static SKColor Darken(SKColor c, float t) => Lerp(c, new SKColor(0, 0, 0, c.Alpha), t);

    /// <summary>
    /// Replaces the alpha of c instead of multiplying it; a = 0.5 gives 128 however transparent c
    /// was.
    /// </summary>
    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Round(Math.Clamp(a, 0f, 1f) * 255));
}
