/*
 * Measures the daily board's server work from the command line, calling the server's own store and
 * proving code directly instead of going through HTTP. The first argument picks one run, and an
 * unusable command line prints the usage and returns 2. Proving needs finished games, so those are
 * played here by a deterministic player, which also supplies the single record printed for
 * posting. The rank run creates a throwaway database, lets the store migrate it, fills the tables
 * by plain SQL, times the store's calls and removes the database again. Timings are gathered as
 * microseconds in lists and summarised by one shared helper.
 */
using System.Diagnostics;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Quillex.Bench.Server;

/// <summary>
/// The daily board's figures (not timed tests; docs/server.md, "The daily board's figures"):
/// <code>
/// dotnet run -c Release --project bench/Quillex.Bench.Server -- rank [ENTRIES] [sqlite|postgres]
/// dotnet run -c Release --project bench/Quillex.Bench.Server -- prove [RECORDS]
/// dotnet run -c Release --project bench/Quillex.Bench.Server -- record YYYY-MM-DD [VARIANT]
/// </code>
/// "rank" fills one day with ENTRIES (1,000,000) entries and times rank lookups of random devices
/// and the top 100; PostgreSQL comes from QUILLEX_TEST_PG (a database of its own is made and
/// dropped). "prove" times reading and proving finished daily records. "record" prints a finished
/// daily game of the day, for bench/daily-load.sh to post.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        switch (args.FirstOrDefault())
        {
            case "rank":
                int entries = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1_000_000;
                foreach (var store in args.Length > 2 ? [args[2]] : new[] { "sqlite", "postgres" })
                {
                    await RankBench.RunAsync(store, entries);
                }

                return 0;
            case "prove":
                ProveBench.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2000);
                return 0;
            // A missing or unparsable date makes the guard false, so the command falls through to
            // the usage text and exit code 2.
            case "record" when args.Length > 1 && DailyBoard.TryParseDate(args[1], out var date):
                Console.WriteLine(DailyPlayer.Play(date, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0).ToJson());
                return 0;
            default:
                Console.Error.WriteLine("usage: rank [ENTRIES] [sqlite|postgres] | prove [RECORDS] | record YYYY-MM-DD [VARIANT]");
                return 2;
        }
    }
}

/// <summary>Plays a daily board to its end, each press on one of the groups chosen by the variant.</summary>
internal static class DailyPlayer
{
    /// <summary>
    /// The same date and variant give the same presses on every run, since nothing here draws
    /// random numbers. The actions go into the record in the order they are applied, as a replay
    /// from the seed needs.
    /// </summary>
    public static GameRecord Play(DateOnly date, int variant)
    {
        var rules = new GameRules();
        var s = GameRules.NewDaily(date);
        var record = new GameRecord { Mode = GameRecord.DailyMode, Date = DailyBoard.DateText(date), Seed = s.Seed };
        var choices = new List<int>();
        while (!s.Over)
        {
            choices.Clear();
            var g = s.AsGrid();
            // Cells are numbered row by row, so k / Cols is the row and k % Cols the column; the
            // press below undoes the numbering the same way.
            for (int k = 0; k < GameState.Cells; k++)
            {
                int r = k / GameState.Cols, c = k % GameState.Cols;
                int colour = s.ColourAt(r, c);
                // A cell is listed only if it holds a colour and has a partner, so a group of five
                // cells is listed five times and is likelier to be picked than a pair.
                if (colour != BoardRules.NoColour && BoardRules.HasPartner(ref g, r, c, colour))
                {
                    choices.Add(k);
                }
            }

            // The number of actions so far serves as the turn number. With variant 1, three
            // actions done and ten choices, (7 + 3 * 2) % 10 picks entry 3. This relies on a game
            // that is not over having at least one group: an empty list would make the modulo
            // divide by zero.
            int pick = choices[(variant * 7 + record.Actions.Count * (variant + 1)) % choices.Count];
            var a = GameAction.Press(pick / GameState.Cols, pick % GameState.Cols);
            rules.Apply(s, a);
            record.Actions.Add(a);
        }

        record.Score = s.Score;
        record.Level = s.Level;
        record.Finished = true;
        return record;
    }
}

