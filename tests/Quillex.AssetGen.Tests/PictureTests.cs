/*
 * Checks the generated pictures in three ways: against the catalogue, against sizes fixed in the
 * tests, and by sampling pixels where a drawing mistake would be visible. The catalogue is
 * compared in both directions, so neither a listed picture that is missing or has the wrong size
 * nor an unlisted file gets through. Further tests cover the grid of the explosion atlas and the
 * glyph table that belongs to the font picture. The output folder and catalogue rows come from the
 * injected fixture, and the tests change neither.
 */
using System.Text.Json;
using SkiaSharp;

namespace Quillex.AssetGen.Tests;

[Collection("generated")]
public sealed class PictureTests
{
    private readonly GeneratedAssetsFixture _fx;

    public PictureTests(GeneratedAssetsFixture fx)
    {
        _fx = fx;
    }

    [Fact]
    public void Every_picture_decodes_at_the_size_the_catalogue_gives()
    {
        var rows = _fx.Catalogue.Where(r => r.Path.EndsWith(".png")).ToList();
        // Without this, an empty catalogue would pass, as the loop would have nothing to check.
        Assert.NotEmpty(rows);
        var wrong = new List<string>();
        foreach (var row in rows)
        {
            using var bmp = SKBitmap.Decode(Path.Combine(_fx.OutDir, row.Path));
            // Faults are collected rather than asserted one by one, so a single run names each bad
            // picture.
            if (bmp == null) { wrong.Add(row.Path + " does not decode"); continue; }
            string size = $"{bmp.Width}x{bmp.Height}";
            if (size != row.Size) wrong.Add($"{row.Path}: {size}, catalogue says {row.Size}");
        }
        Assert.Empty(wrong);
    }

    [Fact]
    public void The_flying_points_halo_is_even_along_its_middle_with_no_bright_core()
    {
        using var bmp = SKBitmap.Decode(Path.Combine(_fx.OutDir, "images/effects/fly_score_glow.png"));
        int y = bmp.Height / 2;
        // Along the middle 60 % (where the digits and the gaps between them lie) the halo may not
        // peak: a core brighter than its surroundings reads as a dot between two digits.
        var alphas = Enumerable.Range(bmp.Width / 5, bmp.Width * 3 / 5).Select(x => (int)bmp.GetPixel(x, y).Alpha).ToArray();
        Assert.True(alphas.Min() > 0, "the halo has holes");
        Assert.True(alphas.Max() - alphas.Min() <= 12, $"the halo varies from {alphas.Min()} to {alphas.Max()} along its middle");
        // ...and it is faint enough that white digits stay the brightest thing.
        Assert.True(alphas.Max() < 160, $"the halo's middle is {alphas.Max()} opaque");
    }

    [Fact]
    public void Every_generated_file_is_in_the_catalogue()
    {
        var listed = _fx.Catalogue.Select(r => r.Path).ToHashSet();
        // The catalogue itself and the preview sheet are exempt. Other paths must match a row's
        // text exactly, including case.
        var unlisted = GeneratedAssetsFixture.RelativeFiles(_fx.OutDir)
            .Where(f => f != "README.md" && f != "preview.png" && !listed.Contains(f)).ToList();
        Assert.Empty(unlisted);
    }

    /// <summary>
    /// These sizes are written out apart from the catalogue, so changing a picture and its row
    /// together still fails here.
    /// </summary>
    [Theory]
    [InlineData("images/pieces/piece_0", 112, 112)]
    [InlineData("images/pieces/piece_5", 112, 112)]
    [InlineData("images/pages/background", 960, 1600)]
    [InlineData("images/board/panel", 960, 980)]
    [InlineData("images/effects/explosion_atlas", 1024, 1024)]
    [InlineData("images/digits/mainnum_0", 100, 128)]
    public void Key_pictures_have_the_agreed_size(string name, int width, int height)
    {
        using var bmp = SKBitmap.Decode(Path.Combine(_fx.OutDir, name + ".png"));
        Assert.Equal(width, bmp.Width);
        Assert.Equal(height, bmp.Height);
    }

