using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Quillex.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file used by this process alone. SQLite takes one writer at a
/// time anyway, so writes go through one long-lived connection behind a gate instead of letting
/// pooled connections spin on the file lock; its statements stay prepared between requests.
/// Uploads go through an <see cref="UploadQueue"/> with a writer thread of its own: those that
/// arrive together share one transaction, and so one commit.
/// </summary>
internal sealed partial class SqliteProgressStore : IProgressStore
{
    private const string UpsertDetailsSql = """
        INSERT INTO device_progress (app_id, device_id, phone_type, ratio, phone_name, created_at, updated_at)
        VALUES ($app, $device, $type, $ratio, $name, $now, $now)
        ON CONFLICT (app_id, device_id) DO UPDATE SET
            phone_type = excluded.phone_type,
            ratio = excluded.ratio,
            phone_name = excluded.phone_name,
            updated_at = excluded.updated_at
        """;

    // Only the request that finds the device not yet activated changes the row, so the welcome
    // gems are granted once however many first requests arrive together.
    private const string ActivateSql = """
        UPDATE device_progress
        SET activated_at = $now, welcome_gems = $welcome, gems = min(gems + $welcome, $maxGems)
        WHERE app_id = $app AND device_id = $device AND activated_at IS NULL
        """;

    private const string ReadProgressSql = """
        SELECT high_score, level_star_string, level_score_string
        FROM device_progress WHERE app_id = $app AND device_id = $device
        """;

    private const string SaveSql = """
        INSERT INTO device_progress (app_id, device_id, phone_type, high_score, gems, level_star_string,
                                     level_score_string, ratio, phone_name, created_at, updated_at)
        VALUES ($app, $device, $type, $score, min(max($gems, 0), $maxGems), $star, $levelScore, $ratio, $name, $now, $now)
        ON CONFLICT (app_id, device_id) DO UPDATE SET
            phone_type = excluded.phone_type,
            high_score = max(device_progress.high_score, excluded.high_score),
            gems = excluded.gems,
            level_star_string = excluded.level_star_string,
            level_score_string = excluded.level_score_string,
            ratio = excluded.ratio,
            phone_name = excluded.phone_name,
            updated_at = excluded.updated_at
        """;

    private const string FindSql = """
        SELECT phone_type, high_score, gems, level_star_string, level_score_string, ratio, phone_name,
               activated_at IS NOT NULL, welcome_gems
        FROM device_progress WHERE app_id = $app AND device_id = $device
        """;

    private readonly string connectionString;
    private readonly SemaphoreSlim writeGate = new(1, 1);
    private readonly TimeProvider clock;
    private SqliteConnection? writer;
    private SqliteCommand? upsertDetails;
    private SqliteCommand? activate;
    private SqliteCommand? readProgress;
    private UploadStatement? saveRow;
    private readonly UploadQueue uploads;
    private readonly SqliteCheckpointer checkpointer;

