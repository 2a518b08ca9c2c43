using System.Threading.Channels;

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
/// SQLite has one writer; PostgreSQL a few, each with its own group.
/// A request is answered only after the transaction holding its upload has committed. When a
/// group fails, its uploads are written again one transaction each, so that one upload the
/// database refuses fails only its own request.
/// </summary>
internal sealed class UploadQueue : IAsyncDisposable
{
    public const int MaxGroup = 256;

    private readonly Channel<PendingUpload> channel;
    private readonly Func<IReadOnlyList<PendingUpload>, Task> writeGroup;
    private readonly Task writers;

    /// <param name="writeGroup">Writes the uploads, in the order given, in one transaction and commits it; throws when nothing was committed.</param>
    /// <param name="writers">
    /// How many groups may be in the database at once: one for a database that takes one writer
    /// at a time; a few for one whose transactions run side by side (each still takes a group).
    /// </param>
    public UploadQueue(Func<IReadOnlyList<PendingUpload>, Task> writeGroup, int writers = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(writers, 1);
        this.writeGroup = writeGroup;
        channel = Channel.CreateUnbounded<PendingUpload>(new UnboundedChannelOptions { SingleReader = writers == 1, SingleWriter = false });
        this.writers = Task.WhenAll(Enumerable.Range(0, writers).Select(_ => Task.Run(RunAsync)));
    }

    /// <summary>Groups committed so far, and the uploads in them (for the tests and the benchmark).</summary>
    public long Groups => Interlocked.Read(ref groups);

    public long Uploads => Interlocked.Read(ref uploads);

    private long groups;
    private long uploads;

    /// <summary>
    /// Queues the upload and waits until it is committed. A request given up while waiting stops
    /// waiting; its upload, already received, is still written.
    /// </summary>
    public Task SaveAsync(PendingUpload upload, CancellationToken cancellationToken)
    {
        if (!channel.Writer.TryWrite(upload))
        {
            throw new ObjectDisposedException(nameof(UploadQueue), "the store is closing");
        }

        return upload.Committed.Task.WaitAsync(cancellationToken);
    }

    private async Task RunAsync()
    {
        var group = new List<PendingUpload>(MaxGroup);
        var reader = channel.Reader;
        while (await reader.WaitToReadAsync())
        {
            group.Clear();
            while (group.Count < MaxGroup && reader.TryRead(out var next))
            {
                group.Add(next);
            }

            // Another writer may have taken what woke this one.
            if (group.Count > 0)
            {
                await CommitAsync(group);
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
            foreach (var upload in group)
            {
                upload.Committed.TrySetResult();
            }

            return;
        }
        catch (Exception) when (group.Count > 1)
        {
            // Nothing of the group was committed: each upload gets its own try below.
        }
        catch (Exception e)
        {
            group[0].Committed.TrySetException(e);
            return;
        }

        foreach (var upload in group)
        {
            try
            {
                await writeGroup([upload]);
                Interlocked.Increment(ref groups);
                Interlocked.Increment(ref uploads);
                upload.Committed.TrySetResult();
            }
            catch (Exception e)
            {
                upload.Committed.TrySetException(e);
            }
        }
    }

    /// <summary>Takes no more uploads and waits until every queued one is written.</summary>
    public async ValueTask DisposeAsync()
    {
        channel.Writer.TryComplete();
        await writers;
    }
}
