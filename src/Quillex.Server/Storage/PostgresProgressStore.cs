using Npgsql;
using NpgsqlTypes;

namespace Quillex.Server.Storage;

/// <summary>
/// The shared store for several server instances behind a load balancer. Each operation is one
/// transaction whose row lock orders racing requests for the same device.
/// </summary>
internal sealed partial class PostgresProgressStore : IProgressStore
{
    /// <summary>
    /// A new row takes the schema's defaults for score, gems and level strings. On an existing row
    /// those columns and created_at stay as they are, so a progress request can't overwrite
    /// uploaded progress.
    /// </summary>
    private const string UpsertDetailsSql = """
        INSERT INTO device_progress (app_id, device_id, phone_type, ratio, phone_name, created_at, updated_at)
        VALUES (@app, @device, @type, @ratio, @name, @now, @now)
        ON CONFLICT (app_id, device_id) DO UPDATE SET
            phone_type = excluded.phone_type,
            ratio = excluded.ratio,
            phone_name = excluded.phone_name,
            updated_at = excluded.updated_at
        """;

    // The upsert above holds the row lock until commit, so a racing first request waits here and
    // then finds the device activated: the welcome gems are granted once.
    private const string ActivateSql = """
        UPDATE device_progress
        SET activated_at = @now, welcome_gems = @welcome, gems = LEAST(gems + @welcome, @maxGems)
        WHERE app_id = @app AND device_id = @device AND activated_at IS NULL
        """;

    /// <summary>
    /// RequestProgressAsync reads these columns by position, so their order must match the reader
    /// calls there.
    /// </summary>
    private const string ReadProgressSql = """
        SELECT high_score, level_star_string, level_score_string
        FROM device_progress WHERE app_id = @app AND device_id = @device
        """;

    // The same upsert for a whole group at once, one row per device (see UploadMerge).
    private const string SaveGroupSql = """
        INSERT INTO device_progress (app_id, device_id, phone_type, high_score, gems, level_star_string,
                                     level_score_string, ratio, phone_name, created_at, updated_at)
        SELECT u.app, u.device, u.type, u.score, LEAST(GREATEST(u.gems, 0), u.max_gems), u.star, u.level_score, u.ratio, u.name, @now, @now
        FROM unnest(@apps, @devices, @types, @scores, @gems, @maxGems, @stars, @levelScores, @ratios, @names)
             AS u(app, device, type, score, gems, max_gems, star, level_score, ratio, name)
        ORDER BY u.app, u.device
        ON CONFLICT (app_id, device_id) DO UPDATE SET
            phone_type = excluded.phone_type,
            high_score = GREATEST(device_progress.high_score, excluded.high_score),
            gems = excluded.gems,
            level_star_string = excluded.level_star_string,
            level_score_string = excluded.level_score_string,
            ratio = excluded.ratio,
            phone_name = excluded.phone_name,
            updated_at = excluded.updated_at
        """;

    /// <summary>
    /// FindAsync reads these nine columns by position 0 to 8. The activation time is reduced to a
    /// boolean here, so its NULL never reaches the reader.
    /// </summary>
    private const string FindSql = """
        SELECT phone_type, high_score, gems, level_star_string, level_score_string, ratio, phone_name,
               activated_at IS NOT NULL, welcome_gems
        FROM device_progress WHERE app_id = @app AND device_id = @device
        """;

    /// <summary>
    /// Groups in the database at once. PostgreSQL runs transactions side by side, and a commit
    /// waits for its disk flush: a few groups in flight keep it busy while each one waits (on the
    /// development machine 4 gave twice the uploads per second of 1, and 8 or 16 fewer than 4).
    /// </summary>
    private const int GroupWriters = 4;

    /// <summary>
    /// Hands out pooled connections. Each operation takes its own, so concurrent calls never share
    /// a connection or a transaction.
    /// </summary>
    private readonly NpgsqlDataSource dataSource;
    private readonly TimeProvider clock;
    /// <summary>
    /// Holds the uploads until WriteUploadsAsync stores them; it must be drained before the data
    /// source is disposed.
    /// </summary>
    private readonly UploadQueue uploads;

    public PostgresProgressStore(string connectionString, TimeProvider? clock = null)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        // Statements run often are prepared on each connection after their second run. The daily
        // rank lookup runs in about 0.2 ms in the database but took as long again to plan, every time.
        // An operator's own "Max Auto Prepare" in the connection string is left as given.
        if (builder.ConnectionStringBuilder.MaxAutoPrepare == 0)
        {
            builder.ConnectionStringBuilder.MaxAutoPrepare = 32;
        }

