using System.Collections.Concurrent;
using System.Diagnostics;
using Quillex.Engine;

namespace Quillex.Desktop.Drawing;

/// <summary>
/// Gets every picture the game can show onto the GPU before its first page appears, so no frame
/// of play waits for a file. Worker threads read, decode and premultiply the files; the window's
/// thread uploads what is ready, a little each frame, and meanwhile draws a progress bar once
/// loading has taken longer than <see cref="BarDelaySeconds"/>.
/// </summary>
public sealed class PicturePreloader
{
    public const double BarDelaySeconds = 0.5;

    private readonly List<Texture> _holders;
    private readonly ConcurrentQueue<(Texture Texture, PngDecoder.Image? Image, Exception? Error)> _ready = new();
    private readonly long _started = Stopwatch.GetTimestamp();
    private readonly long _totalPixels;
    private long _donePixels;
    private int _done;

    private PicturePreloader(List<Texture> holders)
    {
        _holders = holders;
        foreach (var t in holders) _totalPixels += (long)t.Width * t.Height;
    }

    /// <summary>Starts decoding <paramref name="holders"/> (atlas pages and lone pictures) on worker threads.</summary>
    public static PicturePreloader Start(IEnumerable<Texture> holders)
    {
        var list = holders.Where(t => t.DeviceHandle == null && t.FilePath != null).Distinct().ToList();
        var p = new PicturePreloader(list);
        // Biggest first, so the long decodes overlap the short ones.
        var order = list.OrderByDescending(t => (long)t.Width * t.Height).ToList();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        Task.Run(() => Parallel.ForEach(order, options, t =>
        {
            try
            {
                var image = PngDecoder.DecodeFile(t.FilePath!);
                TextureStore.Premultiply(image.Rgba);
                p._ready.Enqueue((t, image, null));
            }
            catch (Exception ex)
            {
                // Not one of our own PNGs (or unreadable): the window's general loader tries it on the main thread.
                p._ready.Enqueue((t, null, ex));
            }
        }));
        return p;
    }

    public int Count => _holders.Count;

    public bool Done => _done >= _holders.Count;

    /// <summary>Share of the pixels uploaded so far, 0..1.</summary>
    public float Progress => _totalPixels == 0 ? 1f : (float)((double)Interlocked.Read(ref _donePixels) / _totalPixels);

    public double ElapsedSeconds => Stopwatch.GetElapsedTime(_started).TotalSeconds;

    /// <summary>Whether the window shows the progress bar now.</summary>
    public bool ShowsBar => !Done && ShouldShowBar(ElapsedSeconds);

    public static bool ShouldShowBar(double elapsedSeconds) => elapsedSeconds > BarDelaySeconds;

    /// <summary>Uploads decoded pictures until <paramref name="budgetMs"/> is spent (at least one when any is ready); true when all are on the GPU.</summary>
    public bool Pump(TextureStore store, double budgetMs)
    {
        long start = Stopwatch.GetTimestamp();
        while (!Done && _ready.TryDequeue(out var item))
        {
            if (item.Image is { } image) store.Upload(item.Texture, image.Width, image.Height, image.Rgba);
            else store.LoadNow(item.Texture);
            Interlocked.Add(ref _donePixels, (long)item.Texture.Width * item.Texture.Height);
            _done++;
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
        }
        return Done;
    }

    /// <summary>Waits for and uploads everything (tests and benchmarks that need the pictures at once).</summary>
    public void Finish(TextureStore store)
    {
        while (!Pump(store, double.MaxValue)) Thread.Sleep(1);
    }
}
