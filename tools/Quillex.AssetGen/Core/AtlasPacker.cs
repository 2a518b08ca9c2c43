using Quillex.Engine;

namespace Quillex.AssetGen.Core;

/// <summary>
/// Packs the generated pictures into a few atlas pages after every painter has run, reading them
/// back from the output folder, so any picture a painter adds is packed without the packer knowing
/// of it. Pictures of a folder share a page group (pieces, digits, effects, windows with popups and
/// banners; everything else the game shows is the hud group: backgrounds, menu, board controls,
/// font), so what a page shows at once mostly comes from one texture.
/// Each picture keeps its own pixels and gets a border of copies of its edge pixels, so linear
/// filtering at a rectangle's edge sees what a lone texture clamped at its edge would: no bleeding
/// from the neighbours. Straight alpha is kept, as in every other file; the window premultiplies
/// on loading, and the copied border premultiplies to the same values as the edge it copies.
/// </summary>
public static class AtlasPacker
{
    public const int PageSize = 2048;
    public const int Border = 2;

    /// <summary>Folders under images/ that are not drawn through the atlas.</summary>
    public static readonly string[] NotPacked = { "icons" };

    public sealed record Packed(AtlasMap Map, IReadOnlyList<(string Path, int Width, int Height, byte[] Rgba)> Pages);

    /// <summary>
    /// What the menu can show (its page, the sign-in reward, the settings, the prompts, the
    /// leaderboard and the toasts over it): its own group, so the window's first frame waits for
    /// these pixels alone and the board's plates and banners load while the menu runs. Paths ending
    /// in '/' or '_' name every picture under them. The board draws some of these too (the
    /// background, the font, the dimmer, the score's digits).
    /// </summary>
    public static readonly string[] MenuPictures =
    {
        "images/menu/", "images/pages/background", "images/fonts/ui", "images/popup/",
        "images/windows/dimmer", "images/windows/panel_signin", "images/windows/signin_gem", "images/windows/btn_close",
        "images/windows/btn_ok", "images/windows/panel_settings", "images/windows/toggle_", "images/windows/check_mark",
        "images/windows/toast", "images/windows/panel_leaderboard", "images/windows/name_box", "images/digits/mainnum_",
    };

    public static bool ForMenu(string picturePath) =>
        MenuPictures.Any(m => m.EndsWith('/') || m.EndsWith('_') ? picturePath.StartsWith(m, StringComparison.Ordinal) : picturePath == m);

    public static string GroupOf(string picturePath)
    {
        if (ForMenu(picturePath)) return "menu";
        // images/<folder>/<name>
        var parts = picturePath.Split('/');
        string folder = parts.Length >= 3 ? parts[1] : "";
        return folder switch
        {
            "pieces" => "pieces",
            "digits" => "digits",
            "effects" => "effects",
            // What opens over a page: a window's plate, buttons and banners come from one texture.
            "windows" or "popup" or "banners" => "windows",
            // The board's plate and controls.
            _ => "hud",
        };
    }

    // The groups in page order; a group that is not listed here (none today) would come last.
    private static readonly string[] GroupOrder = { "menu", "pieces", "digits", "hud", "windows", "effects" };

