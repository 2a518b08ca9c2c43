/*
 * Builds a one-colour PNG in memory: unfiltered rows are compressed with zlib, then written after
 * the signature as IHDR, IDAT and IEND chunks, each framed by Chunk with its length and checksum.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillex.Online.Tests.Support;

/// <summary>Small real PNG files (8-bit RGBA, one colour) for the picture loader.</summary>
internal static class TestPng
{
    public static byte[] Make(int width = 8, int height = 8, byte r = 200, byte g = 60, byte b = 120)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < height; y++)
        {
            raw.WriteByte(0); // no filter
            for (int x = 0; x < width; x++) raw.Write([r, g, b, 255]);
        }
        using var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, since closing it writes the end
        // of the zlib data; leaveOpen keeps packed usable afterwards.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)height);
        // Bit depth 8 and colour type 6, which is RGBA. The last three header bytes stay zero.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data only, while the checksum covers type and data. The type needs
    /// four ASCII characters.
    /// </summary>
    public static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
        s.Write(len);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, PngCheck.Crc(typed));
        s.Write(len);
    }
}
