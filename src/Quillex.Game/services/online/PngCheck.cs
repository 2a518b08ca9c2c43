using System.Buffers.Binary;

namespace Quillex.Game;

/// <summary>
/// Tells a PNG file from anything else before the game keeps or shows it: the signature, a chunk
/// layout that stays inside the bytes with every chunk's CRC right, an IHDR first with a sane size
/// and a valid bit depth and colour type, image data, and IEND last. A download that fails any of
/// it (an error page, a truncated file, random bytes) is an error, not a cached picture.
/// </summary>
public static class PngCheck
{
    private static readonly byte[] Signature = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    /// <summary>Largest side accepted; the promotion pictures are icons.</summary>
    public const int MaxSide = 4096;

    public static bool TryRead(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length < Signature.Length + 12 + 13 + 12 || !png[..Signature.Length].SequenceEqual(Signature)) return false;
        int pos = Signature.Length;
        bool first = true, sawData = false;
        while (pos + 12 <= png.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(pos, 4));
            if (length > int.MaxValue || pos + 12 + (long)length > png.Length) return false;
            var type = png.Slice(pos + 4, 4);
            var data = png.Slice(pos + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.Slice(pos + 8 + (int)length, 4));
            if (Crc(png.Slice(pos + 4, 4 + (int)length)) != crc) return false;
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return false;
                width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[..4]), int.MaxValue);
                height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data.Slice(4, 4)), int.MaxValue);
                if (width < 1 || height < 1 || width > MaxSide || height > MaxSide) return false;
                if (!ValidDepth(data[8], data[9]) || data[10] != 0 || data[11] != 0 || data[12] > 1) return false;
                first = false;
            }
            else if (type.SequenceEqual("IDAT"u8)) sawData = true;
            else if (type.SequenceEqual("IEND"u8)) return sawData && length == 0 && pos + 12 == png.Length;
            pos += 12 + (int)length;
        }
        return false;
    }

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
