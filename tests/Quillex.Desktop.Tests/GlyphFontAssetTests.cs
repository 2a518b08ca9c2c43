/*
 * Tests glyph fonts at two levels: the generated UI font is loaded through the resource loader
 * from the assets beside the test binaries, and small inline tables are parsed directly to pin
 * down the accepted JSON shapes.
 */
using Quillex.Engine;

namespace Quillex.Desktop.Tests;

/// <summary>The window draws run-time text from the generated glyph font; it must load as generated.</summary>
public class GlyphFontAssetTests
{
    [Fact]
    public void The_generated_ui_font_loads_with_every_printable_character()
    {
        var log = new EngineLog();
        var res = new ResourceLoader(Path.Combine(AppContext.BaseDirectory, "assets"), log);
        // Checked first so that a missing asset is reported by name instead of as a null font
        // later.
        if (res.FileFor("images/fonts/ui", ".json") == null)
        {
            Assert.Fail("images/fonts/ui.json is not among the program's assets");
        }
        var font = res.LoadFont("images/fonts/ui");
        Assert.Empty(log.Errors);
        Assert.NotNull(font);
        // The baseline is a distance down from the top of the line, so it must fall strictly
        // inside the line height.
        Assert.True(font!.LineHeight > 0 && font.Baseline > 0 && font.Baseline < font.LineHeight);
        for (char c = ' '; c <= '~'; c++) Assert.True(font.TryGet(c, out _), $"no glyph for '{c}'");
        Assert.True(font.TryGet('A', out var a));
        Assert.True(a.Source.Width > 0 && a.YOffset < 0, "a capital's rectangle starts above the baseline");
        // Holds only if each glyph's own advance is used; a fixed width would make the two equal.
        Assert.True(font.Measure("ii") < font.Measure("WW"));
    }

    [Fact]
    public void Both_forms_of_the_glyph_table_are_read()
    {
        var tex = new Texture("images/test/font", 64, 64);
        // Code 65 is 'A'. This form carries the code in a "c" field, the other uses it as the
        // object key, and both must give an equal glyph.
        const string list = """{ "lineHeight": 20, "baseline": 15, "glyphs": [ { "c": 65, "x": 1, "y": 2, "w": 10, "h": 12, "xoff": 0, "yoff": -12, "adv": 11 } ] }""";
        const string keyed = """{ "lineHeight": 20, "baseline": 15, "glyphs": { "65": { "x": 1, "y": 2, "w": 10, "h": 12, "xoff": 0, "yoff": -12, "adv": 11 } } }""";
        foreach (var json in new[] { list, keyed })
        {
            var font = GlyphFont.Parse(tex, json);
            Assert.True(font.TryGet('A', out var g));
            Assert.Equal(new GlyphFont.Glyph(new RectF(1, 2, 10, 12), 0, -12, 11), g);
            Assert.Equal(15, font.Baseline);
        }
    }
}
