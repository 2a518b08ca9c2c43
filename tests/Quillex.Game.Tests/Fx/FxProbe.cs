using Quillex.Engine;

namespace Quillex.Game.Tests.Fx;

/// <summary>A receiver of named handlers that remembers when each came and what the watched display showed.</summary>
public sealed class FxProbe : Component
{
    public readonly List<float> StepTimes = new();
    public readonly List<int> StepValues = new();
    public readonly List<float> EndTimes = new();
    public GameScoreScript? Watched;

    public void OnStep()
    {
        StepTimes.Add(scene.Time);
        StepValues.Add(Watched?.crrrentScore ?? -1);
    }

    public void OnEnd() => EndTimes.Add(scene.Time);

    public int Landed;
    public void SetNullBonusPop() => Landed++;
}
