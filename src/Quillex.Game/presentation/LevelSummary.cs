using System.Globalization;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// The level summed up on the emptied board, for the moment the page gives it before the next
/// level's tip or the game-over window: how many removals it took, the pieces left, the bonus (or
/// that there was none) and the total against the target, on a cream plate whose ribbon says
/// whether the level was cleared.
/// </summary>
public sealed class LevelSummary : Component
{
    public const string ClearedPath = "images/windows/panel_level_cleared";
    public const string MissedPath = "images/windows/panel_level_missed";
    public const string Layer = "txttip";

    /// <summary>Where it stands: over the middle of the board, design (240, 560).</summary>
    public static readonly Vector3 Place = new(0f, -1.6f, 0f);

    /// <summary>The rows' names and values stand at these offsets from the plate's centre (world units).</summary>
    private const float NameX = -1.45f, ValueX = 1.45f, FirstRowY = 0.42f, RowPitch = 0.34f;

    private static readonly Color Ink = new(0.36f, 0.20f, 0.50f, 1f);
    private static readonly Color Gold = new(1f, 0.80f, 0.22f, 1f);
    private static readonly Color Muted = new(0.62f, 0.56f, 0.70f, 1f);
    private static readonly Color Missed = new(0.90f, 0.36f, 0.40f, 1f);

    private readonly List<string> _lines = new(4);
    private GlyphFont? _font;

    /// <summary>The rows as shown, "name: value" (for tests and the trace).</summary>
    public IReadOnlyList<string> Lines => _lines;

    public bool Cleared { get; private set; }

    /// <summary>The summary under <paramref name="parent"/>; it grows in at once.</summary>
    public static LevelSummary Show(Transform parent, int removals, int left, int bonus, int total, int target, bool cleared)
    {
        var scene = parent.gameObject.scene;
        var root = new GameObject(scene, "LevelSummary", parent);
        root.transform.localPosition = Place;
        var plate = root.AddComponent<SpriteRenderer>();
        plate.sprite = scene.Resources.LoadPicture(cleared ? ClearedPath : MissedPath);
        plate.sortingLayerName = Layer;
        plate.sortingOrder = 20;
        var s = root.AddComponent<LevelSummary>();
        s._font = scene.Resources.LoadFont(HostToastView.FontPath);
        s.Cleared = cleared;
        s.Row(0, "Removals", Number(removals), Ink);
        s.Row(1, "Pieces left", Number(left), Ink);
        if (bonus > 0) s.Row(2, "Bonus", "+" + Number(bonus), Gold);
        else s.Row(2, "Bonus", "no bonus", Muted);
        s.Row(3, "Total", Number(total) + " / " + Number(target), cleared ? Ink : Missed);
        if (Trace.Enabled)
            Trace.Write("level", $"summary: {(cleared ? "cleared" : "missed")}, removals {removals}, left {left}, bonus {(bonus > 0 ? Number(bonus) : "none")}, total {total}, target {target}");
        Tween.ScaleFrom(root, Tween.Params().Set("scale", new Vector3(0.2f, 0.2f, 1f)).Set("easeType", "easeOutBack").Set("time", 0.3f));
        return s;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private void Row(int i, string name, string value, Color valueColour)
    {
        float y = FirstRowY - i * RowPitch;
        Text(name, NameX, y, 0.26f, TextAlign.Left, Ink);
        Text(value, ValueX, y, 0.28f, TextAlign.Right, valueColour);
        _lines.Add(name + ": " + value);
    }

    private void Text(string text, float x, float y, float height, TextAlign align, Color colour) =>
        TextLine.Add(scene, transform, "Text", _font, text, x, y, height, align, colour, Layer, 21);

    /// <summary>Goes at once: the next level's tip or the game-over window takes its place.</summary>
    public void Dispose()
    {
        if (!IsDestroyed) gameObject.Destroy();
    }
}
