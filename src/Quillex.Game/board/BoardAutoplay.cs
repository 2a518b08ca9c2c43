using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// Plays the board by itself (the window's --autoplay): whenever the board is open for presses
/// it waits a moment, then selects and removes the biggest group, the one whose first piece comes
/// first in row order among equals. A board without any group gets one free hammer blow, since
/// otherwise only a bought prop could end that level. It stops at game over.
/// </summary>
public sealed class BoardAutoplay : Component
{
    /// <summary>Set before the board page is built to have every board page play itself.</summary>
    public static bool Enabled;

    /// <summary>Seconds the board stays open before the next move, so a watcher can follow.</summary>
    public float ThinkTime = 0.6f;

    private readonly List<Candy> _group = new(81);
    private MainPage? _page;
    private float _openSince = -1f;

    public static void ResetForTests() => Enabled = false;

    protected override void Start() => _page = GetComponent<MainPage>();

    protected override void Update()
    {
        var page = _page;
        if (page == null) return;
        bool open = page.GameStart && page.CandyPressAble && page.ExplisionNum <= 0 && !page.isPaused && !page.isOver
                    && page.SelectPanObj == null;
        if (!open)
        {
            _openSince = -1f;
            return;
        }
        float now = scene.Time;
        if (_openSince < 0f) _openSince = now;
        if (now - _openSince < ThinkTime) return;
        _openSince = -1f;
        Move(page);
    }

    private void Move(MainPage page)
    {
        Candy? best = null, first = null;
        int bestSize = 1;
        for (int r = 0; r < GameConfig.ROW_NUM; r++)
        {
            for (int c = 0; c < GameConfig.COL_NUM; c++)
            {
                var p = page.GetCandy(r, c);
                if (p == null || p.Removed) continue;
                first ??= p;
                page.searchConnectable(p, _group);
                if (_group.Count > bestSize)
                {
                    bestSize = _group.Count;
                    best = p;
                }
            }
        }
        if (best != null)
        {
            page.PressCandy(best, 1);
            page.PressCandy(best, 1);
            return;
        }
        if (first == null) return;
        page.Draging = true;
        page.PressCandy(first, 1);
        page.Draging = false;
    }
}
