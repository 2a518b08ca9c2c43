namespace Quillex.Engine.Events;

/// <summary>
/// An event source: listeners per event name, data listeners (called with an <see cref="EventRecord"/>)
/// before plain ones, each in the order they were added. Each list is copied before it is walked,
/// so listeners added or removed during a dispatch count from the next one. Adding the same
/// listener twice calls it twice; removing takes out the first equal one (same receiving object,
/// same operation). Destroying the source does not remove its listeners.
/// </summary>
public class EventDispatcher : Component
{
    private readonly Dictionary<string, List<Action>> _plain = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Action<EventRecord>>> _data = new(StringComparer.Ordinal);

    public void addEventListener(string name, Action listener) => Get(_plain, name).Add(listener);

    public void addEventListener(string name, Action<EventRecord> listener) => Get(_data, name).Add(listener);

    public void removeEventListener(string name, Action listener) => RemoveFirst(_plain, name, listener);

    public void removeEventListener(string name, Action<EventRecord> listener) => RemoveFirst(_data, name, listener);

    public bool hasEventListener(string name) => _plain.ContainsKey(name) || _data.ContainsKey(name);

    public int ListenerCount(string name) =>
        (_plain.TryGetValue(name, out var p) ? p.Count : 0) + (_data.TryGetValue(name, out var d) ? d.Count : 0);

    public void clearEvents()
    {
        _plain.Clear();
        _data.Clear();
    }

    public void dispatchEvent(string name, object? data = null)
    {
        bool hasData = _data.TryGetValue(name, out var dataList);
        bool hasPlain = _plain.TryGetValue(name, out var plainList);
        if (!hasData && !hasPlain) return;
        var record = new EventRecord(name, data, this);
        if (hasData)
        {
            var copy = dataList!.ToArray();
            foreach (var l in copy)
                if (Admit(record, l.Target)) Call(name, () => l(record));
        }
        if (hasPlain)
        {
            var copy = plainList!.ToArray();
            foreach (var l in copy)
                if (Admit(record, l.Target)) Call(name, l);
        }
    }

    private static bool Admit(EventRecord record, object? receiver)
    {
        if (record.isLocked) return false;
        if (record.isStoped) return ReferenceEquals(record.currentTarget, receiver);
        record.currentTarget = receiver;
        return true;
    }

    private void Call(string name, Action call)
    {
        try { call(); }
        catch (Exception ex)
        {
            var log = gameObject?.scene.Log ?? Scene.Current?.Log;
            if (log != null) log.Exception($"listener of '{name}' on '{gameObject?.name}'", ex);
            else throw;
        }
    }

    private static List<T> Get<T>(Dictionary<string, List<T>> map, string name)
    {
        if (!map.TryGetValue(name, out var list)) map[name] = list = new List<T>(2);
        return list;
    }

    private static void RemoveFirst<T>(Dictionary<string, List<T>> map, string name, T listener) where T : Delegate
    {
        if (!map.TryGetValue(name, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (!list[i].Equals(listener)) continue;
            list.RemoveAt(i);
            break;
        }
        if (list.Count == 0) map.Remove(name);
    }
}
