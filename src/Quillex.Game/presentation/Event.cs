namespace Quillex.Game.Presentation;

/// <summary>The release event's name, as listeners spell it.</summary>
public class Event
{
    public const string EVENT_MOUSE_UP = "mouse_up";
}
