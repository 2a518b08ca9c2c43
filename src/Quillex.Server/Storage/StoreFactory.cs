namespace Quillex.Server.Storage;

/// <summary>Turns the "--db" option into a store: "sqlite:PATH" or "postgres:CONNECTION STRING".</summary>
internal static class StoreFactory
{
    public const string SqlitePrefix = "sqlite:";
    public const string PostgresPrefix = "postgres:";

    /// <summary>Where the embedded store lives when no "--db" is given: the user's data folder, not the working directory.</summary>
    public static string DefaultSqlitePath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Quillex", "quillex-progress.db");

    public static IProgressStore Create(string? spec)
    {
        if (string.IsNullOrEmpty(spec))
        {
            return new SqliteProgressStore(DefaultSqlitePath);
        }

        if (spec.StartsWith(SqlitePrefix, StringComparison.Ordinal) && spec.Length > SqlitePrefix.Length)
        {
            return new SqliteProgressStore(spec[SqlitePrefix.Length..]);
        }

        if (spec.StartsWith(PostgresPrefix, StringComparison.Ordinal) && spec.Length > PostgresPrefix.Length)
        {
            return new PostgresProgressStore(spec[PostgresPrefix.Length..]);
        }

        throw new ArgumentException($"--db must be \"sqlite:PATH\" or \"postgres:CONNECTION STRING\", not \"{Describe(spec)}\"");
    }

    /// <summary>A connection string may hold a password, so only its kind is ever written out.</summary>
    public static string Describe(string? spec) =>
        spec is null ? "sqlite:" + DefaultSqlitePath
        : spec.StartsWith(PostgresPrefix, StringComparison.Ordinal) ? "postgres:(connection string)"
        : spec.StartsWith(SqlitePrefix, StringComparison.Ordinal) ? spec
        : "(unrecognised)";
}
