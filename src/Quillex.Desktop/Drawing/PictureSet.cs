using System.Collections.Concurrent;

namespace Quillex.Desktop.Drawing;

/// <summary>
/// Which set of atlas pages the window draws from. The pictures are drawn at twice the design's
/// size (200 texture pixels a world unit, 2 a design pixel); the sharper set (<c>atlas-2x/</c>,
/// made by the generator beside <c>atlas/</c>) holds the very same pages at twice that again, every
/// picture in the same place times two. A window whose design is drawn large takes the sharper
/// pages instead; the map, the pictures' sizes and every texture coordinate (counted on a page's
/// own size) are those of the pages, so nothing else changes. Chosen by the window's client height,
/// at start and whenever it crosses <see cref="SharperFromHeight"/> (<see cref="PictureSwap"/>).
/// </summary>
public static class PictureSet
{
    /// <summary>The client height from which the sharper pages are drawn.</summary>
    public const int SharperFromHeight = 1440;

    public const string PagesFolder = "atlas", SharperFolder = "atlas-2x";

    /// <summary>Whether a window of that client height draws from the sharper pages.</summary>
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

/// <summary>
/// The set the window draws from now, and which set each page on the GPU was read from. Shared by
/// the preloader (a page not yet loaded is read from the set of the moment), the texture store (a
/// page loaded as it is drawn too) and <see cref="PictureSwap"/> (pages read from the other set are
/// read again). Written on worker threads and the window's.
/// </summary>
public sealed class PictureSetState(bool sharper)
{
    private volatile bool _sharper = sharper;
    private int _version;
    private readonly ConcurrentDictionary<Quillex.Engine.Rendering.Texture, bool> _from = new();

    /// <summary>Whether the pages are read from the sharper set now.</summary>
    public bool Sharper
    {
        get => _sharper;
        set
        {
            if (_sharper == value) return;
            _sharper = value;
            Interlocked.Increment(ref _version);
        }
    }

    /// <summary>Grows at every change of set or of a page on the GPU.</summary>
    public int Version => Volatile.Read(ref _version);

    /// <summary>Notes that the holder's GPU copy was read from that set.</summary>
    public void Loaded(Quillex.Engine.Rendering.Texture holder, bool sharper)
    {
        _from[holder] = sharper;
        Interlocked.Increment(ref _version);
    }

    /// <summary>The set the holder's GPU copy was read from; null for one never noted.</summary>
    public bool? From(Quillex.Engine.Rendering.Texture holder) => _from.TryGetValue(holder, out var s) ? s : null;

    /// <summary>The pages on the GPU read from the other set than now that have a copy in both.</summary>
    public List<Quillex.Engine.Rendering.Texture> Stale()
    {
        bool now = _sharper;
        var stale = new List<Quillex.Engine.Rendering.Texture>();
        foreach (var (holder, from) in _from)
            if (from != now && holder.DeviceHandle != null && PictureSet.FileOf(holder, true) != holder.FilePath)
                stale.Add(holder);
        return stale;
    }
}
