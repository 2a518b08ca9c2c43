using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Services.Host;

/// <summary>
/// A window the desktop host draws over the game (the leaderboard, the stats, the daily puzzle's
/// result): an opaque plate with a title in its header band and the game's round close button on
/// its top right corner, over a dimmed game. The focus ring stands on the close button when the
/// window opens. A press anywhere (the close button too), Escape, Enter or Space closes it; while
/// it is open the game below takes no presses, since its full-view touch area lies on the topmost
/// layer.
/// </summary>
public abstract class HostPlateView : Component
{
    public const string DimmerPath = "images/windows/dimmer";
    public const string PanelPath = "images/popup/panel";
    public const string ClosePath = "images/windows/btn_close";

    /// <summary>The close button's centre across (world units from the view's centre): on the plate's right corner, where the game's windows have theirs.</summary>
    public const float CloseX = 1.8f;

    /// <summary>The close button's side, which the focus ring frames.</summary>
    protected const float CloseSide = 0.6f;

    public const float PanelWidth = 4.3f, PanelTop = 2.2f, PanelBottom = -2.1f;

    /// <summary>Where the plate is cut, as parts of its height: under the header band, above the rounded foot.</summary>
    private const float HeadCut = 0.3f, FootCut = 0.8f;

    /// <summary>The header band's height on the screen (42 of the plate's 240 design px, at the plate's scale).</summary>
    public const float BandHeight = 0.42f * PanelWidth / 3.8f;

    /// <summary>
    /// The stretched middle reaches a little under the header and the foot (drawn over it): each
    /// band is put on the pixel grid on its own, which could otherwise leave a one-pixel gap.
    /// </summary>
    private const float SeamOverlap = 0.02f;

    /// <summary>Plum lettering: the glyphs' own dark rim then stands out on the pale plate; the hint paler.</summary>
    protected static readonly Color Ink = new(0.62f, 0.36f, 0.78f, 1f), Hint = new(0.70f, 0.55f, 0.80f, 1f);

    private GlyphFont? _font;

    /// <summary>The host that opened the window.</summary>
    protected DesktopHost? Host { get; private set; }

    /// <summary>How the trace names the window ("leaderboard", "stats").</summary>
    protected abstract string TraceName { get; }

    /// <summary>The dimmer, the touch area over the whole view, the plate and the title: the view's root, under the host's overlay parent.</summary>
    internal static T Open<T>(DesktopHost host, string name, string title, string hint = "",
        float top = PanelTop, float bottom = PanelBottom) where T : HostPlateView, new()
    {
        var scene = host.scene;
        var parent = host.OverlayParent();
        var cam = parent.gameObject.GetComponent<Camera>();
        var root = new GameObject(scene, name, parent);
        root.transform.localPosition = new Vector3(0f, 0f, 10f);

        var dim = root.AddComponent<SpriteRenderer>();
        dim.sprite = scene.Resources.LoadPicture(DimmerPath);
        dim.sortingLayerName = "Overlay";
        dim.sortingOrder = 0;
        var hit = root.AddComponent<BoxCollider2D>();
        hit.size = cam != null ? new Vector2(cam.ViewWidth, cam.ViewHeight) : new Vector2(4.8f, 8f);

        BuildPanel(scene, root.transform, top, bottom);

        var view = root.AddComponent<T>();
        view._font = scene.Resources.LoadFont(HostToastView.FontPath);
        view.AddText(title, 0f, top - BandHeight * 0.5f, 0.3f, TextAlign.Center, Color.white);
        view.Host = host;
        if (hint.Length > 0) view.AddText(hint, 0f, bottom + 0.35f, hint.Length > 20 ? 0.17f : 0.2f, TextAlign.Center, Hint);
        // On a plate as tall as the view the button comes down a little, its focus ring inside the view.
        float viewTop = (cam != null ? cam.ViewHeight : 8f) * 0.5f;
        view.AddClose(new Vector2(CloseX, MathF.Min(top, viewTop - CloseSide * 0.5f - 0.1f)));
        return view;
    }

