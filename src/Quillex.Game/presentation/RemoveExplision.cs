using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// Removes its object 1.8 s after it starts: the lifetime of a pop effect. Counted by hand rather
/// than by a timed sequence, so that a pop taken again from the page's pool starts its lifetime
/// without making anything.
/// </summary>
public class RemoveExplision : Component, IPoolReset
{
    public const float Life = 1.8f;

    private double _endAt = double.NaN;

    public void ResetForReuse() => _endAt = double.NaN;

    protected override void Update()
    {
        // A pop starts its lifetime on its first frame, a reused one on its first frame back.
        if (double.IsNaN(_endAt))
        {
            _endAt = scene.TimeExact + Life;
            return;
        }
        if (scene.TimeExact >= _endAt - 1e-6) gameObject.Destroy();
    }
}
