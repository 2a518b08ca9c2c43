using System.Text.Json;

namespace Quillex.Engine.Content;

/// <summary>
/// A bitmap font: one texture with a rectangle per character and the metrics to lay a line out.
/// The metrics file is JSON: { "lineHeight": px, "baseline": px, "glyphs": [ { "c": 65, "x", "y", "w",
/// "h", "xoff", "yoff", "adv" } ] } (or "glyphs" as an object keyed by the character codes), every
/// number in texture pixels. "baseline" is the distance from a line's top to its baseline; a glyph's
/// "xoff"/"yoff" go from the pen on the baseline to its rectangle's top-left, y down.
/// </summary>
public sealed class GlyphFont
{
    public readonly record struct Glyph(RectF Source, float XOffset, float YOffset, float Advance);

    private readonly Dictionary<int, Glyph> _glyphs = new();

    private GlyphFont(Texture texture, float lineHeight, float baseline)
    {
        Texture = texture;
        LineHeight = lineHeight;
        Baseline = baseline;
    }

    public Texture Texture { get; }
    public float LineHeight { get; }
    public float Baseline { get; }

    public bool TryGet(char c, out Glyph g) => _glyphs.TryGetValue(c, out g);

    /// <summary>Width of a line in texture pixels (unknown characters take the advance of '?').</summary>
    public float Measure(string text)
    {
        float w = 0;
        foreach (var ch in text)
        {
            if (TryGet(ch, out var g) || TryGet('?', out g)) w += g.Advance;
        }
        return w;
    }

    public static GlyphFont Parse(Texture texture, string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        float Num(JsonElement e, string k) => e.TryGetProperty(k, out var v) ? v.GetSingle() : 0f;
        var font = new GlyphFont(texture, Num(root, "lineHeight"), Num(root, "baseline"));
        var glyphs = root.GetProperty("glyphs");
        Glyph Read(JsonElement e) => new(new RectF(Num(e, "x"), Num(e, "y"), Num(e, "w"), Num(e, "h")),
            Num(e, "xoff"), Num(e, "yoff"), Num(e, "adv"));
        if (glyphs.ValueKind == JsonValueKind.Array)
        {
            // The generator's form: a list of glyphs, each naming its character code in "c".
            foreach (var e in glyphs.EnumerateArray())
                font._glyphs[e.GetProperty("c").GetInt32()] = Read(e);
        }
        else
        {
            foreach (var prop in glyphs.EnumerateObject())
                font._glyphs[int.Parse(prop.Name, System.Globalization.CultureInfo.InvariantCulture)] = Read(prop.Value);
        }
        if (font.LineHeight <= 0) throw new InvalidDataException("lineHeight must be positive");
        return font;
    }
}
