/*
 * Lays out the thumbnails collected in the sink on one ten-column sheet, encodes it as a PNG and
 * hands the bytes back to the same sink. The grid is sized from the picture count before drawing
 * starts, so the pictures must already be in the sink. The thumbnails are disposed at the end, so
 * nothing may draw them after this call.
 */
using Quillex.AssetGen.Core;
using SkiaSharp;

namespace Quillex.AssetGen.Images;

/// <summary>preview.png: every picture as a thumbnail with its path, for review.</summary>
public static class ContactSheet
{
    public static void Write(AssetSink sink, string path)
    {
        var pics = sink.Pictures;
        const int cell = 170, label = 30, columns = 10, margin = 10;
        // Rounds up so a part-filled last row gets its space: 21 pictures give (21 + 9) / 10 = 3
        // rows. With no pictures only the margins remain, 20 px high.
        int rows = (pics.Count + columns - 1) / columns;
        int width = columns * cell + margin * 2;
        int height = rows * (cell + label) + margin * 2;
        using var bmp = Gfx.NewBitmap(width, height);
        using var c = new SKCanvas(bmp);
        c.Clear(new SKColor(0x3A, 0x36, 0x48));
        using var font = Fonts.Font(11);
        using var text = Gfx.Fill(new SKColor(0xF0, 0xEC, 0xF8));
        using var tile = Gfx.Fill(new SKColor(0x52, 0x4C, 0x64));
        using var tile2 = Gfx.Fill(new SKColor(0x5E, 0x58, 0x70));
        for (int i = 0; i < pics.Count; i++)
        {
            var (entry, thumb) = pics[i];
            int col = i % columns, row = i / columns;
            float x = margin + col * cell, y = margin + row * (cell + label);
            // A checkered tile shows where the picture is transparent.
            for (int ty = 0; ty < 8; ty++)
                for (int tx = 0; tx < 8; tx++)
                    c.DrawRect(x + 5 + tx * 20, y + 5 + ty * 20, 20, 20, (tx + ty) % 2 == 0 ? tile : tile2);
            using var img = SKImage.FromBitmap(thumb);
            // Centres the thumbnail on the 160 px checkered tile; a 120x80 one is shifted by 20
            // and 40 px.
            float ix = x + 5 + (160 - thumb.Width) / 2f, iy = y + 5 + (160 - thumb.Height) / 2f;
            c.DrawImage(img, ix, iy, SKSamplingOptions.Default, null);
            string name = entry.Path.Replace("images/", "").Replace(".png", "");
            string line1 = name.Length > 26 ? name[..26] : name;
            c.DrawText(line1, x + 6, y + cell + 4, SKTextAlign.Left, font, text);
            c.DrawText(entry.Size, x + 6, y + cell + 18, SKTextAlign.Left, font, text);
        }
        byte[] png = PngEncoder.Encode(AssetSink.Unpremultiply(bmp), width, height);
        sink.Raw(Path.GetFileName(path), png);
        // Disposed only here, after the loop has drawn them all.
        foreach (var (_, thumb) in pics) thumb.Dispose();
    }
}
