using SkiaSharp;

namespace Quillex.AssetGen.Core;

/// <summary>
/// A painter's slice of the catalogue: it numbers its files itself, so sections can be
/// painted in parallel and still list in a fixed order.
/// </summary>
public sealed class Section
{
    private readonly AssetSink _sink;
    private readonly int _base;
    private int _next;

    public Section(AssetSink sink, int index, string title)
    {
        _sink = sink;
        _base = index * 100000;
        Title = title;
    }

    public string Title { get; }

    public void Image(string relative, SKBitmap bitmap, string purpose, string notes = "") =>
        _sink.Image(_base + _next++, Title, relative, bitmap, purpose, notes);

    public void ImageAt(string path, SKBitmap bitmap, string purpose, string notes = "") =>
        _sink.ImageAt(_base + _next++, Title, path, bitmap, purpose, notes);

    public void File(string path, byte[] content, string size, string purpose, string notes = "") =>
        _sink.File(_base + _next++, Title, path, content, size, purpose, notes);

    public void Sound(string name, float[] samples, string purpose, string notes = "") =>
        _sink.Sound(_base + _next++, name, samples, purpose, notes);

    public void Text(string path, string content, string purpose, string notes = "") =>
        _sink.Text(_base + _next++, Title, path, content, purpose, notes);
}
