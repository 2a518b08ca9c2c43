/*
 * Tests the texture atlas: pictures packed onto pages, with a map saying where each one lies. Most
 * tests parse the map from a folder of assets and check it against the picture and page files
 * beside it, down to the pixels where that matters. The folder is the fixture's output, and for
 * the two pixel comparisons the repository's assets as well. The rest call AtlasPacker directly,
 * on paths, on pixels made in memory or on a temporary folder. Throughout, a picture has two
 * sizes: its own, and the one it takes on the page, which differ when a picture of one colour is
 * stored as a small cell.
 */
using Quillex.AssetGen.Core;
using Quillex.Engine;

namespace Quillex.AssetGen.Tests;

/// <summary>
/// Being in the "generated" collection, these tests share one fixture and do not run in parallel
/// with others of that collection. They only read the fixture's folders; the test that needs other
/// pictures writes them to a temporary folder, and a new test should do the same.
/// </summary>
[Collection("generated")]
public sealed class AtlasTests
{
    private readonly GeneratedAssetsFixture _fx;

    public AtlasTests(GeneratedAssetsFixture fx)
    {
        _fx = fx;
    }

    private AtlasMap Map(string root) => AtlasMap.Parse(File.ReadAllText(Path.Combine(root, AtlasMap.FileName)));

    [Fact]
    public void Every_picture_the_game_draws_is_on_a_page_and_nothing_else_is()
    {
        var map = Map(_fx.OutDir);
        var pictures = AtlasPacker.Pictures(_fx.OutDir).Select(p => p.Path).ToList();
        // The lists are compared in order, so this catches a missing, extra or repeated picture
        // and also a map whose entries are not in the packer's order.
        Assert.Equal(pictures, map.Entries.Select(e => e.Path).ToList());
        Assert.Contains("images/pieces/piece_0", pictures);
        Assert.Contains("images/fonts/ui", pictures);
        Assert.All(map.Pages, p => Assert.True(File.Exists(Path.Combine(_fx.OutDir, p.Path + ".png")), p.Path));
    }

    [Fact]
    public void Pages_follow_the_groups_and_are_few()
    {
        var map = Map(_fx.OutDir);
        // A page is named "atlas/", its group, an underscore and a number, so a picture whose
        // group is "menu" must lie on a page whose path starts with "atlas/menu_".
        foreach (var e in map.Entries)
            Assert.StartsWith("atlas/" + AtlasPacker.GroupOf(e.Path) + "_", map.Pages[e.Page].Path);
        Assert.Equal("atlas/pieces_0", map.Pages[map.Entries.Single(e => e.Path == "images/pieces/piece_3").Page].Path);
        Assert.Equal("atlas/digits_0", map.Pages[map.Entries.Single(e => e.Path == "images/digits/mainnum2_7").Page].Path);
        // The sign-in window counts its gems in the score's digits: those lie on the menu's pages.
        Assert.StartsWith("atlas/menu_", map.Pages[map.Entries.Single(e => e.Path == "images/digits/mainnum_7").Page].Path);
        Assert.InRange(map.Pages.Count, 4, 8);
        Assert.All(map.Pages, p => Assert.True(p.Width <= AtlasPacker.PageSize && p.Height <= AtlasPacker.PageSize, p.Path));
    }

    /// <summary>
    /// The folder alone does not settle the group: images/windows gives "menu" for panel_signin but
    /// "windows" for panel_pause, and images/digits gives "menu" for mainnum_plus but "digits" for
    /// mainnum2_plus.
    /// </summary>
    [Theory]
    [InlineData("images/menu/logo", "menu")]
    [InlineData("images/pages/background", "menu")]
    [InlineData("images/windows/panel_signin", "menu")]
    [InlineData("images/windows/toggle_music", "menu")]
    [InlineData("images/popup/panel", "menu")]
    [InlineData("images/digits/mainnum_plus", "menu")]
    [InlineData("images/digits/mainnum2_plus", "digits")]
    [InlineData("images/windows/panel_pause", "windows")]
    [InlineData("images/windows/btn_okay", "windows")]
    [InlineData("images/banners/cool", "windows")]
    [InlineData("images/board/panel", "hud")]
    [InlineData("images/pieces/piece_0", "pieces")]
    public void What_the_menu_can_show_has_a_group_of_its_own(string path, string group) =>
        Assert.Equal(group, AtlasPacker.GroupOf(path));

