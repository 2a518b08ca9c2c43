using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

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

    /// <summary>
    /// A decoded picture: <see cref="Width"/> x <see cref="Height"/> RGBA pixels at the start of
    /// <see cref="Rgba"/>, which is exactly that long unless it came from a caller's buffer (then it
    /// may be longer; <see cref="Length"/> is the part that holds the picture).
    /// </summary>
    public readonly record struct Image(int Width, int Height, byte[] Rgba)
    {
        public int Length => Width * Height * 4;
    }

    public static Image DecodeFile(string file, Func<int, byte[]>? buffer = null) => Decode(File.ReadAllBytes(file), buffer);

    /// <summary>
    /// Decodes <paramref name="png"/>. The pixels go into a new array, or into the one
    /// <paramref name="buffer"/> gives for the byte count asked (at least that long), so a caller
    /// decoding many pictures can reuse its arrays. The compressed rows are inflated one at a time:
    /// besides the pixels, the decoder holds the compressed data and three rows.
    /// </summary>
    public static Image Decode(ReadOnlySpan<byte> png, Func<int, byte[]>? buffer = null)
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
        int size = width * height * 4;
        var rgba = buffer?.Invoke(size) ?? new byte[size];
        if (rgba.Length < size) throw new ArgumentException($"a buffer of {rgba.Length} bytes for {size} bytes of pixels", nameof(buffer));
        var line = new byte[stride + 1];
        var prev = new byte[stride];
        var cur = new byte[stride];
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        for (int y = 0; y < height; y++)
        {
            try { z.ReadExactly(line); }
            catch (EndOfStreamException) { throw new InvalidDataException("image data ends early"); }
            Unfilter(line[0], line.AsSpan(1, stride), prev, cur, channels);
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

    // The window's start waits on these loops (nearly every row of an atlas page is Paeth
    // filtered), and it runs them as compiled ahead of time, without the profile a long run would
    // give the JIT: hence the references walked without bounds checks and a Paeth predictor
    // without branches on the data. The lengths are checked once, before the loops.
    private static void Unfilter(byte filter, ReadOnlySpan<byte> line, byte[] prev, byte[] cur, int bpp)
    {
        int n = line.Length;
        if (prev.Length < n || cur.Length < n || n < bpp) throw new InvalidDataException("PNG row shorter than a pixel");
        ref byte l = ref MemoryMarshal.GetReference(line);
        ref byte p = ref MemoryMarshal.GetArrayDataReference(prev);
        ref byte o = ref MemoryMarshal.GetArrayDataReference(cur);
        switch (filter)
        {
            case 0: line.CopyTo(cur); break;
            case 1:
                for (int i = 0; i < bpp; i++) Unsafe.Add(ref o, i) = Unsafe.Add(ref l, i);
                for (int i = bpp; i < n; i++) Unsafe.Add(ref o, i) = (byte)(Unsafe.Add(ref l, i) + Unsafe.Add(ref o, i - bpp));
                break;
            case 2:
            {
                int i = 0;
                for (; i + 16 <= n; i += 16)
                    (Vector128.LoadUnsafe(ref l, (nuint)i) + Vector128.LoadUnsafe(ref p, (nuint)i)).StoreUnsafe(ref o, (nuint)i);
                for (; i < n; i++) Unsafe.Add(ref o, i) = (byte)(Unsafe.Add(ref l, i) + Unsafe.Add(ref p, i));
                break;
            }
            case 3:
                for (int i = 0; i < bpp; i++) Unsafe.Add(ref o, i) = (byte)(Unsafe.Add(ref l, i) + (Unsafe.Add(ref p, i) >> 1));
                for (int i = bpp; i < n; i++)
                    Unsafe.Add(ref o, i) = (byte)(Unsafe.Add(ref l, i) + ((Unsafe.Add(ref o, i - bpp) + Unsafe.Add(ref p, i)) >> 1));
                break;
            case 4 when bpp == 4 && n % 4 == 0:
            {
                // A pixel's four channels at once, in 16-bit lanes; left of the first pixel a = c = 0.
                var a = Vector128<short>.Zero;
                var c = Vector128<short>.Zero;
                for (int i = 0; i < n; i += 4)
                {
                    var b = Widen(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref p, i)));
                    var x = Widen(Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref l, i)));
                    var pa = Vector128.Abs(b - c);
                    var pb = Vector128.Abs(a - c);
                    var pc = Vector128.Abs(a + b - c - c);
                    var bNearer = Vector128.LessThan(pb, pa);
                    var pick = Vector128.ConditionalSelect(bNearer, b, a);
                    var least = Vector128.Min(pa, pb);
                    var predicted = Vector128.ConditionalSelect(Vector128.LessThan(pc, least), c, pick);
                    var value = (x + predicted) & Vector128.Create((short)0xFF);
                    Unsafe.WriteUnaligned(ref Unsafe.Add(ref o, i), Vector128.Narrow(value.AsUInt16(), value.AsUInt16()).AsUInt32().ToScalar());
                    a = value;
                    c = b;
                }
                break;
            }
            case 4:
                // Left of the first pixel a = c = 0, where the predictor is always b, the byte above.
                for (int i = 0; i < bpp; i++) Unsafe.Add(ref o, i) = (byte)(Unsafe.Add(ref l, i) + Unsafe.Add(ref p, i));
                for (int i = bpp; i < n; i++)
                {
                    int a = Unsafe.Add(ref o, i - bpp), b = Unsafe.Add(ref p, i), c = Unsafe.Add(ref p, i - bpp);
                    Unsafe.Add(ref o, i) = (byte)(Unsafe.Add(ref l, i) + Paeth(a, b, c));
                }
                break;
            default: throw new InvalidDataException($"unknown PNG filter {filter}");
        }
    }

    // Four bytes into the low four 16-bit lanes.
    private static Vector128<short> Widen(uint fourBytes) =>
        Vector128.WidenLower(Vector128.CreateScalar(fourBytes).AsByte()).AsInt16();

    // The nearest of a, b and c to a + b - c, ties going to a, then b: the same choice as the
    // usual chain of comparisons, made with selects the compiler turns into conditional moves.
    private static int Paeth(int a, int b, int c)
    {
        int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - 2 * c);
        int pick = pb < pa ? b : a;
        int least = pb < pa ? pb : pa;
        return pc < least ? c : pick;
    }
}