    /// <summary>
    /// The popup plate cut in three bands: its coloured header and rounded foot keep their shape and
    /// only the plain middle is stretched, so the plate grows to ten rows without squashed corners.
    /// </summary>
    private static void BuildPanel(Scene scene, Transform parent, float top, float bottom)
    {
        var whole = scene.Resources.LoadPicture(PanelPath);
        if (whole == null) return;
        var src = whole.Source;
        float scale = PanelWidth / whole.WorldWidth;
        float headPx = src.Height * HeadCut, footPx = src.Height * (1f - FootCut);
        float headH = headPx / whole.PixelsPerUnit * scale, footH = footPx / whole.PixelsPerUnit * scale;
        float middleH = top - bottom - headH - footH;
        float middlePx = src.Height - headPx - footPx;
        Slice(scene, parent, "PanelHead", whole, new RectF(src.X, src.Y, src.Width, headPx),
            top - headH * 0.5f, scale, scale, 2);
        Slice(scene, parent, "PanelMiddle", whole, new RectF(src.X, src.Y + headPx, src.Width, middlePx),
            top - headH - middleH * 0.5f, scale, (middleH + 2f * SeamOverlap) / (middlePx / whole.PixelsPerUnit), 1);
        Slice(scene, parent, "PanelFoot", whole, new RectF(src.X, src.Bottom - footPx, src.Width, footPx),
            bottom + footH * 0.5f, scale, scale, 2);
    }

    private static void Slice(Scene scene, Transform parent, string name, Picture whole, RectF source, float y, float sx, float sy,
        int order)
    {
        var obj = new GameObject(scene, name, parent);
        obj.transform.localPosition = new Vector3(0f, y, 0f);
        obj.transform.localScale = new Vector3(sx, sy, 1f);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = new Picture(whole.Texture, source, 0.5f, 0.5f, whole.PixelsPerUnit);
        sr.sortingLayerName = "Overlay";
        sr.sortingOrder = order;
    }

    /// <summary>Where a window of named numbers puts its name (left-aligned) and its value (right-aligned).</summary>
    protected const float NameX = -1.75f, ValueX = 1.75f;

    /// <summary>A row of a window of named numbers at height <paramref name="y"/>: the name left, the value right; its line for tests and the trace.</summary>
    protected string NamedRow(string name, string value, float y)
    {
        AddText(name, NameX, y, 0.24f, TextAlign.Left, Ink);
        AddText(value, ValueX, y, 0.26f, TextAlign.Right, Ink);
        return name + ": " + value;
    }

    protected static string Number(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A line of text on the plate, at (<paramref name="x"/>, <paramref name="y"/>) from the view's centre.</summary>
    protected TextRenderer AddText(string text, float x, float y, float height, TextAlign align, Color color) =>
        TextLine.Add(scene, transform, "Text", _font, text, x, y, height, align, color, "Overlay", 4);

    private SpriteRenderer? _close;
    private FrameBars? _ring;
    private bool _ringOnClose;

    /// <summary>The close button's picture (for tests).</summary>
    public SpriteRenderer? CloseButton => _close;

    /// <summary>Whether the focus ring stands on the close button.</summary>
    public bool FocusOnClose => _ringOnClose && _ring != null && _ring.Visible;

    /// <summary>The round close button at <paramref name="at"/> (from the view's centre), the focus ring on it.</summary>
    private void AddClose(Vector2 at)
    {
        var close = new GameObject(scene, "Close", transform);
        close.transform.localPosition = new Vector3(at.X, at.Y, 0f);
        _close = close.AddComponent<SpriteRenderer>();
        _close.sprite = scene.Resources.LoadPicture(ClosePath);
        _close.sortingLayerName = "Overlay";
        _close.sortingOrder = 5;
        RingOnClose();
    }

    private FrameBars Ring => _ring ??= new FrameBars(scene, "FocusRing", transform, FocusNavigator.RingColor, "Overlay", 6);

    /// <summary>The focus ring back on the close button.</summary>
    protected void RingOnClose()
    {
        if (_close == null) return;
        var at = _close.transform.position;
        Ring.Show(new Vector2(at.X, at.Y), new Vector2(CloseSide, CloseSide), 0.04f);
        _ringOnClose = true;
    }

    /// <summary>The focus ring around something else of the window (world centre and size).</summary>
    protected void RingAround(Vector2 centre, Vector2 size, float thickness)
    {
        Ring.Show(centre, size, thickness);
        _ringOnClose = false;
    }

    protected override void OnPointerUp(PointerEvent e) => Close();

    // Taken, not only read: the Escape that closes the window must not also reach the page below.
    protected override void Update() => Keys(_take ??= scene.Input.TakeKeyDown);

    // Made once: a method group handed over each frame would be a new delegate each frame.
    private Func<Key, bool>? _take;

    /// <summary>The keys while the window is open (the keyboard navigator hands them over too): Escape, Enter, Space or P close it.</summary>
    internal virtual void Keys(Func<Key, bool> take)
    {
        if (take(Key.Escape) | take(Key.Enter) | take(Key.Space) | take(Key.P)) Close();
    }

    public void Close()
    {
        if (IsDestroyed) return;
        Trace.Write("window", TraceName + " closed");
        gameObject.Destroy();
    }
}
