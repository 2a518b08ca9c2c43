using System.Collections.Concurrent;
using System.Diagnostics;
using Quillex.Engine;
using Texture = Quillex.Engine.Rendering.Texture;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Quillex.Desktop.Drawing;

/// <summary>
/// Gets every picture the game can show onto the GPU before the page that shows it appears, so no
/// frame of play waits for a file. Two stages: what the first page needs, which the first frame
/// waits for, and the rest, which follows while that page runs. Worker threads read, decode and
/// premultiply the files (the first stage's before the rest's); the window's thread uploads what
/// is ready. Before the first frame it uploads whole pictures and draws a progress bar once loading
/// has taken longer than <see cref="BarDelaySeconds"/>; once a page is showing it uploads the rest
/// a band of rows at a time (<see cref="SliceBytes"/> a frame), so those frames stay smooth.
/// </summary>
public sealed class PicturePreloader
{
    public const double BarDelaySeconds = 0.5;

    /// <summary>Bytes of pixels uploaded per frame while a page is showing (a 2048-wide page: 128 rows).</summary>
    public const int SliceBytes = 1 << 20;

    private sealed class Job(Texture holder, bool first)
    {
        public readonly Texture Holder = holder;
        public readonly bool First = first;
        public PngDecoder.Image? Image;
        public Exception? Error;
        public Texture2D? Partial;
        public int RowsDone;
        public bool Uploaded;
        public double DecodeFrom, DecodeTo;
        public long Pixels => (long)Holder.Width * Holder.Height;
    }

    private readonly List<Job> _jobs;
    // Decoded, in the order they were finished; uploads take the first stage's before the rest's.
    private readonly ConcurrentQueue<Job> _decoded = new();
    private readonly List<Job> _waiting = new();
    private readonly long _started = Stopwatch.GetTimestamp();
    private long _donePixels, _firstDonePixels;
    private readonly long _totalPixels, _firstPixels;
    private int _done, _firstDone;
    private readonly int _firstCount;

    // The atlas pages are read from the sharper set (PictureSet).
    private bool _sharper;

    private PicturePreloader(List<Job> jobs)
    {
        _jobs = jobs;
        foreach (var j in jobs)
        {
            _totalPixels += j.Pixels;
            if (j.First) { _firstPixels += j.Pixels; _firstCount++; }
        }
    }

    /// <summary>Starts decoding every holder (atlas pages and lone pictures) on worker threads.</summary>
    public static PicturePreloader Start(IEnumerable<Texture> holders) => Start(holders, Array.Empty<Texture>());

