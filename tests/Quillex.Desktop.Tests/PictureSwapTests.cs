using Quillex.Engine;
using Texture = Quillex.Engine.Rendering.Texture;

namespace Quillex.Desktop.Tests;

/// <summary>
/// Swapping the pages on the GPU between the two sets as the window's height crosses the line,
/// without a GPU: the game's own pages, uploads kept by a recorder that replaces as the window's
/// store does.
/// </summary>
public sealed class PictureSwapTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    // Pages of the normal set's size (the holders' size), read from whichever set.
    private static Texture Page(string name)
    {
        string file = Path.Combine(Assets, "atlas", name + ".png");
        var size = PngDecoder.DecodeFile(file);
        return new Texture("atlas/" + name, size.Width, size.Height, file);
    }

    private sealed class Recorder : IPictureUploads
    {
        // What each holder shows now, and every texture it was given, in turn.
        public readonly Dictionary<Texture, byte[]> Up = new();
        public readonly Dictionary<Texture, int> Replaced = new();
        public int Disposed;

        private sealed class Filling(int width, int height)
        {
            public readonly int Width = width;
            public readonly byte[] Pixels = new byte[width * height * 4];
        }

        public void Upload(Texture holder, int width, int height, byte[] premultiplied)
        {
            if (holder.DeviceHandle != null) return;
            holder.DeviceHandle = new object();
            Up[holder] = premultiplied.AsSpan(0, width * height * 4).ToArray();
        }

        public object CreateBlank(int width, int height) => new Filling(width, height);

        public void UploadRows(object target, byte[] premultiplied, int y, int rows)
        {
            var f = (Filling)target;
            int at = y * f.Width * 4, n = rows * f.Width * 4;
            Array.Copy(premultiplied, at, f.Pixels, at, n);
        }

        public void Adopt(Texture holder, object filled)
        {
            if (holder.DeviceHandle != null) return;
            holder.DeviceHandle = filled;
            Up[holder] = ((Filling)filled).Pixels;
        }

        public void Replace(Texture holder, object filled)
        {
            Assert.NotNull(holder.DeviceHandle);
            Disposed++;
            holder.DeviceHandle = filled;
            Up[holder] = ((Filling)filled).Pixels;
            Replaced[holder] = Replaced.GetValueOrDefault(holder) + 1;
        }

        public void LoadNow(Texture holder) => throw new InvalidOperationException($"{holder.Path} is one of our own PNGs");
    }

    private static readonly Dictionary<string, byte[]> Decoded = new();

    private static byte[] Pixels(Texture page, bool sharper)
    {
        string file = PictureSet.FileOf(page, sharper)!;
        lock (Decoded)
        {
            if (Decoded.TryGetValue(file, out var known)) return known;
            var image = PngDecoder.DecodeFile(file);
            TextureStore.Premultiply(image.Rgba);
            return Decoded[file] = image.Rgba;
        }
    }

    private static void AssertShows(Recorder r, Texture page, bool sharper) =>
        Assert.True(Pixels(page, sharper).AsSpan().SequenceEqual(r.Up[page]), $"{page.Path} does not show the {(sharper ? "sharper" : "normal")} set");

    private static (Texture[] Menu, Texture[] Board, Texture Effects) Pages() =>
        (new[] { Page("digits_0"), Page("windows_1") }, new[] { Page("hud_0") }, Page("effects_0"));

    [Fact]
    public void Up_swaps_every_page_on_the_gpu_once_down_swaps_back_and_a_page_loaded_later_is_of_the_set_of_then()
    {
        var (menu, board, effects) = Pages();
        var r = new Recorder();
        var p = PicturePreloader.Start(menu.Append(effects), board, deferRest: true);
        while (!p.FirstDone) { p.WaitForDecoded(10); p.Pump(r, double.MaxValue); }
        var lines = new List<string>();
        var swap = new PictureSwap(p.Sets, lines.Add);

        swap.Follow(800);
        Assert.True(swap.Pump(r, double.MaxValue));
        Assert.Empty(r.Replaced);

        swap.Follow(1440);
        swap.Follow(1600);
        swap.Finish(r);
        foreach (var page in menu)
        {
            AssertShows(r, page, sharper: true);
            Assert.Equal(1, r.Replaced[page]);
        }
        // The effects' page has no sharper copy: it stays.
        Assert.False(r.Replaced.ContainsKey(effects));
        Assert.Equal(new[] { "pictures: the window is now 1440 pixels high: drawing from the sharper set" }, lines);
        // Nothing more to do, however often asked.
        Assert.True(swap.Pump(r, double.MaxValue));
        Assert.Equal(menu.Length, swap.PagesSwapped);

        // The board's page, asked for now, comes from the sharper set and is not swapped.
        p.Finish(r);
        Assert.True(swap.Pump(r, double.MaxValue));
        AssertShows(r, board[0], sharper: true);
        Assert.False(r.Replaced.ContainsKey(board[0]));

        swap.Follow(1439);
        swap.Finish(r);
        foreach (var page in menu.Concat(board))
        {
            AssertShows(r, page, sharper: false);
            Assert.Equal(page == board[0] ? 1 : 2, r.Replaced[page]);
        }
        Assert.Equal("pictures: the window is now 1439 pixels high: drawing from the normal set", lines[^1]);
        Assert.Equal(2, lines.Count);
        Assert.Equal(r.Replaced.Values.Sum(), r.Disposed);
        Assert.NotNull(swap.LastSwapMs);
    }

    [Theory]
    [InlineData(1)]    // the reversal once the first band of a swap is up
    [InlineData(0)]    // before anything of it went up
    [InlineData(-1)]   // up, down and up again before any frame
    public void A_reversal_mid_swap_ends_on_the_latest_set(int pumpsBeforeReversal)
    {
        var (menu, board, _) = Pages();
        var pages = menu.Concat(board).ToArray();
        var r = new Recorder();
        var p = PicturePreloader.Start(pages, Array.Empty<Texture>());
        p.Finish(r);
        var lines = new List<string>();
        var swap = new PictureSwap(p.Sets, lines.Add);

        swap.Follow(1440);
        bool latest = false;
        if (pumpsBeforeReversal < 0)
        {
            swap.Follow(800);
            swap.Follow(2160);
            latest = true;
        }
        else
        {
            swap.Pump(r, double.MaxValue, 64L << 10);
            for (int i = 0; i < pumpsBeforeReversal && r.Replaced.Count == 0; i++)
            {
                p.WaitForDecoded(10);
                swap.Pump(r, double.MaxValue, 64L << 10);
            }
            swap.Follow(800);
        }
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!swap.Pump(r, double.MaxValue, 64L << 10))
            Assert.True(DateTime.UtcNow < until, "the swap never ended");
        foreach (var page in pages) AssertShows(r, page, latest);
        Assert.All(pages, t => Assert.Equal(latest, p.Sets.From(t)));
        // Said once the pages are of another set than before, and only then.
        Assert.Equal(latest ? new[] { "pictures: the window is now 2160 pixels high: drawing from the sharper set" } : Array.Empty<string>(), lines);
        Assert.Equal(r.Replaced.Values.Sum(), r.Disposed);
    }
}