    [Fact]
    public void The_dimmer_of_one_colour_takes_a_small_cell_and_pictures_with_any_other_pixel_keep_their_size()
    {
        var map = Map(_fx.OutDir);
        var dimmer = map.Entries.Single(e => e.Path == "images/windows/dimmer");
        // Width and Height stay the picture's own 960 by 1600, while OnPageWidth and OnPageHeight
        // shrink to the cell; mixing up the two pairs would draw or read the wrong area.
        Assert.Equal((960, 1600, AtlasPacker.UniformCell, AtlasPacker.UniformCell), (dimmer.Width, dimmer.Height, dimmer.OnPageWidth, dimmer.OnPageHeight));

        var plain = new byte[40 * 30 * 4];
        for (int i = 0; i < plain.Length; i += 4) { plain[i] = 10; plain[i + 1] = 20; plain[i + 2] = 30; plain[i + 3] = 140; }
        var cell = AtlasPacker.OnPage(new PngDecoder.Image(40, 30, plain));
        Assert.Equal((AtlasPacker.UniformCell, AtlasPacker.UniformCell), (cell.Width, cell.Height));
        // The cell's last pixel must carry the colour unchanged, alpha included.
        Assert.Equal(new byte[] { 10, 20, 30, 140 }, cell.Rgba[^4..]);
        // One pixel off (in alpha only, in the last pixel) and the picture is kept whole.
        var almost = (byte[])plain.Clone();
        // The last byte is the last pixel's alpha, so 140 becoming 141 is the smallest change, in
        // the place a scan reaches last.
        almost[^1] = 141;
        Assert.Equal(40, AtlasPacker.OnPage(new PngDecoder.Image(40, 30, almost)).Width);
        // Small pictures are kept whole: a cell would save nothing.
        Assert.Equal(16, AtlasPacker.OnPage(new PngDecoder.Image(16, 16, new byte[16 * 16 * 4])).Width);
    }

    [Fact]
    public void Pages_are_no_bigger_than_what_they_hold()
    {
        // Every pixel of a page is decoded and uploaded: a page ends (to a multiple of 4) where its
        // last rectangle's border does.
        var map = Map(_fx.OutDir);
        int b = map.Border;
        for (int i = 0; i < map.Pages.Count; i++)
        {
            var on = map.Entries.Where(e => e.Page == i).ToList();
            // A rectangle's X and Y exclude its border, so the far border is added to find where
            // the page's contents end. Max throws on an empty list, so a page holding no picture
            // fails here too.
            int right = on.Max(e => e.X + e.OnPageWidth + b), bottom = on.Max(e => e.Y + e.OnPageHeight + b);
            // Integer division rounds up to a multiple of 4: 61 gives 64 / 4 * 4 = 64, and 64
            // gives 67 / 4 * 4 = 64.
            Assert.Equal(((right + 3) / 4 * 4, (bottom + 3) / 4 * 4), (map.Pages[i].Width, map.Pages[i].Height));
        }
    }

