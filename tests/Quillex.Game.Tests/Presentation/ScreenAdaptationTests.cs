/*
 * Checks how ScreenAdaptation.init fits a design 480 wide and 800 high to screens of other shapes.
 * A test picks the platform and the scene's screen size, adds the component to the harness camera,
 * calls init, then reads the outcome from the camera and from static fields of ScreenAdaptation,
 * CoordinateSystem, GameConfig and GameData. Platform and size must be set before init runs. Those
 * statics outlive a test, so they are reset before and after it.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Presentation;

[Collection("Game")]
public class ScreenAdaptationTests : IDisposable
{
    public ScreenAdaptationTests()
    {
        GameStatics.Reset();
    }

    public void Dispose()
    {
        GameStatics.Reset();
    }

    /// <summary>
    /// The shown height is 480 / r for r = w / h, with r capped. 640 x 1000 gives 480 / 0.64 = 750
    /// and a clip_height of (800 - 750) / 200 = 0.25. The first two Android rows stop at 480 / 0.68
    /// = 705.882, the last two iPhone rows at 480 / 0.69 = 695.652.
    /// </summary>
    [Theory]
    // platform, screen w, h, shown design height, clip_height, ShowMainAd after, AdaptionMain after
    [InlineData(2, 600, 800, 705.882f, 0.47059f, true, true)]    // 3:4 Android: the worked example
    [InlineData(2, 680, 1000, 705.882f, 0.47059f, true, true)]   // r = maxRatio exactly: the screen's own ratio
    [InlineData(2, 640, 1000, 750f, 0.25f, true, true)]          // between 0.6 and maxRatio
    [InlineData(1, 640, 960, 720f, 0.4f, true, false)]           // iPhone at r <= 0.668 keeps its banner
    [InlineData(1, 768, 1024, 695.652f, 0.52174f, false, true)]  // iPhone 3:4: no banner, adapted main
    [InlineData(1, 700, 1000, 695.652f, 0.52174f, false, false)] // iPhone 0.7: past maxRatio, below 0.72
    public void Wide_screens_cut_off_the_bottom_and_raise_the_camera(int platform, int sw, int sh,
        float clipH, float clipHeight, bool showMainAd, bool adaptionMain)
    {
        using var h = new GameHarness();
        GameData.Platform = platform;
        h.Scene.ScreenWidth = sw;
        h.Scene.ScreenHeight = sh;
        h.CameraObject!.transform.position = new Vector3(0, 0, -10);
        // init shifts this static by the lost height, so the old value has to be read first.
        float yOff = GameConfig.yOff;
        var adapt = h.CameraObject.AddComponent<ScreenAdaptation>();

        adapt.init();

        var cam = h.Camera!;
        // The orthographic size is half the visible height, at 100 design pixels to a world unit.
        Assert.Equal(clipH / 200f, cam.orthographicSize, 3);
        Assert.Equal(480f / clipH, cam.aspect, 3);
        Assert.Equal(clipHeight, ScreenAdaptation.clip_height, 4);
        Assert.Equal(clipH, CoordinateSystem.Clip_height, 2);
        Assert.Equal(800f / clipH, CoordinateSystem.YRatio, 4);
        Assert.Equal(480f, CoordinateSystem.Clip_width);
        var camPos = h.CameraObject.transform.position;
        Assert.Equal(0f, camPos.X);
        // Raising the camera by half the lost height keeps the top edge in place: 0.47059 +
        // 3.52941 = 4, while the bottom edge rises from -4 to about -3.06.
        Assert.Equal(clipHeight, camPos.Y, 4);
        Assert.Equal(-10f, camPos.Z);
        Assert.Equal(yOff - (800f - clipH), GameConfig.yOff, 2);
        Assert.Equal(showMainAd, GameData.ShowMainAd);
        Assert.Equal(adaptionMain, GameData.AdaptionMain);
    }

    [Fact]
    public void The_worked_example_figures()
    {
        using var h = new GameHarness();
        GameData.Platform = GameConfig.ANDROID;
        h.Scene.ScreenWidth = 600;
        h.Scene.ScreenHeight = 800;
        float yOff = GameConfig.yOff;
        h.CameraObject!.AddComponent<ScreenAdaptation>().init();
        Assert.Equal(0.68f, ScreenAdaptation.maxRatio);
        Assert.Equal(3.529f, h.Camera!.orthographicSize, 3);
        Assert.Equal(0.68f, h.Camera.aspect, 4);
        Assert.Equal(0.4706f, ScreenAdaptation.clip_height, 4);
        Assert.Equal(1.1333f, CoordinateSystem.YRatio, 4);
        Assert.Equal(-94.12f, GameConfig.yOff - yOff, 2);
    }

    [Theory]
    [InlineData(2, 480, 800, true)]
    [InlineData(1, 480, 800, false)]
    [InlineData(1, 400, 800, false)] // taller than the design
    [InlineData(2, 720, 1280, true)]
    public void Tall_screens_show_the_whole_design_and_change_nothing_else(int platform, int sw, int sh, bool adaptionMain)
    {
        using var h = new GameHarness();
        GameData.Platform = platform;
        h.Scene.ScreenWidth = sw;
        h.Scene.ScreenHeight = sh;
        // Starts from a wrong aspect, so the 0.6 asserted below shows that init sets it on tall
        // screens too.
        h.Camera!.aspect = 0.75f;
        float yOff = GameConfig.yOff;
        h.CameraObject!.AddComponent<ScreenAdaptation>().init();

        Assert.Equal(0.6f, h.Camera.aspect, 5);
        Assert.Equal(4f, h.Camera.orthographicSize);
        Assert.Equal(Vector3.Zero, h.CameraObject.transform.position);
        Assert.Equal(0f, ScreenAdaptation.clip_height);
        Assert.Equal(800f, CoordinateSystem.Clip_height);
        Assert.Equal(yOff, GameConfig.yOff);
        Assert.True(GameData.ShowMainAd);
        Assert.Equal(adaptionMain, GameData.AdaptionMain);
    }
}
