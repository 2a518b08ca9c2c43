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

    [Theory]
    // platform, screen w, h: phones of either kind and every desktop shape
    [InlineData(2, 480, 800)]
    [InlineData(2, 600, 800)]    // 3:4, once cut off at the bottom
    [InlineData(1, 768, 1024)]
    [InlineData(2, 1280, 720)]
    [InlineData(2, 1920, 1080)]
    [InlineData(2, 2560, 1440)]
    [InlineData(2, 800, 480)]
    [InlineData(2, 300, 300)]
    [InlineData(2, 480, 1600)]
    [InlineData(1, 720, 1280)]
    public void Every_screen_shows_the_whole_design_and_moves_nothing(int platform, int sw, int sh)
    {
        using var h = new GameHarness();
        GameData.Platform = platform;
        h.Scene.ScreenWidth = sw;
        h.Scene.ScreenHeight = sh;
        h.CameraObject!.transform.position = new Vector3(0, 0, -10);
        h.Camera!.aspect = 0.75f;
        h.Camera.orthographicSize = 3f;
        float yOff = GameConfig.yOff;

        h.CameraObject.AddComponent<ScreenAdaptation>().init();

        // 8 world units high and 4.8 wide: the 480x800 design at 100 design pixels a unit.
        Assert.Equal(4f, h.Camera.orthographicSize);
        Assert.Equal(0.6f, h.Camera.aspect, 5);
        Assert.Equal(new Vector3(0, 0, -10), h.CameraObject.transform.position);
        Assert.Equal(yOff, GameConfig.yOff);
    }
}