    public SqliteProgressStore(string path, TimeProvider? clock = null)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            System.IO.Directory.CreateDirectory(directory);
        }

        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        this.clock = clock ?? TimeProvider.System;
        checkpointer = new SqliteCheckpointer(connectionString);
        uploads = new UploadQueue(WriteUploads, RefusesRow, "Quillex upload writer");
    }

    /// <summary>
    /// A row the database will not take (a broken constraint, a trigger's abort, a value too big or
    /// of the wrong kind): the one upload carrying it is at fault, not the group. A locked or
    /// unreadable file is not.
    /// </summary>
    internal static bool RefusesRow(Exception e) =>
        e is SqliteException { SqliteErrorCode: raw.SQLITE_CONSTRAINT or raw.SQLITE_MISMATCH or raw.SQLITE_TOOBIG };

    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await writeGate.WaitAsync(cancellationToken);
        try
        {
            var connection = Writer();
            using (var wal = connection.CreateCommand())
            {
                // The journal mode is kept in the file; readers then never wait for the writer.
                wal.CommandText = "PRAGMA journal_mode = WAL";
                wal.ExecuteNonQuery();
            }

            using var transaction = connection.BeginTransaction();
            Execute(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, applied_at INTEGER NOT NULL)");
            var version = ReadVersion(connection, transaction);
            if (version > SqliteSchema.Migrations.Length)
            {
                throw new SchemaTooNewException(version, SqliteSchema.Migrations.Length);
            }

            for (var next = version + 1; next <= SqliteSchema.Migrations.Length; next++)
            {
                Execute(connection, transaction, SqliteSchema.Migrations[next - 1]);
                using var record = connection.CreateCommand();
                record.Transaction = transaction;
                record.CommandText = "INSERT INTO schema_version (version, applied_at) VALUES ($v, $at)";
                record.Parameters.AddWithValue("$v", next);
                record.Parameters.AddWithValue("$at", Now());
                record.ExecuteNonQuery();
            }

            transaction.Commit();
        }
        finally
        {
            writeGate.Release();
        }
    }

    public async Task<int> GetSchemaVersionAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        return ReadVersion(connection, null);
    }

    public async Task<ProgressRequestResult> RequestProgressAsync(DeviceKey device, DeviceDetails details, int welcomeGems, int maxGems, CancellationToken cancellationToken)
    {
        await writeGate.WaitAsync(cancellationToken);
        try
        {
            var connection = Writer();
            using var transaction = connection.BeginTransaction();
            var now = Now();

            upsertDetails!.Transaction = transaction;
            SetDevice(upsertDetails, device, details, now);
            upsertDetails.ExecuteNonQuery();

            activate!.Transaction = transaction;
            activate.Parameters["$app"].Value = device.AppId;
            activate.Parameters["$device"].Value = device.DeviceId;
            activate.Parameters["$now"].Value = now;
            activate.Parameters["$welcome"].Value = welcomeGems;
            activate.Parameters["$maxGems"].Value = maxGems;
            var granted = activate.ExecuteNonQuery() == 1 ? welcomeGems : 0;

            readProgress!.Transaction = transaction;
            readProgress.Parameters["$app"].Value = device.AppId;
            readProgress.Parameters["$device"].Value = device.DeviceId;
            ProgressRequestResult result;
            using (var reader = readProgress.ExecuteReader())
            {
                reader.Read();
                result = new ProgressRequestResult(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), granted);
            }

            transaction.Commit();
            checkpointer.Written();
            return result;
        }
        finally
        {
            writeGate.Release();
        }
    }

    public Task SaveProgressAsync(DeviceKey device, DeviceDetails details, ProgressUpload upload, int maxGems, CancellationToken cancellationToken) =>
        uploads.SaveAsync(new PendingUpload(device, details, upload, maxGems), cancellationToken);

    public (long Uploads, long Transactions) UploadFigures => (uploads.Uploads, uploads.Groups);

    /// <summary>Uploads received and not yet committed (for the tests).</summary>
    internal int UploadsWaiting => uploads.Waiting;

    // The upload queue's writer: the group in one transaction, in arrival order, so that two
    // uploads of one device in a group end as the later one left them (the score still only rising).
    private void WriteUploads(IReadOnlyList<PendingUpload> group)
    {
        writeGate.Wait();
        try
        {
            var connection = Writer();
            using var transaction = connection.BeginTransaction();
            var now = Now();
            // Prepared on first use: before the migration the table it names does not exist yet.
            saveRow ??= new UploadStatement(connection.Handle!, SaveSql);
            foreach (var upload in group)
            {
                saveRow.Write(upload, now);
            }

            transaction.Commit();
            checkpointer.Written();
        }
        finally
        {
            writeGate.Release();
        }
    }

    public async Task<StoredProgress?> FindAsync(DeviceKey device, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        using var command = connection.CreateCommand();
        command.CommandText = FindSql;
        command.Parameters.AddWithValue("$app", device.AppId);
        command.Parameters.AddWithValue("$device", device.DeviceId);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        return new StoredProgress(
            device,
            reader.GetString(0),
            reader.GetInt64(1),
            reader.GetInt64(2),
            reader.GetString(3),
            reader.GetString(4),
            reader.GetString(5),
            reader.GetString(6),
            reader.GetBoolean(7),
            reader.GetInt32(8));
    }

    public async ValueTask DisposeAsync()
    {
        // Every upload already received is written before the connection closes, and the
        // writer's connection closes last, so that it checkpoints what is left.
        await uploads.DisposeAsync();
        checkpointer.Dispose();
        await writeGate.WaitAsync();
        try
        {
            upsertDetails?.Dispose();
            activate?.Dispose();
            readProgress?.Dispose();
            saveRow?.Dispose();
            DisposeDailyStatements();
            if (writer is not null)
            {
                await writer.DisposeAsync();
                writer = null;
            }
        }
        finally
        {
            writeGate.Release();
        }
    }

    /// <summary>The writing connection, opened on first use; call only inside the gate.</summary>
    private SqliteConnection Writer()
    {
        if (writer is not null)
        {
            return writer;
        }

        var connection = new SqliteConnection(connectionString);
        connection.Open();
        using (var pragma = connection.CreateCommand())
        {
            // In WAL mode NORMAL loses no committed data on a process crash, only possibly the
            // last transactions on a power cut, and saves a disk flush per commit: the journal
            // is flushed by the checkpoints, which the checkpointer runs shortly after each write.
            pragma.CommandText = "PRAGMA synchronous = NORMAL";
            pragma.ExecuteNonQuery();
            // The checkpointer moves the journal into the file shortly after each write; this
            // connection checkpoints (and so restarts the journal from its start) only when the
            // journal passes 16,000 pages (64 MB), which takes about a tenth of a second of
            // uploads at full load (SQLite's default, 1,000 pages, would stall the writer for a
            // checkpoint of its own many times a second).
            pragma.CommandText = "PRAGMA wal_autocheckpoint = 16000";
            pragma.ExecuteNonQuery();
        }

        upsertDetails = Prepare(connection, UpsertDetailsSql, "$app", "$device", "$type", "$ratio", "$name", "$now");
        activate = Prepare(connection, ActivateSql, "$app", "$device", "$now", "$welcome", "$maxGems");
        readProgress = Prepare(connection, ReadProgressSql, "$app", "$device");
        writer = connection;
        return connection;
    }

    private static SqliteCommand Prepare(SqliteConnection connection, string sql, params string[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter(name, DBNull.Value));
        }

        return command;
    }

    private static void SetDevice(SqliteCommand command, DeviceKey device, DeviceDetails details, long now)
    {
        command.Parameters["$app"].Value = device.AppId;
        command.Parameters["$device"].Value = device.DeviceId;
        command.Parameters["$type"].Value = details.PhoneType;
        command.Parameters["$ratio"].Value = details.Ratio;
        command.Parameters["$name"].Value = details.PhoneName;
        command.Parameters["$now"].Value = now;
    }

    private async Task<SqliteConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    private static int ReadVersion(SqliteConnection connection, SqliteTransaction? transaction)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT coalesce(max(version), 0) FROM schema_version";
        return Convert.ToInt32(command.ExecuteScalar());
    }

    private static void Execute(SqliteConnection connection, SqliteTransaction transaction, string sql)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private long Now() => clock.GetUtcNow().ToUnixTimeSeconds();
}