    /// <summary>
    /// Starts decoding on worker threads: <paramref name="first"/>, which the first page needs,
    /// then <paramref name="rest"/>, once the first stage is decoded; the atlas pages from the
    /// sharper set when <paramref name="sharper"/> (<see cref="PictureSet"/>).
    /// </summary>
    public static PicturePreloader Start(IEnumerable<Texture> first, IEnumerable<Texture> rest, bool sharper = false)
    {
        static List<Texture> Usable(IEnumerable<Texture> list) =>
            list.Where(t => t.DeviceHandle == null && t.FilePath != null).Distinct()
                // Biggest first, so the long decodes overlap the short ones.
                .OrderByDescending(t => (long)t.Width * t.Height).ToList();
        var a = Usable(first);
        var b = Usable(rest).Except(a).ToList();
        var p = new PicturePreloader(a.Select(t => new Job(t, true)).Concat(b.Select(t => new Job(t, false))).ToList());
        p._sharper = sharper;
        var firstJobs = p._jobs.Where(j => j.First).ToList();
        var restJobs = p._jobs.Where(j => !j.First).ToList();
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };
        Task.Run(() =>
        {
            Parallel.ForEach(firstJobs, options, p.Decode);
            p.FirstDecodedSeconds = p.ElapsedSeconds;
            // The rest waits for the first stage's decoding, so the first frame has the processors.
            Parallel.ForEach(restJobs, options, p.Decode);
        });
        return p;
    }

    private void Decode(Job job)
    {
        job.DecodeFrom = ElapsedSeconds;
        try
        {
            var image = PngDecoder.DecodeFile(PictureSet.FileOf(job.Holder, _sharper)!);
            TextureStore.Premultiply(image.Rgba);
            job.Image = image;
        }
        catch (Exception ex)
        {
            // Not one of our own PNGs (or unreadable): the window's general loader tries it on the main thread.
            job.Error = ex;
        }
        job.DecodeTo = ElapsedSeconds;
        _decoded.Enqueue(job);
        _decodedSignal.Release();
    }

    private readonly SemaphoreSlim _decodedSignal = new(0);

    /// <summary>Waits until a picture has been decoded since the last wait, or <paramref name="milliseconds"/> have passed.</summary>
    public void WaitForDecoded(int milliseconds)
    {
        if (_decodedSignal.Wait(milliseconds))
            while (_decodedSignal.CurrentCount > 0 && _decodedSignal.Wait(0)) { }
    }

    public int Count => _jobs.Count;

    /// <summary>Pixels of the first stage (what the first frame waits for).</summary>
    public long FirstPixels => _firstPixels;

    /// <summary>When each of the first stage's pictures was decoded, in milliseconds from the start (for a start report).</summary>
    public string FirstDecodeTimes() => string.Join(", ", _jobs.Where(j => j.First && j.DecodeTo > 0)
        .Select(j => System.FormattableString.Invariant($"{j.Holder.Path} {j.Holder.Width}x{j.Holder.Height} {j.DecodeFrom * 1000:0}-{j.DecodeTo * 1000:0}")));

    public int FirstCount => _firstCount;

    /// <summary>Everything is on the GPU.</summary>
    public bool Done => _done >= _jobs.Count;

    /// <summary>Everything the first page needs is on the GPU.</summary>
    public bool FirstDone => _firstDone >= _firstCount;

    /// <summary>Share of the first stage's pixels uploaded so far, 0..1.</summary>
    public float FirstProgress => _firstPixels == 0 ? 1f : (float)((double)_firstDonePixels / _firstPixels);

    /// <summary>Share of all the pixels uploaded so far, 0..1.</summary>
    public float Progress => _totalPixels == 0 ? 1f : (float)((double)_donePixels / _totalPixels);

    public double ElapsedSeconds => Stopwatch.GetElapsedTime(_started).TotalSeconds;

    /// <summary>When the worker threads had decoded the first stage, in seconds from the start; null before.</summary>
    public double? FirstDecodedSeconds { get; private set; }

    /// <summary>Time the window's thread spent uploading, in milliseconds.</summary>
    public double UploadMs { get; private set; }

    /// <summary>When the first stage was complete, in seconds from the start; null while it is not.</summary>
    public double? FirstDoneSeconds { get; private set; }

    /// <summary>Whether the window shows the progress bar now, while the first page waits.</summary>
    public bool ShowsBar => !FirstDone && ShouldShowBar(ElapsedSeconds);

    public static bool ShouldShowBar(double elapsedSeconds) => elapsedSeconds > BarDelaySeconds;

    /// <summary>
    /// Uploads decoded pictures until <paramref name="budgetMs"/> is spent or
    /// <paramref name="maxBytes"/> are uploaded (at least one band when any is ready); the first
    /// stage's go first. A picture bigger than the bytes allowed goes up in bands of rows over
    /// several calls, and is drawn only once it is whole. With <paramref name="firstOnly"/> only
    /// the first stage's pictures go up (the first frame waits for nothing else). True when all are
    /// on the GPU.
    /// </summary>
    public bool Pump(TextureStore store, double budgetMs, long maxBytes = long.MaxValue, bool firstOnly = false)
    {
        long start = Stopwatch.GetTimestamp();
        long bytes = 0;
        while (_decoded.TryDequeue(out var j)) _waiting.Add(j);
        while (!Done && !(firstOnly && FirstDone))
        {
            var job = Next(firstOnly);
            if (job == null) break;
            long t0 = Stopwatch.GetTimestamp();
            bytes += UploadSome(store, job, Math.Max(1, maxBytes - bytes));
            UploadMs += Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (bytes >= maxBytes || Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
        }
        if (FirstDone && FirstDoneSeconds == null) FirstDoneSeconds = ElapsedSeconds;
        return Done;
    }

    private Job? Next(bool firstOnly)
    {
        Job? pick = null;
        foreach (var j in _waiting)
        {
            if (j.Uploaded || (firstOnly && !j.First)) continue;
            // A picture half uploaded is finished before another starts.
            if (j.Partial != null) return j;
            if (pick == null || (j.First && !pick.First)) pick = j;
        }
        return pick;
    }

    private long UploadSome(TextureStore store, Job job, long maxBytes)
    {
        long sent;
        if (job.Image is not { } image)
        {
            store.LoadNow(job.Holder);
            sent = job.Pixels * 4;
        }
        else
        {
            long rowBytes = (long)image.Width * 4;
            int rowsLeft = image.Height - job.RowsDone;
            if (job.Partial == null && rowsLeft * rowBytes <= maxBytes)
            {
                store.Upload(job.Holder, image.Width, image.Height, image.Rgba);
                sent = rowsLeft * rowBytes;
            }
            else
            {
                job.Partial ??= store.CreateBlank(image.Width, image.Height);
                int rows = (int)Math.Clamp(maxBytes / rowBytes, 1, rowsLeft);
                store.UploadRows(job.Partial, image.Rgba, job.RowsDone, rows);
                job.RowsDone += rows;
                sent = rows * rowBytes;
                if (job.RowsDone < image.Height) return sent;
                store.Adopt(job.Holder, job.Partial);
                job.Partial = null;
            }
        }
        // The decoded pixels are garbage from here on.
        job.Image = null;
        job.Uploaded = true;
        _done++;
        _donePixels += job.Pixels;
        if (job.First)
        {
            _firstDone++;
            _firstDonePixels += job.Pixels;
        }
        return sent;
    }

    /// <summary>Waits for and uploads everything (tests and benchmarks that need the pictures at once).</summary>
    public void Finish(TextureStore store)
    {
        while (!Pump(store, double.MaxValue)) Thread.Sleep(1);
    }
}
