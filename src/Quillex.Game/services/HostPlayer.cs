namespace Quillex.Game.Services;

/// <summary>
/// Where the running program publishes its host activity, the way a phone player exposes its
/// current activity as a static field. The bridge picks it up in <c>init()</c>; until the host is
/// published (or in a program without one) requests are dropped.
/// </summary>
public static class HostPlayer
{
    public static IHostActivity? currentActivity;

    /// <summary>The name of the scene object the host addresses its callbacks to.</summary>
    public const string CallbackObjectName = "AndroidManager";
}
