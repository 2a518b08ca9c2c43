using SkiaSharp;

namespace Quillex.AssetGen.Tests;

/// <summary>
/// A glow or shadow that still has a little alpha where the canvas ends shows in the game as a
/// faint rectangle on the sky, so every picture must fade to nothing before its edges.
/// </summary>
[Collection("generated")]
public sealed class PictureEdgeTests
{
    private readonly GeneratedAssetsFixture _fx;

    public PictureEdgeTests(GeneratedAssetsFixture fx)
    {
        _fx = fx;
    }

    // Pictures meant to fill their whole rectangle. The board panel is the whole design width and
    // stands on its bottom edge, so its rim is drawn right at its own edge, inside the window.
    private static readonly HashSet<string> FullBleed = new()
    {
        "images/pages/background.png",
        "images/windows/dimmer.png",
        "images/board/panel.png",
    };

    // The text-tip bubble is one shape cut in three: the cut edges join the next piece and are opaque by design.
    private static readonly Dictionary<string, Side> JoinedSides = new()
    {
        ["images/windows/tip_bubble_left.png"] = Side.Right,
        ["images/windows/tip_bubble_middle.png"] = Side.Left | Side.Right,
        ["images/windows/tip_bubble_right.png"] = Side.Left,
    };

    [Flags]
    public enum Side
    {
        None = 0,
        Left = 1,
        Right = 2,
        Top = 4,
        Bottom = 8,
    }

    [Fact]
    public void Every_picture_is_fully_transparent_along_its_border()
    {
        // Pictures only: an atlas page holds many pictures, each checked in its own file.
        var rows = _fx.Catalogue.Where(r => r.Path.StartsWith("images/") && r.Path.EndsWith(".png") && !FullBleed.Contains(r.Path)).ToList();
        Assert.NotEmpty(rows);
        var faults = new List<string>();
        foreach (var row in rows)
        {
            using var bmp = SKBitmap.Decode(Path.Combine(_fx.OutDir, row.Path));
            var skip = JoinedSides.GetValueOrDefault(row.Path, Side.None);
            string? fault = BorderFault(bmp, 0, 0, bmp.Width, bmp.Height, skip);
            if (fault != null) faults.Add($"{row.Path}: {fault}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_explosion_cell_fades_out_inside_its_own_cell()
    {
        // The flip-book shows one cell at a time; ink on a cell's edge would show as a cut line.
        using var bmp = SKBitmap.Decode(Path.Combine(_fx.OutDir, "images/effects/explosion_atlas.png"));
        int cell = bmp.Width / 4;
        var faults = new List<string>();
        for (int k = 0; k < 16; k++)
        {
            string? fault = BorderFault(bmp, (k % 4) * cell, (k / 4) * cell, cell, cell, Side.None);
            if (fault != null) faults.Add($"cell {k}: {fault}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_full_bleed_pictures_really_are_opaque_or_even_at_their_edges()
    {
        // The exemptions above are only right while these pictures cover their whole rectangle.
        using var sky = SKBitmap.Decode(Path.Combine(_fx.OutDir, "images/pages/background.png"));
        Assert.Equal(255, sky.GetPixel(0, 0).Alpha);
        Assert.Equal(255, sky.GetPixel(sky.Width - 1, sky.Height - 1).Alpha);
        using var dim = SKBitmap.Decode(Path.Combine(_fx.OutDir, "images/windows/dimmer.png"));
        Assert.Equal(dim.GetPixel(dim.Width / 2, dim.Height / 2).Alpha, dim.GetPixel(0, 0).Alpha);
        // The panel's rim runs along all four edges (its corners are rounded, so only mid-sides are checked).
        using var panel = SKBitmap.Decode(Path.Combine(_fx.OutDir, "images/board/panel.png"));
        foreach (var (x, y) in new[] { (0, panel.Height / 2), (panel.Width - 1, panel.Height / 2), (panel.Width / 2, 0), (panel.Width / 2, panel.Height - 1) })
            Assert.True(panel.GetPixel(x, y).Alpha >= 40, $"the panel's rim is missing at ({x}, {y})");
    }

    [Fact]
    public void Additive_effects_are_light_right_out_to_their_faded_edges()
    {
        // Glows fade by alpha, never by turning dark: a dark, half-transparent fringe would add
        // nothing when drawn additively but shows as a grey halo wherever the picture is blended
        // normally or faded out.
        var rows = _fx.Catalogue.Where(r => r.Path.StartsWith("images/effects/") && r.Path.EndsWith(".png")
            && !r.Path.Contains("explosion_atlas")).ToList();
        Assert.NotEmpty(rows);
        var faults = new List<string>();
        foreach (var row in rows)
        {
            using var bmp = SKBitmap.Decode(Path.Combine(_fx.OutDir, row.Path));
            int dark = 0;
            for (int y = 0; y < bmp.Height; y++)
            {
                for (int x = 0; x < bmp.Width; x++)
                {
                    var p = bmp.GetPixel(x, y);
                    if (p.Alpha >= 8 && Math.Max(p.Red, Math.Max(p.Green, p.Blue)) < 96) dark++;
                }
            }
            if (dark > 0) faults.Add($"{row.Path}: {dark} dark pixels");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The first side of the rectangle with a pixel whose alpha is not 0, or null.</summary>
    private static string? BorderFault(SKBitmap bmp, int x0, int y0, int w, int h, Side skip)
    {
        var faults = new List<string>();
        void Check(Side side, int fx, int fy, int dx, int dy, int n)
        {
            if ((skip & side) != 0) return;
            int worst = 0, at = -1;
            for (int i = 0; i < n; i++)
            {
                int a = bmp.GetPixel(fx + dx * i, fy + dy * i).Alpha;
                if (a > worst) { worst = a; at = i; }
            }
            if (worst > 0) faults.Add($"{side} alpha {worst} at {at}");
        }
        Check(Side.Top, x0, y0, 1, 0, w);
        Check(Side.Bottom, x0, y0 + h - 1, 1, 0, w);
        Check(Side.Left, x0, y0, 0, 1, h);
        Check(Side.Right, x0 + w - 1, y0, 0, 1, h);
        return faults.Count == 0 ? null : string.Join(", ", faults);
    }
}
