using System.Buffers.Binary;
using Quillex.AssetGen.Core;
using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>
/// The game's icon for the desktop: a night-sky tile with a gold rim holding four pieces (one big
/// piece at the small sizes, where four would blur into each other). Written in the freedesktop
/// hicolor sizes for Linux menus, packed as an .icns file for the macOS app bundle and as an .ico
/// file for the Windows program. The icons
/// live in their own folder: they travel with the packages, not with the game's pictures.
/// </summary>
public static class DesktopIconPainter
{
    public const string Folder = "icons";
    public const string Name = "quillex";

    /// <summary>The size of the picture the window itself shows (title bar, task switcher).</summary>
    public const int WindowIconSize = 64;

    /// <summary>The hicolor sizes desktops look for.</summary>
    public static readonly int[] HicolorSizes = { 16, 22, 24, 32, 48, 64, 128, 256, 512 };

    // The .icns entries that carry PNG data (macOS 10.7 on), with the pixel size of each.
    private static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("ic11", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    };

    /// <summary>The .ico entries: the sizes Windows asks for (lists, the task bar, large tiles).</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 256 };

    public static void Paint(Section s)
    {
        foreach (int size in HicolorSizes)
        {
            s.ImageAt($"{Folder}/hicolor/{size}x{size}/apps/{Name}.png", Icon(size),
                $"Desktop icon, {size}x{size} px (freedesktop hicolor theme).",
                size <= 32 ? "one piece on the tile: four would not read at this size" : "four pieces on the tile");
        }
        var pngs = new Dictionary<int, byte[]>();
        foreach (var (_, size) in IcnsEntries)
        {
            if (pngs.ContainsKey(size)) continue;
            using var bmp = Icon(size);
            pngs[size] = PngEncoder.Encode(AssetSink.Unpremultiply(bmp), size, size);
        }
        s.File($"{Folder}/{Name}.icns", Icns(IcnsEntries.Select(e => (e.Type, pngs[e.Size]))), "32-1024 px",
            "Desktop icon for the macOS app bundle: every size from 32 to 1024 px as PNG entries.");
        var ico = new List<(int, byte[])>();
        foreach (int size in IcoSizes)
        {
            using var bmp = Icon(size);
            ico.Add((size, AssetSink.Unpremultiply(bmp)));
        }
        s.File($"{Folder}/{Name}.ico", Ico(ico), "16-256 px",
            "Desktop icon for the Windows program (built into Quillex.exe): 16 to 64 px as 32-bit bitmaps, 256 px as PNG.");
        using (var window = Icon(WindowIconSize))
        {
            s.File($"{Folder}/window/{Name}.bmp", Bmp(AssetSink.Unpremultiply(window), WindowIconSize, WindowIconSize),
                $"{WindowIconSize}x{WindowIconSize}",
                "The window's own icon (title bar, task switcher): built into the program, where MonoGame looks for it (Icon.bmp).",
                "32-bit BMP with an alpha mask, as SDL reads it");
        }
    }