    [Fact]
    public void Each_rectangle_holds_the_picture_exactly_and_its_border_repeats_the_edge()
    {
        // Checked on the committed assets too: pages made before a painter changed would fail here.
        foreach (var root in new[] { _fx.OutDir, _fx.RepoAssets })
        {
            var map = Map(root);
            var pages = map.Pages.Select(p => PngDecoder.DecodeFile(Path.Combine(root, p.Path + ".png"))).ToList();
            // The map's page sizes must match the decoded files before the offsets below, which
            // are built on the decoded width, mean anything.
            for (int i = 0; i < map.Pages.Count; i++) Assert.Equal((map.Pages[i].Width, map.Pages[i].Height), (pages[i].Width, pages[i].Height));
            var wrong = new List<string>();
            foreach (var e in map.Entries)
            {
                var pic = PngDecoder.DecodeFile(Path.Combine(root, e.Path + ".png"));
                Assert.Equal((pic.Width, pic.Height), (e.Width, e.Height));
                // A picture of one colour is kept as a cell of that colour: what the page holds is
                // then compared with the picture's top-left pixel, and the picture must be that colour throughout.
                if (e.Stretched)
                    for (int i = 0; i < pic.Rgba.Length; i += 4)
                        Assert.True(pic.Rgba.AsSpan(i, 4).SequenceEqual(pic.Rgba.AsSpan(0, 4)), $"{e.Path} is kept as one colour but is not");
                var page = pages[e.Page];
                int b = map.Border;
                // Starting at -b and ending b past the size takes in the border on all four sides.
                // A row adds at most one mismatch, because the inner loop breaks, and the limit of
                // five keeps the failure message short.
                for (int y = -b; y < e.OnPageHeight + b && wrong.Count < 5; y++)
                    for (int x = -b; x < e.OnPageWidth + b; x++)
                    {
                        // Clamping turns a border position into the nearest edge pixel: with a
                        // width of 40, x = -1 reads column 0 and x = 40 reads column 39. A
                        // stretched picture is read at its top-left pixel for the whole cell.
                        int sx = e.Stretched ? 0 : Math.Clamp(x, 0, e.Width - 1), sy = e.Stretched ? 0 : Math.Clamp(y, 0, e.Height - 1);
                        // Byte offsets into the picture and the page, at four bytes a pixel in
                        // rows from the top. On a page 256 wide, column 9 of row 3 starts at (3 *
                        // 256 + 9) * 4 = 3108.
                        int s = (sy * pic.Width + sx) * 4, d = ((e.Y + y) * page.Width + e.X + x) * 4;
                        if (!pic.Rgba.AsSpan(s, 4).SequenceEqual(page.Rgba.AsSpan(d, 4)))
                        {
                            wrong.Add($"{root}: {e.Path} at {x},{y}");
                            break;
                        }
                    }
            }
            // Asserted once per folder, after its pictures have been compared, so that one failure
            // can name several places.
            Assert.True(wrong.Count == 0, "regenerate the assets; " + string.Join(", ", wrong));
        }
    }

    [Fact]
    public void The_sharper_set_is_every_page_but_the_effects_at_twice_the_size_with_each_picture_in_its_place()
    {
        const int k = AtlasPacker.SharperScale;
        foreach (var root in new[] { _fx.OutDir, _fx.RepoAssets })
        {
            var map = Map(root);
            var far = new List<string>();
            for (int i = 0; i < map.Pages.Count; i++)
            {
                string copy = Path.Combine(root, AtlasPacker.SharperFolder, Path.GetFileName(map.Pages[i].Path) + ".png");
                bool effects = map.Pages[i].Path.StartsWith("atlas/effects_", StringComparison.Ordinal);
                // The two sides must differ: an effects page with a copy fails, and so does any
                // other page without one.
                Assert.True(File.Exists(copy) != effects, $"{map.Pages[i].Path}: only the effects' pages have no sharper copy");
                if (effects) continue;
                var page = PngDecoder.DecodeFile(Path.Combine(root, map.Pages[i].Path + ".png"));
                var sharp = PngDecoder.DecodeFile(copy);
                Assert.Equal((page.Width * k, page.Height * k), (sharp.Width, sharp.Height));
                // Each picture's rectangle, its border included, read at the sharper page's scale:
                // a 2x2 block there averages to about the page's pixel (the same drawing at twice
                // the resolution), and nothing lies where it does not on the page.
                foreach (var e in map.Entries.Where(e => e.Page == i))
                {
                    double sum = 0;
                    int n = 0;
                    // Steps of 3 sample about one pixel in nine, which keeps the test quick. n
                    // goes up once per sampled pixel, not per channel, hence the division by 4 * n
                    // below.
                    for (int y = -map.Border; y < e.OnPageHeight + map.Border; y += 3)
                        for (int x = -map.Border; x < e.OnPageWidth + map.Border; x += 3, n++)
                            for (int c = 0; c < 4; c++)
                            {
                                int sx = (e.X + x) * k, sy = (e.Y + y) * k;
                                double block = 0;
                                for (int dy = 0; dy < k; dy++)
                                    for (int dx = 0; dx < k; dx++) block += sharp.Rgba[((sy + dy) * sharp.Width + sx + dx) * 4 + c];
                                // The block's average is set against the page's byte: 100, 110,
                                // 120 and 130 average 115, so a page value of 112 adds 3. Taking
                                // the absolute value here stops lighter and darker differences
                                // from cancelling out.
                                sum += Math.Abs(block / (k * k) - page.Rgba[((e.Y + y) * page.Width + e.X + x) * 4 + c]);
                            }
                    double mean = sum / (4 * n);
                    // The mean is in byte steps from 0 to 255. Redrawing at a finer scale changes
                    // edge pixels, so the match is not exact: a mean of up to 12 passes.
                    if (mean > 12) far.Add($"{e.Path} ({mean:0.0})");
                }
            }
            Assert.True(far.Count == 0, $"{root}: pictures unlike their sharper copies: " + string.Join(", ", far));
        }
    }

