namespace Quillex.Server.Storage;

/// <summary>
/// The daily board's SQL, the same text for SQLite and PostgreSQL (both take "@name" parameters).
/// <para>
/// A rank is 1 + the entries of the day with a strictly higher score. Counting those rows would
/// read up to every entry of the day, so the store keeps counts beside the entries, in
/// <c>daily_counts</c>: tier 0 holds the entries per exact score, tier 1 per block of
/// <see cref="BlockSize"/> scores (score >> 8). A rank then sums the blocks above the entry's
/// block and the exact scores above it inside its block: a few hundred index rows at most,
/// however many entries the day has. Each stored improvement moves the entry from its old score
/// to its new one in both tiers, in the same transaction.
/// </para>
/// </summary>
internal static class DailySql
{
    public const int BlockBits = 8;
    public const int BlockSize = 1 << BlockBits;

    /// <summary>Schema version 2 of both stores: shipped, so never edited (a change is a new version).</summary>
    public const string Schema = """
        CREATE TABLE daily_scores (
            day        INTEGER NOT NULL,
            device_id  TEXT    NOT NULL,
            name       TEXT    NOT NULL,
            score      INTEGER NOT NULL CHECK (score >= 0),
            record     TEXT    NOT NULL,
            reached_at BIGINT  NOT NULL,
            attempts   INTEGER NOT NULL DEFAULT 1,
            PRIMARY KEY (day, device_id)
        );
        CREATE INDEX daily_scores_board ON daily_scores (day, score DESC, reached_at, device_id);
        CREATE TABLE daily_counts (
            day  INTEGER NOT NULL,
            tier INTEGER NOT NULL,
            key  INTEGER NOT NULL,
            n    BIGINT  NOT NULL CHECK (n >= 0),
            PRIMARY KEY (day, tier, key)
        );
        """;

    /// <summary>The first attempt of a device on a day makes its entry; an existing entry is left to the next statements.</summary>
    public const string Insert = """
        INSERT INTO daily_scores (day, device_id, name, score, record, reached_at, attempts)
        VALUES (@day, @device, @name, @score, @record, @at, 1)
        ON CONFLICT (day, device_id) DO NOTHING
        """;

    public const string ReadBest = "SELECT score FROM daily_scores WHERE day = @day AND device_id = @device";

    public const string Improve = """
        UPDATE daily_scores SET name = @name, score = @score, record = @record, reached_at = @at, attempts = attempts + 1
        WHERE day = @day AND device_id = @device
        """;

    public const string CountAttempt = "UPDATE daily_scores SET attempts = attempts + 1 WHERE day = @day AND device_id = @device";

    /// <summary>A count that rises: the row may be new.</summary>
    public const string AddCount = """
        INSERT INTO daily_counts (day, tier, key, n) VALUES (@day, @tier, @key, @delta)
        ON CONFLICT (day, tier, key) DO UPDATE SET n = daily_counts.n + excluded.n
        """;

    /// <summary>A count that falls: its row is there (the entry was counted in it); an insert would break the check on n.</summary>
    public const string SubtractCount = "UPDATE daily_counts SET n = n + @delta WHERE day = @day AND tier = @tier AND key = @key";

    public static string CountSql(int delta) => delta > 0 ? AddCount : SubtractCount;

    public const string Top = """
        SELECT name, score FROM daily_scores WHERE day = @day
        ORDER BY score DESC, reached_at, device_id LIMIT @count
        """;

    public const string Standing = """
        SELECT me.score, me.name,
            CAST((SELECT coalesce(sum(n), 0) FROM daily_counts WHERE day = @day AND tier = 1 AND key > (me.score >> 8)) AS BIGINT),
            CAST((SELECT coalesce(sum(n), 0) FROM daily_counts WHERE day = @day AND tier = 0 AND key > me.score AND key < (((me.score >> 8) + 1) << 8)) AS BIGINT),
            CAST((SELECT coalesce(sum(n), 0) FROM daily_counts WHERE day = @day AND tier = 1) AS BIGINT)
        FROM daily_scores AS me WHERE me.day = @day AND me.device_id = @device
        """;

    public const string Players = "SELECT CAST(coalesce(sum(n), 0) AS BIGINT) FROM daily_counts WHERE day = @day AND tier = 1";

    /// <summary>
    /// The counts an entry's move from <paramref name="old"/> (null: a new entry) to
    /// <paramref name="score"/> changes, as (tier, key, delta), each key once, in (tier, key)
    /// order: transactions of several instances then take the count rows' locks in one order.
    /// </summary>
    public static List<(int Tier, int Key, int Delta)> CountChanges(int? old, int score)
    {
        var changes = new List<(int Tier, int Key, int Delta)>(4);
        void Add(int tier, int key, int delta)
        {
            int i = changes.FindIndex(c => c.Tier == tier && c.Key == key);
            if (i < 0) changes.Add((tier, key, delta));
            else changes[i] = (tier, key, changes[i].Delta + delta);
        }

        if (old is int was)
        {
            Add(0, was, -1);
            Add(1, was >> BlockBits, -1);
        }

        Add(0, score, 1);
        Add(1, score >> BlockBits, 1);
        changes.RemoveAll(c => c.Delta == 0);
        changes.Sort();
        return changes;
    }
}
