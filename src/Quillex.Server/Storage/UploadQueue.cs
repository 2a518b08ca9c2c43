namespace Quillex.Server.Storage;

/// <summary>One upload waiting for the writer, and the request waiting for it to be committed.</summary>
internal sealed class PendingUpload
{
    public PendingUpload(DeviceKey device, DeviceDetails details, ProgressUpload upload, int maxGems)
    {
        Device = device;
        Details = details;
        Upload = upload;
        MaxGems = maxGems;
    }

    public DeviceKey Device { get; }
    public DeviceDetails Details { get; }
    public ProgressUpload Upload { get; }
    public int MaxGems { get; }

    /// <summary>Completes once the upload is committed (or has failed); continuations run off the writer.</summary>
    public TaskCompletionSource Committed { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}

/// <summary>
/// What a group of uploads leaves in the store, one per device: written one after another, a
/// device's uploads leave the highest of their scores (the stored one still only rising) and
/// everything else as the last of them left it. A store that writes a group as one statement
/// (which may touch a row once only) writes these.
/// </summary>
internal static class UploadMerge
{
    /// <summary>The group's net uploads in device order (app, then device id), each device once.</summary>
    public static List<PendingUpload> ByDevice(IReadOnlyList<PendingUpload> group)
    {
        var last = new Dictionary<DeviceKey, (PendingUpload Upload, int Score)>(group.Count);
        foreach (var u in group)
        {
            var score = last.TryGetValue(u.Device, out var seen) ? Math.Max(seen.Score, u.Upload.Score) : u.Upload.Score;
            last[u.Device] = (u, score);
        }

        var merged = new List<PendingUpload>(last.Count);
        foreach (var (upload, score) in last.Values)
        {
            merged.Add(score == upload.Upload.Score ? upload
                : new PendingUpload(upload.Device, upload.Details, upload.Upload with { Score = score }, upload.MaxGems));
        }

        merged.Sort((a, b) => a.Device.AppId != b.Device.AppId
            ? a.Device.AppId.CompareTo(b.Device.AppId)
            : string.CompareOrdinal(a.Device.DeviceId, b.Device.DeviceId));
        return merged;
    }
}

/// <summary>
/// Commits uploads in groups: requests queue their upload and wait; a writer takes whatever has
/// queued up (at most <see cref="MaxGroup"/>) and commits it in one transaction, so under load a
/// commit's cost is shared by many uploads, and with one upload in flight it is written at once.
/// SQLite has one writer on a thread of its own; PostgreSQL a few on the thread pool, each with
/// its own group. A request is answered only after the transaction holding its upload has
/// committed. When the database refuses a row of a group, its uploads are written again one
/// transaction each, so that the refused upload fails only its own request; any other failure (the
/// database locked, unreachable, out of space) fails the whole group at once, since each upload
/// tried again alone would only wait out the same trouble again.
/// </summary>
internal sealed class UploadQueue : IAsyncDisposable
{
    public const int MaxGroup = 256;

    private readonly Func<IReadOnlyList<PendingUpload>, Task> writeGroup;
    private readonly Func<Exception, bool> refusesRow;
    private readonly Task writers;

    // A plain queue under a lock: taking a whole group is one short hold of it, and the lock also
    // orders each upload against closing, so no upload can slip in after the writers have left.
    private readonly object gate = new();
    private readonly Queue<PendingUpload> pending = new();
    private readonly SemaphoreSlim wake = new(0);
    private int sleepers;
    private bool closing;

    /// <summary>Writers on the thread pool, for a database reached by asynchronous calls.</summary>
    /// <param name="writeGroup">Writes the uploads, in the order given, in one transaction and commits it; throws when nothing was committed.</param>
    /// <param name="refusesRow">Whether a failure of the group is the database refusing one of its rows.</param>
    /// <param name="writers">
    /// How many groups may be in the database at once: one for a database that takes one writer
    /// at a time; a few for one whose transactions run side by side (each still takes a group).
    /// </param>
    public UploadQueue(Func<IReadOnlyList<PendingUpload>, Task> writeGroup, Func<Exception, bool> refusesRow, int writers = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(writers, 1);
        this.writeGroup = writeGroup;
        this.refusesRow = refusesRow;
        this.writers = Task.WhenAll(Enumerable.Range(0, writers).Select(_ => Task.Run(RunAsync)));
    }

