using System.Collections.Concurrent;
using SkiaSharp;

namespace Quillex.AssetGen.Core;

/// <summary>
/// Collects every generated file with its catalogue line. Painters may run in parallel; the
/// catalogue and the contact sheet are ordered by registration index, so parallel runs still
/// produce the same README and preview.
/// </summary>
public sealed class AssetSink
{
    private readonly string _root;
    private readonly ConcurrentDictionary<int, (CatalogueEntry Entry, SKBitmap? Thumb)> _items = new();
    private readonly ConcurrentDictionary<string, byte> _paths = new();

    public AssetSink(string root)
    {
        _root = root;
    }

    public string Root => _root;

    public IReadOnlyList<CatalogueEntry> Entries =>
        _items.OrderBy(kv => kv.Key).Select(kv => kv.Value.Entry).ToList();

    public IReadOnlyList<(CatalogueEntry Entry, SKBitmap Thumb)> Pictures =>
        _items.OrderBy(kv => kv.Key).Where(kv => kv.Value.Thumb != null)
            .Select(kv => (kv.Value.Entry, kv.Value.Thumb!)).ToList();

    /// <summary>Saves a picture as images/&lt;relative&gt;.png and records it.</summary>
    public void Image(int order, string section, string relative, SKBitmap bitmap, string purpose, string notes = "") =>
        ImageAt(order, section, $"images/{relative}.png", bitmap, purpose, notes);

    /// <summary>Saves a picture at a path of its own (outside images/, as the desktop icons are) and records it.</summary>
    public void ImageAt(int order, string section, string path, SKBitmap bitmap, string purpose, string notes = "")
    {
        Claim(path);
        byte[] rgba = Unpremultiply(bitmap);
        byte[] png = PngEncoder.Encode(rgba, bitmap.Width, bitmap.Height);
        Write(path, png);
        var thumb = MakeThumb(bitmap);
        _items[order] = (new CatalogueEntry(section, path, $"{bitmap.Width}x{bitmap.Height}", purpose, notes), thumb);
        bitmap.Dispose();
    }

    /// <summary>Saves a 16-bit mono WAV as sounds/&lt;name&gt;.wav and records it.</summary>
    public void Sound(int order, string name, float[] samples, string purpose, string notes = "")
    {
        string path = $"sounds/{name}.wav";
        Claim(path);
        Write(path, WavWriter.Encode(samples));
        double seconds = samples.Length / (double)WavWriter.SampleRate;
        _items[order] = (new CatalogueEntry("Sounds", path, $"{seconds:0.000} s", purpose, notes), null);
    }

    /// <summary>Saves a text file (the glyph table) and records it.</summary>
    public void Text(int order, string section, string path, string content, string purpose, string notes = "")
    {
        Claim(path);
        Write(path, System.Text.Encoding.UTF8.GetBytes(content));
        _items[order] = (new CatalogueEntry(section, path, "-", purpose, notes), null);
    }

    /// <summary>Saves a file in a format of its own (an atlas page, its map, the macOS icon) and lists it in the catalogue.</summary>
    public void File(int order, string section, string path, byte[] content, string size, string purpose, string notes = "")
    {
        Claim(path);
        Write(path, content);
        _items[order] = (new CatalogueEntry(section, path, size, purpose, notes), null);
    }

    /// <summary>Writes a file that is not listed as a picture of the game (preview, README).</summary>
    public void Raw(string path, byte[] content) => Write(path, content);

    private void Claim(string path)
    {
        if (!_paths.TryAdd(path, 0))
        {
            throw new InvalidOperationException($"Two painters wrote {path}");
        }
    }

    private void Write(string relative, byte[] content)
    {
        string full = System.IO.Path.Combine(_root, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllBytes(full, content);
    }

    public static byte[] Unpremultiply(SKBitmap bitmap)
    {
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var data = new byte[info.BytesSize];
        unsafe
        {
            fixed (byte* p = data)
            {
                using var pixmap = bitmap.PeekPixels();
                if (!pixmap.ReadPixels(info, (IntPtr)p, info.RowBytes, 0, 0))
                {
                    throw new InvalidOperationException("Could not read the picture's pixels");
                }
            }
        }
        // Fully transparent pixels carry no colour; zero them so the bytes never depend on
        // what a painter happened to leave there.
        for (int i = 0; i < data.Length; i += 4)
        {
            if (data[i + 3] == 0)
            {
                data[i] = data[i + 1] = data[i + 2] = 0;
            }
        }
        return data;
    }

    private static SKBitmap MakeThumb(SKBitmap source)
    {
        const int Max = 150;
        float s = Math.Min(1f, Math.Min(Max / (float)source.Width, Max / (float)source.Height));
        int w = Math.Max(1, (int)Math.Round(source.Width * s));
        int h = Math.Max(1, (int)Math.Round(source.Height * s));
        var thumb = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(thumb);
        canvas.Clear(SKColors.Transparent);
        using var image = SKImage.FromBitmap(source);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, new SKRect(0, 0, w, h), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        return thumb;
    }
}
