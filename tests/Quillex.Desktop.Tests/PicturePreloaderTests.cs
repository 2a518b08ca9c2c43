using Quillex.Engine;
using Texture = Quillex.Engine.Rendering.Texture;

namespace Quillex.Desktop.Tests;

/// <summary>
/// The preloader without a GPU: what it uploads, when, and that it keeps no decoded pixels once
/// they are up. The pictures are the game's own files; the uploads go to a recorder.
/// </summary>
public sealed class PicturePreloaderTests
{
    private static readonly string Assets = Path.Combine(AppContext.BaseDirectory, "assets");

    // A tall opaque picture (RGB rows), a few with alpha (RGBA rows): bigger and smaller than a band.
    private static Texture Picture(string path)
    {
        string file = Path.Combine(Assets, path + ".png");
        var size = PngDecoder.DecodeFile(file);
        return new Texture(path, size.Width, size.Height, file);
    }

    /// <summary>Keeps what reaches the GPU, as the window's store would: a holder that has a texture keeps it.</summary>
    private sealed class Recorder : IPictureUploads
    {
        public readonly Dictionary<Texture, byte[]> Up = new();
        public readonly List<Texture> LoadedNow = new();

        private sealed class Filling(int width, int height)
        {
            public readonly int Width = width;
            public readonly byte[] Pixels = new byte[width * height * 4];
        }

        public void Upload(Texture holder, int width, int height, byte[] premultiplied)
        {
            if (holder.DeviceHandle != null) return;
            holder.DeviceHandle = "uploaded";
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
            holder.DeviceHandle = "filled";
            Up[holder] = ((Filling)filled).Pixels;
        }

        public void Replace(Texture holder, object filled) => throw new InvalidOperationException("the preloader replaces only in a swap");

        public void LoadNow(Texture holder)
        {
            holder.DeviceHandle = "general";
            LoadedNow.Add(holder);
        }
    }

    private static byte[] Expected(Texture t)
    {
        var image = PngDecoder.DecodeFile(t.FilePath!);
        TextureStore.Premultiply(image.Rgba);
        return image.Rgba;
    }

    [Theory]
    [InlineData(long.MaxValue)]          // whole pictures, as before the first frame
    [InlineData(PicturePreloader.SliceBytes)] // bands of rows, as while a page runs
    [InlineData(64L << 10)]              // thin bands: the pictures go up over many calls
    public void Every_picture_goes_up_premultiplied_and_no_decoded_pixels_stay(long bandBytes)
    {
        var first = new[] { Picture("images/pages/background"), Picture("images/pieces/piece_0") };
        var rest = new[] { Picture("images/pieces/piece_1"), Picture("images/pieces/piece_2"), Picture("images/pieces/piece_3") };
        var recorder = new Recorder();
        var p = PicturePreloader.Start(first, rest);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!p.Pump(recorder, double.MaxValue, bandBytes))
        {
            Assert.True(DateTime.UtcNow < until, "the pictures never all went up");
            p.WaitForDecoded(1);
        }
        foreach (var t in first.Concat(rest))
            Assert.True(Expected(t).AsSpan().SequenceEqual(recorder.Up[t]), $"{t.Path} went up with other pixels");
        Assert.Equal(0, p.HeldBytes);
    }

    [Fact]
    public void A_deferred_rest_waits_until_asked_and_the_first_stage_keeps_no_buffer()
    {
        var menu = new[] { Picture("images/pages/background"), Picture("images/pieces/piece_0") };
        var board = new[] { Picture("images/pieces/piece_1"), Picture("images/pieces/piece_2") };
        var recorder = new Recorder();
        var p = PicturePreloader.Start(menu, board, deferRest: true);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!p.FirstDone)
        {
            Assert.True(DateTime.UtcNow < until, "the first stage never went up");
            p.WaitForDecoded(10);
            p.Pump(recorder, double.MaxValue);
        }
        Assert.False(p.RestStarted);
        Assert.Equal(0, p.DecodesStarted - menu.Length);
        Assert.All(board, t => Assert.Null(t.DeviceHandle));
        // The first stage's pixels are on the GPU and nothing waits to decode: no buffer is kept.
        Assert.Equal(0, p.HeldBytes);
        Assert.False(p.Pump(recorder, double.MaxValue));

        p.StartRest();
        p.Finish(recorder);
        foreach (var t in board) Assert.True(Expected(t).AsSpan().SequenceEqual(recorder.Up[t]), $"{t.Path} went up with other pixels");
        Assert.Equal(0, p.HeldBytes);
    }

    [Fact]
    public void A_picture_drawn_before_its_page_came_keeps_that_texture_and_its_decode_is_let_go()
    {
        var early = Picture("images/pieces/piece_1");
        var recorder = new Recorder();
        var p = PicturePreloader.Start(new[] { Picture("images/pieces/piece_0") }, new[] { early }, deferRest: true);
        // Drawn on a page of the first stage before the rest was asked for: loaded then, on drawing.
        early.DeviceHandle = "loaded on drawing";
        p.Finish(recorder);
        Assert.Equal("loaded on drawing", early.DeviceHandle);
        Assert.False(recorder.Up.ContainsKey(early));
        Assert.Equal(0, p.HeldBytes);
    }

    [Fact]
    public async Task Files_the_decoder_refuses_go_to_the_general_loader_and_hold_no_buffer()
    {
        var dir = Directory.CreateTempSubdirectory("quillex-preload-");
        try
        {
            // More refused files than decode slots: a slot kept by one would stall the rest for good.
            var refused = Enumerable.Range(0, PicturePreloader.RestDecodeSlots + 2).Select(i =>
            {
                string file = Path.Combine(dir.FullName, $"odd_{i}.png");
                File.WriteAllBytes(file, new byte[] { 1, 2, 3, 4 });
                return new Texture($"odd_{i}", 2, 2, file);
            }).ToList();
            var good = Picture("images/pieces/piece_0");
            var recorder = new Recorder();
            var p = PicturePreloader.Start(refused.Take(3).Append(good), refused.Skip(3));
            // A stall (a slot never given back) ends in a timeout rather than a hung run.
            await Task.Run(() => p.Finish(recorder)).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Equal(refused.Select(t => t.Path).Order(), recorder.LoadedNow.Select(t => t.Path).Order());
            Assert.True(Expected(good).AsSpan().SequenceEqual(recorder.Up[good]));
            Assert.Equal(0, p.HeldBytes);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