internal static class Percentiles
{
    /// <summary>
    /// Sorts the caller's list in place, so its order of measurement is lost, and needs at least
    /// one value: the mean and the maximum both throw on an empty list.
    /// </summary>
    public static string Of(List<double> micros)
    {
        micros.Sort();
        // Takes the value at the truncated position without interpolating: of 200 runs, p99 is the
        // one at index 198. The Min keeps the index inside the list when p reaches 1.
        double At(double p) => micros[Math.Min(micros.Count - 1, (int)(p * micros.Count))];
        return $"mean {micros.Average():F1} µs, p50 {At(0.50):F1} µs, p99 {At(0.99):F1} µs, max {micros[^1]:F1} µs ({micros.Count} runs)";
    }

    /// <summary>
    /// Multiplying by the double 1e6 first keeps the fraction: at 10,000,000 ticks a second, 25
    /// ticks are 2.5 µs.
    /// </summary>
    public static double Micros(long ticks) => ticks * 1e6 / Stopwatch.Frequency;
}

/// <summary>Reading and proving finished daily records of many days, as the scores endpoint does.</summary>
internal static class ProveBench
{
    public static void Run(int count)
    {
        var start = new DateOnly(2026, 1, 1);
        // The records are played and serialised before any timing. The index gives both day and
        // variant: record 400 is day 35 after the start, played with variant 1, so a day comes
        // round again only with another variant.
        var bodies = Enumerable.Range(0, count)
            .Select(i => (Date: start.AddDays(i % 365), Bytes: Encoding.UTF8.GetBytes(DailyPlayer.Play(start.AddDays(i % 365), i / 365).ToJson())))
            .ToArray();
        Console.WriteLine($"prove: {count} finished daily records, {bodies.Average(b => b.Bytes.Length):F0} bytes and "
            + $"{bodies.Average(b => GameRecord.Read(b.Bytes, out _)!.Actions.Count):F1} actions on average");

        // Warm-up, then each record read and proven once per round.
        for (int i = 0; i < 2; i++)
        {
            foreach (var b in bodies)
            {
                Prove(b.Bytes, b.Date);
            }
        }

        // Both lists get their full capacity before the allocation counter is read; otherwise
        // their growth would be counted as bytes of the records.
        var read = new List<double>(count * 5);
        var both = new List<double>(count * 5);
        // This counter covers the current thread only, which suits a loop that runs without
        // awaiting.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 5; round++)
        {
            foreach (var b in bodies)
            {
                long t0 = Stopwatch.GetTimestamp();
                var record = GameRecord.Read(b.Bytes, out _)!;
                long t1 = Stopwatch.GetTimestamp();
                // A null result means the record was refused. That stops the run, because the time
                // of a refusal would not be the time of a full proof.
                if (DailyEndpoint.Prove(record, b.Date, out var reason) is null)
                {
                    throw new InvalidOperationException(reason);
                }

                long t2 = Stopwatch.GetTimestamp();
                read.Add(Percentiles.Micros(t1 - t0));
                // Counted from t0, so this figure includes the reading; the proof alone is the
                // difference between the two.
                both.Add(Percentiles.Micros(t2 - t0));
            }
        }

        // Read before the percentiles are formatted, so the report's own strings stay out of the
        // figure.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Console.WriteLine("prove: read alone      " + Percentiles.Of(read));
        Console.WriteLine("prove: read and proven " + Percentiles.Of(both));
        Console.WriteLine($"prove: {allocated / (double)(count * 5):F0} bytes allocated per record");
    }

    private static void Prove(byte[] bytes, DateOnly date)
    {
        var record = GameRecord.Read(bytes, out _)!;
        if (DailyEndpoint.Prove(record, date, out var reason) is null)
        {
            throw new InvalidOperationException(reason);
        }
    }
}

/// <summary>Rank lookups on a day of many entries, through the store's own calls.</summary>
internal static class RankBench
{
    /// <summary>
    /// The fill, the lookups and the direct count all use this one day, so they see the same
    /// entries.
    /// </summary>
    private const int Day = 740_000;
    private const int Lookups = 20_000;

