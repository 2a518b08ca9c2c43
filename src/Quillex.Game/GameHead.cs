using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// What the program around the game (the desktop window, a test, the soak) supplies when it builds
/// the game: who the device is, which host answers the device bridge and which tools join the
/// scene. The game itself hard-wires none of them, so the same game runs under any head.
/// </summary>
public sealed class GameHead
{
    /// <summary>The device's identifier, sent to the configuration server as the phone id.</summary>
    public required string DeviceId { get; init; }

    /// <summary>
    /// Builds the host the bridge talks to, in the scene, keeping its files in the data directory
    /// it is given; null leaves the game without a host, and its requests go nowhere.
    /// </summary>
    public Func<Scene, string, IHostActivity>? Host { get; init; }

    /// <summary>
    /// What the head adds to the scene once the game is built, in order, each given the scene and
    /// the start options (the desktop window adds the development tools here when one of their
    /// options is given). Empty by default: the game alone.
    /// </summary>
    public IReadOnlyList<Action<Scene, GameOptions>> Tools { get; init; } = [];
}