    [Fact]
    public void Rectangles_with_their_borders_never_overlap()
    {
        var map = Map(_fx.OutDir);
        int b = map.Border;
        Assert.True(b >= 1, "bilinear filtering reads one texel past the edge");
        foreach (var page in map.Entries.GroupBy(e => e.Page))
        {
            var list = page.ToList();
            for (int i = 0; i < list.Count; i++)
            {
                var a = list[i];
                // The border must fit on the page as well as the picture, so X and Y are at least
                // b.
                Assert.True(a.X - b >= 0 && a.Y - b >= 0 && a.X + a.OnPageWidth + b <= map.Pages[a.Page].Width && a.Y + a.OnPageHeight + b <= map.Pages[a.Page].Height, a.Path);
                for (int j = i + 1; j < list.Count; j++)
                {
                    var c = list[j];
                    // Two rectangles are apart when their bordered extents are separated along
                    // either axis; touching is allowed. With b = 2, a picture at X = 2 and 10 wide
                    // ends at 14, so a neighbour to its right starts at 16 or later.
                    bool apart = a.X + a.OnPageWidth + b <= c.X - b || c.X + c.OnPageWidth + b <= a.X - b
                                 || a.Y + a.OnPageHeight + b <= c.Y - b || c.Y + c.OnPageHeight + b <= a.Y - b;
                    Assert.True(apart, $"{a.Path} and {c.Path} overlap");
                }
            }
        }
    }

    [Fact]
    public void Map_reads_back_as_written()
    {
        var text = File.ReadAllText(Path.Combine(_fx.OutDir, AtlasMap.FileName));
        // Comparing the text, not the parsed values, also holds the order and formatting of the
        // JSON steady, and shows that parsing drops nothing that was written.
        Assert.Equal(text, AtlasMap.Parse(text).ToJson());
    }

    [Fact]
    public void A_picture_in_a_new_folder_is_packed_and_app_icons_are_not()
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillex-atlas-" + Guid.NewGuid().ToString("N"));
        try
        {
            void Png(string rel, int w, int h, byte shade)
            {
                var rgba = new byte[w * h * 4];
                // Green changes from pixel to pixel and alpha alternates between 255 and 90, so no
                // picture is of one colour and none is reduced to a cell. The shade in red tells
                // the pictures apart.
                for (int i = 0; i < rgba.Length; i += 4) { rgba[i] = shade; rgba[i + 1] = (byte)(i / 4 % 251); rgba[i + 2] = 7; rgba[i + 3] = (byte)(i % 3 == 0 ? 255 : 90); }
                string file = Path.Combine(dir, rel + ".png");
                Directory.CreateDirectory(Path.GetDirectoryName(file)!);
                File.WriteAllBytes(file, PngEncoder.Encode(rgba, w, h));
            }
            Png("images/cursor/frame", 30, 20, 1);
            Png("images/pieces/piece_9", 12, 12, 2);
            Png("images/icons/app_64", 64, 64, 3);
            var a = AtlasPacker.Pack(dir);
            // The same folder is packed twice so that the checks below can require equal maps and
            // equal pixels: packing must depend on its input alone.
            var b = AtlasPacker.Pack(dir);
            Assert.Equal(new[] { "images/cursor/frame", "images/pieces/piece_9" }, a.Map.Entries.Select(e => e.Path));
            // images/cursor has a picture here to show where a folder with no group of its own
            // goes: onto a "hud" page.
            Assert.Equal("atlas/hud_0", a.Map.Pages[a.Map.Entries[0].Page].Path);
            Assert.Equal(a.Map.ToJson(), b.Map.ToJson());
            Assert.True(a.Pages.Zip(b.Pages).All(p => p.First.Rgba.AsSpan().SequenceEqual(p.Second.Rgba)));
        }
        finally
        {
            // Runs after a failed assertion too, and deletes recursively because the folder holds
            // the pictures written above.
            Directory.Delete(dir, true);
        }
    }
}
