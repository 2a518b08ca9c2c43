using System.Numerics;
using Quillex.Desktop;
using Quillex.Engine;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Quillex.Desktop.Tests;

public class DrawingMathTests
{
    private static readonly Texture Atlas = new("images/test/atlas", 400, 200);

    /// <summary>
    /// Compares by distance because sines and cosines leave rounding residue that exact equality
    /// would reject.
    /// </summary>
    private static void AssertNear(XVector2 expected, XVector2 actual)
    {
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(actual.X, actual.Y)) < 1e-4f,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void A_picture_is_sized_at_two_hundred_pixels_a_unit_around_its_pivot()
    {
        // At 200 pixels a unit the 400 by 200 atlas measures 2 by 1 units, and the default pivot
        // is its centre.
        QuadGeometry.LocalRect(new Picture(Atlas), out var l, out var r, out var t, out var b);
        Assert.Equal((-1f, 1f, 0.5f, -0.5f), (l, r, t, b));
        // Pivot (0, 0) is the top-left corner: the picture extends right to 2 and down to -1, as y
        // grows upwards.
        QuadGeometry.LocalRect(new Picture(Atlas, pivotX: 0f, pivotY: 0f), out l, out r, out t, out b);
        Assert.Equal((0f, 2f, 0f, -1f), (l, r, t, b));
    }

    [Fact]
    public void Position_scale_and_turn_come_from_the_world_matrix()
    {
        // Row-vector order: scale, then turn, then move. The top-left (-0.5, 0.5) becomes (-1, 1),
        // then (-1, -1), then (0, 0).
        var m = Matrix4x4.CreateScale(2f) * Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(1f, 1f, 0f);
        QuadGeometry.Corners(m, -0.5f, 0.5f, 0.5f, -0.5f, out var tl, out var tr, out var bl, out var br);
        // A quarter turn anticlockwise: the top-left corner goes to the bottom-left.
        AssertNear(new XVector2(0f, 0f), tl);
        AssertNear(new XVector2(0f, 2f), tr);
        AssertNear(new XVector2(2f, 0f), bl);
        AssertNear(new XVector2(2f, 2f), br);
        Assert.False(QuadGeometry.IsUpright(m));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(60f, 0.5f)]
    [InlineData(90f, 0f)]
    [InlineData(180f, -1f)]
    public void A_turn_about_x_squeezes_the_height_by_the_cosine(float degrees, float heightFactor)
    {
        // The engine's own Euler convention, as a transform builds it.
        var m = Matrix4x4.CreateFromQuaternion(Transform.FromEuler(new Vector3(degrees, 0, 0)));
        QuadGeometry.Corners(m, -0.5f, 0.5f, 0.5f, -0.5f, out var tl, out var tr, out var bl, out _);
        Assert.Equal(1f, tr.X - tl.X, 4);
        Assert.Equal(heightFactor, tl.Y - bl.Y, 4);
        // Even at 180 degrees, where the height is negative, the edges stay parallel to the axes,
        // so the quad still counts as upright.
        Assert.True(QuadGeometry.IsUpright(m));
    }

    [Fact]
    public void Upright_sprites_are_moved_to_the_nearest_pixel_corner()
    {
        // 100 pixels a unit; a corner at 0.123 units from the left edge is 12.3 px: moved to 12 px.
        var d = QuadGeometry.SnapOffset(new XVector2(-2.4f + 0.123f, 4f - 0.456f), new XVector2(0f, 0f), -2.4f, 4f, 100f);
        Assert.Equal(-0.003f, d.X, 4);
        // The corner lies 45.6 px below the top edge and goes to 46, so it moves down 0.4 px,
        // which is -0.004 units.
        Assert.Equal(-0.004f, d.Y, 4);
        // Half a pixel, 0.005 units here, is the furthest a nearest-pixel move can go.
        Assert.True(MathF.Abs(d.X) <= 0.005f && MathF.Abs(d.Y) <= 0.005f);
    }

    [Fact]
    public void The_whole_picture_by_default()
    {
        QuadGeometry.UvWindow(new RectF(0, 0, 400, 200), new Material(), false, false, 400, 200, out var u0, out var v0, out var u1, out var v1);
        Assert.Equal((0f, 0f, 1f, 1f), (u0, v0, u1, v1));
    }

