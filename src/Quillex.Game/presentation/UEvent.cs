namespace Quillex.Game.Presentation;

/// <summary>The release event's name, as buttons dispatch it.</summary>
public class UEvent
{
    public const string EVENT_MOUSE_UP = "mouse_up";
}
