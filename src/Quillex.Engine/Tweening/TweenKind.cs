namespace Quillex.Engine.Tweening;

/// <summary>What a tween animates; a new tween of a kind on an object replaces the running one.</summary>
public enum TweenKind { Move, Scale, Fade, Shake, Rotate, Value }
