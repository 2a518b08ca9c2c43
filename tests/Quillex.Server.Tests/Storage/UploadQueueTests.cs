/*
 * Tests the queue that gathers uploads into groups for a write function, and the merge that
 * reduces a group to one upload per device. Most queue tests take the same path: queue a first
 * upload, wait until the writer is held on it, queue more so that they collect behind it, then
 * release the writer and check the groups, replies and counters. HeldWriter supplies the gate and
 * the record of what was written, and the Queue helper wraps it for either kind of writer. The
 * merge tests call their method directly, with no queue or waiting.
 */
using Quillex.Server.Storage;

namespace Quillex.Server.Tests.Storage;

/// <summary>
/// The grouped writer on its own, with a writer the test holds back and lets go; each test runs
/// with the writer on the thread pool (asynchronous) and on a thread of its own (blocking).
/// </summary>
public sealed class UploadQueueTests
{
    public static TheoryData<bool> WriterKinds => new() { false, true };

    /// <summary>
    /// The thread variant needs a blocking function, so it waits for the same asynchronous writer.
    /// GetAwaiter().GetResult() rethrows the original exception, where Wait() would wrap it in an
    /// AggregateException that RefusedRow does not recognise.
    /// </summary>
    private static UploadQueue Queue(Func<IReadOnlyList<PendingUpload>, Task> write, bool onThread) =>
        onThread ? new UploadQueue(group => write(group).GetAwaiter().GetResult(), RefusedRow, "test writer") : new UploadQueue(write, RefusedRow);

    /// <summary>The test writers refuse a row with this exception; anything else is trouble of the whole database.</summary>
    private static bool RefusedRow(Exception e) => e is InvalidOperationException;

    private static readonly DeviceDetails Android = new("android", "720x1280", "");

    private static PendingUpload Upload(string device, int score = 1) =>
        new(new DeviceKey(16, device), Android, new ProgressUpload(1, score, "1", "1"), 100);

    /// <summary>A writer that records each group and, while held, waits before committing.</summary>
    private sealed class HeldWriter
    {
        /// <summary>
        /// Opens once and stays open: after Release, later groups pass without waiting. Running
        /// continuations asynchronously keeps the writer from going on inside the test's call to
        /// Release.
        /// </summary>
        private TaskCompletionSource release = NewGate();
        /// <summary>
        /// Holds only groups that got through; a refused or failed attempt shows in Writes alone.
        /// Tests read it without the lock once the saves have completed, as each group is added
        /// before its uploads are answered.
        /// </summary>
        public readonly List<string[]> Groups = new();
        public readonly TaskCompletionSource FirstGroupStarted = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public Func<IReadOnlyList<PendingUpload>, bool> Refuse { get; set; } = _ => false;
        public Exception? Trouble { get; set; }
        public int Writes;

        /// <summary>Called once released, just before the group is committed (on the writer's side).</summary>
        public Action BeforeCommit { get; set; } = () => { };

        private static TaskCompletionSource NewGate() => new(TaskCreationOptions.RunContinuationsAsynchronously);

        public void Release() => release.TrySetResult();

        public async Task WriteAsync(IReadOnlyList<PendingUpload> group)
        {
            // Every group comes through here, so this must be the Try form: SetResult would throw
            // on the second group.
            FirstGroupStarted.TrySetResult();
            await release.Task;
            Interlocked.Increment(ref Writes);
            // Read only after the gate, so a test can still set Trouble or Refuse while the first
            // group is held. Trouble is tested first and wins over a refusal.
            if (Trouble != null) throw Trouble;
            if (Refuse(group)) throw new InvalidOperationException("refused by the database");
            BeforeCommit();
            lock (Groups) Groups.Add(group.Select(u => u.Device.DeviceId).ToArray());
        }
    }

    [Theory]
    [MemberData(nameof(WriterKinds))]
    public async Task A_reply_waits_until_its_group_is_committed(bool onThread)
    {
        var writer = new HeldWriter();
        await using var queue = Queue(writer.WriteAsync, onThread);

        var saved = queue.SaveAsync(Upload("a"), default);
        // Seen by the writer itself at its commit, so no pause can hide a reply that came early.
        bool? repliedBeforeCommit = null;
        // Can be set after the save has started, because the writer cannot pass the gate before
        // Release.
        writer.BeforeCommit = () => repliedBeforeCommit = saved.IsCompleted;
        await writer.FirstGroupStarted.Task;
        bool answeredWhileHeld = saved.IsCompleted;

        writer.Release();
        await saved;
        // Checked after the release: a failure while the writer was held would leave the queue's
        // disposal waiting for it.
        Assert.False(answeredWhileHeld);
        Assert.False(repliedBeforeCommit);
        Assert.Equal(["a"], Assert.Single(writer.Groups));
    }

