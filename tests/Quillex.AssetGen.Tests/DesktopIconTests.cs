/*
 * Checks the desktop icon files: the hicolor PNGs, the icns and ico containers and the window bmp.
 * The container tests walk the raw bytes with offsets of their own, so a wrong length or position
 * shows up even where an image decoder would put up with it. The hicolor PNGs serve as the
 * reference picture for the bmp and the ico. Files come from the output folder of the injected
 * fixture and are only read; the last two tests instead pass bad input straight to
 * DesktopIconPainter.
 */
using System.Buffers.Binary;
using Quillex.AssetGen.Images;
using SkiaSharp;

namespace Quillex.AssetGen.Tests;

/// <summary>
/// xUnit runs the classes of one collection one after another, not in parallel.
/// </summary>
[Collection("generated")]
public sealed class DesktopIconTests
{
    private readonly GeneratedAssetsFixture _fx;

    public DesktopIconTests(GeneratedAssetsFixture fx)
    {
        _fx = fx;
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(256)]
    [InlineData(512)]
    public void Each_hicolor_icon_has_its_size_and_a_picture_on_it(int size)
    {
        using var bmp = SKBitmap.Decode(Path.Combine(_fx.OutDir, "icons", "hicolor", $"{size}x{size}", "apps", "quillex.png"));
        Assert.Equal((size, size), (bmp.Width, bmp.Height));
        var centre = bmp.GetPixel(size / 2, size / 2);
        Assert.Equal(255, centre.Alpha);
    }