/// <summary>
/// The upload upsert as a statement of SQLite's own, bound by position. The writer runs it once
/// per row of every group, alone and in turn, so the work around each row is what bounds the
/// uploads per second: bound this way a row costs about half what the same statement costs as a
/// command of the ADO.NET layer, with its own bookkeeping around every run.
/// </summary>
internal sealed class UploadStatement : IDisposable
{
    private readonly sqlite3 database;
    private readonly sqlite3_stmt statement;
    private readonly int app, device, type, score, gems, maxGems, star, levelScore, ratio, name, now;

    public UploadStatement(sqlite3 database, string sql)
    {
        this.database = database;
        SqliteException.ThrowExceptionForRC(raw.sqlite3_prepare_v2(database, sql, out statement), database);
        app = Index("$app");
        device = Index("$device");
        type = Index("$type");
        score = Index("$score");
        gems = Index("$gems");
        maxGems = Index("$maxGems");
        star = Index("$star");
        levelScore = Index("$levelScore");
        ratio = Index("$ratio");
        name = Index("$name");
        now = Index("$now");
    }

    public void Write(PendingUpload row, long time)
    {
        var s = statement;
        raw.sqlite3_bind_int64(s, app, row.Device.AppId);
        raw.sqlite3_bind_text(s, device, row.Device.DeviceId);
        raw.sqlite3_bind_text(s, type, row.Details.PhoneType);
        raw.sqlite3_bind_int64(s, score, row.Upload.Score);
        raw.sqlite3_bind_int64(s, gems, row.Upload.Gems);
        raw.sqlite3_bind_int64(s, maxGems, row.MaxGems);
        raw.sqlite3_bind_text(s, star, row.Upload.LevelStarString);
        raw.sqlite3_bind_text(s, levelScore, row.Upload.LevelScoreString);
        raw.sqlite3_bind_text(s, ratio, row.Details.Ratio);
        raw.sqlite3_bind_text(s, name, row.Details.PhoneName);
        raw.sqlite3_bind_int64(s, now, time);
        var rc = raw.sqlite3_step(s);
        raw.sqlite3_reset(s);
        if (rc != raw.SQLITE_DONE)
        {
            SqliteException.ThrowExceptionForRC(rc, database);
        }
    }

    public void Dispose() => statement.Dispose();

    private int Index(string parameter)
    {
        var index = raw.sqlite3_bind_parameter_index(statement, parameter);
        return index > 0 ? index : throw new InvalidOperationException($"the upload statement has no parameter {parameter}");
    }
}
