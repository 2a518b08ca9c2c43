using Npgsql;

namespace Quillex.Server.Storage;

/// <summary>
/// The daily board on PostgreSQL. An attempt is one transaction of two or three round trips: the
/// entry's row lock orders two attempts of one device (the insert waits for a racing one, the read
/// of the best locks the row), and the count rows are changed in one key order, last, so
/// instances never wait on each other in a circle and a count row is held only for the end of a
/// transaction.
/// </summary>
internal sealed partial class PostgresProgressStore
{
    /// <summary>
    /// The attempt's commit does not wait for its journal flush. Attempts with scores in the same
    /// block change the same count rows, so each waits for the one before to commit: waiting for
    /// every flush as well held the board to some 1,200 attempts a second. What it risks: a crash
    /// of PostgreSQL itself (not of a server instance) can lose the last fraction of a second of
    /// attempts, each whole (entry and counts together), never half of one.
    /// </summary>
    private const string NoFlushWait = "SET LOCAL synchronous_commit = off";

    public async Task<DailySaved> SaveDailyAsync(DailyAttempt attempt, CancellationToken cancellationToken)
    {
        await using var connection = await dataSource.OpenConnectionAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        int? old = null;
        await using (var first = new NpgsqlBatch(connection, transaction))
        {
            first.BatchCommands.Add(new NpgsqlBatchCommand(NoFlushWait));
            var insert = new NpgsqlBatchCommand(DailySql.Insert);
            AddAttempt(insert, attempt, all: true);
            first.BatchCommands.Add(insert);
            await first.ExecuteNonQueryAsync(cancellationToken);
            if (insert.RecordsAffected == 0)
            {
                await using var read = new NpgsqlCommand(DailySql.ReadBest + " FOR UPDATE", connection, transaction);
                read.Parameters.AddWithValue("day", attempt.Day);
                read.Parameters.AddWithValue("device", attempt.DeviceId);
                old = Convert.ToInt32(await read.ExecuteScalarAsync(cancellationToken));
            }
        }

        var improved = old is null || attempt.Score > old;
        await using var batch = new NpgsqlBatch(connection, transaction);
        if (old is not null)
        {
            var update = new NpgsqlBatchCommand(improved ? DailySql.Improve : DailySql.CountAttempt);
            AddAttempt(update, attempt, all: improved);
            batch.BatchCommands.Add(update);
        }

        if (improved)
        {
            foreach (var change in DailySql.CountChanges(old, attempt.Score))
            {
                var count = new NpgsqlBatchCommand(DailySql.CountSql(change.Delta));
                count.Parameters.AddWithValue("day", attempt.Day);
                count.Parameters.AddWithValue("tier", change.Tier);
                count.Parameters.AddWithValue("key", change.Key);
                count.Parameters.AddWithValue("delta", (long)change.Delta);
                batch.BatchCommands.Add(count);
            }
        }

        if (batch.BatchCommands.Count > 0)
        {
            await batch.ExecuteNonQueryAsync(cancellationToken);
        }

        await transaction.CommitAsync(cancellationToken);
        return new DailySaved(improved ? attempt.Score : old!.Value, improved);
    }

    private static void AddAttempt(NpgsqlBatchCommand command, DailyAttempt attempt, bool all) => AddAttempt(command.Parameters, attempt, all);

    private static void AddAttempt(NpgsqlParameterCollection p, DailyAttempt attempt, bool all)
    {
        p.AddWithValue("day", attempt.Day);
        p.AddWithValue("device", attempt.DeviceId);
        if (!all)
        {
            return;
        }

        p.AddWithValue("name", attempt.Name);
        p.AddWithValue("score", attempt.Score);
        p.AddWithValue("record", attempt.Record);
        p.AddWithValue("at", attempt.AtMilliseconds);
    }

    public async Task<IReadOnlyList<DailyEntry>> DailyTopAsync(int day, int count, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand(DailySql.Top);
        command.Parameters.AddWithValue("day", day);
        command.Parameters.AddWithValue("count", (long)count);
        var entries = new List<DailyEntry>(count);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            entries.Add(new DailyEntry(reader.GetString(0), reader.GetInt32(1)));
        }

        return entries;
    }

    public async Task<DailyStanding?> DailyStandingAsync(int day, string deviceId, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand(DailySql.Standing);
        command.Parameters.AddWithValue("day", day);
        command.Parameters.AddWithValue("device", deviceId);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
        {
            return null;
        }

        return new DailyStanding(1 + reader.GetInt64(2) + reader.GetInt64(3), reader.GetInt32(0), reader.GetString(1), reader.GetInt64(4));
    }

    public async Task<long> DailyPlayersAsync(int day, CancellationToken cancellationToken)
    {
        await using var command = dataSource.CreateCommand(DailySql.Players);
        command.Parameters.AddWithValue("day", day);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken));
    }
}
