/*
 * Collects two timings per counted frame into arrays sized up front, so that recording allocates
 * nothing. Each DrawStarts must be followed by one DrawEnds, which alone advances the slot both
 * write to. Summary averages whole arrays, so it is meaningful only once Done is true.
 */
using System.Diagnostics;

namespace Quillex.Bench.Window;

/// <summary>Frame times from one draw's start to the next (so the update and the swap are in them), after a warm-up.</summary>
public sealed class FrameTimes
{
    public const int Warmup = 60;

    private readonly double[] _frameMs, _drawMs;
    private long _last = -1, _drawStart;
    private int _seen, _counted;
    private bool _counting;

    public FrameTimes(int frames)
    {
        _frameMs = new double[frames];
        _drawMs = new double[frames];
    }

    public bool Done => _counted >= _frameMs.Length;
    public int Counted => _counted;

    public void DrawStarts()
    {
        _drawStart = Stopwatch.GetTimestamp();
        // Draws 1 to 60 are skipped; draw 61 records the interval since draw 60 began, so a full
        // run takes 60 draws more than the frames asked for.
        _counting = _seen++ >= Warmup && _last >= 0 && _counted < _frameMs.Length;
        if (_counting) _frameMs[_counted] = Stopwatch.GetElapsedTime(_last, _drawStart).TotalMilliseconds;
        _last = _drawStart;
    }

    public void DrawEnds()
    {
        if (_counting) _drawMs[_counted++] = Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds;
    }

    public string Summary() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"frames={_counted} frame_ms mean={Mean(_frameMs):0.000} p50={Pct(_frameMs, 0.5):0.000} p95={Pct(_frameMs, 0.95):0.000} " +
        $"max={Pct(_frameMs, 1):0.000} draw_ms mean={Mean(_drawMs):0.000}");

    private static double Mean(double[] a)
    {
        double s = 0;
        foreach (var v in a) s += v;
        return a.Length == 0 ? 0 : s / a.Length;
    }

    private static double Pct(double[] a, double q)
    {
        var c = (double[])a.Clone();
        Array.Sort(c);
        // Nearest rank: with 600 values, p50 is index 299 and the maximum 599.
        return c.Length == 0 ? 0 : c[Math.Clamp((int)Math.Ceiling(q * c.Length) - 1, 0, c.Length - 1)];
    }
}