    [Fact]
    public void The_icns_file_holds_every_entry_as_a_png_of_its_size()
    {
        var bytes = File.ReadAllBytes(Path.Combine(_fx.OutDir, "icons", "quillex.icns"));
        Assert.Equal("icns"u8.ToArray(), bytes[..4]);
        // The big-endian total at byte 4 counts the whole file, its own 8-byte header included, so
        // the walk below starts at 8.
        Assert.Equal((uint)bytes.Length, BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(4)));
        var expected = new Dictionary<string, int>
        {
            ["ic11"] = 32, ["ic12"] = 64, ["ic07"] = 128, ["ic13"] = 256, ["ic08"] = 256, ["ic14"] = 512, ["ic09"] = 512, ["ic10"] = 1024,
        };
        var seen = new List<string>();
        int at = 8;
        while (at < bytes.Length)
        {
            string type = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 4));
            // An entry's length includes its 8-byte header, so 9 is the least that leaves any
            // picture data. The check also keeps the slice inside the file and makes the loop move
            // forward; a length too big for int turns negative and fails here.
            Assert.InRange(length, 9, bytes.Length - at);
            using var bmp = SKBitmap.Decode(bytes.AsSpan(at + 8, length - 8));
            Assert.NotNull(bmp);
            Assert.Equal(expected[type], bmp.Width);
            Assert.Equal(expected[type], bmp.Height);
            seen.Add(type);
            at += length;
        }
        // Sorting both sides leaves the entry order free, while a missing or repeated type still
        // fails. An unknown type has already thrown at the dictionary lookup.
        Assert.Equal(expected.Keys.Order(), seen.Order());
    }

    [Fact]
    public void The_window_icon_is_a_32_bit_bmp_with_alpha_as_sdl_reads_it()
    {
        var b = File.ReadAllBytes(Path.Combine(_fx.OutDir, "icons", "window", "quillex.bmp"));
        int U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
        int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
        uint U32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
        Assert.Equal("BM", System.Text.Encoding.ASCII.GetString(b, 0, 2));
        Assert.Equal(b.Length, I32(2));
        int offset = I32(10);
        Assert.Equal(108, I32(14));                     // version 4 header: it carries the alpha mask
        Assert.Equal((64, 64), (I32(18), I32(22)));      // positive height: rows bottom-up
        Assert.Equal(32, U16(28));
        Assert.Equal(3, I32(30));                       // bit fields
        // This mask, read little-endian, puts alpha in the fourth byte of each pixel, which is why
        // the checks below read at + 3.
        Assert.Equal(0xFF000000u, U32(14 + 52));
        Assert.Equal(offset + 64 * 64 * 4, b.Length);
        // Rows are stored bottom-up, so the top row comes last: Alpha(0, 0) reads offset + 63 * 64
        // * 4 + 3, that is offset + 16131.
        byte Alpha(int x, int yFromTop) => b[offset + ((63 - yFromTop) * 64 + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));                   // a clear corner
        Assert.Equal(255, Alpha(32, 32));               // an opaque middle
        // The same picture as the 64 px hicolor icon, pixel for pixel.
        using var png = SKBitmap.Decode(Path.Combine(_fx.OutDir, "icons", "hicolor", "64x64", "apps", "quillex.png"));
        for (int y = 0; y < 64; y += 7)
            for (int x = 0; x < 64; x += 5)
            {
                var c = png.GetPixel(x, y);
                int at = offset + ((63 - y) * 64 + x) * 4;
                Assert.Equal(c.Alpha, b[at + 3]);
                // Colour bytes lie in the order blue, green, red. They are compared only at full
                // alpha, because premultiplying can round the colour of a partly clear pixel.
                if (c.Alpha == 255) Assert.Equal((c.Red, c.Green, c.Blue), (b[at + 2], b[at + 1], b[at]));
            }
    }

    [Fact]
    public void The_ico_file_holds_each_windows_size_as_windows_reads_it_and_the_same_picture_as_the_hicolor_icon()
    {
        var b = File.ReadAllBytes(Path.Combine(_fx.OutDir, "icons", "quillex.ico"));
        int U16(int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
        int I32(int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
        Assert.Equal((0, 1), (U16(0), U16(2)));
        int count = U16(4);
        var sizes = new List<int>();
        // Image data starts right after the 6-byte header and the 16-byte directory entries: with
        // six images, at 6 + 96 = 102.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            int e = 6 + 16 * i;
            // One byte cannot hold 256, so the directory writes it as 0.
            int size = b[e] == 0 ? 256 : b[e];
            Assert.Equal(b[e], b[e + 1]);
            Assert.Equal((1, 32), (U16(e + 4), U16(e + 6)));
            int length = I32(e + 8), at = I32(e + 12);
            Assert.Equal(end, at); // the images follow one another, none overlapping
            end = at + length;
            sizes.Add(size);
            using var hicolor = SKBitmap.Decode(Path.Combine(_fx.OutDir, "icons", "hicolor", $"{size}x{size}", "apps", "quillex.png"));
            if (size == 256)
            {
                using var png = SKBitmap.Decode(b.AsSpan(at, length));
                Assert.Equal((256, 256), (png.Width, png.Height));
                Assert.Equal(hicolor.GetPixel(128, 128), png.GetPixel(128, 128));
                continue;
            }
            // A bitmap: a 40-byte header, twice the height for the mask, rows bottom-up, then the mask.
            Assert.Equal((40, size, size * 2, 32), (I32(at), I32(at + 4), I32(at + 8), U16(at + 14)));
            // The mask has one bit per pixel, with each row padded to a multiple of 4 bytes: 16
            // and 24 px rows take 4 bytes, a 48 px row takes 8.
            int maskRow = (size + 31) / 32 * 4;
            Assert.Equal(40 + size * size * 4 + maskRow * size, length);
            for (int y = 0; y < size; y += 3)
                for (int x = 0; x < size; x += 3)
                {
                    var c = hicolor.GetPixel(x, y);
                    int px = at + 40 + ((size - 1 - y) * size + x) * 4;
                    Assert.Equal(c.Alpha, b[px + 3]);
                    if (c.Alpha == 255) Assert.Equal((c.Red, c.Green, c.Blue), (b[px + 2], b[px + 1], b[px]));
                    // The leftmost pixel is the high bit: x = 10 lies in byte 1 under 0x80 >> 2 =
                    // 0x20. A set bit means clear, so it must be set exactly where alpha is 0.
                    bool masked = (b[at + 40 + size * size * 4 + (size - 1 - y) * maskRow + x / 8] & (0x80 >> (x % 8))) != 0;
                    Assert.Equal(c.Alpha == 0, masked);
                }
        }
        // After the loop, end is where the last image stops, so equality rules out trailing bytes.
        Assert.Equal(b.Length, end);
        Assert.Equal(new[] { 16, 24, 32, 48, 64, 256 }, sizes);
    }

    [Fact]
    public void An_ico_image_must_have_the_pixels_of_its_size()
    {
        // The first array is one byte short for its size. The second fits its size exactly, so it
        // is 512 itself that must be refused.
        Assert.Throws<ArgumentException>(() => DesktopIconPainter.Ico(new[] { (16, new byte[16 * 16 * 4 - 1]) }));
        Assert.Throws<ArgumentException>(() => DesktopIconPainter.Ico(new[] { (512, new byte[512 * 512 * 4]) }));
    }

    [Fact]
    public void An_icns_entry_type_must_be_four_letters()
    {
        Assert.Throws<ArgumentException>(() => DesktopIconPainter.Icns(new[] { ("ic7", new byte[] { 1 }) }));
    }
}
