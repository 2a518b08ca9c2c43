using System.Globalization;
using System.Text;
using Quillex.AssetGen.Core;
using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>
/// The run-time text atlas: printable ASCII in one bold white style with a dark outline, plus a
/// small JSON table of where each glyph is and how far the pen moves.
/// </summary>
public static class FontAtlasPainter
{
    public const float FontSize = 44f;
    public const int Outline = 4;
    public const int AtlasWidth = 512;

    /// <summary>Extra pen advance per glyph, in texture pixels: room for the outline between letters.</summary>
    public const int Tracking = Outline + 1;

    public static void Paint(Section s)
    {
        using var font = Fonts.Font(FontSize);
        var metrics = font.Metrics;
        int pad = Outline + 2;
        var glyphs = new List<(int Code, SKPath Path, int X0, int Y0, int W, int H, float Advance)>();
        for (int code = 32; code <= 126; code++)
        {
            string ch = ((char)code).ToString();
            // Each glyph is drawn as one picture with its outline, so a letter's outline would lie
            // over the white face of the letter before it unless the pen leaves room for it: the
            // advance grows by the outline (and its soft edge), and a glyph whose ink overhangs
            // its advance (the hook of a J, the bar of an underscore) gets the overhang as well.
            // The shape moves right by half the extra room so the line stays centred on its ink.
            float adv = font.MeasureText(ch);
            var probe = font.GetTextPath(ch, new SKPoint(0, 0));
            float overLeft = 0, overRight = 0;
            if (!probe.IsEmpty)
            {
                var ink = probe.TightBounds;
                overLeft = (float)Math.Ceiling(Math.Max(0, -ink.Left));
                overRight = (float)Math.Ceiling(Math.Max(0, ink.Right - adv));
            }
            probe.Dispose();
            var path = font.GetTextPath(ch, new SKPoint(Tracking / 2f + overLeft, 0));
            adv += Tracking + overLeft + overRight;
            if (path.IsEmpty)
            {
                glyphs.Add((code, path, 0, 0, 0, 0, adv));
                continue;
            }
            var b = path.TightBounds;
            int x0 = (int)Math.Floor(b.Left) - pad, y0 = (int)Math.Floor(b.Top) - pad;
            int x1 = (int)Math.Ceiling(b.Right) + pad, y1 = (int)Math.Ceiling(b.Bottom) + pad;
            glyphs.Add((code, path, x0, y0, x1 - x0, y1 - y0, adv));
        }

        // Shelf packing in code order keeps the layout stable and easy to read.
        var placed = new (int X, int Y)[glyphs.Count];
        int px = 1, py = 1, shelf = 0;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            if (g.W == 0) { placed[i] = (0, 0); continue; }
            if (px + g.W + 1 > AtlasWidth) { px = 1; py += shelf + 1; shelf = 0; }
            placed[i] = (px, py);
            px += g.W + 1;
            shelf = Math.Max(shelf, g.H);
        }
        int height = py + shelf + 1;
        int atlasHeight = 1;
        while (atlasHeight < height) atlasHeight *= 2;

        var bmp = Gfx.NewBitmap(AtlasWidth, atlasHeight);
        using (var c = Gfx.Canvas(bmp))
        {
            using var outline = Gfx.Stroke(Palette.Ink, Outline * 2);
            using var fill = Gfx.Fill(SKColors.White);
            for (int i = 0; i < glyphs.Count; i++)
            {
                var g = glyphs[i];
                if (g.W == 0) continue;
                c.Save();
                c.Translate(placed[i].X - g.X0, placed[i].Y - g.Y0);
                c.DrawPath(g.Path, outline);
                c.DrawPath(g.Path, fill);
                c.Restore();
            }
        }

        float lineHeight = (float)Math.Ceiling(metrics.Descent - metrics.Ascent + metrics.Leading + Outline * 2);
        float baseline = (float)Math.Ceiling(-metrics.Ascent + Outline);
        var json = new StringBuilder();
        json.Append("{\n");
        json.Append("  \"texture\": \"images/fonts/ui\",\n");
        json.Append(Inv($"  \"fontSize\": {FontSize},\n"));
        json.Append(Inv($"  \"outline\": {Outline},\n"));
        json.Append(Inv($"  \"lineHeight\": {lineHeight},\n"));
        json.Append(Inv($"  \"baseline\": {baseline},\n"));
        json.Append("  \"glyphs\": [\n");
        for (int i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            json.Append(Inv($"    {{ \"c\": {g.Code}, \"x\": {placed[i].X}, \"y\": {placed[i].Y}, \"w\": {g.W}, \"h\": {g.H}, \"xoff\": {g.X0}, \"yoff\": {g.Y0}, \"adv\": {Math.Round(g.Advance, 2)} }}"));
            json.Append(i + 1 < glyphs.Count ? ",\n" : "\n");
            g.Path.Dispose();
        }
        json.Append("  ]\n}\n");

        s.Image("fonts/ui", bmp,
            $"Glyph atlas for run-time text: printable ASCII 32..126, DejaVu Sans Bold {FontSize} px (22 design px) white with a {Outline} px dark outline.",
            "not drawn whole; see images/fonts/ui.json");
        s.Text("images/fonts/ui.json", json.ToString(),
            $"Glyph table of images/fonts/ui.png. All numbers in texture pixels. Per glyph: c = character code; x, y, w, h = its rectangle in the atlas (w = h = 0 for the space); xoff, yoff = offset from the pen position on the baseline to the rectangle's top-left (y down, so yoff is negative above the baseline); adv = how far the pen moves (the font's advance plus {Tracking} px, and any overhang of the glyph's ink, so that a letter's outline never covers the face of the one before it). lineHeight = distance between baselines; baseline = distance from a line's top to its baseline. Draw at scale 0.5 for design pixels.",
            "");
    }

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
