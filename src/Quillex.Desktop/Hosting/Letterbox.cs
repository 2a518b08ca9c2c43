using Quillex.Engine;

namespace Quillex.Desktop.Hosting;

/// <summary>Where the camera's picture goes in the window, and how big the window opens.</summary>
public static class Letterbox
{
    /// <summary>
    /// The largest rectangle of the camera's aspect (width / height) centred in the client area, on
    /// whole pixels so sprite edges land on the pixel grid. Bars go left and right of a wide window,
    /// above and below a tall one.
    /// </summary>
    public static RectF Fit(int clientWidth, int clientHeight, float aspect)
    {
        if (clientWidth <= 0 || clientHeight <= 0) return new RectF(0, 0, Math.Max(clientWidth, 0), Math.Max(clientHeight, 0));
        if (!(aspect > 0) || !float.IsFinite(aspect)) return new RectF(0, 0, clientWidth, clientHeight);
        float w = clientWidth, h = clientWidth / aspect;
        if (h > clientHeight)
        {
            h = clientHeight;
            w = MathF.Min(clientWidth, MathF.Round(clientHeight * aspect));
        }
        else h = MathF.Min(clientHeight, MathF.Round(h));
        float x = MathF.Floor((clientWidth - w) * 0.5f);
        float y = MathF.Floor((clientHeight - h) * 0.5f);
        return new RectF(x, y, w, h);
    }

    /// <summary>
    /// The client size to open with: the design size, scaled down (keeping its ratio) when the
    /// screen's usable height minus the window's frame cannot hold it.
    /// </summary>
    public static (int Width, int Height) OpeningSize(int designWidth, int designHeight, int usableWidth, int usableHeight)
    {
        if (usableWidth <= 0 || usableHeight <= 0) return (designWidth, designHeight);
        double scale = Math.Min(1.0, Math.Min(usableHeight / (double)designHeight, usableWidth / (double)designWidth));
        int h = Math.Max(1, (int)Math.Floor(designHeight * scale));
        int w = Math.Max(1, (int)Math.Round(h * designWidth / (double)designHeight));
        return (w, h);
    }
}
