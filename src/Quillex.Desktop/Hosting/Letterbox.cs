using System.Numerics;
using Quillex.Engine;

namespace Quillex.Desktop.Hosting;

/// <summary>
/// Where the design goes in the window, and how big the window opens. The design is always the
/// 480x800 area the game's camera shows; every window shape shows all of it, scaled uniformly and
/// centred (<see cref="Fit(int, int)"/>). That rectangle is the scene's viewport, and it is the one
/// mapping between window pixels and the design: the drawer draws the camera's view into it, a
/// press is read against it and the trace's positions are worked out through it (the camera's
/// <c>ScreenToWorldPoint</c> and <c>WorldToScreenPoint</c>).
/// </summary>
public static class Letterbox
{
    public const int DesignWidth = 480, DesignHeight = 800;

    /// <summary>The design area's rectangle in a window of that client size.</summary>
    public static RectF Fit(int clientWidth, int clientHeight) => Fit(clientWidth, clientHeight, DesignWidth / (float)DesignHeight);

    /// <summary>
    /// The largest rectangle of the given aspect (width / height) centred in the client area, on
    /// whole pixels so sprite edges land on the pixel grid. The rest of a wide window lies left and
    /// right of it, of a tall one above and below.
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

    /// <summary>A point of the design (design pixels, top-left origin, y down) in window pixels, through the viewport.</summary>
    public static Vector2 DesignToWindow(RectF viewport, Vector2 design) =>
        new(viewport.X + design.X * viewport.Width / DesignWidth, viewport.Y + design.Y * viewport.Height / DesignHeight);

    /// <summary>A window pixel in design pixels, through the viewport: the inverse of <see cref="DesignToWindow"/>.</summary>
    public static Vector2 WindowToDesign(RectF viewport, Vector2 window) =>
        new(viewport.Width <= 0 ? 0 : (window.X - viewport.X) * DesignWidth / viewport.Width,
            viewport.Height <= 0 ? 0 : (window.Y - viewport.Y) * DesignHeight / viewport.Height);

    /// <summary>Window pixels per design pixel in that viewport.</summary>
    public static float Scale(RectF viewport) => viewport.Height / DesignHeight;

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
