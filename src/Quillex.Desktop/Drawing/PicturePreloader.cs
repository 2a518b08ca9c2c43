using System.Collections.Concurrent;
using System.Diagnostics;
using Quillex.Engine;
using Texture = Quillex.Engine.Rendering.Texture;
using Texture2D = Microsoft.Xna.Framework.Graphics.Texture2D;

namespace Quillex.Desktop.Drawing;

/// <summary>
/// What the preloader needs of the GPU side: <see cref="TextureStore"/> in the window, a recorder in
/// the tests. A texture filled band by band is opaque to the preloader.
/// </summary>
public interface IPictureUploads
{
    /// <summary>Uploads the first <paramref name="width"/> x <paramref name="height"/> premultiplied pixels of <paramref name="premultiplied"/> as the holder's GPU copy (nothing when it has one already).</summary>
    void Upload(Texture holder, int width, int height, byte[] premultiplied);

    /// <summary>Makes a GPU texture of this size to be filled by <see cref="UploadRows"/>.</summary>
    object CreateBlank(int width, int height);

    void UploadRows(object target, byte[] premultiplied, int y, int rows);

    /// <summary>Makes a texture filled by <see cref="UploadRows"/> the holder's GPU copy (dropped when the holder got one meanwhile).</summary>
    void Adopt(Texture holder, object filled);

    /// <summary>Loads a picture the preloader's decoder does not read, with the general decoder.</summary>
    void LoadNow(Texture holder);

    /// <summary>Makes a texture filled by <see cref="UploadRows"/> the holder's GPU copy in place of the one it has, which is let go.</summary>
    void Replace(Texture holder, object filled);
}

/// <summary>
/// Gets the pictures onto the GPU before the pages that show them appear, so no frame of play
/// waits for a file. Two stages: what the first page needs, which the first frame waits for, and
/// the rest, which is decoded at once or, deferred, only once <see cref="StartRest"/> says a page
/// that shows it is asked for. Worker threads read, decode and premultiply the files (the first
/// stage's before the rest's); the window's thread uploads what is ready. Before the first frame it
/// uploads whole pictures and draws a progress bar once loading has taken longer than
/// <see cref="BarDelaySeconds"/>; once a page is showing it uploads the rest a band of rows at a
/// time (<see cref="SliceBytes"/> a frame), so those frames stay smooth.
/// <para>
/// Decoded pixels are the biggest thing the game ever holds in its own memory, so at most
/// <see cref="DecodeSlots"/> pictures are decoded and not yet uploaded at a time, each into one of
/// as many reused buffers. A buffer goes back once its picture is on the GPU, and is let go
/// when no decode of a started stage is left to need it: no CPU copy of a picture stays behind.
/// </para>
/// </summary>
public sealed class PicturePreloader
{
    public const double BarDelaySeconds = 0.5;

    /// <summary>Bytes of pixels uploaded per frame while a page is showing (a 2048-wide page: 128 rows).</summary>
    public const int SliceBytes = 1 << 20;

    /// <summary>Pictures decoded and not yet uploaded at one time in the first stage: its two pages decode side by side.</summary>
    public const int DecodeSlots = 2;

    /// <summary>
    /// The same for the rest, which a player waits for when it is deferred until Play: its four
    /// biggest pages side by side, so the board comes in about as soon as the longest decode ends.
    /// </summary>
    public const int RestDecodeSlots = 4;

    private sealed class Job(Texture holder, bool first)
    {
        public readonly Texture Holder = holder;
        public readonly bool First = first;
        public PngDecoder.Image? Image;
        public Exception? Error;
        public object? Partial;
        public int RowsDone;
        public bool Uploaded;
        // The set the pixels were read from; Skip: a page to read again that is of the set of the moment already.
        public bool Sharper, Skip;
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

    // The set the atlas pages are read from now, and which set each one on the GPU came from.
    private PictureSetState _sets = new(false);

    // Pages on the GPU read again, each replacing its texture once whole (PictureSwap).
    private bool _replace;

    /// <summary>The set the pages are read from, shared with the texture store and <see cref="PictureSwap"/>.</summary>
    public PictureSetState Sets => _sets;

