using Quillex.Engine;
using NMatrix = System.Numerics.Matrix4x4;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Quillex.Desktop.Drawing;

/// <summary>A sprite's corners in the world and its window into the texture: the arithmetic of drawing, kept apart from the GPU.</summary>
public static class QuadGeometry
{
    /// <summary>The picture's rectangle in its object's local units around the pivot (y up).</summary>
    public static void LocalRect(Picture pic, out float left, out float right, out float top, out float bottom)
    {
        float w = pic.WorldWidth, h = pic.WorldHeight;
        left = -pic.PivotX * w;
        right = left + w;
        top = pic.PivotY * h;
        bottom = top - h;
    }

    /// <summary>
    /// Takes a local rectangle through the object's world matrix. Only x and y of the result are
    /// drawn, so a turn about x shows as a squeeze of y by the cosine, as a flat card turning in
    /// front of the camera would.
    /// </summary>
    public static void Corners(in NMatrix m, float left, float right, float top, float bottom,
        out XVector2 tl, out XVector2 tr, out XVector2 bl, out XVector2 br)
    {
        tl = new XVector2(left * m.M11 + top * m.M21 + m.M41, left * m.M12 + top * m.M22 + m.M42);
        tr = new XVector2(right * m.M11 + top * m.M21 + m.M41, right * m.M12 + top * m.M22 + m.M42);
        bl = new XVector2(left * m.M11 + bottom * m.M21 + m.M41, left * m.M12 + bottom * m.M22 + m.M42);
        br = new XVector2(right * m.M11 + bottom * m.M21 + m.M41, right * m.M12 + bottom * m.M22 + m.M42);
    }

    /// <summary>
    /// False when the quad lies wholly outside the view rectangle (world units, y up): a sprite
    /// there cannot be seen and is not sent. A quad touching the view only along an edge counts as outside.
    /// </summary>
    public static bool Overlaps(XVector2 tl, XVector2 tr, XVector2 bl, XVector2 br, float viewLeft, float viewRight, float viewBottom, float viewTop)
    {
        float minX = MathF.Min(MathF.Min(tl.X, tr.X), MathF.Min(bl.X, br.X));
        float maxX = MathF.Max(MathF.Max(tl.X, tr.X), MathF.Max(bl.X, br.X));
        float minY = MathF.Min(MathF.Min(tl.Y, tr.Y), MathF.Min(bl.Y, br.Y));
        float maxY = MathF.Max(MathF.Max(tl.Y, tr.Y), MathF.Max(bl.Y, br.Y));
        // NaN corners (a degenerate matrix) compare false everywhere and are dropped too.
        return maxX > viewLeft && minX < viewRight && maxY > viewBottom && minY < viewTop;
    }

    /// <summary>
    /// Whether an upright quad (corners top-left and bottom-right) is as big as the camera's view,
    /// to a tenth of a design pixel: a picture of the whole design area.
    /// </summary>
    public static bool CoversView(XVector2 tl, XVector2 br, float viewWidth, float viewHeight) =>
        MathF.Abs(MathF.Abs(br.X - tl.X) - viewWidth) < 1e-3f && MathF.Abs(MathF.Abs(tl.Y - br.Y) - viewHeight) < 1e-3f;

    /// <summary>
    /// The copies of an upright picture (left edge <paramref name="left"/>, top edge
    /// <paramref name="top"/>, <paramref name="width"/> by <paramref name="height"/> world units)
    /// laid edge to edge that the window's rectangle in world units touches: copy (i, j) lies i
    /// widths right and j heights down, (0, 0) being the picture; at most <paramref name="max"/>
    /// out on each side.
    /// </summary>
    public static (int Left, int Right, int Top, int Bottom) CopiesAround(float left, float top, float width, float height,
        float outLeft, float outRight, float outTop, float outBottom, int max) =>
        (Math.Max(-max, (int)MathF.Floor((outLeft - left) / width)),
         Math.Min(max, (int)MathF.Ceiling((outRight - left) / width) - 1),
         Math.Max(-max, (int)MathF.Floor((top - outTop) / height)),
         Math.Min(max, (int)MathF.Ceiling((top - outBottom) / height) - 1));

    /// <summary>True when the matrix keeps the picture upright (no turn in the picture plane, no skew).</summary>
    public static bool IsUpright(in NMatrix m) => MathF.Abs(m.M12) < 1e-6f && MathF.Abs(m.M21) < 1e-6f;

    /// <summary>
    /// The world offset that puts the quad's top-left corner on the nearest pixel corner. An upright
    /// sprite whose corner falls between pixels is blurred by half a pixel on every edge; moving it
    /// by at most half a pixel keeps it crisp.
    /// </summary>
    public static XVector2 SnapOffset(XVector2 tl, XVector2 br, float viewLeft, float viewTop, float pixelsPerUnit)
    {
        if (!(pixelsPerUnit > 0)) return XVector2.Zero;
        float px = (MathF.Min(tl.X, br.X) - viewLeft) * pixelsPerUnit;
        float py = (viewTop - MathF.Max(tl.Y, br.Y)) * pixelsPerUnit;
        return new XVector2((MathF.Round(px) - px) / pixelsPerUnit, -(MathF.Round(py) - py) / pixelsPerUnit);
    }

    /// <summary>A rectangle counted on the picture's own pixels, counted on the texture that holds them (its atlas page, or itself).</summary>
    public static RectF SourceOnHolder(Texture picture, RectF source)
    {
        if (picture.Page == null) return source;
        if (picture.CellWidth == picture.Width && picture.CellHeight == picture.Height)
            return source with { X = source.X + picture.PageX, Y = source.Y + picture.PageY };
        // A picture of one colour kept as a small cell: the picture's rectangle maps onto the cell.
        float sx = picture.CellWidth / (float)picture.Width, sy = picture.CellHeight / (float)picture.Height;
        return new RectF(picture.PageX + source.X * sx, picture.PageY + source.Y * sy, source.Width * sx, source.Height * sy);
    }

    /// <summary>
    /// Texture coordinates of what the quad shows: the material's UV window (offset and scale in
    /// 0..1 of the picture's source, from its top-left; a zero scale means the whole source) inside
    /// the picture's source rectangle, mirrored for flips.
    /// </summary>
    public static void UvWindow(RectF source, Material material, bool flipX, bool flipY, int textureWidth, int textureHeight,
        out float u0, out float v0, out float u1, out float v1)
    {
        float su = material.mainTextureScale.X == 0 ? 1f : material.mainTextureScale.X;
        float sv = material.mainTextureScale.Y == 0 ? 1f : material.mainTextureScale.Y;
        float sx = source.X + material.mainTextureOffset.X * source.Width;
        float sy = source.Y + material.mainTextureOffset.Y * source.Height;
        u0 = sx / textureWidth;
        u1 = (sx + su * source.Width) / textureWidth;
        v0 = sy / textureHeight;
        v1 = (sy + sv * source.Height) / textureHeight;
        if (flipX) (u0, u1) = (u1, u0);
        if (flipY) (v0, v1) = (v1, v0);
    }
}
