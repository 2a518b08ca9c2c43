using System.Globalization;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// The desktop's leaderboard window: the best ten scores with their dates on a panel over a
/// dimmed game. A press anywhere (or Escape) closes it; while it is open the game below takes no
/// presses, since its full-view touch area lies on the topmost layer.
/// </summary>
public sealed class HostLeaderboardView : Component
{
    public const int Rows = 10;
    public const string DimmerPath = "images/windows/dimmer";
    public const string PanelPath = "images/board/panel";
    private const float RowPitch = 0.3f;
    private const float PanelSize = 4.2f;

    private readonly List<string> _lines = new();

    /// <summary>The rows as shown, "rank score date" (for tests and the trace).</summary>
    public IReadOnlyList<string> Lines => _lines;

    internal static HostLeaderboardView Create(DesktopHost host, LocalLeaderboard board)
    {
        var scene = host.scene;
        var parent = host.OverlayParent();
        var cam = parent.gameObject.GetComponent<Camera>();
        var root = new GameObject(scene, "HostLeaderboard", parent);
        root.transform.localPosition = new Vector3(0f, 0f, 10f);

        var dim = root.AddComponent<SpriteRenderer>();
        dim.sprite = scene.Resources.LoadPicture(DimmerPath);
        dim.sortingLayerName = "Overlay";
        dim.sortingOrder = 0;
        var hit = root.AddComponent<BoxCollider2D>();
        hit.size = cam != null ? new Vector2(cam.ViewWidth, cam.ViewHeight) : new Vector2(4.8f, 8f);

        // The panel picture is see-through; a second dimmer cut to its size keeps the rows readable.
        var backing = new GameObject(scene, "Backing", root.transform);
        backing.transform.localScale = new Vector3(PanelSize / 4.8f, PanelSize / 8f, 1f);
        var backingSprite = backing.AddComponent<SpriteRenderer>();
        backingSprite.sprite = scene.Resources.LoadPicture(DimmerPath);
        backingSprite.sortingLayerName = "Overlay";
        backingSprite.sortingOrder = 1;

        var panel = new GameObject(scene, "Panel", root.transform);
        panel.transform.localScale = new Vector3(0.86f, 0.86f, 1f);
        var panelSprite = panel.AddComponent<SpriteRenderer>();
        panelSprite.sprite = scene.Resources.LoadPicture(PanelPath);
        panelSprite.sortingLayerName = "Overlay";
        panelSprite.sortingOrder = 2;

        var view = root.AddComponent<HostLeaderboardView>();
        var font = scene.Resources.LoadFont(HostToastView.FontPath);
        float top = 1.75f;
        view.AddText(font, "BEST SCORES", 0f, top, 0.34f, TextAlign.Center);
        int rank = 0;
        foreach (var e in board.Top(Rows))
        {
            rank++;
            float y = top - 0.5f - (rank - 1) * RowPitch;
            string score = e.Score.ToString(CultureInfo.InvariantCulture);
            string date = e.Date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            view.AddText(font, rank.ToString(CultureInfo.InvariantCulture) + ".", -1.05f, y, 0.24f, TextAlign.Right);
            view.AddText(font, score, 0.45f, y, 0.24f, TextAlign.Right);
            view.AddText(font, date, 0.7f, y, 0.24f, TextAlign.Left);
            view._lines.Add($"{rank} {score} {date}");
        }
        if (rank == 0) view.AddText(font, "No scores yet", 0f, 0.3f, 0.26f, TextAlign.Center);
        view.AddText(font, "Press to close", 0f, -1.75f, 0.2f, TextAlign.Center);
        return view;
    }

    private void AddText(GlyphFont? font, string text, float x, float y, float height, TextAlign align)
    {
        var obj = new GameObject(scene, "Text", transform);
        obj.transform.localPosition = new Vector3(x, y, 0f);
        var t = obj.AddComponent<TextRenderer>();
        t.font = font;
        t.text = text;
        t.lineHeight = height;
        t.align = align;
        t.sortingLayerName = "Overlay";
        t.sortingOrder = 3;
    }

    protected override void OnPointerUp(PointerEvent e) => Close();

    protected override void Update()
    {
        if (scene.Input.GetKeyDown(Key.Escape)) Close();
    }

    public void Close()
    {
        if (IsDestroyed) return;
        Trace.Write("window", "leaderboard closed");
        gameObject.Destroy();
    }
}
