/*
 * Checks the sample icons in three forms: the committed files, the painted pixels and the files
 * written by WriteAll. DecodePng is the common tool; it reads a PNG back into its size and RGBA
 * bytes and asserts the format along the way, so a malformed file fails inside it. It handles only
 * unfiltered 8-bit RGBA, not PNG files in general.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quillex.Server.Assets;

namespace Quillex.Server.Tests.Assets;

public sealed class SampleIconTests
{
    [Theory]
    [InlineData(SampleIcons.FlowIcon)]
    [InlineData(SampleIcons.RecommendIcon)]
    public void The_committed_sample_icon_is_the_painters_picture(string name)
    {
        var committed = Path.Combine(RepoPaths.Root, "src", "Quillex.Server", "Sample", "public", "images", "icon", name + ".png");

        var (width, height, pixels) = DecodePng(File.ReadAllBytes(committed));

        Assert.Equal((SampleIcons.Size, SampleIcons.Size), (width, height));
        // Decoded pixels are compared and not file bytes, because the same picture can be
        // compressed into different bytes.
        Assert.Equal(SampleIcons.Pixels(name), pixels);
    }

    [Fact]
    public void Painted_icons_have_transparent_corners_and_an_opaque_middle()
    {
        var pixels = SampleIcons.Pixels(SampleIcons.FlowIcon);
        // Four bytes per pixel, row after row, with alpha last: pixel (2, 0) has its alpha at 2 *
        // 4 + 3 = 11.
        byte Alpha(int x, int y) => pixels[(y * SampleIcons.Size + x) * 4 + 3];

        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(SampleIcons.Size - 1, SampleIcons.Size - 1));
        Assert.Equal(255, Alpha(SampleIcons.Size / 2, SampleIcons.Size / 2));
        // Close to the top edge but in the middle of it, so only the corners are cut away and not
        // the whole border.
        Assert.Equal(255, Alpha(SampleIcons.Size / 2, 3));
        Assert.NotEqual(SampleIcons.Pixels(SampleIcons.FlowIcon), SampleIcons.Pixels(SampleIcons.RecommendIcon));
    }

    [Fact]
    public void Write_all_writes_valid_png_files_named_after_the_configuration()
    {
        // A fresh name for each run keeps parallel or earlier runs from mixing their files with
        // these.
        var folder = Path.Combine(Path.GetTempPath(), "quillex-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = SampleIcons.WriteAll(folder);

            // The order of the returned paths is checked too, flow before tui.
            Assert.Equal(
                [Path.Combine(folder, "quillex_flow_01.png"), Path.Combine(folder, "quillex_tui_01.png")],
                files);
            foreach (var file in files)
            {
                var (width, _, _) = DecodePng(File.ReadAllBytes(file));
                Assert.Equal(SampleIcons.Size, width);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Reads back what <see cref="PngWriter"/> writes (RGBA, no filters), checking every chunk's CRC.</summary>
    private static (int Width, int Height, byte[] Pixels) DecodePng(byte[] file)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, file[..8]);
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        // The chunks begin right after the eight signature bytes.
        var offset = 8;
        while (offset < file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(offset));
            var type = System.Text.Encoding.ASCII.GetString(file, offset + 4, 4);
            var data = file.AsSpan(offset + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(offset + 8 + length));
            // The checksum runs over the type and then the data. The inner call's result is passed
            // on as the starting value of the outer one, and the final inversion is applied here
            // because Crc returns the running value without it.
            Assert.Equal(PngWriter.Crc(data, PngWriter.Crc(file.AsSpan(offset + 4, 4))) ^ 0xFFFFFFFF, crc);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT")
            {
                // The compressed data may be spread over several chunks, which form one zlib
                // stream only when joined.
                idat.Write(data);
            }

            // Four bytes each for length, type and checksum make 12, plus the data.
            offset += 12 + length;
        }

        idat.Position = 0;
        using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        var rows = raw.ToArray();
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Each row is one filter byte followed by width * 4 colour bytes. At width 2 a row
            // takes 9 bytes, so row 1 starts at 9 and its pixels at 10. Filter 0 means the bytes
            // can be copied as they are.
            Assert.Equal(0, rows[y * (width * 4 + 1)]);
            Array.Copy(rows, y * (width * 4 + 1) + 1, pixels, y * width * 4, width * 4);
        }

        return (width, height, pixels);
    }
}
