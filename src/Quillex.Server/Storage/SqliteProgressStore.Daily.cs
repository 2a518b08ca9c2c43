using Microsoft.Data.Sqlite;

namespace Quillex.Server.Storage;

/// <summary>The daily board on SQLite: attempts through the one writing connection, reads on pooled ones.</summary>
internal sealed partial class SqliteProgressStore
{
    public async Task<DailySaved> SaveDailyAsync(DailyAttempt attempt, CancellationToken cancellationToken)
    {
        await writeGate.WaitAsync(cancellationToken);
        try
        {
            var connection = Writer();
            using var transaction = connection.BeginTransaction();
            using var command = connection.CreateCommand();
            command.Transaction = transaction;
            var day = command.Parameters.AddWithValue("@day", attempt.Day);
            command.Parameters.AddWithValue("@device", attempt.DeviceId);
            command.Parameters.AddWithValue("@name", attempt.Name);
            command.Parameters.AddWithValue("@score", attempt.Score);
            command.Parameters.AddWithValue("@record", attempt.Record);
            command.Parameters.AddWithValue("@at", attempt.AtMilliseconds);

            int? old = null;
            command.CommandText = DailySql.Insert;
            if (command.ExecuteNonQuery() == 0)
            {
                command.CommandText = DailySql.ReadBest;
                old = Convert.ToInt32(command.ExecuteScalar());
            }

            var improved = old is null || attempt.Score > old;
            if (old is not null)
            {
                command.CommandText = improved ? DailySql.Improve : DailySql.CountAttempt;
                command.ExecuteNonQuery();
            }

            if (improved)
            {
                using var count = connection.CreateCommand();
                count.Transaction = transaction;
                count.Parameters.AddWithValue("@day", attempt.Day);
                var tier = count.Parameters.Add(new SqliteParameter("@tier", 0));
                var key = count.Parameters.Add(new SqliteParameter("@key", 0));
                var delta = count.Parameters.Add(new SqliteParameter("@delta", 0));
                foreach (var change in DailySql.CountChanges(old, attempt.Score))
                {
                    count.CommandText = DailySql.CountSql(change.Delta);
                    (tier.Value, key.Value, delta.Value) = (change.Tier, change.Key, change.Delta);
                    count.ExecuteNonQuery();
                }
            }

            transaction.Commit();
            checkpointer.Written();
            return new DailySaved(improved ? attempt.Score : old!.Value, improved);
        }
        finally
        {
            writeGate.Release();
        }
    }

    public async Task<IReadOnlyList<DailyEntry>> DailyTopAsync(int day, int count, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = DailySql.Top;
        command.Parameters.AddWithValue("@day", day);
        command.Parameters.AddWithValue("@count", count);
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
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = DailySql.Standing;
        command.Parameters.AddWithValue("@day", day);
        command.Parameters.AddWithValue("@device", deviceId);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
        {
            return null;
        }

        return new DailyStanding(1 + reader.GetInt64(2) + reader.GetInt64(3), reader.GetInt32(0), reader.GetString(1), reader.GetInt64(4));
    }

    public async Task<long> DailyPlayersAsync(int day, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = DailySql.Players;
        command.Parameters.AddWithValue("@day", day);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken));
    }
}
