namespace Quillex.Game.Presentation;

/// <summary>
/// Base of the data a button sends with "mouse_up". The names below are a shared vocabulary of
/// event kinds; no dispatch of the game uses them yet.
/// </summary>
public class BaseEvent
{
    public const string READY = "ready";
    public const string LOADED = "loaded";
    public const string FAILED = "failed";
    public const string CHANGED = "changed";
    public const string COMPLETE = "complete";
    public const string INITIALIZED = "initialized";
    public const string NO = "no";
    public const string YES = "yes";
    public const string OPEN = "open";
    public const string CLOSED = "close";
    public const string CLICK = "click";
    public const string DOUBLE_CLICK = "double_click";
    public const string ANIMATION_STARTED = "animation_started";
    public const string ANIMATION_COMPLETE = "animation_complete";
}