    [Theory]
    [MemberData(nameof(WriterKinds))]
    public async Task Uploads_arriving_while_a_group_is_written_share_the_next_transaction_in_arrival_order(bool onThread)
    {
        var writer = new HeldWriter();
        await using var queue = Queue(writer.WriteAsync, onThread);

        var first = queue.SaveAsync(Upload("first"), default);
        // Without this wait the writer might pick up the first upload together with later ones,
        // and the number of groups would depend on timing.
        await writer.FirstGroupStarted.Task;
        var later = Enumerable.Range(0, 10).Select(i => queue.SaveAsync(Upload("d" + i), default)).ToArray();
        writer.Release();
        await Task.WhenAll(later.Append(first));

        Assert.Equal(2, writer.Groups.Count);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "d" + i), writer.Groups[1]);
        // One upload alone plus ten together: 11 uploads in 2 groups.
        Assert.Equal((11L, 2L), (queue.Uploads, queue.Groups));
    }

    [Theory]
    [MemberData(nameof(WriterKinds))]
    public async Task An_upload_the_database_refuses_fails_only_its_own_request(bool onThread)
    {
        // Any group containing the bad upload is refused whole, so the good ones around it succeed
        // only if the queue then writes them apart from it.
        var writer = new HeldWriter { Refuse = group => group.Any(u => u.Device.DeviceId == "bad") };
        await using var queue = Queue(writer.WriteAsync, onThread);

        var first = queue.SaveAsync(Upload("first"), default);
        await writer.FirstGroupStarted.Task;
        var good1 = queue.SaveAsync(Upload("good1"), default);
        var bad = queue.SaveAsync(Upload("bad"), default);
        var good2 = queue.SaveAsync(Upload("good2"), default);
        writer.Release();

        await Task.WhenAll(first, good1, good2);
        await Assert.ThrowsAsync<InvalidOperationException>(() => bad);
        // Flattened, so the test fixes the order of the written uploads but not how the refused
        // group was divided.
        Assert.Equal(["first", "good1", "good2"], writer.Groups.SelectMany(g => g).ToArray());
    }

    [Theory]
    [MemberData(nameof(WriterKinds))]
    public async Task Trouble_of_the_whole_database_fails_a_group_at_once_without_trying_each_upload_again(bool onThread)
    {
        var writer = new HeldWriter();
        await using var queue = Queue(writer.WriteAsync, onThread);

        var first = queue.SaveAsync(Upload("first"), default);
        await writer.FirstGroupStarted.Task;
        // RefusedRow does not accept a TimeoutException, so the queue must treat it as failure of
        // the whole group. The first upload is still at the gate and meets it too.
        writer.Trouble = new TimeoutException("the database is locked");
        var group = Enumerable.Range(0, 5).Select(i => queue.SaveAsync(Upload("d" + i), default)).ToArray();
        writer.Release();

        await Assert.ThrowsAsync<TimeoutException>(() => first);
        foreach (var upload in group)
        {
            Assert.Same(writer.Trouble, await Assert.ThrowsAsync<TimeoutException>(() => upload));
        }

        // The first upload's group and the group of five: one write each.
        Assert.Equal(2, writer.Writes);
        // Failed uploads must leave the waiting count as well, or it would never return to 0.
        Assert.Equal(0, queue.Waiting);
    }

    [Theory]
    [MemberData(nameof(WriterKinds))]
    public async Task A_group_holds_at_most_the_limit(bool onThread)
    {
        var writer = new HeldWriter();
        var queue = Queue(writer.WriteAsync, onThread);
        var first = queue.SaveAsync(Upload("first"), default);
        await writer.FirstGroupStarted.Task;
        // All are queued behind the held first upload, five more than fit in one group, so the
        // writer must split them into a full group and a group of five.
        var many = Enumerable.Range(0, UploadQueue.MaxGroup + 5).Select(i => queue.SaveAsync(Upload("d" + i), default)).ToArray();
        writer.Release();
        await Task.WhenAll(many.Append(first));
        await queue.DisposeAsync();

        Assert.Equal([1, UploadQueue.MaxGroup, 5], writer.Groups.Select(g => g.Length).ToArray());
    }

    [Theory]
    [MemberData(nameof(WriterKinds))]
    public async Task An_idle_writer_wakes_for_each_upload_and_stops_when_closed(bool onThread)
    {
        var written = new List<string>();
        Task Write(IReadOnlyList<PendingUpload> group)
        {
            lock (written) written.AddRange(group.Select(u => u.Device.DeviceId));
            return Task.CompletedTask;
        }

        var queue = Queue(Write, onThread);
        // Each upload comes after the writer has gone back to waiting for the previous one.
        for (var i = 0; i < 20; i++)
        {
            // Awaiting each save before the next makes every group hold one upload, hence 20
            // groups for 20 uploads. The time limit turns a missed wake-up into a failure instead
            // of a hang.
            await queue.SaveAsync(Upload("d" + i), default).WaitAsync(TimeSpan.FromSeconds(30));
        }

        await queue.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(Enumerable.Range(0, 20).Select(i => "d" + i), written);
        Assert.Equal((20L, 20L), (queue.Uploads, queue.Groups));
    }

    [Fact]
    public async Task Uploads_from_many_threads_reach_the_writer_thread_each_once()
    {
        var groups = new List<string[]>();
        void Write(IReadOnlyList<PendingUpload> group)
        {
            // Slows each write so that uploads pile up behind it and groups of more than one can
            // form.
            Thread.Sleep(1);
            lock (groups) groups.Add(group.Select(u => u.Device.DeviceId).ToArray());
        }

        // Leaving this block disposes the queue, so the writer is done before groups is read
        // without its lock.
        await using (var queue = new UploadQueue(Write, RefusedRow, "test writer"))
        {
            await Task.WhenAll(Enumerable.Range(0, 500).Select(i => Task.Run(() => queue.SaveAsync(Upload("d" + i), default))));
        }

        Assert.DoesNotContain(groups, g => g.Length == 0);
        // Arrival order across threads is not fixed, so both sides are sorted; a lost or a doubled
        // upload still makes them differ.
        Assert.Equal(Enumerable.Range(0, 500).Select(i => "d" + i).Order(), groups.SelectMany(g => g).Order());
    }

    [Fact]
    public async Task Several_writers_write_every_upload_once_in_groups_that_are_never_empty()
    {
        var groups = new List<string[]>();
        async Task Write(IReadOnlyList<PendingUpload> group)
        {
            // Gives up the thread in the middle of a write, so that the three writers can overlap.
            await Task.Yield();
            lock (groups) groups.Add(group.Select(u => u.Device.DeviceId).ToArray());
        }

        await using (var queue = new UploadQueue(Write, RefusedRow, writers: 3))
        {
            await Task.WhenAll(Enumerable.Range(0, 200).Select(i => Task.Run(() => queue.SaveAsync(Upload("d" + i), default))));
        }

        // With several writers, one may wake to find that another has taken the uploads; it must
        // not then write an empty group.
        Assert.DoesNotContain(groups, g => g.Length == 0);
        Assert.Equal(Enumerable.Range(0, 200).Select(i => "d" + i).Order(), groups.SelectMany(g => g).Order());
    }

    [Theory]
    [MemberData(nameof(WriterKinds))]
    public async Task Closing_writes_what_is_queued_and_refuses_more(bool onThread)
    {
        var writer = new HeldWriter();
        var queue = Queue(writer.WriteAsync, onThread);
        var first = queue.SaveAsync(Upload("first"), default);
        await writer.FirstGroupStarted.Task;
        var queued = queue.SaveAsync(Upload("queued"), default);

        // Started but not awaited: closing waits for the queued uploads, and the writer cannot
        // finish them before the Release below.
        var closing = queue.DisposeAsync().AsTask();
        writer.Release();
        await closing;

        await Task.WhenAll(first, queued);
        Assert.Equal(["first", "queued"], writer.Groups.SelectMany(g => g).ToArray());
        // The refusal is thrown by the call itself, not through the returned task, so the
        // synchronous Assert.Throws catches it.
        Assert.Throws<ObjectDisposedException>(() => { _ = queue.SaveAsync(Upload("late"), default); });
    }
}

