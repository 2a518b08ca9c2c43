using System.Diagnostics;
using Texture = Quillex.Engine.Rendering.Texture;

namespace Quillex.Desktop.Drawing;

/// <summary>
/// Keeps the pages on the GPU of the set the window's height asks for (<see cref="PictureSet"/>):
/// when the client height crosses <see cref="PictureSet.SharperFromHeight"/> the pages already up
/// are read again from the other set off the frame (the preloader's decoders and buffer limits),
/// and each replaces its texture once its new pixels are all up, so the frames draw the old pages
/// meanwhile. Pages loaded later are read from the set of the moment. Should the height go back
/// while a swap is under way, the pages not yet read again are skipped and those already swapped
/// are swapped back once it ends: the latest set wins. One line in the log once the pages are of
/// a set other than the one last said.
/// </summary>
public sealed class PictureSwap(PictureSetState sets, Action<string>? info = null, Action<string>? debug = null)
{
    private PicturePreloader? _run;
    private int _seenVersion = -1;
    private long _since;
    private int _height;
    private bool _said = sets.Sharper;

    public PictureSetState Sets => sets;

    /// <summary>Whether pages are being read again now.</summary>
    public bool Busy => _run != null;

    /// <summary>Pages read again since the start (for tests and figures).</summary>
    public int PagesSwapped { get; private set; }

    /// <summary>From the set's change to the last page of the other set on the GPU, of the last swap, in milliseconds.</summary>
    public double? LastSwapMs { get; private set; }

    /// <summary>Takes the window's client height: a height across the line changes the set wanted.</summary>
    public void Follow(int clientHeight)
    {
        bool sharper = PictureSet.SharperFor(clientHeight);
        if (sharper == sets.Sharper) return;
        sets.Sharper = sharper;
        _height = clientHeight;
        if (_since == 0) _since = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Uploads what is read again, as <see cref="PicturePreloader.Pump"/> does, and starts reading
    /// the pages of the other set than now. True when every page on the GPU is of the set of the moment.
    /// </summary>
    public bool Pump(IPictureUploads store, double budgetMs, long maxBytes = long.MaxValue)
    {
        if (_run != null)
        {
            if (!_run.Pump(store, budgetMs, maxBytes)) return false;
            PagesSwapped += _run.Count - _run.Skipped;
            _run = null;
            _seenVersion = -1;
        }
        int version = sets.Version;
        if (version == _seenVersion) return true;
        _seenVersion = version;
        List<Texture> stale = sets.Stale();
        if (stale.Count == 0)
        {
            if (_since != 0 && _said != sets.Sharper)
            {
                _said = sets.Sharper;
                LastSwapMs = Stopwatch.GetElapsedTime(_since).TotalMilliseconds;
                string set = _said ? "sharper" : "normal";
                info?.Invoke($"pictures: the window is now {_height} pixels high: drawing from the {set} set");
                debug?.Invoke(System.FormattableString.Invariant($"pictures: the pages on the GPU are of the {set} set {LastSwapMs:0} ms after the window crossed {PictureSet.SharperFromHeight} pixels"));
            }
            _since = 0;
            return true;
        }
        _run = PicturePreloader.StartSwap(stale, sets);
        return false;
    }

    /// <summary>Waits for and uploads every swap to come (tests).</summary>
    public void Finish(IPictureUploads store)
    {
        while (!Pump(store, double.MaxValue)) _run?.WaitForDecoded(1);
    }
}
