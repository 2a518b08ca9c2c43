using System.Collections;

namespace Quillex.Engine.Timing;

/// <summary>Wait this many seconds of game time before the next step.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
}

/// <summary>
/// A routine object that is used again for later runs instead of being made for each (a routine
/// written as an iterator method is a new object at every call). The runner calls
/// <see cref="Release"/> once the run it was part of has ended, however it ended.
/// </summary>
public interface IReusableRoutine : IEnumerator
{
    void Release();
}

/// <summary>
/// The timed sequence "wait, then do one thing", reused: <c>StartCoroutine(DelayedCall.After(0.3f,
/// handler), "OpenPress")</c> runs like an iterator that waits 0.3 s and calls the handler, and
/// allocates nothing once a few have been made (keep the handler delegate in a field).
/// </summary>
public sealed class DelayedCall : IReusableRoutine
{
    [ThreadStatic] private static Stack<DelayedCall>? _free;

    private readonly WaitForSeconds _wait = new(0f);
    private Action? _then;
    private int _step;

    private DelayedCall() { }

    public static DelayedCall After(float seconds, Action then)
    {
        var free = _free ??= new Stack<DelayedCall>();
        var call = free.Count > 0 ? free.Pop() : new DelayedCall();
        call._wait.Seconds = seconds;
        call._then = then;
        call._step = 0;
        return call;
    }

    /// <summary>Makes sure that many are kept ready, so the first busy moment makes none.</summary>
    public static void Reserve(int count)
    {
        var free = _free ??= new Stack<DelayedCall>();
        while (free.Count < count) free.Push(new DelayedCall { _step = 3 });
    }

    public object? Current => _step == 1 ? _wait : null;

    public bool MoveNext()
    {
        if (_step == 0)
        {
            _step = 1;
            return true;
        }
        if (_step == 1)
        {
            _step = 2;
            var then = _then;
            then?.Invoke();
        }
        return false;
    }

    public void Reset() => _step = 0;

    public void Release()
    {
        if (_then == null && _step == 3) return;
        _then = null;
        _step = 3;
        (_free ??= new Stack<DelayedCall>()).Push(this);
    }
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
/// <remarks>
/// The runner reuses a sequence's object once its run has ended and been taken out, so a reference
/// to it is good for that run only; <see cref="Generation"/> tells runs apart.
/// </remarks>
public sealed class Coroutine
{
    internal Coroutine(Component owner, string? name, int generation)
    {
        Owner = owner; Name = name; Generation = generation;
    }

    internal void Reuse(Component owner, string? name, int generation)
    {
        Owner = owner;
        Name = name;
        Generation = generation;
        ResumeAt = 0;
        WaitingFor = null;
        WaitingForGeneration = 0;
        Until = null;
        LastFrame = -1;
        IsDone = false;
    }

    internal readonly Stack<IEnumerator> Stack = new(2);
    internal double ResumeAt;
    internal Coroutine? WaitingFor;
    internal int WaitingForGeneration;
    internal WaitUntil? Until;
    internal long LastFrame = -1;

    public Component Owner { get; private set; }
    public string? Name { get; private set; }
    public int Generation { get; private set; }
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
    private readonly Stack<Coroutine> _free = new();

    internal CoroutineRunner(Scene scene) => _scene = scene;

    public int Count => _running.Count;

    public Coroutine Start(Component owner, IEnumerator routine, string? name)
    {
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            var dead = new Coroutine(owner, name, ++_generation);
            _scene.Log.Once("seqdead:" + name + owner.name, LogLevel.Warning,
                $"{dead} not started: its object is inactive or destroyed");
            dead.IsDone = true;
            if (routine is IReusableRoutine reusable) reusable.Release();
            return dead;
        }
        Coroutine co;
        if (_free.Count > 0)
        {
            co = _free.Pop();
            co.Reuse(owner, name, ++_generation);
        }
        else co = new Coroutine(owner, name, ++_generation);
        co.Stack.Push(routine);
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
        // Ended runs go out, and their objects (and reusable routines) are kept for later runs.
        int keep = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsDone)
            {
                _running[keep++] = co;
                continue;
            }
            while (co.Stack.Count > 0)
                if (co.Stack.Pop() is IReusableRoutine reusable) reusable.Release();
            co.WaitingFor = null;
            co.Until = null;
            _free.Push(co);
        }
        _running.RemoveRange(keep, _running.Count - keep);
    }

    private bool Ready(Coroutine co)
    {
        if (co.LastFrame == _scene.FrameCount) return false;
        if (co.WaitingFor != null)
        {
            // A sequence waited for that has ended and been reused for another run counts as ended.
            if (!co.WaitingFor.IsDone && co.WaitingFor.Generation == co.WaitingForGeneration) return false;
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
                if (co.Stack.Pop() is IReusableRoutine finished) finished.Release();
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
                    co.WaitingForGeneration = other.Generation;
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
