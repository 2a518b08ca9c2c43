using Quillex.Engine;

namespace Quillex.Game.Dev;

/// <summary>The development aids the start options ask for: the play trace and the autoplayer.</summary>
public static class DevTools
{
    public const string ObjectName = "DevTools";

    /// <summary>
    /// Adds them on one object of their own, the trace also as a listener of the board pages;
    /// nothing at all when neither is asked for. A head passes this as one of its
    /// <see cref="GameHead.Tools"/>.
    /// </summary>
    public static void Attach(Scene scene, GameOptions options)
    {
        bool trace = options.Trace || scene.Trace.Enabled;
        if (!trace && !options.Autoplay) return;
        var obj = new GameObject(scene, ObjectName);
        if (trace)
        {
            obj.AddComponent<PlayTrace>();
            BoardListeners.Add(scene, PlayTrace.BoardLines);
        }
        if (options.Autoplay) obj.AddComponent<Autoplay>();
    }
}
