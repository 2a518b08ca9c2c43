/*
 * Builds a PNG in memory as the signature followed by three chunks: IHDR with the size and pixel
 * format, IDAT with the rows as one zlib stream, and an empty IEND. Encode checks the buffer and
 * writes them in that order, while WriteChunk frames each with its length and checksum. Crc
 * computes that checksum from a table that BuildCrcTable fills once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quillex.Server.Assets;

/// <summary>Encodes 8-bit RGBA pixels as a PNG file: the little the server needs to draw its sample icons.</summary>
internal static class PngWriter
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <param name="rgba">Rows top to bottom, four bytes per pixel.</param>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException("the pixel buffer does not match the size");
        }

        using var file = new MemoryStream();
        file.Write(Signature);

        // Bytes 10 to 12 stay zero, which PNG reads as deflate compression, the standard filter
        // method and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: truecolour with alpha
        WriteChunk(file, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // This block must end before raw is read, because disposing the ZLibStream writes its
            // last compressed bytes.
            using (var zlib = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                var stride = width * 4;
                for (var y = 0; y < height; y++)
                {
                    zlib.WriteByte(0); // filter: none
                    zlib.Write(rgba.Slice(y * stride, stride));
                }
            }

            WriteChunk(file, "IDAT", raw.ToArray());
        }

        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>
    /// Returns the running value without the final inversion, so it can be passed back in to
    /// continue over more data; WriteChunk chains type and data this way and inverts once.
    /// </summary>
    public static uint Crc(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFF)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static void WriteChunk(Stream file, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        file.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        file.Write(typeBytes);
        file.Write(data);
        var crc = Crc(data, Crc(typeBytes)) ^ 0xFFFFFFFF;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        file.Write(word);
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            // Entry n is the CRC register after byte n is shifted out, lowest bit first.
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