    public static async Task RunAsync(string kind, int entries)
    {
        string? pgAdmin = null, pgName = null;
        string sqlitePath = Path.Combine(Path.GetTempPath(), "quillex-rank-bench-" + Guid.NewGuid().ToString("N") + ".db");
        IProgressStore store;
        if (kind == "postgres")
        {
            pgAdmin = Environment.GetEnvironmentVariable("QUILLEX_TEST_PG");
            if (string.IsNullOrEmpty(pgAdmin))
            {
                Console.WriteLine("rank: postgres skipped: QUILLEX_TEST_PG is not set (see tests/Quillex.Server.Tests/pg-setup.sh)");
                return;
            }

            pgName = "quillex_bench_" + Guid.NewGuid().ToString("N");
            // A database name cannot be a query parameter, so it is put into the text, quoted; it
            // consists of a fixed prefix and a GUID's hex digits.
            await ExecutePgAsync(pgAdmin, $"CREATE DATABASE \"{pgName}\"");
            store = new PostgresProgressStore(new NpgsqlConnectionStringBuilder(pgAdmin) { Database = pgName }.ConnectionString);
        }
        else
        {
            store = new SqliteProgressStore(sqlitePath);
        }

        try
        {
            // Must come before the fill, which inserts straight into the tables the store's
            // migration sets up.
            await store.MigrateAsync(default);
            var fill = Stopwatch.StartNew();
            if (pgName is not null)
            {
                await FillPgAsync(new NpgsqlConnectionStringBuilder(pgAdmin!) { Database = pgName }.ConnectionString, entries);
            }
            else
            {
                FillSqlite(sqlitePath, entries);
            }

            Console.WriteLine($"rank: {kind}: {entries:N0} entries for one day filled in {fill.Elapsed.TotalSeconds:F1} s; players {await store.DailyPlayersAsync(Day, default):N0}");

            var random = new Random(7);
            // Untimed lookups warm up the code, the connections and the database's caches. The
            // fixed seed makes the sequence of devices repeat from run to run.
            for (int i = 0; i < 2000; i++)
            {
                await store.DailyStandingAsync(Day, "d" + random.Next(entries), default);
            }

            var times = new List<double>(Lookups);
            long worstRank = 0;
            for (int i = 0; i < Lookups; i++)
            {
                // The fill names its devices d0 to d(entries - 1), the very range drawn here, so a
                // standing is expected to exist and is used without a null check.
                var device = "d" + random.Next(entries);
                long t0 = Stopwatch.GetTimestamp();
                var standing = await store.DailyStandingAsync(Day, device, default);
                times.Add(Percentiles.Micros(Stopwatch.GetTimestamp() - t0));
                worstRank = Math.Max(worstRank, standing!.Value.Rank);
            }

            Console.WriteLine($"rank: {kind}: rank lookup  " + Percentiles.Of(times) + $"; ranks up to {worstRank:N0}");

            // What the counts save: the same ranks counted from the entries themselves.
            var counted = new List<double>(200);
            for (int i = 0; i < 200; i++)
            {
                var standing = await store.DailyStandingAsync(Day, "d" + random.Next(entries), default);
                long t0 = Stopwatch.GetTimestamp();
                // The score was looked up before the clock started; the time covers opening a
                // connection as well as the count.
                long rank = await CountRankAsync(kind, sqlitePath, pgAdmin, pgName, standing!.Value.Score);
                counted.Add(Percentiles.Micros(Stopwatch.GetTimestamp() - t0));
                // Also checks the fill: if the filled counts disagreed with the entries, the fast
                // lookups timed above would be giving wrong ranks.
                if (rank != standing.Value.Rank)
                {
                    throw new InvalidOperationException($"the counts say rank {standing.Value.Rank}, the entries {rank}");
                }
            }

            Console.WriteLine($"rank: {kind}: rank counted from the entries " + Percentiles.Of(counted));

            var top = new List<double>(1000);
            for (int i = 0; i < 1100; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                await store.DailyTopAsync(Day, 100, default);
                // The first 100 calls are warm-up, which leaves 1000 timed ones.
                if (i >= 100)
                {
                    top.Add(Percentiles.Micros(Stopwatch.GetTimestamp() - t0));
                }
            }

            Console.WriteLine($"rank: {kind}: top 100      " + Percentiles.Of(top));
        }
        finally
        {
            // The store goes first, so that it no longer uses the database when the pools are
            // cleared and the database is removed.
            await store.DisposeAsync();
            if (pgName is not null)
            {
                // Closed connections stay open in the pool, and PostgreSQL will not drop a
                // database that has sessions; FORCE ends those that remain.
                NpgsqlConnection.ClearAllPools();
                await ExecutePgAsync(pgAdmin!, $"DROP DATABASE IF EXISTS \"{pgName}\" WITH (FORCE)");
            }
            else
            {
                // Pooled connections would keep the file open, which on Windows blocks deleting
                // it. File.Delete accepts a missing file, so the two side files need not exist.
                SqliteConnection.ClearAllPools();
                foreach (var file in new[] { sqlitePath, sqlitePath + "-wal", sqlitePath + "-shm" })
                {
                    File.Delete(file);
                }
            }
        }
    }

