/*
 * Runs a scene's tweens from start to end. The calls in Tween take a slot from Rent and fill in
 * its settings; Advance then walks the active list, calls Begin once the delay is over, calls
 * Apply as time passes, and sends the update and completion messages. Stopping, replacing and
 * finishing a tween only set Done on its slot. The sweep that closes Advance is the one place
 * where slots leave the active list for the pool, so a slot is not reused in the middle of the
 * frame's loop.
 */
using System.Numerics;

namespace Quillex.Engine.Tweening;

/// <summary>
/// Advances the scene's tweens once per frame, after the timed sequences. A tween reads its start
/// values when its delay has passed, eases towards its end values, and on the frame it ends calls
/// its named completion handler on its completion target (the tweened object when none is given).
/// A tween whose object is inactive waits; one whose object is destroyed ends without completing.
/// </summary>
public sealed class TweenRunner
{
    private readonly Scene _scene;
    private readonly List<TweenState> _active = new();
    private readonly Stack<TweenState> _pool = new();
    private readonly List<Renderer> _rendererScratch = new();

    internal TweenRunner(Scene scene) => _scene = scene;

    /// <summary>Makes sure that many tweens can run at once without making anything, so the busiest moment of a page allocates none.</summary>
    public void Reserve(int count)
    {
        // Slots in use count towards the total: with 5 active and 10 pooled, a count of 32 makes
        // 17 more.
        for (int n = _pool.Count + _active.Count; n < count; n++) _pool.Push(new TweenState());
        if (_active.Capacity < count) _active.Capacity = count;
    }

    public int Count
    {
        get
        {
            // Stopped and finished tweens stay in the list until the next sweep, so the list's own
            // length would be too high.
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (!_active[i].Done) n++;
            return n;
        }
    }

