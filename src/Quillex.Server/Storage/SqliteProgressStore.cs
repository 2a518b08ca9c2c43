using Microsoft.Data.Sqlite;

namespace Quillex.Server.Storage;

/// <summary>
/// The embedded store: one SQLite file used by this process alone. SQLite takes one writer at a
/// time anyway, so writes go through one long-lived connection behind a gate instead of letting
/// pooled connections spin on the file lock; its statements stay prepared between requests.
/// Uploads go through an <see cref="UploadQueue"/>: those that arrive together share one
/// transaction, and so one commit.
/// </summary>
internal sealed class SqliteProgressStore : IProgressStore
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
    private SqliteCommand? save;
    private readonly UploadQueue uploads;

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
        uploads = new UploadQueue(WriteUploadsAsync);
    }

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
            return result;
        }
        finally
        {
            writeGate.Release();
        }
    }

    public Task SaveProgressAsync(DeviceKey device, DeviceDetails details, ProgressUpload upload, int maxGems, CancellationToken cancellationToken) =>
        uploads.SaveAsync(new PendingUpload(device, details, upload, maxGems), cancellationToken);

    /// <summary>Uploads committed so far and the transactions they took.</summary>
    internal (long Uploads, long Transactions) UploadFigures => (uploads.Uploads, uploads.Groups);

    // The upload queue's writer: the group in one transaction, in arrival order, so that two
    // uploads of one device in a group end as the later one left them (the score still only rising).
    private async Task WriteUploadsAsync(IReadOnlyList<PendingUpload> group)
    {
        await writeGate.WaitAsync();
        try
        {
            var connection = Writer();
            using var transaction = connection.BeginTransaction();
            save!.Transaction = transaction;
            var now = Now();
            try
            {
                foreach (var item in group)
                {
                    SetDevice(save, item.Device, item.Details, now);
                    save.Parameters["$score"].Value = item.Upload.Score;
                    save.Parameters["$gems"].Value = item.Upload.Gems;
                    save.Parameters["$maxGems"].Value = item.MaxGems;
                    save.Parameters["$star"].Value = item.Upload.LevelStarString;
                    save.Parameters["$levelScore"].Value = item.Upload.LevelScoreString;
                    save.ExecuteNonQuery();
                }

                transaction.Commit();
            }
            finally
            {
                save.Transaction = null;
            }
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
        // Every upload already received is written before the connection closes.
        await uploads.DisposeAsync();
        await writeGate.WaitAsync();
        try
        {
            upsertDetails?.Dispose();
            activate?.Dispose();
            readProgress?.Dispose();
            save?.Dispose();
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
            // last transactions on a power cut, and saves a disk flush per request.
            pragma.CommandText = "PRAGMA synchronous = NORMAL";
            pragma.ExecuteNonQuery();
        }

        upsertDetails = Prepare(connection, UpsertDetailsSql, "$app", "$device", "$type", "$ratio", "$name", "$now");
        activate = Prepare(connection, ActivateSql, "$app", "$device", "$now", "$welcome", "$maxGems");
        readProgress = Prepare(connection, ReadProgressSql, "$app", "$device");
        save = Prepare(connection, SaveSql, "$app", "$device", "$type", "$ratio", "$name", "$now", "$score", "$gems", "$maxGems", "$star", "$levelScore");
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
