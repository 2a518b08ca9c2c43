namespace Quillex.Desktop.Drawing;

/// <summary>
/// Which set of atlas pages the window draws from. The pictures are drawn at twice the design's
/// size (200 texture pixels a world unit, 2 a design pixel); the sharper set (<c>atlas-2x/</c>,
/// made by the generator beside <c>atlas/</c>) holds the very same pages at twice that again, every
/// picture in the same place times two. A window whose design is drawn large takes the sharper
/// pages instead; the map, the pictures' sizes and every texture coordinate (counted on a page's
/// own size) are those of the pages, so nothing else changes. Chosen once, at start, by the height
/// the window opens at; a window made taller later keeps the set it started with.
/// </summary>
public static class PictureSet
{
    /// <summary>The client height from which the sharper pages are drawn.</summary>
    public const int SharperFromHeight = 1440;

    public const string PagesFolder = "atlas", SharperFolder = "atlas-2x";

    /// <summary>Whether a window opening at that client height draws from the sharper pages.</summary>
    public static bool SharperFor(int clientHeight) => clientHeight >= SharperFromHeight;

    /// <summary>
    /// The file a holder's pixels are read from: an atlas page's sharper copy when
    /// <paramref name="sharper"/> and that copy exists, else the holder's own file.
    /// </summary>
    public static string? FileOf(Quillex.Engine.Rendering.Texture holder, bool sharper)
    {
        var file = holder.FilePath;
        if (!sharper || file == null) return file;
        var folder = Path.GetDirectoryName(file);
        if (folder == null || Path.GetFileName(folder) != PagesFolder) return file;
        var copy = Path.Combine(Path.GetDirectoryName(folder) ?? "", SharperFolder, Path.GetFileName(file));
        return File.Exists(copy) ? copy : file;
    }
}
