namespace Quillex.Desktop.Hosting;

/// <summary>
/// How much game time one frame advances: the wall-clock time since the last frame, clamped so a
/// stall (a dragged window, a breakpoint) does not throw the game a huge step; or exactly 1/60 s
/// with the virtual clock, so a run of the window repeats frame for frame.
/// </summary>
public sealed class FrameClock
{
    public const float FixedDelta = 1f / 60f;
    public const float MaxDelta = 0.1f;

    public FrameClock(bool fixedStep) => FixedStep = fixedStep;

    public bool FixedStep { get; }

    public float Next(double elapsedSeconds)
    {
        if (FixedStep) return FixedDelta;
        if (!(elapsedSeconds > 0)) return 0f;
        return (float)Math.Min(elapsedSeconds, MaxDelta);
    }
}
