namespace Quillex.Engine.Rendering;

/// <summary>
/// A picture file known to the engine: its path and size. The window creates the GPU texture
/// before the first page is shown (or the first time it draws it, for pictures made later) and
/// keeps it in <see cref="DeviceHandle"/>; headless runs never do. A picture packed into an atlas
/// page keeps its own path and size; <see cref="Page"/> is the page it lies on, at
/// (<see cref="PageX"/>, <see cref="PageY"/>), and the page is what gets uploaded and drawn.
/// </summary>
public sealed class Texture
{
    public Texture(string path, int width, int height, string? filePath = null)
    {
        Path = path; Width = width; Height = height; FilePath = filePath;
        CellWidth = width; CellHeight = height;
    }

    /// <summary>A picture that lies on an atlas page at (<paramref name="pageX"/>, <paramref name="pageY"/>).</summary>
    public Texture(string path, int width, int height, Texture page, int pageX, int pageY)
        : this(path, width, height, page, pageX, pageY, width, height)
    {
    }

    /// <summary>
    /// A picture of one colour kept on its atlas page as a small cell of <paramref name="cellWidth"/>
    /// x <paramref name="cellHeight"/> pixels and drawn stretched to its size: every texel it samples
    /// has that colour, so it looks the same as its full rectangle would.
    /// </summary>
    public Texture(string path, int width, int height, Texture page, int pageX, int pageY, int cellWidth, int cellHeight)
    {
        Path = path; Width = width; Height = height;
        Page = page; PageX = pageX; PageY = pageY;
        CellWidth = cellWidth; CellHeight = cellHeight;
    }

    /// <summary>The atlas page this picture lies on; null for a texture of its own.</summary>
    public Texture? Page { get; }
    public int PageX { get; }
    public int PageY { get; }

    /// <summary>The size of the picture's pixels on its page: its own size, unless it is one colour stretched from a cell.</summary>
    public int CellWidth { get; }
    public int CellHeight { get; }

    /// <summary>The texture that holds the pixels: the atlas page, or this texture itself.</summary>
    public Texture Holder => Page ?? this;

    /// <summary>The resource path without extension, e.g. "images/pieces/piece_0".</summary>
    public string Path { get; }

    /// <summary>Where the file is on disk, when it came from one.</summary>
    public string? FilePath { get; }

    /// <summary>Raw RGBA pixels for pictures made in memory (downloaded icons, say).</summary>
    public byte[]? Pixels { get; init; }

    /// <summary>The encoded file bytes, for pictures that came from outside the assets folder.</summary>
    public byte[]? EncodedBytes { get; init; }

    public int Width { get; }
    public int Height { get; }

    public object? DeviceHandle { get; set; }

    public override string ToString() => $"{Path} ({Width}x{Height})";
}

/// <summary>
/// A region of a texture drawn by a sprite renderer: a source rectangle in texture pixels, a pivot
/// (0..1 from the top-left) and the pixels per world unit. The game's pictures are drawn at twice
/// design size, so 200 texture pixels make one world unit.
/// </summary>
public sealed class Picture
{
    public const float DefaultPixelsPerUnit = 200f;

    public Picture(Texture texture, RectF? source = null, float pivotX = 0.5f, float pivotY = 0.5f, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        Texture = texture;
        Source = source ?? new RectF(0, 0, texture.Width, texture.Height);
        PivotX = pivotX; PivotY = pivotY;
        PixelsPerUnit = pixelsPerUnit;
    }

    public Texture Texture { get; }
    public RectF Source { get; }
    public float PivotX { get; }
    public float PivotY { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units.</summary>
    public float WorldWidth => Source.Width / PixelsPerUnit;
    public float WorldHeight => Source.Height / PixelsPerUnit;

    /// <summary>One cell of a grid atlas, counted row by row from the top-left.</summary>
    public Picture Cell(int columns, int rows, int index)
    {
        float w = Source.Width / columns, h = Source.Height / rows;
        int cx = index % columns, cy = index / columns;
        return new Picture(Texture, new RectF(Source.X + cx * w, Source.Y + cy * h, w, h), PivotX, PivotY, PixelsPerUnit);
    }

    public override string ToString() => Texture.Path;
}
