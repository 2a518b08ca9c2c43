using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>A line of text on an object of its own under <paramref name="parent"/>: the windows', plates' and cards' words.</summary>
public static class TextLine
{
    public static TextRenderer Add(Scene scene, Transform parent, string name, GlyphFont? font, string text, float x, float y,
        float height, TextAlign align, Color colour, string layer, int order)
    {
        var obj = new GameObject(scene, name, parent);
        obj.transform.localPosition = new Vector3(x, y, 0f);
        var t = obj.AddComponent<TextRenderer>();
        t.font = font;
        t.text = text;
        t.lineHeight = height;
        t.align = align;
        t.color = colour;
        t.sortingLayerName = layer;
        t.sortingOrder = order;
        return t;
    }
}