/// <summary>A group merged to one row per device leaves what its uploads written one by one leave.</summary>
public sealed class UploadMergeTests
{
    private static PendingUpload Upload(int app, string device, int score, int gems, string star = "s", string type = "android") =>
        new(new DeviceKey(app, device), new DeviceDetails(type, "720x1280", ""), new ProgressUpload(gems, score, star, "c"), 100);

    [Fact]
    public void A_devices_uploads_leave_their_highest_score_and_the_last_ones_other_values()
    {
        var merged = UploadMerge.ByDevice([
            Upload(16, "a", score: 500, gems: 1, star: "first"),
            Upload(16, "a", score: 900, gems: 2, star: "second", type: "iphone"),
            Upload(16, "a", score: 300, gems: 3, star: "third"),
        ]);

        // The 900 is the second upload's; gems, star text and phone type are the third's, so the
        // iphone in between leaves no trace.
        var only = Assert.Single(merged);
        Assert.Equal((900, 3, "third", "android"), (only.Upload.Score, only.Upload.Gems, only.Upload.LevelStarString, only.Details.PhoneType));
    }

    [Fact]
    public void Devices_come_out_once_each_in_app_then_device_order()
    {
        var merged = UploadMerge.ByDevice([
            Upload(17, "a", 1, 1), Upload(16, "b", 1, 1), Upload(16, "B", 1, 1), Upload(16, "b", 2, 2), Upload(16, "a", 1, 1),
        ]);

        // The order is ordinal: "B" (66) comes before "a" (97) and "b" (98), and ids differing
        // only in case stay separate devices. App 17 comes last although it was given first.
        Assert.Equal(["16/B", "16/a", "16/b", "17/a"], merged.Select(u => $"{u.Device.AppId}/{u.Device.DeviceId}").ToArray());
        Assert.Equal(2, merged.Single(u => u.Device == new DeviceKey(16, "b")).Upload.Score);
    }
}
