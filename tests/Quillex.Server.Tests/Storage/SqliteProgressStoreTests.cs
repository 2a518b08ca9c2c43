/*
 * Runs the store contract against a SQLite file and adds tests of what is particular to SQLite:
 * uploads written in groups, a row refused by a trigger, checkpoints into the main file, folder
 * creation and the upgrade from schema version 1. Tests use the fixture's store, or build one on a
 * temporary path when they need their own clock or file. To make uploads share a transaction, a
 * test takes the write lock on a second connection, queues the saves, then releases the lock.
 * Tests that delete database files clear the connection pools first, because a pooled connection
 * keeps its file open.
 */
using Microsoft.Data.Sqlite;
using Quillex.Server.Storage;
using Quillex.Server.Tests.Support;

namespace Quillex.Server.Tests.Storage;

/// <summary>
/// xUnit makes a new instance of this class for each test but only one fixture for them all, so the
/// tests share one database and must not depend on it being empty.
/// </summary>
public sealed class SqliteProgressStoreTests : ProgressStoreContract, IClassFixture<SqliteStoreFixture>
{
    private readonly SqliteStoreFixture fixture;

    public SqliteProgressStoreTests(SqliteStoreFixture fixture) => this.fixture = fixture;

    internal override IProgressStore Store => fixture.Store;

