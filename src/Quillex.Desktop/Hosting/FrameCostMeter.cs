using System.Diagnostics;

namespace Quillex.Desktop.Hosting;

/// <summary>
/// Times frames for the window's benchmark mode: the game's step, the drawing, and the whole frame
/// from one start to the next (which includes handing the picture to the display).
/// </summary>
public sealed class FrameCostMeter
{
    private readonly double[] _frame, _update, _draw;
    private long _updateAllocated, _drawAllocated, _startAllocated = -1;
    private long _lastFrameStart = -1;
    private int _count;

    public FrameCostMeter(int frames)
    {
        _frame = new double[frames];
        _update = new double[frames];
        _draw = new double[frames];
    }

    public bool Done => _count >= _frame.Length;

    public int Count => _count;

    /// <summary>Records one frame; the whole-frame time is measured between successive calls.</summary>
    public void Record(long frameStart, double updateMs, double drawMs, long updateBytes, long drawBytes)
    {
        if (Done) return;
        if (_startAllocated < 0) _startAllocated = GC.GetAllocatedBytesForCurrentThread();
        if (_lastFrameStart >= 0)
        {
            _frame[_count] = Stopwatch.GetElapsedTime(_lastFrameStart, frameStart).TotalMilliseconds;
            _update[_count] = updateMs;
            _draw[_count] = drawMs;
            _updateAllocated += updateBytes;
            _drawAllocated += drawBytes;
            _count++;
        }
        _lastFrameStart = frameStart;
    }

    public string Report(string label, int renderers, int quads, int drawCalls)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread() - _startAllocated;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bench: {label} frames={_count} renderers={renderers} quads={quads} drawcalls={drawCalls} " +
            $"frame_ms mean={Mean(_frame):0.000} p50={Pct(_frame, 0.5):0.000} p95={Pct(_frame, 0.95):0.000} max={Pct(_frame, 1):0.000} " +
            $"update_ms mean={Mean(_update):0.000} draw_ms mean={Mean(_draw):0.000} p95={Pct(_draw, 0.95):0.000} " +
            $"alloc_bytes_per_frame={(double)allocated / Math.Max(1, _count):0} (step {(double)_updateAllocated / Math.Max(1, _count):0}, drawing {(double)_drawAllocated / Math.Max(1, _count):0})");
    }

    private double Mean(double[] a)
    {
        if (_count == 0) return 0;
        double s = 0;
        for (int i = 0; i < _count; i++) s += a[i];
        return s / _count;
    }

    private double Pct(double[] a, double q)
    {
        if (_count == 0) return 0;
        var copy = new double[_count];
        Array.Copy(a, copy, _count);
        Array.Sort(copy);
        int i = (int)Math.Ceiling(q * _count) - 1;
        return copy[Math.Clamp(i, 0, _count - 1)];
    }
}