    // The decode buffers: a slot is taken before a decode and given back once its pixels are
    // uploaded; the free buffers wait for the next decode of a stage under way.
    private readonly SemaphoreSlim _slots = new(DecodeSlots);
    private readonly List<byte[]> _free = new();
    private readonly object _bufferLock = new();
    private int _decodesToCome;
    private long _bufferBytes;
    private readonly TaskCompletionSource _restGate = new(TaskCreationOptions.RunContinuationsAsynchronously);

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
    /// then <paramref name="rest"/>, once the first stage is decoded, or with
    /// <paramref name="deferRest"/> only once <see cref="StartRest"/> is called; the atlas pages
    /// from the sharper set when <paramref name="sharper"/> (<see cref="PictureSet"/>).
    /// </summary>
    public static PicturePreloader Start(IEnumerable<Texture> first, IEnumerable<Texture> rest, bool deferRest = false, bool sharper = false)
    {
        static List<Texture> Usable(IEnumerable<Texture> list) =>
            list.Where(t => t.DeviceHandle == null && t.FilePath != null).Distinct()
                // Biggest first, so the long decodes overlap the short ones.
                .OrderByDescending(t => (long)t.Width * t.Height).ToList();
        var a = Usable(first);
        var b = Usable(rest).Except(a).ToList();
        var p = new PicturePreloader(a.Select(t => new Job(t, true)).Concat(b.Select(t => new Job(t, false))).ToList());
        p._sets = new PictureSetState(sharper);
        var firstJobs = p._jobs.Where(j => j.First).ToList();
        var restJobs = p._jobs.Where(j => !j.First).ToList();
        if (!deferRest || restJobs.Count == 0) p.StartRest();
        Task.Run(async () =>
        {
            await p.DecodeAll(firstJobs);
            p.FirstDecodedSeconds = p.ElapsedSeconds;
            // The rest waits for the first stage's decoding, so the first frame has the processors.
            await p._restGate.Task;
            p._slots.Release(RestDecodeSlots - DecodeSlots);
            await p.DecodeAll(restJobs);
        });
        return p;
    }

    /// <summary>
    /// Starts reading <paramref name="pages"/>, which are on the GPU, again from the set
    /// <paramref name="sets"/> says at each decode's start (a page of that set already is skipped);
    /// each replaces its texture once its pixels are all up. The first stage's buffer limits.
    /// </summary>
    public static PicturePreloader StartSwap(IEnumerable<Texture> pages, PictureSetState sets)
    {
        var p = new PicturePreloader(pages.Distinct().OrderByDescending(t => (long)t.Width * t.Height).Select(t => new Job(t, true)).ToList())
        {
            _sets = sets,
            _replace = true,
        };
        p.StartRest();
        var jobs = p._jobs.ToList();
        Task.Run(() => p.DecodeAll(jobs));
        return p;
    }

    /// <summary>Lets the rest's decoding begin (once the first stage's is over); nothing when it has begun.</summary>
    public void StartRest() => _restGate.TrySetResult();

    /// <summary>Whether the rest is decoded (or may be): false while it is deferred.</summary>
    public bool RestStarted => _restGate.Task.IsCompleted;

    private async Task DecodeAll(List<Job> jobs)
    {
        lock (_bufferLock) _decodesToCome += jobs.Count;
        var running = new List<Task>(jobs.Count);
        foreach (var job in jobs)
        {
            await _slots.WaitAsync();
            running.Add(Task.Run(() => Decode(job)));
        }
        await Task.WhenAll(running);
    }

    private int _decodesStarted;

    /// <summary>Pictures whose decoding has begun.</summary>
    public int DecodesStarted => Volatile.Read(ref _decodesStarted);

    private void Decode(Job job)
    {
        Interlocked.Increment(ref _decodesStarted);
        job.DecodeFrom = ElapsedSeconds;
        byte[]? buffer = null;
        job.Sharper = _sets.Sharper;
        if (_replace && _sets.From(job.Holder) == job.Sharper)
        {
            // Wanted back before it was read again: it is of the set of the moment already.
            job.Skip = true;
            lock (_bufferLock) _decodesToCome--;
            GiveBack(null);
            job.DecodeTo = ElapsedSeconds;
            _decoded.Enqueue(job);
            _decodedSignal.Release();
            return;
        }
        try
        {
            var image = PngDecoder.DecodeFile(PictureSet.FileOf(job.Holder, job.Sharper)!, size => buffer = Rent(size));
            TextureStore.Premultiply(image.Rgba, image.Length);
            job.Image = image;
        }
        catch (Exception ex)
        {
            // Not one of our own PNGs (or unreadable): the window's general loader tries it on the main thread.
            job.Error = ex;
        }
        if (buffer == null)
            lock (_bufferLock) _decodesToCome--;
        if (job.Error != null) GiveBack(buffer);
        job.DecodeTo = ElapsedSeconds;
        _decoded.Enqueue(job);
        _decodedSignal.Release();
    }

