using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Desktop.Hosting;

/// <summary>
/// Fills the scene the window shows: the game itself, or one of the development scenes (the
/// demonstration, the flights, a given board), which come with the development tools.
/// </summary>
public static class SceneStarter
{
    /// <summary>
    /// Builds the scene; answers which it built ("game", "demo", "flights" or "board"). The device id
    /// may be given when it was worked out ahead (the window does so while it opens). The development
    /// tools are loaded only when the options ask for one of them (<see cref="DevToolsLoader"/>).
    /// </summary>
    public static string Build(Scene scene, GameOptions options, string? deviceId = null)
    {
        var dev = DevToolsLoader.For(options);
        if (dev?.BuildInstead(scene, options) is string what) return what;
        GameScene.Build(scene, options, DesktopHead(deviceId, dev));
        return "game";
    }

    /// <summary>
    /// The desktop as the game's head: this user's and machine's identifier, and the desktop host,
    /// whose pages (store, feedback, sharing) open in the desktop's browser unless
    /// QUILLEX_PAGE_OPENER=trace asks for them only to be traced; with the development tools when
    /// they are given.
    /// </summary>
    public static GameHead DesktopHead(string? deviceId = null, IDevTools? dev = null)
    {
        var opener = TracePageOpener.FromEnvironment();
        return new GameHead
        {
            DeviceId = deviceId ?? DesktopPaths.DeviceId(),
            Host = (scene, dataDir) => DesktopHost.Create(scene, dataDir, opener),
            Tools = dev != null ? [dev.Attach] : [],
        };
    }
}
