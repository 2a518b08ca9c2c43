using System.Collections;

namespace Quillex.Engine.Timing;

/// <summary>Wait this many seconds of game time before the next step.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Wait until the condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>
/// A running timed sequence: a routine whose steps are separated by waits. It belongs to the
/// component that started it and ends when that component or its object is destroyed.
/// </summary>
public sealed class Coroutine
{
    internal Coroutine(Component owner, string? name, int generation)
    {
        Owner = owner; Name = name; Generation = generation;
    }

    internal readonly Stack<IEnumerator> Stack = new(2);
    internal double ResumeAt;
    internal Coroutine? WaitingFor;
    internal WaitUntil? Until;
    internal long LastFrame = -1;

    public Component Owner { get; }
    public string? Name { get; }
    internal int Generation { get; }
    public bool IsDone { get; internal set; }

    public override string ToString() => $"sequence '{Name}' of {Owner}";
}

/// <summary>
/// Runs the scene's timed sequences once per frame, after the per-frame updates. Starting one runs
/// its first step at once; a sequence started during the frame's pass first resumes next frame.
/// Waits compare game time with a small tolerance, so ten steps of 0.01 s satisfy a 0.1 s wait.
/// </summary>
public sealed class CoroutineRunner
{
    private const double Tolerance = 1e-6;

    private readonly Scene _scene;
    private readonly List<Coroutine> _running = new();
    private int _generation;

    internal CoroutineRunner(Scene scene) => _scene = scene;

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine, string? name)
    {
        var co = new Coroutine(owner, name, ++_generation);
        co.Stack.Push(routine);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            _scene.Log.Once("seqdead:" + name + owner.name, LogLevel.Warning,
                $"{co} not started: its object is inactive or destroyed");
            co.IsDone = true;
            return co;
        }
        _running.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Component owner, string name)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.Owner == owner && co.Name == name) co.IsDone = true;
        }
    }

    public void Stop(Coroutine co) => co.IsDone = true;

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner == owner) _running[i].IsDone = true;
    }

    internal void StopAllOn(GameObject obj)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Owner.gameObject == obj) _running[i].IsDone = true;
    }

    /// <summary>Number of waiting runs of a sequence name on a component (for tests and tracing).</summary>
    public int CountRunning(Component owner, string name)
    {
        int n = 0;
        for (int i = 0; i < _running.Count; i++)
            if (!_running[i].IsDone && _running[i].Owner == owner && _running[i].Name == name) n++;
        return n;
    }

    internal void Advance()
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            if (co.Owner.IsDestroyed) { co.IsDone = true; continue; }
            if (!Ready(co)) continue;
            Step(co);
        }
        _running.RemoveAll(c => c.IsDone);
    }

    private bool Ready(Coroutine co)
    {
        if (co.LastFrame == _scene.FrameCount) return false;
        if (co.WaitingFor != null)
        {
            if (!co.WaitingFor.IsDone) return false;
            co.WaitingFor = null;
        }
        if (co.Until != null)
        {
            bool ok;
            try { ok = co.Until.Condition(); }
            catch (Exception ex) { _scene.Log.Exception(co.ToString(), ex); co.IsDone = true; return false; }
            if (!ok) return false;
            co.Until = null;
        }
        return _scene.TimeExact + Tolerance >= co.ResumeAt;
    }

    private void Step(Coroutine co)
    {
        co.LastFrame = _scene.FrameCount;
        while (true)
        {
            if (co.IsDone || co.Stack.Count == 0) { co.IsDone = true; return; }
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                _scene.Log.Exception(co.ToString(), ex);
                co.IsDone = true;
                return;
            }
            if (co.IsDone) return; // stopped from inside its own step
            if (!more)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsDone = true; return; }
                continue; // the enclosing routine carries on in the same frame
            }
            switch (top.Current)
            {
                case null:
                    MarkNextFrame(co);
                    return;
                case WaitForSeconds w:
                    co.ResumeAt = _scene.TimeExact + w.Seconds;
                    if (w.Seconds <= 0) MarkNextFrame(co);
                    return;
                case Coroutine other:
                    co.WaitingFor = other;
                    co.ResumeAt = double.MinValue;
                    return;
                case WaitUntil until:
                    co.Until = until;
                    co.ResumeAt = double.MinValue;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    MarkNextFrame(co);
                    return;
            }
        }
    }

    // A plain yield waits for the next frame; Ready() refuses a run already stepped this frame.
    private static void MarkNextFrame(Coroutine co) => co.ResumeAt = double.MinValue;
}