    /// <summary>Every picture under <paramref name="assetsDir"/>/images that the game draws, by resource path (no extension), in path order.</summary>
    public static List<(string Path, string File)> Pictures(string assetsDir)
    {
        string images = Path.Combine(assetsDir, "images");
        var list = new List<(string, string)>();
        if (!Directory.Exists(images)) return list;
        foreach (var file in Directory.GetFiles(images, "*.png", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(assetsDir, file).Replace('\\', '/');
            string path = rel[..^4];
            var parts = path.Split('/');
            if (parts.Length >= 3 && NotPacked.Contains(parts[1])) continue;
            list.Add((path, file));
        }
        list.Sort((a, b) => string.CompareOrdinal(a.Item1, b.Item1));
        return list;
    }

    public static Packed Pack(string assetsDir)
    {
        var pictures = Pictures(assetsDir)
            .AsParallel().AsOrdered()
            .Select(p => (p.Path, Image: PngDecoder.DecodeFile(p.File)))
            .Select(p => (p.Path, Image: OnPage(p.Image), p.Image.Width, p.Image.Height))
            .ToList();

        var sizes = pictures.ToDictionary(p => p.Path, p => (p.Width, p.Height), StringComparer.Ordinal);
        var pages = new List<AtlasMap.Page>();
        var pagePixels = new List<(string Path, int Width, int Height, byte[] Rgba)>();
        var entries = new List<AtlasMap.Entry>();
        var groups = pictures.GroupBy(p => GroupOf(p.Path))
            .OrderBy(g => Array.IndexOf(GroupOrder, g.Key) is int i && i >= 0 ? i : GroupOrder.Length)
            .ThenBy(g => g.Key, StringComparer.Ordinal);
        foreach (var group in groups)
        {
            // Big pictures first, ties by path: the same pictures always land in the same places.
            var items = group
                .Where(p => p.Image.Width + 2 * Border <= PageSize && p.Image.Height + 2 * Border <= PageSize)
                .OrderByDescending(p => Math.Max(p.Image.Width, p.Image.Height))
                .ThenByDescending(p => p.Image.Width * p.Image.Height)
                .ThenBy(p => p.Path, StringComparer.Ordinal)
                .ToList();
            var bins = new List<(MaxRects Bin, List<(string Path, PngDecoder.Image Image, int X, int Y)> Placed)>();
            foreach (var item in items)
            {
                int w = item.Image.Width + 2 * Border, h = item.Image.Height + 2 * Border;
                bool placed = false;
                foreach (var bin in bins)
                {
                    if (bin.Bin.TryPlace(w, h, out int x, out int y))
                    {
                        bin.Placed.Add((item.Path, item.Image, x + Border, y + Border));
                        placed = true;
                        break;
                    }
                }
                if (!placed)
                {
                    var bin = (new MaxRects(PageSize, PageSize), new List<(string, PngDecoder.Image, int, int)>());
                    if (!bin.Item1.TryPlace(w, h, out int x, out int y)) throw new InvalidOperationException($"{item.Path} does not fit an empty page");
                    bin.Item2.Add((item.Path, item.Image, x + Border, y + Border));
                    bins.Add(bin);
                }
            }
            for (int b = 0; b < bins.Count; b++)
            {
                var placed = bins[b].Placed;
                int usedW = placed.Max(p => p.X + p.Image.Width + Border), usedH = placed.Max(p => p.Y + p.Image.Height + Border);
                // Sized to what the page holds, not to a power of two: every pixel of a page is
                // decoded and uploaded at start or while the menu runs, and the window samples
                // pages clamped and without mipmaps, which any size allows.
                int pw = RoundUp(usedW, 4), ph = RoundUp(usedH, 4);
                string pagePath = $"atlas/{group.Key}_{b}";
                int pageIndex = pages.Count;
                pages.Add(new AtlasMap.Page(pagePath, pw, ph));
                var rgba = new byte[pw * ph * 4];
                foreach (var p in placed.OrderBy(p => p.Path, StringComparer.Ordinal))
                {
                    Blit(rgba, pw, p.Image, p.X, p.Y);
                    var (fullW, fullH) = sizes[p.Path];
                    entries.Add(fullW == p.Image.Width && fullH == p.Image.Height
                        ? new AtlasMap.Entry(p.Path, pageIndex, p.X, p.Y, fullW, fullH)
                        : new AtlasMap.Entry(p.Path, pageIndex, p.X, p.Y, fullW, fullH, p.Image.Width, p.Image.Height));
                }
                pagePixels.Add((pagePath, pw, ph, rgba));
            }
        }
        entries.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return new Packed(new AtlasMap(pages, entries, Border), pagePixels);
    }

    /// <summary>Packs the pictures and writes the pages and the map into the assets folder, listed in the catalogue; what was packed.</summary>
    public static Packed Write(AssetSink sink, int section)
    {
        var packed = Pack(sink.Root);
        const string title = "Atlas pages";
        var encoded = packed.Pages.AsParallel().AsOrdered()
            .Select(p => (p.Path, p.Width, p.Height, Png: PngEncoder.Encode(p.Rgba, p.Width, p.Height)))
            .ToList();
        int order = section * 100000;
        foreach (var p in encoded)
        {
            int count = packed.Map.Entries.Count(e => packed.Map.Pages[e.Page].Path == p.Path);
            sink.File(order++, title, p.Path + ".png", p.Png, $"{p.Width}x{p.Height}",
                $"Atlas page of the {p.Path[6..p.Path.LastIndexOf('_')]} group: {count} pictures, each with a {Border} px border of copies of its edge pixels.",
                "what the window loads; the pictures' own files stay the reference");
        }
        sink.File(order, title, AtlasMap.FileName, System.Text.Encoding.UTF8.GetBytes(packed.Map.ToJson()), "-",
            "Where every packed picture lies: per page its path and size; per picture (resource path) its page and rectangle x, y, w, h in texture pixels, without the border. A bigger picture of one colour (the windows' dimmer) is kept as a small cell of that colour, cw x ch pixels at x, y, and drawn stretched to w x h.",
            "pictures missing from it are loaded from their own files");
        return packed;
    }

    /// <summary>The folder of the sharper set's pages, beside atlas/: the same pages at twice the size.</summary>
    public const string SharperFolder = "atlas-2x";

    /// <summary>Texture pixels of the sharper set per texture pixel of the pages.</summary>
    public const int SharperScale = 2;

    /// <summary>
    /// Groups left out of the sharper set: the effects are soft glows, smoke and trails that twice
    /// the pixels would not sharpen, and their page alone would be half the set (7 of 13 MB, 63 of
    /// 255 MB on the GPU). The window draws them from their page.
    /// </summary>
    public static readonly string[] NotSharper = { "effects" };

    public static bool InSharperSet(string pagePath) => !NotSharper.Any(g => pagePath.StartsWith($"atlas/{g}_", StringComparison.Ordinal));

    /// <summary>
    /// The sharper set: every page of <paramref name="packed"/> (but <see cref="NotSharper"/>) again at <see cref="SharperScale"/>
    /// times its size, each picture drawn at that scale (read from <paramref name="sharperRoot"/>,
    /// where the painters wrote it) in the very place its rectangle has on the page, times the scale,
    /// with a border as many times as wide. So the map, every rectangle read against the page's own
    /// size and every texture coordinate worked out from it hold for both sets: the window takes
    /// one set or the other and draws the same.
    /// </summary>
    public static void WriteSharper(AssetSink sink, Packed packed, string sharperRoot, int section)
    {
        const int k = SharperScale;
        var map = packed.Map;
        var pages = map.Pages.Select((page, index) => (page, index)).Where(p => InSharperSet(p.page.Path)).AsParallel().AsOrdered().Select(p =>
        {
            int pw = p.page.Width * k, ph = p.page.Height * k;
            var rgba = new byte[(long)pw * ph * 4];
            foreach (var e in map.Entries.Where(e => e.Page == p.index))
            {
                var image = PngDecoder.DecodeFile(Path.Combine(sharperRoot, e.Path + ".png"));
                if (image.Width != e.Width * k || image.Height != e.Height * k)
                    throw new InvalidOperationException($"{e.Path} is {image.Width}x{image.Height} in the sharper set, not {k} x {e.Width}x{e.Height}");
                if (e.Stretched)
                {
                    var cell = OnPage(image);
                    if (cell.Width != UniformCell) throw new InvalidOperationException($"{e.Path} is of one colour in the pictures but not in the sharper set");
                    image = new PngDecoder.Image(e.CellWidth * k, e.CellHeight * k, Enumerable.Repeat(cell.Rgba[..4], e.CellWidth * k * e.CellHeight * k).SelectMany(b => b).ToArray());
                }
                Blit(rgba, pw, image, e.X * k, e.Y * k, map.Border * k);
            }
            return (p.page.Path, Width: pw, Height: ph, Png: PngEncoder.Encode(rgba, pw, ph));
        }).ToList();
        int order = section * 100000;
        foreach (var p in pages)
        {
            string path = SharperFolder + p.Path["atlas".Length..];
            sink.File(order++, "Atlas pages, sharper set", path + ".png", p.Png, $"{p.Width}x{p.Height}",
                $"{p.Path} at {k} times its size, every picture drawn at that scale in the same place (times {k}).",
                "the window draws from these on a window of 1440 or more pixels high");
        }
    }

    /// <summary>Side of the cell a picture of one colour is kept as (its border around it repeats the colour too).</summary>
    public const int UniformCell = 4;

    /// <summary>
    /// What a picture puts on its page: itself, or, for a bigger picture of one colour (the
    /// windows' dimmer, the size of the whole page), a small cell of that colour, drawn stretched;
    /// every texel the window samples has the colour, so it looks the same, and the first frame
    /// has a million and a half fewer pixels to decode and upload.
    /// </summary>
    public static PngDecoder.Image OnPage(PngDecoder.Image image)
    {
        if (image.Width <= 4 * UniformCell || image.Height <= 4 * UniformCell || !OneColour(image.Rgba)) return image;
        var cell = new byte[UniformCell * UniformCell * 4];
        for (int i = 0; i < cell.Length; i += 4) Buffer.BlockCopy(image.Rgba, 0, cell, i, 4);
        return new PngDecoder.Image(UniformCell, UniformCell, cell);
    }

    private static bool OneColour(byte[] rgba)
    {
        var first = rgba.AsSpan(0, 4);
        for (int i = 4; i < rgba.Length; i += 4)
            if (!rgba.AsSpan(i, 4).SequenceEqual(first)) return false;
        return true;
    }

    private static int RoundUp(int n, int step) => (n + step - 1) / step * step;

    /// <summary>Copies the picture to (x, y) and repeats its edge pixels <paramref name="border"/> pixels outwards on every side.</summary>
    public static void Blit(byte[] page, int pageWidth, PngDecoder.Image image, int x, int y, int border = Border)
    {
        int w = image.Width, h = image.Height;
        for (int row = -border; row < h + border; row++)
        {
            int sy = Math.Clamp(row, 0, h - 1);
            long dst = ((long)(y + row) * pageWidth + x - border) * 4;
            int src = sy * w * 4;
            for (int k = 0; k < border; k++, dst += 4) Array.Copy(image.Rgba, src, page, dst, 4);
            Array.Copy(image.Rgba, src, page, dst, w * 4);
            dst += w * 4;
            for (int k = 0; k < border; k++, dst += 4) Array.Copy(image.Rgba, src + (w - 1) * 4, page, dst, 4);
        }
    }

    /// <summary>The maximal-rectangles packer with the best-short-side-fit rule; deterministic for a given order of requests.</summary>
    private sealed class MaxRects
    {
        private readonly List<(int X, int Y, int W, int H)> _free = new();

        public MaxRects(int width, int height) => _free.Add((0, 0, width, height));

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            int best = -1, bestShort = int.MaxValue, bestLong = int.MaxValue;
            for (int i = 0; i < _free.Count; i++)
            {
                var f = _free[i];
                if (f.W < w || f.H < h) continue;
                int dw = f.W - w, dh = f.H - h;
                int s = Math.Min(dw, dh), l = Math.Max(dw, dh);
                if (s < bestShort || (s == bestShort && l < bestLong)) { best = i; bestShort = s; bestLong = l; }
            }
            if (best < 0) { x = y = 0; return false; }
            x = _free[best].X;
            y = _free[best].Y;
            Split((x, y, w, h));
            return true;
        }

        private void Split((int X, int Y, int W, int H) used)
        {
            var added = new List<(int, int, int, int)>();
            for (int i = _free.Count - 1; i >= 0; i--)
            {
                var f = _free[i];
                if (used.X >= f.X + f.W || used.X + used.W <= f.X || used.Y >= f.Y + f.H || used.Y + used.H <= f.Y) continue;
                _free.RemoveAt(i);
                if (used.X > f.X) added.Add((f.X, f.Y, used.X - f.X, f.H));
                if (used.X + used.W < f.X + f.W) added.Add((used.X + used.W, f.Y, f.X + f.W - used.X - used.W, f.H));
                if (used.Y > f.Y) added.Add((f.X, f.Y, f.W, used.Y - f.Y));
                if (used.Y + used.H < f.Y + f.H) added.Add((f.X, used.Y + used.H, f.W, f.Y + f.H - used.Y - used.H));
            }
            _free.AddRange(added);
            // Drop free rectangles held inside others.
            for (int i = _free.Count - 1; i >= 0; i--)
            {
                var a = _free[i];
                for (int j = 0; j < _free.Count; j++)
                {
                    if (i == j) continue;
                    var b = _free[j];
                    if (a.X >= b.X && a.Y >= b.Y && a.X + a.W <= b.X + b.W && a.Y + a.H <= b.Y + b.H && (a != b || j < i))
                    {
                        _free.RemoveAt(i);
                        break;
                    }
                }
            }
        }
    }
}
