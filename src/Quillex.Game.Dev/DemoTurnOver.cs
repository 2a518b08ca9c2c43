using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Dev;

/// <summary>Turns its object about the x axis, a full turn every two seconds: the card flip the effects use.</summary>
public sealed class DemoTurnOver : Component
{
    public float DegreesPerSecond = 180f;

    protected override void Update()
    {
        var e = transform.localEulerAngles;
        transform.localEulerAngles = new Vector3((e.X + DegreesPerSecond * Time.deltaTime) % 360f, e.Y, e.Z);
    }
}
