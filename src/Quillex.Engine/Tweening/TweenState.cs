using System.Numerics;

namespace Quillex.Engine.Tweening;

/// <summary>One running tween. Pooled by the runner; <see cref="Generation"/> tells a reused one from a stale handle.</summary>
public sealed class TweenState
{
    internal GameObject Target = null!;
    internal TweenKind Kind;
    internal bool IsLocal;
    internal Vector3 From, To;
    internal bool AffectX, AffectY, AffectZ;
    internal float FromF, ToF;
    internal float Duration, Delay;
    internal double StartTime;
    internal EaseFunction Ease = null!;
    internal string? OnComplete;
    internal GameObject? OnCompleteTarget;
    internal object? OnCompleteParams;
    internal string? OnUpdate;
    internal GameObject? OnUpdateTarget;
    internal readonly object UpdateValueBox = 0f;
    internal bool IncludeChildren;
    internal bool Started;
    internal bool Done;
    internal Vector3 ShakeOrigin;
    internal bool Relative;
    internal LoopType Loop;
    internal bool Forward = true;
    public int Generation { get; internal set; }

    public GameObject TargetObject => Target;
    public TweenKind TweenKind => Kind;
    public bool IsDone => Done;
}

public enum LoopType { None, Loop, PingPong }

/// <summary>A handle to a tween that stays safe after the tween ended and its slot was reused.</summary>
public readonly struct TweenHandle
{
    private readonly TweenState? _state;
    private readonly int _generation;

    internal TweenHandle(TweenState state)
    {
        _state = state;
        _generation = state.Generation;
    }

    public bool IsRunning => _state != null && _state.Generation == _generation && !_state.Done;

    public void Stop()
    {
        if (IsRunning) _state!.Done = true;
    }
}
