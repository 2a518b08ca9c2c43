namespace Quillex.Engine.Events;

/// <summary>
/// What a data listener receives: the event's name and data, its source, the listener being
/// called, and the two stop flags listeners can set.
/// </summary>
public sealed class EventRecord
{
    private static int _nextId;

    internal EventRecord(string name, object? data, object dispatcher)
    {
        id = Interlocked.Increment(ref _nextId);
        this.name = name;
        this.data = data;
        target = dispatcher;
    }

    public int id { get; }
    public string name { get; }
    public object? data { get; }
    public object target { get; }
    public object dispatcher => target;
    public object? currentTarget { get; internal set; }
    public bool isStoped { get; private set; }
    public bool isLocked { get; private set; }

    /// <summary>Only listeners of the current receiving object are still called.</summary>
    public void stopPropagation() => isStoped = true;

    /// <summary>No further listener is called.</summary>
    public void stopImmediatePropagation() => isLocked = true;
}
