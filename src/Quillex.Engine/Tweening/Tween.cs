using System.Numerics;

namespace Quillex.Engine.Tweening;

/// <summary>
/// The tweening component's calls. Each takes the object and a parameter table; keys are read
/// without regard to letter case:
/// <list type="bullet">
/// <item>"time" (seconds, default 1), "delay" (seconds, default 0), "easeType" (a curve name,
/// default "easeOutExpo"), "loopType" ("none", "loop", "pingPong");</item>
/// <item>"oncomplete" (handler name), "oncompletetarget" (object; default the tweened one),
/// "oncompleteparams" (the handler's argument);</item>
/// <item>moves: "position" (Vector3) or any of "x", "y", "z"; "islocal" (default false, world);
/// scales: "scale" (Vector3 or number) or "x", "y", "z"; fades: "alpha", "includechildren"
/// (default true); shakes: "amount" (Vector3) or "x", "y", "z"; rotations: "rotation" or "x", "y", "z";
/// values: "from", "to", "onupdate", "onupdatetarget".</item>
/// </list>
/// The "From" variants put the object at the given values at once and tween it back to where it
/// was. A new tween of a kind on an object replaces the running one of that kind (which then does
/// not complete).
/// </summary>
public static class Tween
{
    private static TweenRunner Runner(GameObject target) => target.scene.Tweens;

    public static TweenHandle MoveTo(GameObject target, ParamTable args)
    {
        var s = Prepare(target, TweenKind.Move, args);
        ReadVector(args, "position", s, target.transform, isScale: false);
        return new TweenHandle(s);
    }

    public static TweenHandle MoveFrom(GameObject target, ParamTable args)
    {
        var s = Prepare(target, TweenKind.Move, args);
        var tr = target.transform;
        var original = s.IsLocal ? tr.localPosition : tr.position;
        ReadVector(args, "position", s, tr, isScale: false);
        var start = SwapFrom(s, original);
        if (s.IsLocal) tr.localPosition = start; else tr.position = start;
        return new TweenHandle(s);
    }

    /// <summary>Moves by an offset ("amount" or "x"/"y"/"z") from where the object is when the tween begins.</summary>
    public static TweenHandle MoveBy(GameObject target, ParamTable args)
    {
        var s = Prepare(target, TweenKind.Move, args);
        s.To = default;
        ReadVector(args, "amount", s, null, isScale: false);
        s.AffectX = s.AffectY = s.AffectZ = true;
        s.Relative = true;
        return new TweenHandle(s);
    }

    public static TweenHandle ScaleTo(GameObject target, ParamTable args)
    {
        var s = Prepare(target, TweenKind.Scale, args);
        ReadVector(args, "scale", s, target.transform, isScale: true);
        return new TweenHandle(s);
    }

    public static TweenHandle ScaleFrom(GameObject target, ParamTable args)
    {
        var s = Prepare(target, TweenKind.Scale, args);
        var tr = target.transform;
        var original = tr.localScale;
        ReadVector(args, "scale", s, tr, isScale: true);
        tr.localScale = SwapFrom(s, original);
        return new TweenHandle(s);
    }

    public static TweenHandle RotateTo(GameObject target, ParamTable args)
    {
        var s = Prepare(target, TweenKind.Rotate, args);
        ReadVector(args, "rotation", s, target.transform, isScale: false);
        return new TweenHandle(s);
    }

    public static TweenHandle FadeTo(GameObject target, ParamTable args)
    {
        var s = Prepare(target, TweenKind.Fade, args);
        s.ToF = args.GetFloat("alpha", 0f);
        s.IncludeChildren = !args.ContainsKey("includechildren") || args.GetBool("includechildren", true);
        return new TweenHandle(s);
    }

    public static TweenHandle FadeFrom(GameObject target, ParamTable args)
    {
        var s = Prepare(target, TweenKind.Fade, args);
        s.IncludeChildren = !args.ContainsKey("includechildren") || args.GetBool("includechildren", true);
        var runner = Runner(target);
        float original = runner.ReadAlpha(target);
        runner.WriteAlpha(target, args.GetFloat("alpha", 0f), s.IncludeChildren);
        s.ToF = original;
        return new TweenHandle(s);
    }

