using Quillex.Desktop;
using Quillex.Engine;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Quillex.Desktop.Tests;

/// <summary>Drawing from atlas pages, leaving out what cannot be seen, and the loading bar: the arithmetic, without a GPU.</summary>
public class AtlasDrawingTests
{
    private static readonly Texture Page = new("atlas/hud_0", 1024, 512);

    [Fact]
    public void A_packed_picture_is_drawn_from_its_rectangle_on_the_page()
    {
        var packed = new Texture("images/board/btn_pause", 100, 50, Page, 300, 200);
        var pic = new Picture(packed);
        var source = QuadGeometry.SourceOnHolder(packed, pic.Source);
        QuadGeometry.UvWindow(source, new Material(), false, false, Page.Width, Page.Height, out var u0, out var v0, out var u1, out var v1);
        Assert.Equal((300f / 1024, 200f / 512, 400f / 1024, 250f / 512), (u0, v0, u1, v1));
        Assert.Same(Page, packed.Holder);
    }

    [Fact]
    public void A_flip_book_cell_of_a_packed_picture_stays_inside_its_rectangle()
    {
        // The explosion's 4x4 cells, shown through the material's window: cell (1, 2) of a picture at (64, 32).
        var packed = new Texture("images/effects/explosion_atlas", 400, 400, Page, 64, 32);
        var m = new Material { mainTextureScale = new(0.25f, 0.25f), mainTextureOffset = new(0.25f, 0.5f) };
        QuadGeometry.UvWindow(QuadGeometry.SourceOnHolder(packed, new Picture(packed).Source), m, false, false, Page.Width, Page.Height,
            out var u0, out var v0, out var u1, out var v1);
        Assert.Equal(((64 + 100f) / 1024, (32 + 200f) / 512, (64 + 200f) / 1024, (32 + 300f) / 512), (u0, v0, u1, v1));
    }

    [Theory]
    [InlineData(0f, 0f, 960f, 1600f, 500f, 40f, 504f, 44f)]
    [InlineData(480f, 800f, 480f, 800f, 502f, 42f, 504f, 44f)]
    public void A_picture_of_one_colour_is_drawn_stretched_from_its_cell(float x, float y, float w, float h,
        float u0x, float v0y, float u1x, float v1y)
    {
        // The dimmer: 960x1600 on screen, a 4x4 cell at (500, 40) on the page.
        var stretched = new Texture("images/windows/dimmer", 960, 1600, Page, 500, 40, 4, 4);
        var source = QuadGeometry.SourceOnHolder(stretched, new RectF(x, y, w, h));
        QuadGeometry.UvWindow(source, new Material(), false, false, Page.Width, Page.Height, out var u0, out var v0, out var u1, out var v1);
        Assert.Equal((u0x / 1024, v0y / 512, u1x / 1024, v1y / 512), (u0, v0, u1, v1));
    }

    [Fact]
    public void A_lone_picture_keeps_its_own_coordinates()
    {
        var lone = new Texture("downloaded", 30, 20);
        Assert.Same(lone, lone.Holder);
        Assert.Equal(new RectF(5, 6, 7, 8), QuadGeometry.SourceOnHolder(lone, new RectF(5, 6, 7, 8)));
    }

    [Theory]
    // quad left, right, bottom, top against a view from -2.4 to 2.4 across and -4 to 4 up
    [InlineData(-0.5f, 0.5f, -0.5f, 0.5f, true)]     // inside
    [InlineData(2.0f, 3.0f, 0f, 1f, true)]           // partly out on the right
    [InlineData(-1f, 1f, 3.9f, 5f, true)]            // partly above
    [InlineData(-0.5f, 0.5f, 999.5f, 1000.5f, false)] // far above: where idle digits used to wait
    [InlineData(2.4f, 3f, 0f, 1f, false)]            // touching the right edge only
    [InlineData(-3f, -2.5f, 0f, 1f, false)]          // left of the view
    [InlineData(-1f, 1f, -6f, -4.01f, false)]        // below
    public void QuadsWhollyOutsideTheViewAreLeftOut(float left, float right, float bottom, float top, bool drawn)
    {
        var tl = new XVector2(left, top); var tr = new XVector2(right, top);
        var bl = new XVector2(left, bottom); var br = new XVector2(right, bottom);
        Assert.Equal(drawn, QuadGeometry.Overlaps(tl, tr, bl, br, -2.4f, 2.4f, -4f, 4f));
    }

    [Fact]
    public void A_turned_quad_is_judged_by_all_four_corners()
    {
        // A diamond whose corners reach into the view although none of its edges' midpoints do.
        Assert.True(QuadGeometry.Overlaps(new XVector2(3f, 0.5f), new XVector2(2.3f, 1f), new XVector2(2.3f, 0f), new XVector2(1.6f, 0.5f), -2.4f, 2.4f, -4f, 4f));
        Assert.False(QuadGeometry.Overlaps(new XVector2(float.NaN, 0), new XVector2(float.NaN, 0), new XVector2(float.NaN, 0), new XVector2(float.NaN, 0), -2.4f, 2.4f, -4f, 4f));
    }

    [Theory]
    [InlineData(0.0, false)]
    [InlineData(0.49, false)]
    [InlineData(0.51, true)]
    [InlineData(3.0, true)]
    public void The_loading_bar_appears_only_after_half_a_second(double elapsed, bool shown)
    {
        Assert.Equal(shown, PicturePreloader.ShouldShowBar(elapsed));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 140)]
    [InlineData(1f, 280)]
    [InlineData(7f, 280)]
    [InlineData(float.NaN, 0)]
    public void The_loading_bar_fills_with_the_progress_inside_its_frame(float progress, int fillWidth)
    {
        var (frame, fill) = LoadingBar.Rects(480, 800, progress);
        Assert.Equal(288, frame.Width);
        Assert.Equal((480 - 288) / 2, frame.X);
        Assert.Equal(fillWidth, fill.Width);
        Assert.True(fill.X >= frame.X && fill.Right <= frame.Right && fill.Y > frame.Y && fill.Bottom < frame.Bottom);
    }
}
