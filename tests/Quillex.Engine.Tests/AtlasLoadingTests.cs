/*
 * Exercises ResourceLoader over a folder of header-only pictures: PngHeader writes the pictures,
 * Map writes the atlas description, and the loader is built after both. The tests check which
 * pictures come back as rectangles of a shared page and which come from their own files, and read
 * the EngineLog to see what was reported. xUnit makes a new instance for each case, so the
 * constructor and Dispose give every case its own folder. One test calls AtlasMap.Parse directly
 * to see bad cells refused.
 */
using System.Buffers.Binary;
using Quillex.Engine;

namespace Quillex.Engine.Tests;

/// <summary>The loader serves packed pictures from their atlas page and the rest from their own files.</summary>
public sealed class AtlasLoadingTests : IDisposable
{
    /// <summary>
    /// The GUID keeps runs apart, so a folder left by an earlier run cannot supply pictures to this
    /// one.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "quillex-atlas-load-" + Guid.NewGuid().ToString("N"));

    public AtlasLoadingTests()
    {
        Directory.CreateDirectory(_root);
    }

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException; swallowing it keeps cleanup
        // from failing a test that passed, at the price of a leftover temp folder.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    // Only the header is read without a window, so a signature and an IHDR size are enough.
    private void PngHeader(string path, int w, int h)
    {
        // 33 bytes is the 8-byte signature plus one IHDR chunk: 4 length, 4 type, 13 data and 4
        // checksum. Width sits at offset 16 and height at 20, both big-endian; every other byte
        // after the signature stays zero.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)w);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)h);
        // The path is relative and has no extension, the same form the loader is asked for, and
        // may name subfolders that do not exist yet.
        var file = Path.Combine(_root, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    private void Map(string json)
    {
        // Needed even without a page: the missing-page test writes no picture under atlas, so
        // PngHeader never makes that folder.
        Directory.CreateDirectory(Path.Combine(_root, "atlas"));
        File.WriteAllText(Path.Combine(_root, AtlasMap.FileName), json);
    }

    /// <summary>
    /// Picture one ends at x 2 + 40 = 42 and picture two starts at 46, which leaves 4 pixels
    /// between them, twice the border.
    /// </summary>
    private const string TwoPictures = """
        { "border": 2, "pages": [ { "path": "atlas/hud_0", "width": 256, "height": 128 } ],
          "pictures": [ { "path": "images/a/one", "page": 0, "x": 2, "y": 2, "w": 40, "h": 30 },
                        { "path": "images/a/two", "page": 0, "x": 46, "y": 2, "w": 10, "h": 12 } ] }
        """;

    [Fact]
    public void Packed_pictures_keep_their_path_and_size_and_share_their_page()
    {
        PngHeader("atlas/hud_0", 256, 128);
        // Picture one has both a file and a place on the page, so it shows that the page wins.
        // Picture two gets no file, so only the page can supply it, and lone is absent from the
        // map.
        PngHeader("images/a/one", 40, 30);
        PngHeader("images/a/lone", 8, 9);
        Map(TwoPictures);
        var log = new EngineLog();
        var res = new ResourceLoader(_root, log);

        var one = res.LoadTexture("images/a/one")!;
        var two = res.LoadPicture("images/a/two")!;
        var lone = res.LoadTexture("images/a/lone")!;

        Assert.Equal(("images/a/one", 40, 30, 2, 2), (one.Path, one.Width, one.Height, one.PageX, one.PageY));
        Assert.Equal("atlas/hud_0", one.Page!.Path);
        // The same object, not just an equal path: pictures of one page must share a single page
        // texture.
        Assert.Same(one.Page, two.Texture.Page);
        Assert.Equal((46, 2, 10f, 12f), (two.Texture.PageX, two.Texture.PageY, two.Source.Width, two.Source.Height));
        Assert.Null(lone.Page);
        Assert.Equal(Path.Combine(_root, "images/a/lone.png"), lone.FilePath);
        // A second request answers the cached object.
        Assert.Same(one, res.LoadTexture("images/a/one"));
        Assert.Equal(0, log.ErrorCount);
    }

    [Fact]
    public void A_picture_of_one_colour_keeps_its_size_and_knows_its_cell()
    {
        PngHeader("atlas/hud_0", 256, 128);
        // The picture claims 960x1600 on a 256x128 page, which works because only its 4x4 cell
        // (cw, ch) takes up room there. The next picture starts at x 10 = 2 + 4 + 4, spaced from
        // the cell and not from the full width.
        Map("""
            { "border": 2, "pages": [ { "path": "atlas/hud_0", "width": 256, "height": 128 } ],
              "pictures": [ { "path": "images/a/dim", "page": 0, "x": 2, "y": 2, "w": 960, "h": 1600, "cw": 4, "ch": 4 },
                            { "path": "images/a/one", "page": 0, "x": 10, "y": 2, "w": 40, "h": 30 } ] }
            """);
        var res = new ResourceLoader(_root, new EngineLog());
        var dim = res.LoadPicture("images/a/dim")!;
        var one = res.LoadTexture("images/a/one")!;
        Assert.Equal((960, 1600, 4, 4, 960f, 1600f), (dim.Texture.Width, dim.Texture.Height, dim.Texture.CellWidth, dim.Texture.CellHeight, dim.Source.Width, dim.Source.Height));
        // Without cw and ch the cell is as large as the picture.
        Assert.Equal((40, 30), (one.CellWidth, one.CellHeight));
        var map = res.Atlas!;
        // Writing, parsing and writing again must give the same text. That alone would also pass
        // if the writer dropped the cell both times, so the next check looks for the cell in the
        // text.
        Assert.Equal(map.ToJson(), AtlasMap.Parse(map.ToJson()).ToJson());
        Assert.Contains("\"cw\": 4, \"ch\": 4", map.ToJson());
    }

    [Theory]
    [InlineData("\"w\": 960, \"h\": 1600, \"cw\": 4", "cell")] // a cell needs both sides
    [InlineData("\"w\": 960, \"h\": 1600, \"cw\": 300, \"ch\": 4", "outside")] // the cell, not the picture, must fit the page
    public void A_bad_cell_is_refused(string size, string problem)
    {
        // With two dollar signs single braces stay JSON and only the doubled ones are filled in.
        // In the second case the cell ends at 2 + 300 = 302, past the page width of 256.
        var ex = Assert.Throws<InvalidDataException>(() => AtlasMap.Parse($$"""
            { "border": 2, "pages": [ { "path": "atlas/hud_0", "width": 256, "height": 128 } ],
              "pictures": [ { "path": "images/a/dim", "page": 0, "x": 2, "y": 2, {{size}} } ] }
            """));
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void The_window_preloads_the_pages_and_every_picture_that_is_not_packed()
    {
        PngHeader("atlas/hud_0", 256, 128);
        PngHeader("images/a/one", 40, 30);
        PngHeader("images/a/two", 10, 12);
        PngHeader("images/b/lone", 8, 9);
        Map(TwoPictures);
        var res = new ResourceLoader(_root, new EngineLog());

        var holders = res.PictureHolders();

        // Pictures one and two have files on disk too but are left out, because their page already
        // holds them. The page comes before the loose picture, and the checks below index by that
        // order.
        Assert.Equal(new[] { "atlas/hud_0", "images/b/lone" }, holders.Select(t => t.Path));
        // The very objects drawing will ask for, so what is uploaded ahead is what is drawn.
        Assert.Same(holders[0], res.LoadTexture("images/a/two")!.Holder);
        Assert.Same(holders[1], res.LoadTexture("images/b/lone"));
    }

    /// <summary>
    /// Three ways to break a map: text that does not parse, a page index with no page behind it,
    /// and a rectangle ending at 10 + 8 = 18 on a page 16 wide.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "pages": [], "pictures": [ { "path": "images/a/one", "page": 0, "x": 0, "y": 0, "w": 4, "h": 4 } ] }""")]
    [InlineData("""{ "pages": [ { "path": "atlas/p", "width": 16, "height": 16 } ], "pictures": [ { "path": "images/a/one", "page": 0, "x": 10, "y": 0, "w": 8, "h": 4 } ] }""")]
    public void A_broken_map_is_reported_once_and_pictures_load_from_their_files(string json)
    {
        PngHeader("images/a/one", 40, 30);
        Map(json);
        var log = new EngineLog();
        var res = new ResourceLoader(_root, log);

        var one = res.LoadTexture("images/a/one")!;
        res.LoadTexture("images/a/one");
        res.LoadTexture("images/a/two");

        Assert.Null(one.Page);
        Assert.Equal((40, 30), (one.Width, one.Height));
        // One error is for the map and one for images/a/two, which has no file. Loading picture
        // one twice adds none, so the map is not reported again on later loads.
        Assert.Equal(2, log.ErrorCount);
        Assert.Contains(log.Errors, e => e.Contains("atlas map"));
    }

    [Fact]
    public void A_page_of_another_size_than_the_map_says_is_not_used()
    {
        // The header says 512 wide where the map says 256; the map's rectangles only hold for a
        // page of the size it states.
        PngHeader("atlas/hud_0", 512, 128);
        PngHeader("images/a/one", 40, 30);
        Map(TwoPictures);
        var log = new EngineLog();
        var res = new ResourceLoader(_root, log);
        var one = res.LoadTexture("images/a/one")!;
        Assert.Null(one.Page);
        Assert.Equal(Path.Combine(_root, "images/a/one.png"), one.FilePath);
        Assert.Contains(log.Errors, e => e.Contains("is 512x128, the map says 256x128"));
        // Then the picture itself is uploaded ahead instead.
        Assert.Equal(new[] { "images/a/one" }, res.PictureHolders().Select(t => t.Path));
    }

    [Fact]
    public void A_packed_picture_whose_page_is_missing_comes_from_its_own_file()
    {
        // The map is valid but its page was never written, so the error names the page while the
        // load still succeeds from the picture's own header.
        PngHeader("images/a/one", 40, 30);
        Map(TwoPictures);
        var log = new EngineLog();
        var one = new ResourceLoader(_root, log).LoadTexture("images/a/one")!;
        Assert.Null(one.Page);
        Assert.Contains(log.Errors, e => e.Contains("missing atlas page 'atlas/hud_0'"));
    }
}
