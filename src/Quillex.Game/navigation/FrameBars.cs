using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Navigation;

/// <summary>
/// A rectangular frame of four plain bars, for the keyboard's marks (the board cursor, the focus
/// ring). Bars keep their thickness at any size, which a stretched frame picture would not; the
/// one white pixel they are drawn with is made in memory and tinted.
/// </summary>
public sealed class FrameBars
{
    // One white pixel for every frame; a plain picture, its device copy made once by the window.
    private static readonly Texture White = new("memory/white", 1, 1) { Pixels = new byte[] { 255, 255, 255, 255 } };

    private readonly GameObject _root;
    private readonly SpriteRenderer[] _bars = new SpriteRenderer[4];

    public FrameBars(Scene scene, string name, Transform? parent, Color color, string layer, int order)
    {
        var picture = new Picture(White, null, 0.5f, 0.5f, 1f);
        _root = new GameObject(scene, name, parent);
        for (int i = 0; i < 4; i++)
        {
            var bar = new GameObject(scene, name + "Bar" + i, _root.transform);
            var sr = bar.AddComponent<SpriteRenderer>();
            sr.sprite = picture;
            sr.color = color;
            sr.sortingLayerName = layer;
            sr.sortingOrder = order;
            _bars[i] = sr;
        }
        _root.SetActive(false);
    }

    public GameObject Object => _root;

    public bool Visible => _root.IsAlive() && _root.activeSelf;

    public void SetLayer(string layer, int order)
    {
        for (int i = 0; i < 4; i++)
        {
            _bars[i].sortingLayerName = layer;
            _bars[i].sortingOrder = order;
        }
    }

    public void SetAlpha(float a)
    {
        for (int i = 0; i < 4; i++)
        {
            var c = _bars[i].color;
            _bars[i].color = new Color(c.r, c.g, c.b, a);
        }
    }

    /// <summary>Shows the frame around a world rectangle (centre and size), the bars <paramref name="thickness"/> wide, drawn outside it.</summary>
    public void Show(Vector2 centre, Vector2 size, float thickness)
    {
        if (!_root.IsAlive()) return;
        if (!_root.activeSelf) _root.SetActive(true);
        float w = size.X + 2f * thickness, h = size.Y + 2f * thickness;
        float x = centre.X, y = centre.Y;
        Place(0, x, y + (size.Y + thickness) * 0.5f, w, thickness);
        Place(1, x, y - (size.Y + thickness) * 0.5f, w, thickness);
        Place(2, x - (size.X + thickness) * 0.5f, y, thickness, h - 2f * thickness);
        Place(3, x + (size.X + thickness) * 0.5f, y, thickness, h - 2f * thickness);
    }

    public void Hide()
    {
        if (_root.IsAlive() && _root.activeSelf) _root.SetActive(false);
    }

    public void Destroy()
    {
        if (_root.IsAlive()) _root.Destroy();
    }

    private void Place(int i, float x, float y, float w, float h)
    {
        var t = _bars[i].transform;
        t.position = new Vector3(x, y, 0f);
        t.localScale = new Vector3(w, h, 1f);
    }
}
