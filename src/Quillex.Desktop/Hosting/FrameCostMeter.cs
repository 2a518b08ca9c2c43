/*
 * Collects per-frame timings into arrays of fixed size and turns them into one line of benchmark
 * text. The first call to Record only sets the starting point; each later one stores a sample
 * until the arrays are full, so N samples take N + 1 calls. At that moment the allocation and
 * collection counters are frozen, and Report works from the frozen values, or from live ones if
 * the run stopped early. Allocation is counted for the calling thread, so Record and Report belong
 * on the same thread.
 */
using System.Diagnostics;

namespace Quillex.Desktop.Hosting;

/// <summary>
/// Times frames for the window's benchmark mode: the game's step, the drawing, and the whole frame
/// from one start to the next (which includes handing the picture to the display).
/// </summary>
public sealed class FrameCostMeter
{
    private readonly double[] _frame, _update, _draw;
    /// <summary>
    /// -1 marks a counter or timestamp as not taken yet, since real readings are never negative.
    /// </summary>
    private long _updateAllocated, _drawAllocated, _startAllocated = -1;
    private long _lastFrameStart = -1;
    private readonly int[] _startCollections = new int[3], _endCollections = new int[3];
    private long _endAllocated = -1;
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
        if (_startAllocated < 0)
        {
            // The baseline is read once, on the first call, so allocations made before it stay out
            // of the per-frame figure.
            _startAllocated = GC.GetAllocatedBytesForCurrentThread();
            for (int g = 0; g < 3; g++) _startCollections[g] = GC.CollectionCount(g);
        }
        if (_lastFrameStart >= 0)
        {
            // Both arguments are Stopwatch timestamps in ticks, not milliseconds; the difference
            // spans the previous call's frame start to this one's.
            _frame[_count] = Stopwatch.GetElapsedTime(_lastFrameStart, frameStart).TotalMilliseconds;
            _update[_count] = updateMs;
            _draw[_count] = drawMs;
            _updateAllocated += updateBytes;
            _drawAllocated += drawBytes;
            _count++;
            // What the window does after the timed frames (writing its quads down, say) is not theirs.
            if (Done) Snapshot(out _endAllocated, _endCollections);
        }
        _lastFrameStart = frameStart;
    }

    public string Report(string label, int renderers, int quads, int drawCalls)
    {
        long endAllocated;
        var endCollections = new int[3];
        if (_endAllocated >= 0)
        {
            endAllocated = _endAllocated;
            Array.Copy(_endCollections, endCollections, 3);
        }
        else Snapshot(out endAllocated, endCollections);
        // Covers everything the thread allocated since the baseline, so it can exceed the step and
        // drawing sums, which hold only what the caller passed in.
        long allocated = endAllocated - _startAllocated;
        // The invariant culture keeps the decimal point the same on every machine, and the 1e-9
        // floor keeps a zero median from dividing by zero.
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"bench: {label} frames={_count} renderers={renderers} quads={quads} drawcalls={drawCalls} " +
            $"frame_ms mean={Mean(_frame):0.000} p50={Pct(_frame, 0.5):0.000} p95={Pct(_frame, 0.95):0.000} max={Pct(_frame, 1):0.000} " +
            $"p99={Pct(_frame, 0.99):0.000} worst/median={Pct(_frame, 1) / Math.Max(1e-9, Pct(_frame, 0.5)):0.00} worst_at={WorstAt(_frame)} " +
            $"work_ms p50={Pct(Work(), 0.5):0.000} max={Pct(Work(), 1):0.000} worst/median={Pct(Work(), 1) / Math.Max(1e-9, Pct(Work(), 0.5)):0.00} worst_at={WorstAt(Work())} " +
            $"update_ms mean={Mean(_update):0.000} max={Pct(_update, 1):0.000} draw_ms mean={Mean(_draw):0.000} p95={Pct(_draw, 0.95):0.000} max={Pct(_draw, 1):0.000} " +
            $"alloc_bytes_per_frame={(double)allocated / Math.Max(1, _count):0} (step {(double)_updateAllocated / Math.Max(1, _count):0}, drawing {(double)_drawAllocated / Math.Max(1, _count):0}) " +
            $"collections gen0={endCollections[0] - _startCollections[0]} gen1={endCollections[1] - _startCollections[1]} gen2={endCollections[2] - _startCollections[2]}");
    }

    private static void Snapshot(out long allocated, int[] collections)
    {
        allocated = GC.GetAllocatedBytesForCurrentThread();
        // A collection of an older generation also raises the counts of the younger ones, so the
        // three figures overlap.
        for (int g = 0; g < 3; g++) collections[g] = GC.CollectionCount(g);
    }

    // The window's own work in a frame (the step and the drawing), without the wait for the display.
    private double[] Work()
    {
        var w = new double[_count];
        for (int i = 0; i < _count; i++) w[i] = _update[i] + _draw[i];
        return w;
    }

    private int WorstAt(double[] a)
    {
        int at = 0;
        // The strict comparison keeps the earliest frame on a tie; the index is zero-based.
        for (int i = 1; i < _count; i++) if (a[i] > a[at]) at = i;
        return at;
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
        // Sorts a copy, because WorstAt needs the samples in frame order.
        var copy = new double[_count];
        Array.Copy(a, copy, _count);
        Array.Sort(copy);
        // Nearest rank, without interpolation: with 5 samples, q = 0.5 gives ceil(2.5) - 1 = 2,
        // the third smallest, and q = 1 gives index 4, the maximum.
        int i = (int)Math.Ceiling(q * _count) - 1;
        return copy[Math.Clamp(i, 0, _count - 1)];
    }
}
