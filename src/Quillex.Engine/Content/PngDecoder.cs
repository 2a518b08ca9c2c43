using System.Buffers.Binary;
using System.IO.Compression;

namespace Quillex.Engine.Content;

/// <summary>
/// Decodes the PNG files our generator writes (8-bit RGB or RGBA, not interlaced) into straight-alpha
/// RGBA bytes. Pure managed code with no device behind it, so pictures can be decoded on worker
/// threads while the window shows its loading bar. Any other kind of PNG is refused with
/// <see cref="NotSupportedException"/>, and the caller falls back to a general decoder.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public readonly record struct Image(int Width, int Height, byte[] Rgba);

    public static Image DecodeFile(string file) => Decode(File.ReadAllBytes(file));

    public static Image Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        int at = 8;
        while (at + 12 <= png.Length)
        {
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png[at..]);
            if (length < 0 || at + 12 + length > png.Length) throw new InvalidDataException("truncated chunk");
            var type = png.Slice(at + 4, 4);
            var data = png.Slice(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                byte depth = data[8], colour = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || (colour != 2 && colour != 6))
                    throw new NotSupportedException($"PNG of depth {depth}, colour type {colour}, interlace {interlace}");
                channels = colour == 6 ? 4 : 3;
                if (width <= 0 || height <= 0 || (long)width * height > 1 << 26) throw new InvalidDataException($"PNG size {width}x{height}");
            }
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + length;
        }
        if (channels == 0) throw new InvalidDataException("no IHDR chunk");

        int stride = width * channels;
        var raw = new byte[(long)height * (stride + 1)];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("image data ends early");
                read += n;
            }
        }

        var rgba = new byte[width * height * 4];
        var prev = new byte[stride];
        var cur = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int src = y * (stride + 1);
            byte filter = raw[src];
            Unfilter(filter, raw.AsSpan(src + 1, stride), prev, cur, channels);
            int dst = y * width * 4;
            if (channels == 4) Buffer.BlockCopy(cur, 0, rgba, dst, stride);
            else
            {
                for (int x = 0, s = 0, d = dst; x < width; x++, s += 3, d += 4)
                {
                    rgba[d] = cur[s];
                    rgba[d + 1] = cur[s + 1];
                    rgba[d + 2] = cur[s + 2];
                    rgba[d + 3] = 255;
                }
            }
            (prev, cur) = (cur, prev);
        }
        return new Image(width, height, rgba);
    }

    private static void Unfilter(byte filter, ReadOnlySpan<byte> line, byte[] prev, byte[] cur, int bpp)
    {
        int n = line.Length;
        switch (filter)
        {
            case 0: line.CopyTo(cur); break;
            case 1:
                for (int i = 0; i < n; i++) cur[i] = (byte)(line[i] + (i >= bpp ? cur[i - bpp] : 0));
                break;
            case 2:
                for (int i = 0; i < n; i++) cur[i] = (byte)(line[i] + prev[i]);
                break;
            case 3:
                for (int i = 0; i < n; i++) cur[i] = (byte)(line[i] + (((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1));
                break;
            case 4:
                for (int i = 0; i < n; i++)
                {
                    int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                    cur[i] = (byte)(line[i] + Paeth(a, b, c));
                }
                break;
            default: throw new InvalidDataException($"unknown PNG filter {filter}");
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
