using SkiaSharp;

namespace Quillex.AssetGen.Core;

/// <summary>
/// The one system font the generator reads: DejaVu Sans Bold from Debian's fonts-dejavu-core.
/// It is loaded from its file first, so that the font configuration of a machine cannot swap
/// in another face and change the pictures.
/// </summary>
public static class Fonts
{
    private const string DejaVuBoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";

    private static readonly Lazy<SKTypeface> BoldFace = new(LoadBold);

    public static SKTypeface Bold => BoldFace.Value;

    private static SKTypeface LoadBold()
    {
        if (File.Exists(DejaVuBoldPath))
        {
            var face = SKTypeface.FromFile(DejaVuBoldPath);
            if (face != null) return face;
        }
        var byName = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold);
        if (byName != null && byName.FamilyName == "DejaVu Sans") return byName;
        throw new InvalidOperationException(
            "DejaVu Sans Bold was not found. Install the Debian package fonts-dejavu-core.");
    }

    public static SKFont Font(float size)
    {
        return new SKFont(Bold, size)
        {
            Edging = SKFontEdging.Antialias,
            Subpixel = true,
            Hinting = SKFontHinting.None,
        };
    }
}
