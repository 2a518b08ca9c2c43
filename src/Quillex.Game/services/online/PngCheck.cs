using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillex.Game.Services.Online;

/// <summary>
/// Tells a PNG file from anything else before the game keeps or shows it: the signature, a chunk
/// layout that stays inside the bytes with every chunk's CRC right, an IHDR first with a sane size
/// and a valid bit depth and colour type, image data, and IEND last; and then the image data
/// itself: it must inflate (a valid zlib stream, its checksum right) to at least every scanline
/// the header promises, each starting with a known filter, and an indexed picture must carry its
/// palette. A download that fails any of it (an error page, a truncated file, random bytes, image
/// data damaged under a right CRC) is an error, not a cached picture: the cache keeps only what
/// the drawing side can decode.
/// </summary>
public static class PngCheck
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>
    /// Largest side accepted; the promotion pictures are icons. It is checked in the header,
    /// before any image data is inflated, so a picture too large for its use costs nothing.
    /// </summary>
    public const int MaxSide = ReplyLimits.MaxPictureSide;

    /// <summary>Inflated bytes past the last scanline that are still taken as a picture.</summary>
    public const int MaxSlackBytes = 64 * 1024;

    public static bool TryRead(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length < Signature.Length + 12 + 13 + 12 || !png[..Signature.Length].SequenceEqual(Signature)) return false;
        int pos = Signature.Length;
        bool first = true, sawPalette = false;
        byte depth = 0, colour = 0, interlace = 0;
        using var data = new MemoryStream();
        while (pos + 12 <= png.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(pos, 4));
            if (length > int.MaxValue || pos + 12 + (long)length > png.Length) return false;
            var type = png.Slice(pos + 4, 4);
            var body = png.Slice(pos + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(pos + 8 + (int)length, 4));
            if (Crc(png.Slice(pos + 4, 4 + (int)length)) != crc) return false;
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return false;
                width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body[..4]), int.MaxValue);
                height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(body.Slice(4, 4)), int.MaxValue);
                if (width < 1 || height < 1 || width > MaxSide || height > MaxSide) return false;
                if (!ValidDepth(body[8], body[9]) || body[10] != 0 || body[11] != 0 || body[12] > 1) return false;
                (depth, colour, interlace) = (body[8], body[9], body[12]);
                first = false;
            }
            else if (type.SequenceEqual("PLTE"u8)) sawPalette = length > 0 && length % 3 == 0 && length <= 768;
            else if (type.SequenceEqual("IDAT"u8)) data.Write(body);
            else if (type.SequenceEqual("IEND"u8))
            {
                if (data.Length == 0 || length != 0 || pos + 12 != png.Length) return false;
                if (colour == 3 && !sawPalette) return false;
                data.Position = 0;
                return Inflates(data, width, height, depth, colour, interlace == 1);
            }
            pos += 12 + (int)length;
        }
        return false;
    }

    /// <summary>Whether the image data inflates to every scanline the header promises, each with a known filter.</summary>
    private static bool Inflates(Stream packed, int width, int height, byte depth, byte colour, bool interlaced)
    {
        int channels = colour switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        int bitsPerPixel = channels * depth;
        // The scanlines of each pass, as (rows, bytes per row without the filter byte).
        Span<(int Rows, int Bytes)> passes = stackalloc (int, int)[7];
        int count = 0;
        if (!interlaced) passes[count++] = (height, RowBytes(width, bitsPerPixel));
        else
        {
            ReadOnlySpan<int> x0 = [0, 4, 0, 2, 0, 1, 0], dx = [8, 8, 4, 4, 2, 2, 1];
            ReadOnlySpan<int> y0 = [0, 0, 4, 0, 2, 0, 1], dy = [8, 8, 8, 4, 4, 2, 2];
            for (int p = 0; p < 7; p++)
            {
                int cols = (width - x0[p] + dx[p] - 1) / dx[p], rows = (height - y0[p] + dy[p] - 1) / dy[p];
                if (cols > 0 && rows > 0) passes[count++] = (rows, RowBytes(cols, bitsPerPixel));
            }
        }
        try
        {
            using var z = new ZLibStream(packed, CompressionMode.Decompress);
            var buffer = new byte[64 * 1024];
            int pass = 0, row = 0;
            long left = -1; // bytes still to come in the current row; -1: its filter byte comes next
            int n = 0, at = 0;
            while (pass < count)
            {
                if (at == n)
                {
                    n = z.Read(buffer, 0, buffer.Length);
                    at = 0;
                    if (n == 0) return false; // fewer pixels than the header promises
                }
                if (left < 0)
                {
                    if (buffer[at++] > 4) return false; // no such filter
                    left = passes[pass].Bytes;
                }
                int take = (int)Math.Min(left, n - at);
                at += take;
                left -= take;
                if (left == 0)
                {
                    left = -1;
                    if (++row == passes[pass].Rows) { row = 0; pass++; }
                }
            }
            // Read to the end, so a broken stream or checksum after the last row shows too; a little
            // slack is fine, a stream that goes on inflating is not a picture.
            long extra = n - at;
            while (extra <= MaxSlackBytes)
            {
                int more = z.Read(buffer, 0, buffer.Length);
                if (more == 0) return true;
                extra += more;
            }
            return false;
        }
        catch (InvalidDataException)
        {
            return false;
        }
    }

    private static int RowBytes(int pixels, int bitsPerPixel) => (int)(((long)pixels * bitsPerPixel + 7) / 8);

    // Colour type → the bit depths it allows.
    private static bool ValidDepth(byte depth, byte colour) => colour switch
    {
        0 => depth is 1 or 2 or 4 or 8 or 16,
        2 or 4 or 6 => depth is 8 or 16,
        3 => depth is 1 or 2 or 4 or 8,
        _ => false,
    };

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>The CRC-32 that PNG chunks carry (over the chunk type and data).</summary>
    public static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