    /// <summary>
    /// One writer on a thread of its own, for a database whose calls block (SQLite): the writer
    /// never waits for a thread-pool thread to pick it up, and the replies it releases at each
    /// commit go to the pool's shared queue, where every idle thread can take one.
    /// </summary>
    /// <param name="writeGroup">Writes the uploads, in the order given, in one transaction and commits it; throws when nothing was committed.</param>
    /// <param name="refusesRow">Whether a failure of the group is the database refusing one of its rows.</param>
    public UploadQueue(Action<IReadOnlyList<PendingUpload>> writeGroup, Func<Exception, bool> refusesRow, string threadName)
    {
        this.writeGroup = group =>
        {
            writeGroup(group);
            return Task.CompletedTask;
        };
        this.refusesRow = refusesRow;
        var finished = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        writers = finished.Task;
        new Thread(() =>
        {
            try
            {
                RunOnThread();
                finished.TrySetResult();
            }
            catch (Exception e)
            {
                finished.TrySetException(e);
            }
        })
        {
            IsBackground = true,
            Name = threadName,
        }.Start();
    }

    /// <summary>Groups committed so far, and the uploads in them (for the tests and the benchmark).</summary>
    public long Groups => Interlocked.Read(ref groups);

    public long Uploads => Interlocked.Read(ref uploads);

    private long groups;
    private long uploads;
    private int waiting;

    /// <summary>Uploads received and not yet committed or failed (for the tests).</summary>
    public int Waiting => Volatile.Read(ref waiting);

    /// <summary>
    /// Queues the upload and waits until it is committed. A request given up while waiting stops
    /// waiting; its upload, already received, is still written.
    /// </summary>
    public Task SaveAsync(PendingUpload upload, CancellationToken cancellationToken)
    {
        bool wakeOne;
        lock (gate)
        {
            if (closing)
            {
                throw new ObjectDisposedException(nameof(UploadQueue), "the store is closing");
            }

            pending.Enqueue(upload);
            Interlocked.Increment(ref waiting);
            wakeOne = sleepers > 0;
            if (wakeOne)
            {
                sleepers--;
            }
        }

        if (wakeOne)
        {
            wake.Release();
        }

        return cancellationToken.CanBeCanceled ? upload.Committed.Task.WaitAsync(cancellationToken) : upload.Committed.Task;
    }

    private enum Next
    {
        Write,
        Sleep,
        Stop,
    }

    /// <summary>Takes what has queued up into <paramref name="group"/>; with nothing queued, the caller sleeps or, once closing, stops.</summary>
    private Next Take(List<PendingUpload> group)
    {
        group.Clear();
        lock (gate)
        {
            while (group.Count < MaxGroup && pending.TryDequeue(out var next))
            {
                group.Add(next);
            }

            if (group.Count > 0)
            {
                return Next.Write;
            }

            if (closing)
            {
                return Next.Stop;
            }

            sleepers++;
            return Next.Sleep;
        }
    }

    private async Task RunAsync()
    {
        var group = new List<PendingUpload>(MaxGroup);
        while (true)
        {
            switch (Take(group))
            {
                case Next.Write:
                    await CommitAsync(group);
                    break;
                case Next.Sleep:
                    await wake.WaitAsync();
                    break;
                default:
                    return;
            }
        }
    }

    private void RunOnThread()
    {
        var group = new List<PendingUpload>(MaxGroup);
        while (true)
        {
            switch (Take(group))
            {
                case Next.Write:
                    // The writer given to this constructor is synchronous, so this has already run.
                    CommitAsync(group).GetAwaiter().GetResult();
                    break;
                case Next.Sleep:
                    wake.Wait();
                    break;
                default:
                    return;
            }
        }
    }

    private async Task CommitAsync(List<PendingUpload> group)
    {
        try
        {
            await writeGroup(group);
            Interlocked.Increment(ref groups);
            Interlocked.Add(ref uploads, group.Count);
            Interlocked.Add(ref waiting, -group.Count);
            foreach (var upload in group)
            {
                upload.Committed.TrySetResult();
            }

            return;
        }
        catch (Exception e) when (group.Count > 1 && refusesRow(e))
        {
            // Nothing of the group was committed: each upload gets its own try below.
        }
        catch (Exception e)
        {
            Interlocked.Add(ref waiting, -group.Count);
            foreach (var upload in group)
            {
                upload.Committed.TrySetException(e);
            }

            return;
        }

        foreach (var upload in group)
        {
            try
            {
                await writeGroup([upload]);
                Interlocked.Increment(ref groups);
                Interlocked.Increment(ref uploads);
                Interlocked.Decrement(ref waiting);
                upload.Committed.TrySetResult();
            }
            catch (Exception e)
            {
                Interlocked.Decrement(ref waiting);
                upload.Committed.TrySetException(e);
            }
        }
    }

    /// <summary>Takes no more uploads and waits until every queued one is written.</summary>
    public async ValueTask DisposeAsync()
    {
        int asleep;
        lock (gate)
        {
            closing = true;
            asleep = sleepers;
            sleepers = 0;
        }

        if (asleep > 0)
        {
            wake.Release(asleep);
        }

        await writers;
    }
}