        dataSource = builder.Build();
        this.clock = clock ?? TimeProvider.System;
        uploads = new UploadQueue(WriteUploadsAsync, RefusesRow, GroupWriters);
    }

    /// <summary>
    /// A value the database will not take (data exceptions, broken constraints, a trigger raising
    /// an error): the one upload carrying it is at fault, not the group.
    /// </summary>
    internal static bool RefusesRow(Exception e) =>
        e is PostgresException p && (p.SqlState.StartsWith("22", StringComparison.Ordinal)
                                     || p.SqlState.StartsWith("23", StringComparison.Ordinal)
                                     || p.SqlState.StartsWith("P0", StringComparison.Ordinal));

    /// <summary>
    /// Brings the schema up to date in a single transaction. PostgreSQL rolls back table creation
    /// too, so a script that fails leaves neither half a schema nor a version record behind.
    /// </summary>
    public async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);

        // Must come before the version is read. The lock lasts until the transaction ends, so a
        // second instance waits here, then reads the version the first one committed and finds
        // nothing left to run.
        await using (var lockCommand = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@key)", connection, transaction))
        {
            lockCommand.Parameters.AddWithValue("key", PostgresSchema.MigrationLockKey);
            await lockCommand.ExecuteNonQueryAsync(cancellationToken);
        }

        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, applied_at BIGINT NOT NULL)", cancellationToken);
        var version = await ReadVersionAsync(connection, transaction, cancellationToken);
        if (version > PostgresSchema.Migrations.Length)
        {
            // Leaving without a commit rolls the transaction back and frees the lock.
            throw new SchemaTooNewException(version, PostgresSchema.Migrations.Length);
        }

        // Version n is the script at index n - 1. With one script, an empty database reads version
        // 0 and runs Migrations[0] as version 1; a database at version 1 skips the loop.
        for (var next = version + 1; next <= PostgresSchema.Migrations.Length; next++)
        {
            await ExecuteAsync(connection, transaction, PostgresSchema.Migrations[next - 1], cancellationToken);
            await using var record = new NpgsqlCommand("INSERT INTO schema_version (version, applied_at) VALUES (@v, @at)", connection, transaction);
            record.Parameters.AddWithValue("v", next);
            record.Parameters.AddWithValue("at", Now());
            await record.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>
    /// Needs the schema_version table, so it fails on a database that was never migrated.
    /// </summary>
    public async Task<int> GetSchemaVersionAsync(CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        return await ReadVersionAsync(connection, null, cancellationToken);
    }

    public async Task<ProgressRequestResult> RequestProgressAsync(DeviceKey device, DeviceDetails details, int welcomeGems, int maxGems, CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        var now = Now();

        // Runs first so that the row exists for the two statements below, even when the device is
        // new.
        await using (var upsert = new NpgsqlCommand(UpsertDetailsSql, connection, transaction))
        {
            AddDevice(upsert, device, details, now);
            await upsert.ExecuteNonQueryAsync(cancellationToken);
        }

        // The update matches one row on the first request and none later, so the affected count
        // tells whether this request made the grant. A device may have uploaded before: with 90
        // gems stored, a welcome of 20 and a limit of 100, the row ends at 100 and granted is 20.
        int granted;
        await using (var activate = new NpgsqlCommand(ActivateSql, connection, transaction))
        {
            AddKey(activate, device);
            activate.Parameters.AddWithValue("now", now);
            // Sent as bigint, the type of the gems column, so the sum and the LEAST are worked out
            // in 64 bits.
            activate.Parameters.AddWithValue("welcome", NpgsqlDbType.Bigint, (long)welcomeGems);
            activate.Parameters.AddWithValue("maxGems", NpgsqlDbType.Bigint, (long)maxGems);
            granted = await activate.ExecuteNonQueryAsync(cancellationToken) == 1 ? welcomeGems : 0;
        }

        ProgressRequestResult result;
        // The reader has to be closed before the commit, because a connection runs one command at
        // a time; this block ends its life in time.
        await using (var read = new NpgsqlCommand(ReadProgressSql, connection, transaction))
        {
            AddKey(read, device);
            await using var reader = await read.ExecuteReaderAsync(cancellationToken);
            // The result needs no check: the upsert in this same transaction guarantees the row.
            await reader.ReadAsync(cancellationToken);
            result = new ProgressRequestResult(reader.GetInt64(0), reader.GetString(1), reader.GetString(2), granted);
        }

        // The result is returned only after the commit, so no grant is reported that the database
        // did not keep.
        await transaction.CommitAsync(cancellationToken);
        return result;
    }

    /// <summary>
    /// The limit travels with the upload, since uploads of one group may carry different limits.
    /// </summary>
    public Task SaveProgressAsync(DeviceKey device, DeviceDetails details, ProgressUpload upload, int maxGems, CancellationToken cancellationToken) =>
        uploads.SaveAsync(new PendingUpload(device, details, upload, maxGems), cancellationToken);

    /// <summary>
    /// Groups count as transactions because WriteUploadsAsync stores a group with a single
    /// statement.
    /// </summary>
    public (long Uploads, long Transactions) UploadFigures => (uploads.Uploads, uploads.Groups);

    // The upload queue's writer: the group, merged to one row per device, as one statement (and
    // so one transaction and one round trip). Rows are taken in device order, so the groups of
    // several server instances sharing the database never wait on each other in a circle.
    private async Task WriteUploadsAsync(IReadOnlyList<PendingUpload> group)
    {
        // The merge is required, not just a saving: PostgreSQL rejects an ON CONFLICT DO UPDATE
        // that would touch the same row twice in one statement.
        var rows = UploadMerge.ByDevice(group);
        int n = rows.Count;
        // One array per column. Unnest puts them back together by position, so index i must mean
        // the same device in each of them and all need length n.
        var apps = new int[n];
        var devices = new string[n];
        var types = new string[n];
        var ratios = new string[n];
        var names = new string[n];
        var scores = new long[n];
        var gems = new long[n];
        var maxGems = new long[n];
        var stars = new string[n];
        var levelScores = new string[n];
        for (int i = 0; i < n; i++)
        {
            var u = rows[i];
            apps[i] = u.Device.AppId;
            devices[i] = u.Device.DeviceId;
            types[i] = u.Details.PhoneType;
            ratios[i] = u.Details.Ratio;
            names[i] = u.Details.PhoneName;
            scores[i] = u.Upload.Score;
            gems[i] = u.Upload.Gems;
            maxGems[i] = u.MaxGems;
            stars[i] = u.Upload.LevelStarString;
            levelScores[i] = u.Upload.LevelScoreString;
        }

        // The data source lends a connection for this one execution. The SQL clamps gems per row:
        // with a limit of 100, 120 is stored as 100 and -5 as 0. A stored score of 500 survives an
        // upload of 300.
        await using var command = dataSource.CreateCommand(SaveGroupSql);
        var p = command.Parameters;
        // The array types are spelled out to match the columns; the names must match the
        // placeholders in SaveGroupSql, while the order of these calls does not matter.
        p.AddWithValue("apps", NpgsqlDbType.Array | NpgsqlDbType.Integer, apps);
        p.AddWithValue("devices", NpgsqlDbType.Array | NpgsqlDbType.Text, devices);
        p.AddWithValue("types", NpgsqlDbType.Array | NpgsqlDbType.Text, types);
        p.AddWithValue("ratios", NpgsqlDbType.Array | NpgsqlDbType.Text, ratios);
        p.AddWithValue("names", NpgsqlDbType.Array | NpgsqlDbType.Text, names);
        p.AddWithValue("scores", NpgsqlDbType.Array | NpgsqlDbType.Bigint, scores);
        p.AddWithValue("gems", NpgsqlDbType.Array | NpgsqlDbType.Bigint, gems);
        p.AddWithValue("maxGems", NpgsqlDbType.Array | NpgsqlDbType.Bigint, maxGems);
        p.AddWithValue("stars", NpgsqlDbType.Array | NpgsqlDbType.Text, stars);
        p.AddWithValue("levelScores", NpgsqlDbType.Array | NpgsqlDbType.Text, levelScores);
        p.AddWithValue("now", Now());
        // One statement is its own transaction: the group is committed whole or not at all.
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// A plain read outside the queue: an upload still waiting there is not seen. The getters need
    /// no null checks, as the schema declares the selected columns NOT NULL.
    /// </summary>
    public async Task<StoredProgress?> FindAsync(DeviceKey device, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand(FindSql);
        AddKey(command, device);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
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
        // Every upload already received is written before the connections close.
        await uploads.DisposeAsync();
        await dataSource.DisposeAsync();
    }

    private static void AddKey(NpgsqlCommand command, DeviceKey device)
    {
        command.Parameters.AddWithValue("app", device.AppId);
        command.Parameters.AddWithValue("device", device.DeviceId);
    }

    /// <summary>
    /// Adds the key as well, so a caller must not also call AddKey on the same command.
    /// </summary>
    private static void AddDevice(NpgsqlCommand command, DeviceKey device, DeviceDetails details, long now)
    {
        AddKey(command, device);
        command.Parameters.AddWithValue("type", details.PhoneType);
        command.Parameters.AddWithValue("ratio", details.Ratio);
        command.Parameters.AddWithValue("name", details.PhoneName);
        command.Parameters.AddWithValue("now", now);
    }

    /// <summary>
    /// MAX over an empty table gives NULL, which COALESCE turns into 0, the version before the
    /// first script. MigrateAsync passes its transaction so that the read happens under the lock.
    /// </summary>
    private static async Task<int> ReadVersionAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand("SELECT COALESCE(MAX(version), 0) FROM schema_version", connection, transaction);
        return Convert.ToInt32(await command.ExecuteScalarAsync(cancellationToken));
    }

    /// <summary>
    /// Takes no parameters, so it suits only fixed SQL such as the migration scripts.
    /// </summary>
    private static async Task ExecuteAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>
    /// Whole seconds since the Unix epoch, from this server's clock and not the database's.
    /// </summary>
    private long Now() => clock.GetUtcNow().ToUnixTimeSeconds();
}
