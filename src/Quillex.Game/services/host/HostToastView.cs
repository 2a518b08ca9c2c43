using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Services.Host;

/// <summary>A short message on a plate near the bottom of the view, gone after a couple of seconds.</summary>
public sealed class HostToastView : Component
{
    public const string FontPath = "images/fonts/ui";
    public const string PlatePath = "images/windows/toast";

    /// <summary>Line height of a message that fits the plate; longer ones are drawn smaller.</summary>
    public const float LineHeight = 0.24f;

    /// <summary>Room left free at each end of the plate, world units.</summary>
    public const float Margin = 0.15f;

    private TextRenderer _text = null!;
    private float _plateWidth;
    private float _until;

    public string Text => _text.text;

    public bool IsShowing => gameObject.activeSelf;

    internal static HostToastView Create(DesktopHost host)
    {
        var parent = host.OverlayParent();
        var root = new GameObject(host.scene, "HostToast", parent);
        // Near the bottom edge of whatever the camera shows, in front of everything.
        float half = parent.gameObject.GetComponent<Camera>()?.orthographicSize ?? 4f;
        root.transform.localPosition = new Vector3(0f, -half + 0.9f, 10f);
        var plate = root.AddComponent<SpriteRenderer>();
        plate.sprite = host.scene.Resources.LoadPicture(PlatePath);
        plate.sortingLayerName = "Overlay";
        plate.sortingOrder = 10;

        var textObj = new GameObject(host.scene, "Text", root.transform);
        var text = textObj.AddComponent<TextRenderer>();
        text.font = host.scene.Resources.LoadFont(FontPath);
        text.lineHeight = LineHeight;
        text.align = TextAlign.Center;
        text.sortingLayerName = "Overlay";
        text.sortingOrder = 11;

        var view = root.AddComponent<HostToastView>();
        view._text = text;
        view._plateWidth = plate.sprite?.WorldWidth ?? 3.4f;
        return view;
    }

    public void Show(string text, float seconds)
    {
        _text.text = text ?? "";
        _text.lineHeight = FittingLineHeight(_text.font, _text.text, _plateWidth - 2 * Margin);
        _until = scene.Time + seconds;
        gameObject.SetActive(true);
    }

    /// <summary>The line height at which the text keeps inside the given width (never above the usual one).</summary>
    public static float FittingLineHeight(GlyphFont? font, string text, float width)
    {
        if (font == null || text.Length == 0) return LineHeight;
        float wide = font.Measure(text) * LineHeight / font.LineHeight;
        return wide <= width ? LineHeight : LineHeight * width / wide;
    }

    /// <summary>Width of the shown message in world units.</summary>
    public float TextWidth => _text.font == null ? 0 : _text.font.Measure(_text.text) * _text.lineHeight / _text.font.LineHeight;

    public float PlateWidth => _plateWidth;

    protected override void Update()
    {
        if (scene.Time >= _until) gameObject.SetActive(false);
    }
}
