/*
 * Holds a colour and blends two of them channel by channel; Lerp clamps t, so 1.5 gives the same
 * result as 1.
 */
namespace Quillex.Server.Assets;

/// <summary>A colour with channels from 0 to 1.</summary>
internal readonly record struct Rgb(float R, float G, float B)
{
    public static Rgb White => new(1, 1, 1);

    public static Rgb Black => new(0, 0, 0);

    public static Rgb Lerp(Rgb from, Rgb to, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new Rgb(from.R + (to.R - from.R) * t, from.G + (to.G - from.G) * t, from.B + (to.B - from.B) * t);
    }
}
