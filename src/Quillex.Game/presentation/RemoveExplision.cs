using System.Collections;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>Removes its object 1.8 s after it starts: the lifetime of a pop effect.</summary>
public class RemoveExplision : Component
{
    public const float Life = 1.8f;

    protected override void Start() => StartCoroutine(RemoveLater(), "RemoveLater");

    private IEnumerator RemoveLater()
    {
        yield return new WaitForSeconds(Life);
        gameObject.Destroy();
    }
}