    protected override async Task ExecuteRawAsync(string sql)
    {
        await using var connection = new SqliteConnection("Data Source=" + fixture.Path);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// The contract's field of the same name is private to it, so this class needs its own.
    /// </summary>
    private static readonly DeviceDetails Android = new("android", "720x1280", "");

    /// <summary>
    /// Holds the database's write lock from another connection, so that the store's writer waits
    /// and the uploads queued meanwhile are written together, as under load, once it is let go.
    /// </summary>
    private Task<SqliteConnection> HoldWriteLockAsync() => HoldWriteLockAsync(fixture.Path);

    private static async Task<SqliteConnection> HoldWriteLockAsync(string path)
    {
        // Not disposed here, because the open connection is what carries the lock. The caller owns
        // it and must pass it to ReleaseAsync.
        var connection = new SqliteConnection("Data Source=" + path);
        await connection.OpenAsync();
        await using var begin = connection.CreateCommand();
        // IMMEDIATE takes the write lock at once; a plain BEGIN would take none before its first
        // write, and the store's writer would not be held back.
        begin.CommandText = "BEGIN IMMEDIATE";
        await begin.ExecuteNonQueryAsync();
        return connection;
    }

    private static async Task ReleaseAsync(SqliteConnection holder)
    {
        // The holder has written nothing, so COMMIT only gives up the lock. The block disposes the
        // command before its connection.
        await using (var commit = holder.CreateCommand())
        {
            commit.CommandText = "COMMIT";
            await commit.ExecuteNonQueryAsync();
        }

        await holder.DisposeAsync();
    }

    /// <summary>The real clock, telling each reading: the writer reads it in its transaction, before its first row.</summary>
    private sealed class WatchedClock(Action read) : TimeProvider
    {
        /// <summary>
        /// The callback runs on the thread that asks for the time, before the time is returned, so
        /// it sees the state at that point of the transaction.
        /// </summary>
        public override DateTimeOffset GetUtcNow()
        {
            read();
            return base.GetUtcNow();
        }
    }

    [Fact]
    public async Task Uploads_of_one_device_written_together_keep_the_highest_score_and_the_last_uploads_values()
    {
        var device = new DeviceKey(16, Guid.NewGuid().ToString("N"));
        var other = new DeviceKey(16, Guid.NewGuid().ToString("N"));
        // A store of its own, whose clock shows when its writer is inside a transaction: a reply
        // given before its group is committed is seen there, with no pause to wait for it.
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillex-grouped-" + Guid.NewGuid().ToString("N") + ".db");
        // Empty until the uploads are queued, because the clock may already be read during
        // migration; the count of completed saves is then 0. The clock can run on another thread,
        // hence the Volatile calls.
        Task[] saves = [];
        int repliedEarly = 0;
        // Declared before it is assigned because the clock's callback refers to the store it is
        // passed to. The callback may therefore not run until the constructor has returned.
        SqliteProgressStore? store = null;
        // Inside a transaction, no more saves are answered than the groups before it committed.
        store = new SqliteProgressStore(path, new WatchedClock(() =>
        {
            // With one upload committed, at most one save may be complete; two complete saves at
            // that point would count as an early reply. Completed saves are counted before the
            // figure is read, so a commit in between can only raise the right side and cause no
            // false alarm.
            if (Volatile.Read(ref saves).Count(s => s.IsCompleted) > store!.UploadFigures.Uploads) Interlocked.Increment(ref repliedEarly);
        }));
        try
        {
            // Has to come before the lock is taken, since creating the schema needs the write lock
            // itself.
            await store.MigrateAsync(default);
            var holder = await HoldWriteLockAsync(path);
            // The saves are started in this order without awaiting, as none can finish while the
            // lock is held. The best score for the device sits in the middle and its last upload
            // has the lowest gems and score, so the two merging rules give different answers.
            Volatile.Write(ref saves, new[]
            {
                store.SaveProgressAsync(device, Android, new ProgressUpload(Gems: 10, Score: 500, "a", "a"), maxGems: 100, default),
                store.SaveProgressAsync(other, Android, new ProgressUpload(Gems: 7, Score: 70, "o", "o"), maxGems: 100, default),
                store.SaveProgressAsync(device, Android, new ProgressUpload(Gems: 20, Score: 900, "b", "b"), maxGems: 100, default),
                store.SaveProgressAsync(device, new DeviceDetails("iphone", "640x960", "Pad"), new ProgressUpload(Gems: 3, Score: 200, "c", "c"), maxGems: 100, default),
            });
            // Noted while the lock is held but asserted only after the release, so that a failure
            // does not leave the holder's transaction open.
            bool answeredWhileHeld = saves.Any(s => s.IsCompleted);
            await ReleaseAsync(holder);
            await Task.WhenAll(saves);
            // The writer's last reading may come after the replies if they came early: wait for its commits.
            for (var until = DateTime.UtcNow.AddSeconds(20); store.UploadFigures.Uploads < saves.Length && DateTime.UtcNow < until;)
                await Task.Delay(10);
            Assert.False(answeredWhileHeld);
            Assert.Equal(0, repliedEarly);

            // Only the 900 comes from the second of this device's uploads; the other uploaded
            // values are those of its third.
            Assert.Equal(
                new StoredProgress(device, "iphone", 900, 3, "c", "c", "640x960", "Pad", Activated: false, WelcomeGems: 0),
                await store.FindAsync(device, default));
            Assert.Equal((70L, 7L), ((await store.FindAsync(other, default))!.HighScore, (await store.FindAsync(other, default))!.Gems));
            // The first upload may have been taken alone before the rest arrived; the rest share one.
            Assert.Equal(4, store.UploadFigures.Uploads);
            Assert.InRange(store.UploadFigures.Transactions, 1, 2);
        }
        finally
        {
            // The order matters: the store ends its work first, then the pools let go of their
            // file handles, and only then can the files be deleted on every platform. File.Delete
            // ignores a side file that does not exist.
            await store.DisposeAsync();
            SqliteConnection.ClearAllPools();
            foreach (var file in new[] { path, path + "-wal", path + "-shm" }) File.Delete(file);
        }
    }

    [Fact]
    public async Task An_upload_the_database_refuses_fails_alone_and_the_rest_of_its_group_is_stored()
    {
        // Only hexadecimal digits, so the id can stand inside the SQL literal below; a CREATE
        // TRIGGER statement cannot take bound parameters.
        var refused = Guid.NewGuid().ToString("N");
        // ABORT undoes the one statement and leaves the surrounding transaction open, and reaches
        // the caller as a SqliteException. The condition names a single device, so other rows are
        // unaffected.
        await ExecuteRawAsync($"""
            CREATE TRIGGER refuse_one BEFORE INSERT ON device_progress WHEN NEW.device_id = '{refused}'
            BEGIN SELECT RAISE(ABORT, 'refused by the database'); END
            """);
        try
        {
            var good = new DeviceKey(16, Guid.NewGuid().ToString("N"));
            var holder = await HoldWriteLockAsync();
            var first = Store.SaveProgressAsync(good, Android, new ProgressUpload(1, 100, "1", "1"), maxGems: 100, default);
            // Placed between two uploads of the good device: if the refusal stopped the group or
            // took it down, the 300 queued after it would be lost.
            var bad = Store.SaveProgressAsync(new DeviceKey(16, refused), Android, new ProgressUpload(1, 1, "1", "1"), maxGems: 100, default);
            var second = Store.SaveProgressAsync(good, Android, new ProgressUpload(2, 300, "2", "2"), maxGems: 100, default);
            await ReleaseAsync(holder);

            await Task.WhenAll(first, second);
            var refusal = await Assert.ThrowsAsync<SqliteException>(() => bad);
            Assert.Contains("refused by the database", refusal.Message);
            var stored = await Store.FindAsync(good, default);
            Assert.Equal((300L, 2L, "2"), (stored!.HighScore, stored.Gems, stored.LevelStarString));
            Assert.Null(await Store.FindAsync(new DeviceKey(16, refused), default));
        }
        finally
        {
            // The trigger lives in the shared database, and a second run of CREATE TRIGGER with
            // this name would fail.
            await ExecuteRawAsync("DROP TRIGGER refuse_one");
        }
    }

    [Fact]
    public async Task An_upload_reaches_the_database_file_itself_shortly_after_its_commit()
    {
        var device = new DeviceKey(16, Guid.NewGuid().ToString("N"));
        await Store.SaveProgressAsync(device, Android, new ProgressUpload(4, 4321, "1", "1"), maxGems: 100, default);

        // A copy of the file without its journal holds only what a checkpoint has moved into it,
        // which is what survives a power cut once the file is flushed.
        var copy = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillex-copy-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            // Checkpoints come in their own time, so the test polls. If none has moved the row
            // within 20 seconds, found is still null and the assertion fails.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            long? found = null;
            while (found is null && DateTime.UtcNow < deadline)
            {
                await Task.Delay(50);
                // Only the main file is copied, not its -wal file, so a commit that is still just
                // in the journal stays invisible to the read below.
                File.Copy(fixture.Path, copy, overwrite: true);
                try
                {
                    found = await ReadScoreAsync(copy, device);
                }
                catch (SqliteException)
                {
                    // Copied while a checkpoint was writing into the file: a torn copy, try again.
                    SqliteConnection.ClearAllPools();
                }
            }

            Assert.Equal(4321L, found);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            foreach (var file in new[] { copy, copy + "-wal", copy + "-shm" })
            {
                File.Delete(file);
            }
        }
    }

