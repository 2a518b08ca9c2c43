using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Quillex.Engine.Content;

/// <summary>
/// Where each picture lives in the atlas pages: the page's path and size, and the picture's
/// rectangle on it in texture pixels (its own pixels, without the extruded border around it).
/// Written by the asset generator as atlas/atlas.json; the resource loader serves picture paths
/// from it, so game code keeps naming pictures by path.
/// </summary>
public sealed class AtlasMap
{
    public const string FileName = "atlas/atlas.json";

    public readonly record struct Page(string Path, int Width, int Height);

    /// <summary>
    /// A picture on a page. A picture of one colour is kept as a small cell (<paramref name="CellWidth"/>
    /// x <paramref name="CellHeight"/>) and drawn stretched to its size; 0 for a picture kept whole.
    /// </summary>
    public readonly record struct Entry(string Path, int Page, int X, int Y, int Width, int Height, int CellWidth = 0, int CellHeight = 0)
    {
        public bool Stretched => CellWidth > 0;

        /// <summary>The size of the rectangle the picture takes on its page.</summary>
        public int OnPageWidth => Stretched ? CellWidth : Width;
        public int OnPageHeight => Stretched ? CellHeight : Height;
    }

    public AtlasMap(IReadOnlyList<Page> pages, IReadOnlyList<Entry> entries, int border)
    {
        Pages = pages;
        Entries = entries;
        Border = border;
        foreach (var e in entries)
        {
            if (e.Page < 0 || e.Page >= pages.Count) throw new InvalidDataException($"'{e.Path}' names page {e.Page} of {pages.Count}");
            var p = pages[e.Page];
            if (e.Width <= 0 || e.Height <= 0 || e.CellWidth < 0 || e.CellHeight < 0 || (e.CellWidth > 0) != (e.CellHeight > 0))
                throw new InvalidDataException($"'{e.Path}' has a size of {e.Width}x{e.Height} and a cell of {e.CellWidth}x{e.CellHeight}");
            if (e.X < 0 || e.Y < 0 || e.X + e.OnPageWidth > p.Width || e.Y + e.OnPageHeight > p.Height)
                throw new InvalidDataException($"'{e.Path}' at {e.X},{e.Y} {e.OnPageWidth}x{e.OnPageHeight} lies outside its page {p.Path} ({p.Width}x{p.Height})");
            if (!_byPath.TryAdd(e.Path, e)) throw new InvalidDataException($"'{e.Path}' is listed twice");
        }
    }

    private readonly Dictionary<string, Entry> _byPath = new(StringComparer.Ordinal);

    public IReadOnlyList<Page> Pages { get; }
    public IReadOnlyList<Entry> Entries { get; }

    /// <summary>Pixels copied out from each picture's edge on every side, so filtering at the edge never reads a neighbour.</summary>
    public int Border { get; }

    public bool TryGet(string path, out Entry entry) => _byPath.TryGetValue(path, out entry);

    public static AtlasMap Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        var pages = new List<Page>();
        foreach (var p in root.GetProperty("pages").EnumerateArray())
            pages.Add(new Page(p.GetProperty("path").GetString() ?? throw new InvalidDataException("page without a path"),
                p.GetProperty("width").GetInt32(), p.GetProperty("height").GetInt32()));
        var entries = new List<Entry>();
        foreach (var e in root.GetProperty("pictures").EnumerateArray())
            entries.Add(new Entry(e.GetProperty("path").GetString() ?? throw new InvalidDataException("picture without a path"),
                e.GetProperty("page").GetInt32(), e.GetProperty("x").GetInt32(), e.GetProperty("y").GetInt32(),
                e.GetProperty("w").GetInt32(), e.GetProperty("h").GetInt32(),
                e.TryGetProperty("cw", out var cw) ? cw.GetInt32() : 0, e.TryGetProperty("ch", out var ch) ? ch.GetInt32() : 0));
        int border = root.TryGetProperty("border", out var b) ? b.GetInt32() : 0;
        return new AtlasMap(pages, entries, border);
    }

    /// <summary>The map as JSON, one page or picture a line, in the order given: the same map gives the same bytes.</summary>
    public string ToJson()
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append("{\n  \"border\": ").Append(Border.ToString(inv)).Append(",\n  \"pages\": [\n");
        for (int i = 0; i < Pages.Count; i++)
        {
            var p = Pages[i];
            sb.Append(inv, $"    {{ \"path\": \"{p.Path}\", \"width\": {p.Width}, \"height\": {p.Height} }}");
            sb.Append(i + 1 < Pages.Count ? ",\n" : "\n");
        }
        sb.Append("  ],\n  \"pictures\": [\n");
        for (int i = 0; i < Entries.Count; i++)
        {
            var e = Entries[i];
            sb.Append(inv, $"    {{ \"path\": \"{e.Path}\", \"page\": {e.Page}, \"x\": {e.X}, \"y\": {e.Y}, \"w\": {e.Width}, \"h\": {e.Height}");
            if (e.Stretched) sb.Append(inv, $", \"cw\": {e.CellWidth}, \"ch\": {e.CellHeight}");
            sb.Append(" }");
            sb.Append(i + 1 < Entries.Count ? ",\n" : "\n");
        }
        sb.Append("  ]\n}\n");
        return sb.ToString();
    }
}