    /// <summary>Shakes around the position the object has when the shake begins, by up to "amount", dying down; ends where it began.</summary>
    public static TweenHandle ShakePosition(GameObject target, ParamTable args)
    {
        var s = Prepare(target, TweenKind.Shake, args);
        s.To = default;
        if (args.TryGetVector("amount", out var amount))
        {
            s.To = amount;
            s.AffectX = s.AffectY = s.AffectZ = true;
        }
        if (args.ContainsKey("x")) { s.To.X = args.GetFloat("x"); s.AffectX = true; }
        if (args.ContainsKey("y")) { s.To.Y = args.GetFloat("y"); s.AffectY = true; }
        if (args.ContainsKey("z")) { s.To.Z = args.GetFloat("z"); s.AffectZ = true; }
        s.Ease = Easing.Get("linear");
        return new TweenHandle(s);
    }

    /// <summary>Sends "onupdate" with the eased number from "from" to "to" every frame.</summary>
    public static TweenHandle ValueTo(GameObject target, ParamTable args)
    {
        var s = Prepare(target, TweenKind.Value, args);
        s.FromF = args.GetFloat("from");
        s.ToF = args.GetFloat("to");
        s.OnUpdate = args.GetString("onupdate");
        s.OnUpdateTarget = AsObject(args, "onupdatetarget");
        return new TweenHandle(s);
    }

    public static void Stop(GameObject target) => Runner(target).Stop(target);

    public static void Stop(GameObject target, TweenKind kind) => Runner(target).Stop(target, kind);

    public static int Count(GameObject target) => Runner(target).CountOn(target);

    // Convenience forms for code that needs no completion.
    public static TweenHandle MoveTo(GameObject target, Vector3 position, float time, string? easeType = null) =>
        MoveTo(target, Params().Set("position", position).Set("time", time).Set("easetype", easeType));

    public static TweenHandle ScaleTo(GameObject target, Vector3 scale, float time, string? easeType = null) =>
        ScaleTo(target, Params().Set("scale", scale).Set("time", time).Set("easetype", easeType));

    [ThreadStatic] private static ParamTable? _scratch;

    /// <summary>
    /// An emptied table to fill and hand straight to one of the calls above, which reads it through
    /// before returning and keeps nothing of it: starting a tween this way allocates nothing. Fill
    /// it right at the call; anything that starts another tween in between would empty it.
    /// </summary>
    public static ParamTable Params() => (_scratch ??= new ParamTable(12)).Clear();

    private static TweenState Prepare(GameObject target, TweenKind kind, ParamTable args)
    {
        var s = Runner(target).Rent(target, kind);
        s.Duration = args.ContainsKey("time") ? args.GetFloat("time", 1f) : 1f;
        s.Delay = args.GetFloat("delay", 0f);
        var ease = args.GetString("easetype");
        if (ease != null) s.Ease = Easing.Get(ease);
        s.IsLocal = args.GetBool("islocal", false);
        s.OnComplete = args.GetString("oncomplete");
        s.OnCompleteTarget = AsObject(args, "oncompletetarget");
        args.TryGetValue("oncompleteparams", out s.OnCompleteParams);
        var loop = args.GetString("looptype");
        s.Loop = loop == null ? LoopType.None
            : loop.Equals("loop", StringComparison.OrdinalIgnoreCase) ? LoopType.Loop
            : loop.Equals("pingpong", StringComparison.OrdinalIgnoreCase) ? LoopType.PingPong
            : LoopType.None;
        return s;
    }

    /// <summary>
    /// For the "From" forms: the given values become where the object starts now, and where it
    /// was becomes where the tween ends.
    /// </summary>
    private static Vector3 SwapFrom(TweenState s, Vector3 original)
    {
        var start = original;
        if (s.AffectX) start.X = s.To.X;
        if (s.AffectY) start.Y = s.To.Y;
        if (s.AffectZ) start.Z = s.To.Z;
        s.To = original;
        return start;
    }

    private static GameObject? AsObject(ParamTable args, string key) =>
        args.TryGetValue(key, out var v) ? v switch { GameObject g => g, Component c => c.gameObject, _ => null } : null;

    private static void ReadVector(ParamTable args, string key, TweenState s, Transform? tr, bool isScale)
    {
        if (args.TryGetVector(key, out var vec))
        {
            s.To = vec;
            s.AffectX = s.AffectY = true;
            // A two-component vector leaves the depth alone.
            s.AffectZ = !args.IsVector2(key);
        }
        else if (isScale && args.TryGetNumber(key, out float f))
        {
            s.To = new Vector3(f);
            s.AffectX = s.AffectY = s.AffectZ = true;
        }
        if (args.ContainsKey("x")) { s.To.X = args.GetFloat("x"); s.AffectX = true; }
        if (args.ContainsKey("y")) { s.To.Y = args.GetFloat("y"); s.AffectY = true; }
        if (args.ContainsKey("z")) { s.To.Z = args.GetFloat("z"); s.AffectZ = true; }
    }
}