    [Theory]
    [InlineData("mainnum")]
    [InlineData("mainnum2")]
    [InlineData("tiplevelnum")]
    [InlineData("num3")]
    [InlineData("flynum")]
    public void Digit_set_is_complete_with_one_canvas_size(string set)
    {
        // Eleven pictures make a set, the ten digits and the plus sign. Their sizes are reduced to
        // distinct values, so one odd canvas leaves two and fails Single.
        var sizes = Enumerable.Range(0, 10).Select(d => $"digits/{set}_{d}").Append($"digits/{set}_plus")
            .Select(n =>
            {
                using var bmp = SKBitmap.Decode(Path.Combine(_fx.OutDir, "images", n + ".png"));
                return (bmp.Width, bmp.Height);
            })
            .Distinct().ToList();
        Assert.Single(sizes);
    }

    [Fact]
    public void Pieces_have_distinct_body_colours_and_transparent_corners()
    {
        var centres = new List<SKColor>();
        for (int c = 0; c < 6; c++)
        {
            using var bmp = SKBitmap.Decode(Path.Combine(_fx.OutDir, $"images/pieces/piece_{c}.png"));
            Assert.Equal(0, bmp.GetPixel(0, 0).Alpha);
            // A point on the body left of the symbol, below the gloss.
            centres.Add(bmp.GetPixel(18, 70));
        }
        for (int a = 0; a < 6; a++)
        {
            for (int b = a + 1; b < 6; b++)
            {
                // The distance is the sum of the three channel differences, from 0 to 765. Colours
                // (200, 40, 40) and (180, 60, 60) give 20 + 20 + 20 = 60, which still counts as
                // too alike.
                int d = Math.Abs(centres[a].Red - centres[b].Red) + Math.Abs(centres[a].Green - centres[b].Green) + Math.Abs(centres[a].Blue - centres[b].Blue);
                Assert.True(d > 60, $"piece_{a} and piece_{b} are too alike");
            }
        }
    }

    [Fact]
    public void Explosion_atlas_has_sixteen_drawn_cells()
    {
        using var bmp = SKBitmap.Decode(Path.Combine(_fx.OutDir, "images/effects/explosion_atlas.png"));
        int cell = bmp.Width / 4;
        for (int k = 0; k < 16; k++)
        {
            // Cells run left to right, then down, four to a row. With 256 px cells, k = 6 is
            // column 2, row 1, and its centre is (640, 384).
            var centre = bmp.GetPixel((k % 4) * cell + cell / 2, (k / 4) * cell + cell / 2);
            Assert.True(centre.Alpha > 0, $"cell {k} is empty at its centre");
        }
    }

    [Fact]
    public void Glyph_table_covers_printable_ascii_inside_the_atlas()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(_fx.OutDir, "images/fonts/ui.json")));
        using var atlas = SKBitmap.Decode(Path.Combine(_fx.OutDir, "images/fonts/ui.png"));
        var glyphs = doc.RootElement.GetProperty("glyphs").EnumerateArray().ToList();
        // The 95 codes run from 32, the space, to 126, the tilde. Sequences are compared in order,
        // so a missing, repeated or misplaced glyph fails.
        Assert.Equal(Enumerable.Range(32, 95), glyphs.Select(g => g.GetProperty("c").GetInt32()));
        foreach (var g in glyphs)
        {
            int x = g.GetProperty("x").GetInt32(), y = g.GetProperty("y").GetInt32();
            int w = g.GetProperty("w").GetInt32(), h = g.GetProperty("h").GetInt32();
            // A glyph box may touch the right or bottom edge of the atlas, since x + w is one past
            // its last column.
            Assert.True(x >= 0 && y >= 0 && x + w <= atlas.Width && y + h <= atlas.Height);
            Assert.True(g.GetProperty("adv").GetDouble() > 0);
            // The space may have an empty box because it draws nothing, yet it still needs a
            // positive advance to move the pen.
            if (g.GetProperty("c").GetInt32() != 32) Assert.True(w > 0 && h > 0);
        }
        // The line must reach below the baseline, or the tails of letters such as g would have no
        // room.
        Assert.True(doc.RootElement.GetProperty("lineHeight").GetDouble() > doc.RootElement.GetProperty("baseline").GetDouble());
    }
}
