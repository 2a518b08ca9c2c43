/*
 * Checks PngDecoder three ways: against PngEncoder, against SkiaSharp and against input it must
 * refuse. The first test computes pixels from a formula and wants every byte back, once in the
 * decoder's own array and once in a buffer the caller supplies. The second takes pictures from the
 * fixture's output folder and compares them with SkiaSharp's reading. The last spoils encoded
 * pictures by hand and expects a particular exception for each kind.
 */
using Quillex.AssetGen.Core;
using Quillex.Engine;
using SkiaSharp;

namespace Quillex.AssetGen.Tests;

/// <summary>The window's own decoder reads back exactly what the generator's encoder wrote.</summary>
[Collection("generated")]
public sealed class PngDecoderTests
{
    private readonly GeneratedAssetsFixture _fx;

    public PngDecoderTests(GeneratedAssetsFixture fx)
    {
        _fx = fx;
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(37, 23, false)]
    [InlineData(64, 9, true)]
    [InlineData(5, 70, false)]
    [InlineData(300, 40, false)]
    [InlineData(301, 41, true)]
    public void Encoded_pixels_decode_to_the_same_bytes(int w, int h, bool opaque)
    {
        // Gradients, noise and flat runs, so the encoder picks every row filter somewhere.
        var rnd = new Random(w * 31 + h);
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Four bytes per pixel, rows without padding: in a picture 37 wide, x = 2 and y =
                // 1 start at (37 + 2) * 4 = 156.
                int i = (y * w + x) * 4;
                rgba[i] = (byte)(y % 3 == 0 ? rnd.Next(256) : x * 7);
                rgba[i + 1] = (byte)(y * 5 + x);
                rgba[i + 2] = (byte)(y % 4 == 1 ? 200 : (x ^ y) * 3);
                // Every fifth column is fully transparent but keeps its colour, so a decoder that
                // cleared colour under zero alpha would fail here. The ramp reaches at most 40 +
                // 69 * 3 = 247, in the 5 by 70 case.
                rgba[i + 3] = opaque ? (byte)255 : (byte)(x % 5 == 0 ? 0 : 40 + y * 3);
            }
        var png = PngEncoder.Encode(rgba, w, h);
        var decoded = PngDecoder.Decode(png);
        Assert.Equal((w, h), (decoded.Width, decoded.Height));
        Assert.True(rgba.AsSpan().SequenceEqual(decoded.Rgba));

        // Into a reused buffer, longer than the picture and full of an earlier picture's bytes.
        var reused = Enumerable.Repeat((byte)0xA5, w * h * 4 + 333).ToArray();
        var into = PngDecoder.Decode(png, size => size == w * h * 4 ? reused : throw new InvalidOperationException($"asked for {size} bytes"));
        Assert.Same(reused, into.Rgba);
        // Only the first Length bytes are the picture; the 333 beyond them belong to the buffer.
        Assert.True(rgba.AsSpan().SequenceEqual(into.Rgba.AsSpan(0, into.Length)));
    }

    [Theory]
    [InlineData("images/pieces/piece_0")]
    [InlineData("images/pages/background")]
    [InlineData("images/fonts/ui")]
    [InlineData("atlas/menu_0")]
    [InlineData("atlas/effects_0")]
    public void A_generated_picture_decodes_as_another_decoder_reads_it(string path)
    {
        string file = Path.Combine(_fx.OutDir, path + ".png");
        var ours = PngDecoder.DecodeFile(file);
        // Unpremultiplied RGBA, because premultiplied colours would differ wherever alpha is below
        // 255.
        using var skia = SKBitmap.Decode(file, new SKImageInfo(ours.Width, ours.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Assert.True(skia.GetPixelSpan().SequenceEqual(ours.Rgba));
    }

    [Fact]
    public void Other_kinds_of_png_are_refused_for_the_general_decoder()
    {
        var png = PngEncoder.Encode(new byte[] { 1, 2, 3, 4 }, 1, 1);
        // Offset 24 is the signature (8), the chunk's length and type (4 + 4), then width and
        // height (4 + 4).
        png[24] = 16; // bit depth in IHDR
        Assert.Throws<NotSupportedException>(() => PngDecoder.Decode(png));
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(new byte[] { 1, 2, 3 }));
        // Image data that ends before the last row.
        var whole = PngEncoder.Encode(new byte[64 * 64 * 4], 64, 64);
        // The chunk's four-byte length stands just before its type name.
        int idat = whole.AsSpan().IndexOf("IDAT"u8) - 4;
        int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(whole.AsSpan(idat));
        var cut = whole[..(idat + 8)].Concat(whole.AsSpan(idat + 8, length / 2).ToArray()).ToArray();
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(cut.AsSpan(idat), length / 2);
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(cut.Concat(whole.AsSpan(whole.Length - 12).ToArray()).ToArray()));
    }
}
