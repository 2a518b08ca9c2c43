using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Desktop.Hosting;

/// <summary>Fills the scene the window shows: the game itself, or the demonstration scene.</summary>
public static class SceneStarter
{
    /// <summary>
    /// Builds the scene; answers which of the two it built ("game" or "demo"). The device id may be
    /// given when it was worked out ahead (the window does so while it opens).
    /// </summary>
    public static string Build(Scene scene, GameOptions options, string? deviceId = null)
    {
        if (options.Demo)
        {
            DemoScene.Build(scene, options);
            return "demo";
        }
        if (options.Flights)
        {
            FxSplineDemo.Build(scene);
            return "flights";
        }
        if (options.Board != null)
        {
            BoardDev.BuildStandalone(scene, options.Board);
            return "board";
        }
        GameScene.Build(scene, options, DesktopHead(deviceId));
        return "game";
    }

    /// <summary>
    /// The desktop as the game's head: this user's and machine's identifier, and the desktop host,
    /// whose pages (store, feedback, sharing) open in the desktop's browser unless
    /// QUILLEX_PAGE_OPENER=trace asks for them only to be traced.
    /// </summary>
    public static GameHead DesktopHead(string? deviceId = null)
    {
        var opener = TracePageOpener.FromEnvironment();
        return new GameHead
        {
            DeviceId = deviceId ?? DesktopPaths.DeviceId(),
            Host = (scene, dataDir) => DesktopHost.Create(scene, dataDir, opener),
        };
    }
}
