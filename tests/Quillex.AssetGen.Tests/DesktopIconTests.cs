using System.Buffers.Binary;
using Quillex.AssetGen.Images;
using SkiaSharp;

namespace Quillex.AssetGen.Tests;

[Collection("generated")]
public sealed class DesktopIconTests
{
    private readonly GeneratedAssetsFixture _fx;

    public DesktopIconTests(GeneratedAssetsFixture fx)
    {
        _fx = fx;
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(256)]
    [InlineData(512)]
    public void EachHicolorIconHasItsSizeAndAPictureOnIt(int size)
    {
        using var bmp = SKBitmap.Decode(Path.Combine(_fx.OutDir, "icons", "hicolor", $"{size}x{size}", "apps", "quillex.png"));
        Assert.Equal((size, size), (bmp.Width, bmp.Height));
        var centre = bmp.GetPixel(size / 2, size / 2);
        Assert.Equal(255, centre.Alpha);
    }

    [Fact]
    public void TheIcnsFileHoldsEveryEntryAsAPngOfItsSize()
    {
        var bytes = File.ReadAllBytes(Path.Combine(_fx.OutDir, "icons", "quillex.icns"));
        Assert.Equal("icns"u8.ToArray(), bytes[..4]);
        Assert.Equal((uint)bytes.Length, BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(4)));
        var expected = new Dictionary<string, int>
        {
            ["ic11"] = 32, ["ic12"] = 64, ["ic07"] = 128, ["ic13"] = 256, ["ic08"] = 256, ["ic14"] = 512, ["ic09"] = 512, ["ic10"] = 1024,
        };
        var seen = new List<string>();
        int at = 8;
        while (at < bytes.Length)
        {
            string type = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at + 4));
            Assert.InRange(length, 9, bytes.Length - at);
            using var bmp = SKBitmap.Decode(bytes.AsSpan(at + 8, length - 8));
            Assert.NotNull(bmp);
            Assert.Equal(expected[type], bmp.Width);
            Assert.Equal(expected[type], bmp.Height);
            seen.Add(type);
            at += length;
        }
        Assert.Equal(expected.Keys.Order(), seen.Order());
    }

    [Fact]
    public void AnIcnsEntryTypeMustBeFourLetters()
    {
        Assert.Throws<ArgumentException>(() => DesktopIconPainter.Icns(new[] { ("ic7", new byte[] { 1 }) }));
    }
}