    /// <summary>An .icns file: the "icns" header, then each entry as type, length and data, lengths big-endian.</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> entries)
    {
        using var ms = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        ms.Write("icns"u8);
        ms.Write(word); // total length, filled in below
        foreach (var (type, png) in entries)
        {
            if (type.Length != 4) throw new ArgumentException($"icns entry type '{type}' is not four letters");
            ms.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteUInt32BigEndian(word, (uint)(png.Length + 8));
            ms.Write(word);
            ms.Write(png);
        }
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4, 4), (uint)bytes.Length);
        return bytes;
    }

    /// <summary>
    /// An .ico file: the directory (type 1, one entry a size), then the images. Sizes up to 64 px are
    /// 32-bit bitmaps as Windows keeps them (a header without the file header, twice the height for
    /// the mask, rows bottom-up as B, G, R, A, then the 1-bit mask); 256 px is a PNG, which Windows
    /// reads in an icon since Vista and which keeps the file small.
    /// </summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Rgba)> images)
    {
        var data = new List<byte[]>();
        foreach (var (size, rgba) in images)
        {
            if (size < 1 || size > 256 || rgba.Length != size * size * 4)
                throw new ArgumentException($"an icon image of {size} px needs {size * size * 4} bytes of RGBA, not {rgba.Length}");
            data.Add(size >= 256 ? PngEncoder.Encode(rgba, size, size) : IconDib(rgba, size));
        }
        int offset = 6 + 16 * images.Count;
        var b = new byte[offset + data.Sum(d => d.Length)];
        var span = b.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);   // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            int size = images[i].Size;
            var e = span[(6 + 16 * i)..];
            e[0] = (byte)(size >= 256 ? 0 : size);                 // 0 stands for 256
            e[1] = (byte)(size >= 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);  // planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(e[8..], data[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(e[12..], offset);
            data[i].CopyTo(span[offset..]);
            offset += data[i].Length;
        }
        return b;
    }

    private static byte[] IconDib(byte[] rgba, int size)
    {
        const int header = 40;
        int pixels = size * size * 4, maskRow = (size + 31) / 32 * 4;
        var b = new byte[header + pixels + maskRow * size];
        var h = b.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(h, header);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], size);
        BinaryPrimitives.WriteInt32LittleEndian(h[8..], size * 2);  // the picture and its mask
        BinaryPrimitives.WriteInt16LittleEndian(h[12..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(h[20..], pixels + maskRow * size);
        for (int y = 0; y < size; y++)
        {
            int src = (size - 1 - y) * size * 4, dst = header + y * size * 4, mask = header + pixels + y * maskRow;
            for (int x = 0; x < size; x++, src += 4, dst += 4)
            {
                b[dst] = rgba[src + 2];
                b[dst + 1] = rgba[src + 1];
                b[dst + 2] = rgba[src];
                b[dst + 3] = rgba[src + 3];
                // The mask marks clear pixels; the alpha channel is what Windows draws with.
                if (rgba[src + 3] == 0) b[mask + x / 8] |= (byte)(0x80 >> (x % 8));
            }
        }
        return b;
    }

    /// <summary>
    /// A 32-bit BMP with straight alpha: a version 4 header whose bit masks name the alpha channel
    /// (SDL reads the alpha only from such a header), rows bottom-up, pixels as B, G, R, A.
    /// </summary>
    public static byte[] Bmp(byte[] rgba, int width, int height)
    {
        const int fileHeader = 14, infoHeader = 108;
        int pixels = width * height * 4;
        var b = new byte[fileHeader + infoHeader + pixels];
        var span = b.AsSpan();
        span[0] = (byte)'B';
        span[1] = (byte)'M';
        BinaryPrimitives.WriteInt32LittleEndian(span[2..], b.Length);
        BinaryPrimitives.WriteInt32LittleEndian(span[10..], fileHeader + infoHeader);
        var h = span[fileHeader..];
        BinaryPrimitives.WriteInt32LittleEndian(h, infoHeader);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], width);
        BinaryPrimitives.WriteInt32LittleEndian(h[8..], height);
        BinaryPrimitives.WriteInt16LittleEndian(h[12..], 1);       // planes
        BinaryPrimitives.WriteInt16LittleEndian(h[14..], 32);      // bits per pixel
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 3);       // bit fields
        BinaryPrimitives.WriteInt32LittleEndian(h[20..], pixels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], 2835);    // 72 dpi
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], 2835);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], 0x00FF0000); // red
        BinaryPrimitives.WriteUInt32LittleEndian(h[44..], 0x0000FF00); // green
        BinaryPrimitives.WriteUInt32LittleEndian(h[48..], 0x000000FF); // blue
        BinaryPrimitives.WriteUInt32LittleEndian(h[52..], 0xFF000000); // alpha
        h[56] = (byte)'B'; h[57] = (byte)'G'; h[58] = (byte)'R'; h[59] = (byte)'s'; // sRGB, stored little-endian
        var px = span[(fileHeader + infoHeader)..];
        for (int y = 0; y < height; y++)
        {
            int src = (height - 1 - y) * width * 4, dst = y * width * 4;
            for (int x = 0; x < width; x++, src += 4, dst += 4)
            {
                px[dst] = rgba[src + 2];
                px[dst + 1] = rgba[src + 1];
                px[dst + 2] = rgba[src];
                px[dst + 3] = rgba[src + 3];
            }
        }
        return b;
    }

    /// <summary>The icon drawn at one size (the tile is drawn for each size, not scaled from another).</summary>
    public static SKBitmap Icon(int size)
    {
        var bmp = Gfx.NewBitmap(size, size);
        using var c = new SKCanvas(bmp);
        // Drawn in a 100-unit box; a margin keeps the shadow and the rim inside the canvas.
        c.Scale(size / 100f);
        // At least a whole pixel at the small sizes, so the outer row stays clear as every picture's does.
        float margin = Math.Max(6f, 100f * 1.1f / size);
        var tile = new SKRect(margin, margin, 100 - margin, 100 - margin);
        float radius = 22f;

        using var tilePath = Gfx.RoundRect(tile, radius);
        if (size > 24) Gfx.DropShadow(c, tilePath, 0, 1.5f, 1.5f, new SKColor(10, 0, 30, 110));
        using (var rim = Gfx.Fill(Palette.Gold))
        {
            rim.Shader = Gfx.Vertical(tile.Top, tile.Bottom, Palette.GoldLight, Palette.Gold, Palette.GoldDark);
            c.DrawPath(tilePath, rim);
        }
        float rimWidth = size <= 24 ? 5f : 4f;
        var sky = new SKRect(tile.Left + rimWidth, tile.Top + rimWidth, tile.Right - rimWidth, tile.Bottom - rimWidth);
        using (var skyPath = Gfx.RoundRect(sky, radius - rimWidth))
        using (var fill = Gfx.Fill(Palette.SkyMid))
        {
            fill.Shader = Gfx.Vertical(sky.Top, sky.Bottom, Palette.SkyTop, Palette.SkyMid, Palette.SkyBottom);
            c.DrawPath(skyPath, fill);
        }

        if (size <= 32)
        {
            DrawPieceAt(c, 0, 50, 51, 0.62f);
        }
        else
        {
            // Red heart, blue diamond, yellow sun, green clover: a pair of each touching, as on the board.
            const float step = 27f, scale = 0.255f;
            DrawPieceAt(c, 0, 50 - step / 2, 50 - step / 2, scale);
            DrawPieceAt(c, 4, 50 + step / 2, 50 - step / 2, scale);
            DrawPieceAt(c, 2, 50 - step / 2, 50 + step / 2, scale);
            DrawPieceAt(c, 0, 50 + step / 2, 50 + step / 2, scale);
            if (size >= 64) PiecePainter.DrawSparkle(c, 78, 22, 4.5f);
        }
        return bmp;
    }

    private static void DrawPieceAt(SKCanvas c, int colour, float x, float y, float scale)
    {
        c.Save();
        c.Translate(x, y);
        c.Scale(scale);
        PiecePainter.DrawPiece(c, colour);
        c.Restore();
    }
}