    /// <summary>
    /// Returns null both when the table is missing and when the row is, which the polling loop
    /// takes as not yet there. A torn copy may instead throw.
    /// </summary>
    private static async Task<long?> ReadScoreAsync(string file, DeviceKey device)
    {
        // Without pooling, disposing the connection closes the copy, which the next round of the
        // loop overwrites.
        await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // Until the first checkpoint, the file may not even hold the table yet.
        command.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'device_progress'";
        // SQLite integers arrive as long through ExecuteScalarAsync; unboxing to int would throw.
        if ((long)(await command.ExecuteScalarAsync())! == 0)
        {
            return null;
        }

        command.CommandText = "SELECT high_score FROM device_progress WHERE app_id = $app AND device_id = $device";
        command.Parameters.AddWithValue("$app", device.AppId);
        command.Parameters.AddWithValue("$device", device.DeviceId);
        // With no matching row the scalar is null, fails the type test and gives null rather than
        // a score of 0.
        return await command.ExecuteScalarAsync() is long score ? score : null;
    }

    [Fact]
    public async Task A_fresh_file_is_created_with_its_folder()
    {
        // Neither the random folder nor the one nested in it exists, so the store has to create
        // both levels.
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillex-store-" + Guid.NewGuid().ToString("N"), "nested");
        await using (var store = new SqliteProgressStore(System.IO.Path.Combine(folder, "p.db")))
        {
            await store.MigrateAsync(default);
            Assert.Equal(2, await store.GetSchemaVersionAsync(default));
        }

        SqliteConnection.ClearAllPools();
        // Deletes the parent, which takes the nested folder and any side files with it. The store
        // is already disposed here, since its block has ended.
        Directory.Delete(System.IO.Path.GetDirectoryName(folder)!, recursive: true);
    }

    [Fact]
    public async Task A_database_of_schema_version_1_is_brought_to_version_2_with_its_progress_kept()
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillex-store-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            await using (var old = new SqliteConnection("Data Source=" + path))
            {
                await old.OpenAsync();
                await using var command = old.CreateCommand();
                // Builds a version 1 database by hand: the version table, the first migration
                // alone, and a row saying version 1 is applied. The INSERT follows the migration
                // text directly, so that text must end its last statement with a semicolon.
                // Columns the device row leaves out take their defaults.
                command.CommandText = "CREATE TABLE schema_version (version INTEGER NOT NULL PRIMARY KEY, applied_at INTEGER NOT NULL);"
                    + SqliteSchema.Migrations[0]
                    + "INSERT INTO schema_version VALUES (1, 0);"
                    + "INSERT INTO device_progress (app_id, device_id, phone_type, high_score, created_at, updated_at) VALUES (16, 'old', 'android', 4321, 0, 0);";
                await command.ExecuteNonQueryAsync();
            }

            // Disposed at the end of the try block, thus before the finally block clears the pools
            // and deletes the files.
            await using var store = new SqliteProgressStore(path);
            await store.MigrateAsync(default);

            Assert.Equal(2, await store.GetSchemaVersionAsync(default));
            Assert.Equal(4321, (await store.FindAsync(new DeviceKey(16, "old"), default))!.HighScore);
            // Saving and ranking a daily attempt shows that the upgraded schema can be used, not
            // only that its number went up.
            await store.SaveDailyAsync(new DailyAttempt(1, "old", "Ann", 70, "{}", 0), default);
            Assert.Equal(new DailyStanding(1, 70, "Ann", 1), await store.DailyStandingAsync(1, "old", default));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            foreach (var file in new[] { path, path + "-wal", path + "-shm" })
            {
                File.Delete(file);
            }
        }
    }
}
