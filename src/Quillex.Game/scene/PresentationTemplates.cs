using Quillex.Engine;

namespace Quillex.Game;

/// <summary>The presentation kit's own templates.</summary>
public static class PresentationTemplates
{
    /// <summary>A bare object carrying an interval timer; owners instantiate it under themselves.</summary>
    public static readonly Template Timer_link = new("Timer", scene =>
    {
        var obj = new GameObject(scene, "Timer");
        obj.AddComponent<IntervalTimer>();
        return obj;
    });
}