    public int CountOn(GameObject target, TweenKind? kind = null)
    {
        int n = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (!t.Done && t.Target == target && (kind == null || t.Kind == kind)) n++;
        }
        return n;
    }

    /// <summary>
    /// Removes nothing, so a message handler may call it while Advance is looping over the list. A
    /// null kind stops the object's tweens of all kinds.
    /// </summary>
    public void Stop(GameObject target, TweenKind? kind = null)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            var t = _active[i];
            if (t.Target == target && (kind == null || t.Kind == kind)) t.Done = true;
        }
    }

    internal TweenState Rent(GameObject target, TweenKind kind)
    {
        // Must come before the new slot is added, or the new tween would be stopped along with the
        // old one.
        Stop(target, kind);
        var s = _pool.Count > 0 ? _pool.Pop() : new TweenState();
        // Handles to the slot's earlier tween hold the old number, so they can neither report on
        // nor stop the new one.
        s.Generation++;
        s.Target = target;
        s.Kind = kind;
        s.IsLocal = false;
        s.From = s.To = default;
        s.AffectX = s.AffectY = s.AffectZ = false;
        s.FromF = s.ToF = 0;
        s.Duration = 1f;
        s.Delay = 0;
        s.StartTime = _scene.TimeExact;
        s.Ease = Easing.Get(Easing.DefaultName);
        s.OnComplete = null;
        s.OnCompleteTarget = null;
        s.OnCompleteParams = null;
        s.OnUpdate = null;
        s.OnUpdateTarget = null;
        s.IncludeChildren = true;
        s.Started = false;
        s.Done = false;
        s.Relative = false;
        s.Loop = LoopType.None;
        s.Forward = true;
        _active.Add(s);
        return s;
    }

    internal void Advance()
    {
        // Handlers may start tweens during the loop; these are appended past this count and first
        // advance on the next frame.
        int count = _active.Count;
        float dt = _scene.DeltaTime;
        for (int i = 0; i < count; i++)
        {
            var s = _active[i];
            if (s.Done) continue;
            if (s.Target.IsDestroyed)
            {
                s.Done = true;
                if (_scene.Log.DebugEnabled) _scene.Log.Debug($"tween ({s.Kind}) of '{s.Target.name}' ended: its object was destroyed");
                continue;
            }
            if (!s.Target.activeInHierarchy)
            {
                // Moving the start along by the frame's step cancels the time that passed, so both
                // delay and progress stand still.
                s.StartTime += dt; // an inactive object's tween waits where it is
                continue;
            }
            double elapsed = _scene.TimeExact - s.StartTime - s.Delay;
            // Negative while the delay runs: a start at 10 with a delay of 0.5 gives -0.3 at 10.2.
            // The small margin keeps a rounding error from costing a frame.
            if (elapsed < -1e-6) continue;
            // Start values are read here, not in Rent, so changes made to the object during the
            // delay count. Started stays set when a tween loops, so later rounds keep their stored
            // ends.
            if (!s.Started)
            {
                s.Started = true;
                Begin(s);
            }
            // A duration of zero or less goes straight to the end and avoids dividing by zero.
            float t = s.Duration <= 0 ? 1f : (float)Math.Clamp(elapsed / s.Duration, 0, 1);
            if (elapsed + 1e-6 >= s.Duration) t = 1f;
            try
            {
                Apply(s, t);
            }
            catch (Exception ex)
            {
                // A failing tween is logged and ended without its completion message, and the loop
                // goes on with the others.
                _scene.Log.Exception($"tween of '{s.Target.name}'", ex);
                s.Done = true;
                continue;
            }
            if (s.OnUpdate != null && s.Kind == TweenKind.Value)
            {
                var target = s.OnUpdateTarget ?? s.Target;
                if (!target.IsDestroyed)
                {
                    // One box per tween slot, rewritten each frame: the handler takes the number by value.
                    System.Runtime.CompilerServices.Unsafe.Unbox<float>(s.UpdateValueBox) = s.FromF + (s.ToF - s.FromF) * (t >= 1f ? 1f : s.Ease(0, 1, t));
                    target.SendMessage(s.OnUpdate, s.UpdateValueBox);
                }
            }
            if (t < 1f) continue;
            if (s.Loop != LoopType.None)
            {
                // The next round starts now and without the delay. PingPong also swaps the ends,
                // so 0 to 10 is followed by 10 to 0. A looping tween does not reach the completion
                // step below.
                s.StartTime = _scene.TimeExact;
                s.Delay = 0;
                if (s.Loop == LoopType.PingPong) { (s.From, s.To) = (s.To, s.From); (s.FromF, s.ToF) = (s.ToF, s.FromF); }
                continue;
            }
            // Set before the message goes out, so a handler that asks finds this tween no longer
            // running.
            s.Done = true;
            if (s.OnComplete != null)
            {
                var target = s.OnCompleteTarget ?? s.Target;
                if (!target.IsDestroyed) target.SendMessage(s.OnComplete, s.OnCompleteParams);
            }
        }
        // Going backwards, RemoveAt shifts only entries already checked. The object references are
        // dropped so that a pooled slot keeps nothing alive.
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var s = _active[i];
            if (!s.Done) continue;
            _active.RemoveAt(i);
            s.Target = null!;
            s.OnCompleteTarget = null;
            s.OnCompleteParams = null;
            s.OnUpdateTarget = null;
            _pool.Push(s);
        }
    }

    /// <summary>
    /// Value tweens have no case here because ValueTo already set their start number. For a
    /// relative move from x = 3 by 2, To.X becomes 5.
    /// </summary>
    private void Begin(TweenState s)
    {
        var tr = s.Target.transform;
        switch (s.Kind)
        {
            case TweenKind.Move:
                s.From = s.IsLocal ? tr.localPosition : tr.position;
                if (s.Relative) s.To += s.From; // a move by an amount
                break;
            case TweenKind.Scale:
                s.From = tr.localScale;
                break;
            case TweenKind.Rotate:
                s.From = s.IsLocal ? tr.localEulerAngles : tr.eulerAngles;
                break;
            case TweenKind.Fade:
                s.FromF = ReadAlpha(s.Target);
                break;
            case TweenKind.Shake:
                s.From = s.IsLocal ? tr.localPosition : tr.position;
                break;
        }
    }

    private void Apply(TweenState s, float t)
    {
        var tr = s.Target.transform;
        // The curves only approach their end (easeOutExpo stops at 0.999): the last frame lands exactly.
        float k = t >= 1f ? 1f : s.Ease(0f, 1f, t);
        switch (s.Kind)
        {
            case TweenKind.Move:
            {
                var cur = s.IsLocal ? tr.localPosition : tr.position;
                var v = Mix(cur, s, k);
                if (s.IsLocal) tr.localPosition = v; else tr.position = v;
                break;
            }
            case TweenKind.Scale:
                tr.localScale = Mix(tr.localScale, s, k);
                break;
            case TweenKind.Rotate:
            {
                var cur = s.IsLocal ? tr.localEulerAngles : tr.eulerAngles;
                // Angles are mixed as plain numbers per axis: from 350 to 10 the halfway point is
                // 180.
                var v = Mix(cur, s, k);
                if (s.IsLocal) tr.localEulerAngles = v; else tr.eulerAngles = v;
                break;
            }
            case TweenKind.Fade:
                WriteAlpha(s.Target, s.FromF + (s.ToF - s.FromF) * k, s.IncludeChildren);
                break;
            case TweenKind.Shake:
            {
                // For a shake, To holds the largest offset per axis, not a destination. With To.X
                // = 4 and t = 0.75 the offset lies between -1 and 1; at the end it is zero, which
                // puts the object back at From.
                Vector3 offset = default;
                if (t < 1f)
                {
                    float fall = 1f - t;
                    var rnd = _scene.CosmeticRandom;
                    if (s.AffectX) offset.X = rnd.Range(-s.To.X, s.To.X) * fall;
                    if (s.AffectY) offset.Y = rnd.Range(-s.To.Y, s.To.Y) * fall;
                    if (s.AffectZ) offset.Z = rnd.Range(-s.To.Z, s.To.Z) * fall;
                }
                if (s.IsLocal) tr.localPosition = s.From + offset; else tr.position = s.From + offset;
                break;
            }
        }
    }

    /// <summary>
    /// An axis the tween does not affect keeps its current value, so other code can move it
    /// meanwhile. With From.X = 2, To.X = 10 and k = 0.25, X becomes 4.
    /// </summary>
    private static Vector3 Mix(Vector3 current, TweenState s, float k)
    {
        var v = current;
        if (s.AffectX) v.X = s.From.X + (s.To.X - s.From.X) * k;
        if (s.AffectY) v.Y = s.From.Y + (s.To.Y - s.From.Y) * k;
        if (s.AffectZ) v.Z = s.From.Z + (s.To.Z - s.From.Z) * k;
        return v;
    }

    /// <summary>
    /// Takes the object's own renderer first, then one found among its children, inactive ones
    /// included; without any, the object counts as opaque.
    /// </summary>
    internal float ReadAlpha(GameObject obj)
    {
        var r = obj.GetComponent<Renderer>() ?? obj.GetComponentInChildren<Renderer>(true);
        return r?.material.color.a ?? 1f;
    }

    internal void WriteAlpha(GameObject obj, float a, bool includeChildren)
    {
        _rendererScratch.Clear();
        if (includeChildren) obj.GetComponentsInChildren(_rendererScratch, includeInactive: true);
        else obj.GetComponents(_rendererScratch);
        for (int i = 0; i < _rendererScratch.Count; i++)
        {
            var m = _rendererScratch[i].material;
            m.color.a = a;
        }
        // Emptied again so the shared list does not hold on to renderers between calls.
        _rendererScratch.Clear();
    }
}
