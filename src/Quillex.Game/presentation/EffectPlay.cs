using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// The tweens an effect plays each time it is shown (a pop's shards thrown clear, a firework's
/// bloom and sparks): started on its first frame and again whenever its pool hands it out. A
/// pooled effect is built once, and its tweens are stopped when it goes back to the pool, so
/// tweens started while building it would play on its first showing only.
/// </summary>
public sealed class EffectPlay : Component, IPoolReset
{
    /// <summary>Starts the tweens; set once when the effect is built.</summary>
    public Action? Play;

    protected override void Start() => Play?.Invoke();

    // The pool has put the pieces back where they were built; the caller places the effect itself.
    public void ResetForReuse() => Play?.Invoke();
}
