namespace Quillex.Desktop.Drawing;

/// <summary>
/// Whether the window holds the last picture presented, so a frame that would draw the same
/// quads again may be skipped. A presented picture is only trusted once the GL surface it was
/// drawn into is known to have the window's size: the surface takes the window's size when the
/// context is made and again only after a swap. MonoGame makes its window (and the context) at
/// 800x480 and only then gives it the size asked for, so the very first picture may be drawn
/// into a surface 480 pixels high: the lower 320 rows of the design land at the window's top,
/// and the rest of the window stays black. A picture at a back buffer size other than that of
/// the swap before it (the first one of all, or the first after a resize or a fullscreen
/// switch) is therefore drawn once more the next frame, into a surface that now follows the
/// window.
/// </summary>
public sealed class ShownPicture
{
    private (int Width, int Height)? _lastSwap;

    /// <summary>True when the window shows the picture presented last.</summary>
    public bool Holds { get; private set; }

    /// <summary>The window's picture must be drawn again whatever the next one holds (it was exposed, resized, moved).</summary>
    public void Invalidate() => Holds = false;

    /// <summary>A picture drawn for a back buffer of that size was presented.</summary>
    public void Presented(int bufferWidth, int bufferHeight)
    {
        Holds = _lastSwap == (bufferWidth, bufferHeight);
        _lastSwap = (bufferWidth, bufferHeight);
    }
}
