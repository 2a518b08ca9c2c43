using System.Numerics;
using Quillex.Desktop.Hosting;
using Quillex.Engine;

namespace Quillex.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(480, 800, 0.6f, 0, 0, 480, 800)]      // the design size: no bars
    [InlineData(800, 800, 0.6f, 160, 0, 480, 800)]    // wide window: bars left and right
    [InlineData(480, 1000, 0.6f, 0, 100, 480, 800)]   // tall window: bars above and below
    [InlineData(960, 1600, 0.6f, 0, 0, 960, 1600)]    // twice the design size
    [InlineData(1024, 768, 0.68f, 251, 0, 522, 768)]  // another ratio
    [InlineData(481, 800, 0.6f, 0, 0, 480, 800)]      // an odd pixel goes to the right-hand bar
    public void The_viewport_is_the_largest_centred_rectangle_of_the_ratio(int cw, int ch, float aspect, float x, float y, float w, float h)
    {
        Assert.Equal(new RectF(x, y, w, h), Letterbox.Fit(cw, ch, aspect));
    }

    [Theory]
    // client, then the design's rectangle in it: the whole 480x800, scaled uniformly and centred
    [InlineData(480, 800, 0, 0, 480, 800)]
    [InlineData(1280, 720, 424, 0, 432, 720)]
    [InlineData(1920, 1080, 636, 0, 648, 1080)]
    [InlineData(2560, 1440, 848, 0, 864, 1440)]
    [InlineData(800, 480, 256, 0, 288, 480)]
    [InlineData(300, 300, 60, 0, 180, 300)]
    [InlineData(480, 1600, 0, 400, 480, 800)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    public void Every_window_shows_the_whole_design_whatever_its_shape(int cw, int ch, float x, float y, float w, float h)
    {
        Assert.Equal(new RectF(x, y, w, h), Letterbox.Fit(cw, ch));
    }

    [Theory]
    // client, a design point, the window pixel it is drawn at
    [InlineData(480, 800, 240, 480, 240, 480)]
    [InlineData(1280, 720, 240, 480, 640, 432)]  // the menu's Play, once traced at 640,490 and drawn near 415
    [InlineData(1280, 720, 0, 0, 424, 0)]
    [InlineData(1280, 720, 480, 800, 856, 720)]
    [InlineData(480, 1600, 240, 0, 240, 400)]
    [InlineData(300, 300, 480, 400, 240, 150)]
    public void Design_points_and_window_pixels_map_both_ways_through_the_viewport(int cw, int ch, float dx, float dy, float wx, float wy)
    {
        var viewport = Letterbox.Fit(cw, ch);
        var window = Letterbox.DesignToWindow(viewport, new Vector2(dx, dy));
        Assert.Equal(wx, window.X, 3);
        Assert.Equal(wy, window.Y, 3);
        var design = Letterbox.WindowToDesign(viewport, new Vector2(wx, wy));
        Assert.Equal(dx, design.X, 3);
        Assert.Equal(dy, design.Y, 3);
    }

    [Theory]
    [InlineData(1280, 720, 240, 480)]
    [InlineData(480, 1600, 12, 790)]
    [InlineData(300, 300, 470, 5)]
    public void The_cameras_mapping_is_the_viewports(int cw, int ch, float dx, float dy)
    {
        // The game's camera, as every scene sets it up: the 480x800 design at 100 design pixels a unit.
        var log = new EngineLog { Sink = new MemoryLogSink() };
        var scene = new Scene(new SceneServices { Log = log, Settings = SettingsStore.InMemory(log), Seed = 1 });
        using var current = scene.Enter();
        var cam = scene.CreateObject("Camera").AddComponent<Camera>();
        cam.orthographicSize = 4f;
        cam.aspect = 0.6f;
        scene.Viewport = Letterbox.Fit(cw, ch);
        var world = new Vector3((dx - 240f) / 100f, (400f - dy) / 100f, 0);
        var pixel = cam.WorldToScreenPoint(world);
        var expected = Letterbox.DesignToWindow(scene.Viewport, new Vector2(dx, dy));
        Assert.Equal(expected.X, pixel.X, 0.01f);
        Assert.Equal(expected.Y, pixel.Y, 0.01f);
        var back = cam.ScreenToWorldPoint(new Vector3(expected, 0));
        Assert.Equal(world.X, back.X, 1e-4f);
        Assert.Equal(world.Y, back.Y, 1e-4f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_ratio_that_cannot_be_used_fills_the_window(float aspect)
    {
        Assert.Equal(new RectF(0, 0, 640, 480), Letterbox.Fit(640, 480, aspect));
    }

    [Fact]
    public void A_minimised_window_has_an_empty_viewport()
    {
        var r = Letterbox.Fit(0, 0, 0.6f);
        Assert.Equal(0, r.Width);
        Assert.Equal(0, r.Height);
    }

    [Theory]
    [InlineData(1024, 900, 480, 800)]   // room enough: the design size
    [InlineData(1024, 700, 420, 700)]   // a short screen: scaled down, ratio kept
    [InlineData(300, 900, 300, 500)]    // a narrow screen limits the width instead
    [InlineData(0, 0, 480, 800)]        // nothing known about the screen
    public void The_window_opens_at_the_design_size_or_smaller_to_fit(int usableW, int usableH, int w, int h)
    {
        Assert.Equal((w, h), Letterbox.OpeningSize(480, 800, usableW, usableH));
    }
}
