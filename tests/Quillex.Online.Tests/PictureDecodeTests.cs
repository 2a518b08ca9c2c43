/*
 * Builds small PNG files in memory and checks that PngCheck.TryRead accepts those whose image data
 * decodes and refuses the others. Build writes signature and chunks around scanlines from Rows,
 * Adam7Raw or a literal sequence, compressing them unless a finished IDAT body is passed in. The
 * two data methods pair a label with a file; each theory feeds one of them to the check and shows
 * the label when a case fails.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Quillex.Online.Tests.Support;

namespace Quillex.Online.Tests;

/// <summary>
/// Pictures whose PNG framing is right (every chunk's CRC too) but whose image data is not: the
/// check inflates the data, so a copy the drawing side could not decode is never counted as a picture.
/// </summary>
public sealed class PictureDecodeTests
{
    /// <summary>A PNG of the given header with these inflated scanlines (CRCs right); the IDAT body may be replaced whole.</summary>
    internal static byte[] Build(int width, int height, byte depth, byte colour, byte[] raw, bool interlaced = false,
        byte[]? palette = null, byte[]? idat = null)
    {
        if (idat == null)
        {
            using var packed = new MemoryStream();
            // Disposing the ZLibStream writes the last block and the checksum, so it must happen
            // before ToArray; leaveOpen keeps the memory stream usable afterwards.
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            idat = packed.ToArray();
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // IHDR is 13 bytes: width and height big-endian, then depth, colour type, compression,
        // filter method and interlace. Bytes 10 and 11 stay zero, the one value PNG defines for
        // each.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)height);
        ihdr[8] = depth; ihdr[9] = colour; ihdr[12] = (byte)(interlaced ? 1 : 0);
        TestPng.Chunk(png, "IHDR", ihdr);
        if (palette != null) TestPng.Chunk(png, "PLTE", palette);
        // Split in two chunks: the data of all IDAT chunks together is one stream.
        int half = idat.Length / 2;
        TestPng.Chunk(png, "IDAT", idat[..half]);
        TestPng.Chunk(png, "IDAT", idat[half..]);
        TestPng.Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Scanlines of <paramref name="rows"/> rows of <paramref name="bytes"/> bytes each, filter <paramref name="filter"/>.</summary>
    private static byte[] Rows(int rows, int bytes, byte filter = 0)
    {
        // Each row takes one filter byte plus its pixel bytes, so Rows(8, 32) gives 8 * 33 = 264
        // bytes: an 8 by 8 picture at four bytes a pixel.
        var raw = new byte[rows * (bytes + 1)];
        for (int r = 0; r < rows; r++)
        {
            raw[r * (bytes + 1)] = filter;
            for (int i = 1; i <= bytes; i++) raw[r * (bytes + 1) + i] = (byte)(r * 31 + i * 7);
        }
        return raw;
    }

    private static byte[] Deflated(byte[] raw)
    {
        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
        return packed.ToArray();
    }

    private static readonly byte[] Rgba8x8 = Rows(8, 32);

    public static IEnumerable<object[]> Decodable()
    {
        yield return new object[] { "rgba", Build(8, 8, 8, 6, Rgba8x8) };
        yield return new object[] { "grey 1-bit, odd width", Build(3, 5, 1, 0, Rows(5, 1)) };
        yield return new object[] { "rgb 16-bit", Build(2, 2, 16, 2, Rows(2, 12)) };
        yield return new object[] { "indexed with its palette", Build(4, 4, 8, 3, Rows(4, 4), palette: [0, 0, 0, 255, 255, 255]) };
        yield return new object[] { "interlaced", Build(5, 3, 8, 0, Adam7Raw(5, 3, 1), interlaced: true) };
        yield return new object[] { "every filter", Build(4, 5, 8, 0, Enumerable.Range(0, 5).SelectMany(f => new byte[] { (byte)f, 1, 2, 3, 4 }).ToArray()) };
        yield return new object[] { "the test icon", TestPng.Make(6, 3) };
    }

    /// <summary>The raw scanlines of an interlaced picture, filter 0, pixel bytes as given.</summary>
    private static byte[] Adam7Raw(int w, int h, int bytesPerPixel)
    {
        // Start and step of the seven Adam7 passes, across and down. For 5 by 3 pixels the third
        // pass has (3 - 4 + 8 - 1) / 8 = 0 rows and is left out, filter byte included; the other
        // six give 2 + 2 + 2 + 4 + 6 + 6 = 22 bytes.
        int[] x0 = [0, 4, 0, 2, 0, 1, 0], dx = [8, 8, 4, 4, 2, 2, 1], y0 = [0, 0, 4, 0, 2, 0, 1], dy = [8, 8, 8, 4, 4, 2, 2];
        var raw = new List<byte>();
        for (int p = 0; p < 7; p++)
        {
            int cols = (w - x0[p] + dx[p] - 1) / dx[p], rows = (h - y0[p] + dy[p] - 1) / dy[p];
            if (cols <= 0 || rows <= 0) continue;
            for (int r = 0; r < rows; r++)
            {
                raw.Add(0);
                for (int i = 0; i < cols * bytesPerPixel; i++) raw.Add((byte)(p * 40 + i));
            }
        }
        return raw.ToArray();
    }

    [Theory]
    [MemberData(nameof(Decodable))]
    public void A_picture_the_drawing_side_can_decode_is_a_picture(string what, byte[] png) =>
        Assert.True(PngCheck.TryRead(png, out _, out _), what);

    public static IEnumerable<object[]> Undecodable()
    {
        var idat = Deflated(Rgba8x8);
        // Works on a clone, so one damaged case does not spoil the stream for the next.
        byte[] Flip(int at) { var b = (byte[])idat.Clone(); b[at] ^= 0x5A; return b; }
        yield return new object[] { "damaged in the middle of the data", Build(8, 8, 8, 6, Rgba8x8, idat: Flip(idat.Length / 2)) };
        yield return new object[] { "damaged zlib header", Build(8, 8, 8, 6, Rgba8x8, idat: Flip(0)) };
        // A zlib stream ends in its Adler-32 checksum, so here the pixels inflate correctly and
        // only the final comparison can fail.
        yield return new object[] { "damaged checksum", Build(8, 8, 8, 6, Rgba8x8, idat: Flip(idat.Length - 1)) };
        yield return new object[] { "stream cut short", Build(8, 8, 8, 6, Rgba8x8, idat: idat[..(idat.Length - 6)]) };
        yield return new object[] { "not zlib at all", Build(8, 8, 8, 6, Rgba8x8, idat: Enumerable.Range(0, 60).Select(i => (byte)(i * 37)).ToArray()) };
        yield return new object[] { "fewer rows than the header says", Build(8, 9, 8, 6, Rgba8x8) };
        yield return new object[] { "short rows", Build(9, 8, 8, 6, Rgba8x8[..^20]) };
        yield return new object[] { "an unknown filter", Build(8, 8, 8, 6, Rows(8, 32, filter: 7)) };
        yield return new object[] { "indexed without a palette", Build(4, 4, 8, 3, Rows(4, 4)) };
        // Read as plain, 5 by 3 needs 18 bytes and the data has 22, so it is not too short; but
        // the byte at offset 12, where the third row's filter belongs, is 201, and PNG defines
        // only 0 to 4.
        yield return new object[] { "interlaced data read as plain", Build(5, 3, 8, 0, Adam7Raw(5, 3, 1)) };
        // The picture is complete, and the zeros after it exceed the permitted surplus by one
        // byte.
        yield return new object[] { "a stream that goes on inflating", Build(8, 8, 8, 6, Rgba8x8.Concat(new byte[PngCheck.MaxSlackBytes + 1]).ToArray()) };
    }

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Image_data_that_does_not_decode_under_right_framing_is_no_picture(string what, byte[] png) =>
        Assert.False(PngCheck.TryRead(png, out _, out _), what);
}
