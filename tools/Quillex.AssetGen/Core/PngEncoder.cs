/*
 * Turns a pixel buffer into a complete PNG file in memory. Encode scans the alpha bytes to choose
 * three or four channels, filters every row five ways and keeps the lowest score, compresses all
 * rows as one zlib stream, then writes the signature and the chunks. ApplyFilter and Paeth do the
 * row work, and WriteChunk frames data with its length and CRC. The only shared state is CrcTable,
 * filled by the static initialiser and read afterwards, so calls can run in parallel.
 */
using System.IO.Compression;

namespace Quillex.AssetGen.Core;

/// <summary>
/// Writes straight-alpha RGBA pixels as PNG with nothing but IHDR, IDAT and IEND, so two runs
/// of the generator give the same bytes: no time chunk, no gamma or text chunks, a fixed filter
/// choice per row and a fixed compression level.
/// </summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// The buffer must hold width * height * 4 bytes with no padding between rows; a shorter one
    /// ends in an exception while rows are copied.
    /// </summary>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        bool opaque = true;
        for (int i = 3; i < rgba.Length; i += 4)
        {
            if (rgba[i] != 255) { opaque = false; break; }
        }

        // Fully opaque pictures (the background, the contact sheet) drop the alpha channel:
        // a third smaller and decoded the same by every loader.
        int channels = opaque ? 3 : 4;
        int stride = width * channels;
        // One extra byte per row holds the filter number, so an opaque row of 10 pixels takes 31
        // bytes.
        var raw = new byte[height * (stride + 1)];
        // Zeros stand for the row above the first one, as PNG prescribes. The swap at the end of
        // each row hands on the unfiltered bytes, which is what the next row's predictors need.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var candidate = new byte[stride];
        var best = new byte[stride];

        for (int y = 0; y < height; y++)
        {
            int src = y * width * 4;
            if (opaque)
            {
                for (int x = 0; x < width; x++)
                {
                    cur[x * 3] = rgba[src + x * 4];
                    cur[x * 3 + 1] = rgba[src + x * 4 + 1];
                    cur[x * 3 + 2] = rgba[src + x * 4 + 2];
                }
            }
            else
            {
                Buffer.BlockCopy(rgba, src, cur, 0, stride);
            }

            // The usual minimum-sum-of-absolute-differences heuristic picks the filter.
            long bestScore = long.MaxValue;
            byte bestFilter = 0;
            for (byte f = 0; f <= 4; f++)
            {
                long score = ApplyFilter(f, cur, prev, candidate, channels);
                // Strictly less, so a tie keeps the lower filter number and the choice is
                // repeatable.
                if (score < bestScore)
                {
                    bestScore = score;
                    bestFilter = f;
                    Buffer.BlockCopy(candidate, 0, best, 0, stride);
                }
            }

            int dst = y * (stride + 1);
            raw[dst] = bestFilter;
            Buffer.BlockCopy(best, 0, raw, dst + 1, stride);
            (prev, cur) = (cur, prev);
        }

        byte[] idat;
        using (var ms = new MemoryStream())
        {
            // This stream must be disposed before ms is read, because the last compressed block
            // and the checksum are written only then.
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                z.Write(raw, 0, raw.Length);
            }
            idat = ms.ToArray();
        }

        using var output = new MemoryStream();
        output.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        WriteBigEndian(ihdr, 0, (uint)width);
        WriteBigEndian(ihdr, 4, (uint)height);
        ihdr[8] = 8;
        // Colour type 2 is RGB and 6 is RGBA; it must agree with channels above, or a decoder
        // would split the rows wrongly.
        ihdr[9] = (byte)(opaque ? 2 : 6);
        ihdr[10] = 0;
        ihdr[11] = 0;
        ihdr[12] = 0;
        WriteChunk(output, "IHDR", ihdr);
        WriteChunk(output, "IDAT", idat);
        WriteChunk(output, "IEND", Array.Empty<byte>());
        return output.ToArray();
    }

    private static long ApplyFilter(byte filter, byte[] cur, byte[] prev, byte[] dst, int bpp)
    {
        long score = 0;
        int n = cur.Length;
        for (int i = 0; i < n; i++)
        {
            // The look-back is a whole pixel, so red is predicted from red; with four channels
            // byte 5 uses byte 1. Left of the first pixel counts as 0.
            int a = i >= bpp ? cur[i - bpp] : 0;
            int b = prev[i];
            int c = i >= bpp ? prev[i - bpp] : 0;
            int predictor = filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            // The difference wraps modulo 256 and the decoder's addition wraps back: 10 - 20 is
            // stored as 246, which the score below counts as 256 - 246 = 10.
            byte v = (byte)(cur[i] - predictor);
            dst[i] = v;
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c. Ties must go left, above, then upper-left, as
    /// decoders do the same. For a = 50, b = 80, c = 60 the estimate is 70, the distances are 20,
    /// 10 and 10, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a);
        int pb = Math.Abs(p - b);
        int pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        // The length counts the data alone, while the CRC below runs over type and data together.
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = 0xFFFFFFFFu;
        crc = UpdateCrc(crc, typeBytes);
        crc = UpdateCrc(crc, data);
        var crcBytes = new byte[4];
        WriteBigEndian(crcBytes, 0, crc ^ 0xFFFFFFFFu);
        s.Write(crcBytes);
    }

    private static uint UpdateCrc(uint crc, byte[] data)
    {
        foreach (byte b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }

    private static void WriteBigEndian(byte[] buf, int offset, uint v)
    {
        buf[offset] = (byte)(v >> 24);
        buf[offset + 1] = (byte)(v >> 16);
        buf[offset + 2] = (byte)(v >> 8);
        buf[offset + 3] = (byte)v;
    }
}