    /// <summary>
    /// Only strictly higher scores count, so equal scores share a rank: among 50, 40, 40 and 30,
    /// both 40s are second and 30 is fourth.
    /// </summary>
    private static async Task<long> CountRankAsync(string kind, string sqlitePath, string? pgAdmin, string? pgName, int score)
    {
        const string sql = "SELECT 1 + count(*) FROM daily_scores WHERE day = @day AND score > @score";
        if (kind == "postgres")
        {
            await using var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(pgAdmin!) { Database = pgName }.ConnectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand(sql, connection);
            command.Parameters.AddWithValue("day", Day);
            command.Parameters.AddWithValue("score", score);
            return Convert.ToInt64(await command.ExecuteScalarAsync());
        }

        await using var lite = new SqliteConnection("Data Source=" + sqlitePath);
        await lite.OpenAsync();
        await using var count = lite.CreateCommand();
        count.CommandText = sql;
        count.Parameters.AddWithValue("@day", Day);
        count.Parameters.AddWithValue("@score", score);
        return Convert.ToInt64(await count.ExecuteScalarAsync());
    }

    // Scores spread as a day's would be: most near the middle, a long tail up (a few thousand distinct values).
    private const string ScoreOf = "CAST(1500 + abs((({0} * 7919) % 2003) - 1001) * ((({0} * 104729) % 97) + 1) / 20 AS INTEGER)";

    private static void FillSqlite(string path, int entries)
    {
        using var connection = new SqliteConnection("Data Source=" + path);
        connection.Open();
        using var command = connection.CreateCommand();
        // Zero removes the time limit, as a large fill can outlast the default one.
        command.CommandTimeout = 0;
        // Entry 1 scores 1500 + 909 * 67 / 20 = 4545 in whole numbers. The counts are then derived
        // from the entries in two tiers, by exact score and by score >> 8, so 4545 also falls
        // under key 17, which spans 4352 to 4607. ANALYZE gives the query planner statistics on
        // the filled tables.
        command.CommandText = $"""
            BEGIN;
            WITH RECURSIVE i(n) AS (SELECT 0 UNION ALL SELECT n + 1 FROM i WHERE n + 1 < {entries})
            INSERT INTO daily_scores (day, device_id, name, score, record, reached_at, attempts)
            SELECT {Day}, 'd' || n, 'Player ' || (n % 10000), {string.Format(System.Globalization.CultureInfo.InvariantCulture, ScoreOf, "n")}, '', n, 1 FROM i;
            INSERT INTO daily_counts (day, tier, key, n) SELECT day, 0, score, count(*) FROM daily_scores WHERE day = {Day} GROUP BY score;
            INSERT INTO daily_counts (day, tier, key, n) SELECT day, 1, score >> 8, count(*) FROM daily_scores WHERE day = {Day} GROUP BY score >> 8;
            COMMIT;
            ANALYZE;
            """;
        command.ExecuteNonQuery();
    }

    private static async Task FillPgAsync(string connectionString, int entries)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        // The cast to bigint matters: n * 104729 passes the 32-bit limit from n = 20,506 on.
        // generate_series includes its upper end, hence entries - 1. PostgreSQL wants the selected
        // day in GROUP BY too, unlike SQLite.
        await using var command = new NpgsqlCommand($"""
            INSERT INTO daily_scores (day, device_id, name, score, record, reached_at, attempts)
            SELECT {Day}, 'd' || n, 'Player ' || (n % 10000), {string.Format(System.Globalization.CultureInfo.InvariantCulture, ScoreOf, "n::bigint")}, '', n, 1
            FROM generate_series(0, {entries - 1}) AS n;
            INSERT INTO daily_counts (day, tier, key, n) SELECT day, 0, score, count(*) FROM daily_scores WHERE day = {Day} GROUP BY day, score;
            INSERT INTO daily_counts (day, tier, key, n) SELECT day, 1, score >> 8, count(*) FROM daily_scores WHERE day = {Day} GROUP BY day, score >> 8;
            """, connection)
        { CommandTimeout = 0 };
        await command.ExecuteNonQueryAsync();
        foreach (var table in new[] { "daily_scores", "daily_counts" })
        {
            // VACUUM cannot run inside a transaction, and several statements sent as one command
            // form one implicitly, so each table gets a command of its own.
            await using var vacuum = new NpgsqlCommand("VACUUM ANALYZE " + table, connection) { CommandTimeout = 0 };
            await vacuum.ExecuteNonQueryAsync();
        }
    }

    /// <summary>
    /// Used with the admin connection string, because a database can be neither created nor dropped
    /// from a connection to itself.
    /// </summary>
    private static async Task ExecutePgAsync(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
