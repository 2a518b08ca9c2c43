using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Templates;

/// <summary>
/// The building blocks of the windows' scene data. Offsets are design pixels from the parent's
/// centre with y down, as the artwork's notes give them; pictures are drawn on the windows' layer.
/// </summary>
public static class WindowParts
{
    public const string Layer = "PopWin";
    public const int DimmerOrder = 0;
    public const int PanelOrder = 1;
    public const int ButtonOrder = 2;
    public const int MarkOrder = 3;
    public const int DigitOrder = 4;

    public const string DimmerPath = "images/windows/dimmer";

    /// <summary>An offset in design pixels (y down) as a local position in world units (y up).</summary>
    public static Vector3 Offset(float dx, float dy) => new(dx / 100f, -dy / 100f, 0f);

    /// <summary>The root of a window: an empty object at the design centre carrying the window's class.</summary>
    public static T Root<T>(Scene scene, string name) where T : Component, new()
    {
        var obj = new GameObject(scene, name);
        return obj.AddComponent<T>();
    }

    public static SpriteRenderer Picture(Scene scene, Transform parent, string name, string path, float dx, float dy,
        int order, string layer = Layer)
    {
        var obj = new GameObject(scene, name, parent);
        obj.transform.localPosition = Offset(dx, dy);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = scene.Resources.LoadPicture(path);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    /// <summary>The veil over the page behind a modal window: it dims the page and takes every press that misses the window.</summary>
    public static WindowDimmer Dimmer(Scene scene, Transform window)
    {
        var sr = Picture(scene, window, "Dimmer", DimmerPath, 0, 0, DimmerOrder);
        AddVeil(sr.gameObject, window);
        return sr.gameObject.AddComponent<WindowDimmer>();
    }

    /// <summary>
    /// A veil that takes presses without dimming, for the notices that leave the page in view
    /// (bonus time, the level tip). Its empty renderer only gives it the windows' drawing layer,
    /// which is what a press is matched by.
    /// </summary>
    public static WindowVeil ClearVeil(Scene scene, Transform window)
    {
        var obj = new GameObject(scene, "Veil", window);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sortingLayerName = Layer;
        sr.sortingOrder = DimmerOrder;
        return AddVeil(obj, window);
    }

    private static WindowVeil AddVeil(GameObject obj, Transform window)
    {
        var veil = obj.AddComponent<WindowVeil>();
        veil.Window = window.gameObject.GetComponent<WindowsBase>();
        return veil;
    }

    /// <summary>
    /// A button drawn by its own picture, pressable over the whole picture. Buttons that close
    /// their window accept one click: a second press during the exit must not send a second result.
    /// </summary>
    public static GameButton Button(Scene scene, Transform parent, string name, string path, float dx, float dy,
        bool closesWindow, float size = 1f, int order = ButtonOrder)
    {
        var sr = Picture(scene, parent, name, path, dx, dy, order);
        sr.transform.localScale = new Vector3(size, size, 1f);
        var col = sr.gameObject.AddComponent<BoxCollider2D>();
        col.size = sr.sprite != null ? new Vector2(sr.sprite.WorldWidth, sr.sprite.WorldHeight) : new Vector2(1f, 0.6f);
        var button = sr.gameObject.AddComponent<GameButton>();
        button.Anim_type = 1; // sink: reads clearly on a pill, and the picture keeps its colours
        button.onceClick = closesWindow;
        return button;
    }

    /// <summary>A still picture with an idle animation of its own (the bonus-time stars and title).</summary>
    public static BaseSpriteAnim Animated(Scene scene, Transform parent, string name, string path, float dx, float dy, int order)
    {
        var sr = Picture(scene, parent, name, path, dx, dy, order);
        return sr.gameObject.AddComponent<BaseSpriteAnim>();
    }

    /// <summary>A digit display on the windows' layer, laid out around its own position.</summary>
    public static GameScoreScript Digits(Scene scene, Transform parent, string name, string set, int wei, float dx, float dy,
        FxDigits.EffectKind effect = FxDigits.EffectKind.Counting, string align = "center", float sale = 1f)
    {
        var obj = new GameObject(scene, name, parent);
        obj.transform.localPosition = Offset(dx, dy);
        return FxDigits.AddDisplay(obj, set, wei, align, effect: effect, sortName: Layer, sortId: DigitOrder, sale: sale);
    }

    /// <summary>A picture whose pivot is not its centre (the text bubble's ends).</summary>
    public static SpriteRenderer PivotPicture(Scene scene, Transform parent, string name, string path, float pivotX, float pivotY,
        int order, string layer)
    {
        var obj = new GameObject(scene, name, parent);
        var sr = obj.AddComponent<SpriteRenderer>();
        var whole = scene.Resources.LoadPicture(path);
        sr.sprite = whole == null ? null : new Picture(whole.Texture, whole.Source, pivotX, pivotY, whole.PixelsPerUnit);
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }
}