    // The smallest free buffer that holds size bytes, else a new one (in place of a free one too small).
    private byte[] Rent(int size)
    {
        lock (_bufferLock)
        {
            _decodesToCome--;
            byte[]? pick = null;
            foreach (var b in _free)
                if (b.Length >= size && (pick == null || b.Length < pick.Length)) pick = b;
            if (pick != null)
            {
                _free.Remove(pick);
                return pick;
            }
            if (_free.Count > 0)
            {
                _bufferBytes -= _free[0].Length;
                _free.RemoveAt(0);
            }
            _bufferBytes += size;
        }
        return GC.AllocateUninitializedArray<byte>(size);
    }

    // A buffer whose pixels are uploaded (or were never used): kept for a decode to come, else let go.
    private void GiveBack(byte[]? buffer)
    {
        lock (_bufferLock)
        {
            if (buffer != null) _free.Add(buffer);
            TrimFree();
        }
        _slots.Release();
    }

    private void TrimFree()
    {
        // Only decodes not yet begun can use a free buffer; those under way hold their own.
        while (_free.Count > Math.Max(0, _decodesToCome))
        {
            _bufferBytes -= _free[^1].Length;
            _free.RemoveAt(_free.Count - 1);
        }
    }

    /// <summary>Bytes of decode buffers the preloader holds now (with pixels not yet uploaded, or kept for a decode to come).</summary>
    public long HeldBytes
    {
        get { lock (_bufferLock) return _bufferBytes; }
    }

    private readonly SemaphoreSlim _decodedSignal = new(0);

    /// <summary>Waits until a picture has been decoded since the last wait, or <paramref name="milliseconds"/> have passed.</summary>
    public void WaitForDecoded(int milliseconds)
    {
        if (_decodedSignal.Wait(milliseconds))
            while (_decodedSignal.CurrentCount > 0 && _decodedSignal.Wait(0)) { }
    }

    public int Count => _jobs.Count;

    /// <summary>Pages of a swap skipped, being of the set of the moment already when their turn came.</summary>
    public int Skipped { get; private set; }

    /// <summary>Pixels of the first stage (what the first frame waits for).</summary>
    public long FirstPixels => _firstPixels;

    /// <summary>When each of the first stage's pictures was decoded, in milliseconds from the start (for a start report).</summary>
    public string FirstDecodeTimes() => DecodeTimes(first: true);

    /// <summary>When each picture of one stage was decoded, in milliseconds from the start.</summary>
    public string DecodeTimes(bool first) => string.Join(", ", _jobs.Where(j => j.First == first && j.DecodeTo > 0)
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
    public bool Pump(IPictureUploads store, double budgetMs, long maxBytes = long.MaxValue, bool firstOnly = false)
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

    private long UploadSome(IPictureUploads store, Job job, long maxBytes)
    {
        long sent;
        var before = job.Holder.DeviceHandle;
        if (job.Skip)
        {
            sent = 0;
            Skipped++;
        }
        else if (_replace && job.Image == null)
        {
            // The other set's copy cannot be read: the page keeps its pixels, and is not tried again.
            _sets.Loaded(job.Holder, job.Sharper);
            sent = 0;
        }
        else if (job.Image is not { } image)
        {
            store.LoadNow(job.Holder);
            sent = job.Pixels * 4;
        }
        else
        {
            long rowBytes = (long)image.Width * 4;
            int rowsLeft = image.Height - job.RowsDone;
            if (!_replace && job.Partial == null && rowsLeft * rowBytes <= maxBytes)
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
                if (_replace) store.Replace(job.Holder, job.Partial);
                else store.Adopt(job.Holder, job.Partial);
                job.Partial = null;
            }
            // The GPU has the pixels: the buffer goes to the next decode, or is let go.
            job.Image = null;
            GiveBack(image.Rgba);
        }
        if (!job.Skip && !ReferenceEquals(before, job.Holder.DeviceHandle)) _sets.Loaded(job.Holder, job.Sharper);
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

    /// <summary>Waits for and uploads everything, the deferred rest too (tests and benchmarks that need the pictures at once).</summary>
    public void Finish(IPictureUploads store)
    {
        StartRest();
        while (!Pump(store, double.MaxValue)) WaitForDecoded(1);
    }
}
