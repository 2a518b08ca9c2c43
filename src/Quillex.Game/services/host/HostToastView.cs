using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>A short message on a plate near the bottom of the view, gone after a couple of seconds.</summary>
public sealed class HostToastView : Component
{
    public const string FontPath = "images/fonts/ui";
    public const string PlatePath = "images/windows/toast";

    private TextRenderer _text = null!;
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
        text.lineHeight = 0.24f;
        text.align = TextAlign.Center;
        text.sortingLayerName = "Overlay";
        text.sortingOrder = 11;

        var view = root.AddComponent<HostToastView>();
        view._text = text;
        return view;
    }

    public void Show(string text, float seconds)
    {
        _text.text = text ?? "";
        _until = scene.Time + seconds;
        gameObject.SetActive(true);
    }

    protected override void Update()
    {
        if (scene.Time >= _until) gameObject.SetActive(false);
    }
}