    [Fact]
    public void The_materials_window_is_read_inside_the_pictures_source()
    {
        // The right half of the atlas is the picture; the material shows its second quarter column, top half.
        var mat = new Material { mainTextureOffset = new Vector2(0.25f, 0f), mainTextureScale = new Vector2(0.25f, 0.5f) };
        // The window starts at 200 + 0.25 * 200 = 250 px and ends 50 px later at 300; divided by
        // 400 that gives 0.625 and 0.75.
        QuadGeometry.UvWindow(new RectF(200, 0, 200, 200), mat, false, false, 400, 200, out var u0, out var v0, out var u1, out var v1);
        Assert.Equal(0.625f, u0, 5);
        Assert.Equal(0.75f, u1, 5);
        Assert.Equal(0f, v0, 5);
        Assert.Equal(0.5f, v1, 5);
    }

    [Fact]
    public void Flips_mirror_the_texture_window()
    {
        // A flip swaps the two ends of its axis, leaving the same texels covered.
        QuadGeometry.UvWindow(new RectF(0, 0, 400, 200), new Material(), true, true, 400, 200, out var u0, out var v0, out var u1, out var v1);
        Assert.Equal((1f, 1f, 0f, 0f), (u0, v0, u1, v1));
    }

    [Theory]
    [InlineData(255, 255, 255, 255, 255, 255, 255)]
    [InlineData(255, 255, 255, 128, 128, 128, 128)]
    [InlineData(200, 100, 50, 0, 0, 0, 0)]
    [InlineData(255, 0, 102, 51, 51, 0, 20)]
    public void Pictures_are_premultiplied_on_the_way_in(byte r, byte g, byte b, byte a, byte pr, byte pg, byte pb)
    {
        var px = new[] { r, g, b, a };
        // Works in place and leaves alpha alone: with alpha 51, blue 102 becomes 102 * 51 / 255 =
        // 20.4, stored as 20.
        TextureStore.Premultiply(px);
        Assert.Equal(new[] { pr, pg, pb, a }, px);
    }

    [Fact]
    public void Renderer_colours_are_premultiplied_and_clamped()
    {
        var c = SceneDrawer.Premultiplied(new Color(1f, 0.5f, 2f, 0.5f));
        // 0.5 * 255 is 127.5, so the ranges accept either rounding direction.
        Assert.InRange(c.R, 127, 128);
        Assert.InRange(c.G, 63, 64);
        Assert.InRange(c.B, 127, 128);   // 2 is clamped to 1 before the alpha applies
        Assert.InRange(c.A, 127, 128);
        var clear = SceneDrawer.Premultiplied(new Color(1f, 1f, 1f, -1f));
        Assert.Equal(0, clear.A);
    }

    [Theory]
    // the window in world units around the design (-2.4..2.4, 4..-4), then the copies it touches
    [InlineData(-7.111f, 7.111f, 4f, -4f, -1, 1, 0, 0)]     // 1280x720: a copy each side, none above or below
    [InlineData(-7.3f, 7.3f, 4f, -4f, -2, 2, 0, 0)]         // a little wider: a second one each side
    [InlineData(-2.4f, 2.4f, 8f, -8f, 0, 0, -1, 1)]         // 480x1600: one above, one below
    [InlineData(-2.4f, 2.4f, 4f, -4f, 0, 0, 0, 0)]          // the design window: none
    [InlineData(-3.2f, 3.2f, 4f, -4f, -1, 1, 0, 0)]         // 300x300: a strip each side
    [InlineData(-2.4f, 2.4f, 4.0001f, -4f, 0, 0, -1, 0)]    // a sliver above is still covered
    [InlineData(-400f, 400f, 4f, -4f, -16, 16, 0, 0)]       // a window a hundred designs wide: at most 16 out
    public void A_picture_of_the_whole_design_is_copied_over_exactly_the_window_around_it(
        float outLeft, float outRight, float outTop, float outBottom, int i0, int i1, int j0, int j1)
    {
        Assert.Equal((i0, i1, j0, j1), QuadGeometry.CopiesAround(-2.4f, 4f, 4.8f, 8f, outLeft, outRight, outTop, outBottom, 16));
    }

    [Theory]
    [InlineData(4.8f, 8f, true)]
    [InlineData(4.8005f, 7.9995f, true)]   // within a tenth of a design pixel
    [InlineData(4.8f, 7.9f, false)]        // the board's panel, a shade shorter: not continued
    [InlineData(9.6f, 16f, false)]
    public void Only_a_picture_the_size_of_the_view_covers_it(float w, float h, bool covers)
    {
        Assert.Equal(covers, QuadGeometry.CoversView(new XVector2(-w / 2, h / 2), new XVector2(w / 2, -h / 2), 4.8f, 8f));
    }
}
