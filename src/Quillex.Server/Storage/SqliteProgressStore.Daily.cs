/*
 * Saves attempts for the daily board and answers its reads from SQLite. A save runs as one
 * transaction inside writeGate, on the writing connection the rest of the class shares: it tries
 * an insert, falls back to the stored best when nothing was inserted, then adjusts the counts, so
 * scores and counts commit together. The reads take no gate; each opens its own connection and
 * sees only committed data. The migration must have run before any of these queries.
 */
using Microsoft.Data.Sqlite;

namespace Quillex.Server.Storage;

/// <summary>The daily board on SQLite: attempts through the one writing connection, reads on pooled ones.</summary>
internal sealed partial class SqliteProgressStore
{
    // The attempt's statements, prepared once on the writing connection (on first use: before the
    // migration their tables do not exist) and bound anew for each attempt.
    private SqliteCommand? dailyInsert, dailyReadBest, dailyImprove, dailyCountAttempt, dailyAddCount, dailySubtractCount;

    public async Task<DailySaved> SaveDailyAsync(DailyAttempt attempt, CancellationToken cancellationToken)
    {
        // Waited for outside the try, so a cancelled wait does not release a gate it never held.
        // Past this point the token is not looked at: the save runs to its end or throws.
        await writeGate.WaitAsync(cancellationToken);
        try
        {
            var connection = Writer();
            // One null check covers all six statements, since they are created together under the
            // gate.
            if (dailyInsert is null)
            {
                string[] all = ["@day", "@device", "@name", "@score", "@record", "@at"];
                dailyInsert = Prepare(connection, DailySql.Insert, all);
                dailyReadBest = Prepare(connection, DailySql.ReadBest, "@day", "@device");
                dailyImprove = Prepare(connection, DailySql.Improve, all);
                dailyCountAttempt = Prepare(connection, DailySql.CountAttempt, "@day", "@device");
                dailyAddCount = Prepare(connection, DailySql.AddCount, "@day", "@tier", "@key", "@delta");
                dailySubtractCount = Prepare(connection, DailySql.SubtractCount, "@day", "@tier", "@key", "@delta");
            }

            // Disposed without a commit, the transaction rolls back, so an exception leaves
            // neither a new score nor half-adjusted counts.
            using var transaction = connection.BeginTransaction();
            int? old = null;
            // No row inserted is taken to mean the device already has one for this day. Otherwise
            // old stays null, which marks a first attempt below.
            if (Run(Bind(dailyInsert, transaction, attempt, all: true)) == 0)
            {
                old = Convert.ToInt32(Bind(dailyReadBest!, transaction, attempt, all: false).ExecuteScalar());
            }

            // Only a strictly higher score improves: against a best of 120, 121 does and 120 does
            // not. A first attempt improves whatever its score.
            var improved = old is null || attempt.Score > old;
            if (old is not null)
            {
                Run(improved ? Bind(dailyImprove!, transaction, attempt, all: true) : Bind(dailyCountAttempt!, transaction, attempt, all: false));
            }

            if (improved)
            {
                // A null old tells CountChanges there is no earlier score to move away from. The
                // sign of each delta picks the statement, and the delta is bound with that sign
                // kept.
                foreach (var change in DailySql.CountChanges(old, attempt.Score))
                {
                    var count = change.Delta > 0 ? dailyAddCount! : dailySubtractCount!;
                    count.Transaction = transaction;
                    count.Parameters["@day"].Value = attempt.Day;
                    count.Parameters["@tier"].Value = change.Tier;
                    count.Parameters["@key"].Value = change.Key;
                    count.Parameters["@delta"].Value = change.Delta;
                    count.ExecuteNonQuery();
                }
            }

            transaction.Commit();
            checkpointer.Written();
            // Returns the best that now stands: an attempt of 90 against 120 gives 120 and false.
            return new DailySaved(improved ? attempt.Score : old!.Value, improved);
        }
        finally
        {
            writeGate.Release();
        }
    }

    private static int Run(SqliteCommand command) => command.ExecuteNonQuery();

    private static SqliteCommand Bind(SqliteCommand command, SqliteTransaction transaction, DailyAttempt attempt, bool all)
    {
        // Commands outlive their transaction, and the library refuses to run one whose transaction
        // is not the connection's current one.
        command.Transaction = transaction;
        var p = command.Parameters;
        p["@day"].Value = attempt.Day;
        p["@device"].Value = attempt.DeviceId;
        if (all)
        {
            p["@name"].Value = attempt.Name;
            p["@score"].Value = attempt.Score;
            p["@record"].Value = attempt.Record;
            p["@at"].Value = attempt.AtMilliseconds;
        }

        return command;
    }

    /// <summary>Closes the attempt's statements; call inside the gate, before the writing connection closes.</summary>
    private void DisposeDailyStatements()
    {
        foreach (var command in new[] { dailyInsert, dailyReadBest, dailyImprove, dailyCountAttempt, dailyAddCount, dailySubtractCount })
        {
            command?.Dispose();
        }
    }

    public async Task<IReadOnlyList<DailyEntry>> DailyTopAsync(int day, int count, CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = DailySql.Top;
        command.Parameters.AddWithValue("@day", day);
        command.Parameters.AddWithValue("@count", count);
        // The row limit doubles as the list's capacity, so a negative count throws here.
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

        // The place is one more than two counts added: 40 and 3 give 44, and two zeros give 1.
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
