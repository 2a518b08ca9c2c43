namespace Quillex.Server.Storage;

/// <summary>Turns the "--db" option into a store: "sqlite:PATH" or "postgres:CONNECTION STRING".</summary>
internal static class StoreFactory
{
    public const string SqlitePrefix = "sqlite:";
    public const string PostgresPrefix = "postgres:";

    /// <summary>Where the embedded store lives when no "--db" is given: the user's data folder, not the working directory.</summary>
    public static string DefaultSqlitePath =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "Quillex", "quillex-progress.db");

    public static IProgressStore Create(string? database)
    {
        if (string.IsNullOrEmpty(database))
        {
            return new SqliteProgressStore(DefaultSqlitePath);
        }

        if (database.StartsWith(SqlitePrefix, StringComparison.Ordinal) && database.Length > SqlitePrefix.Length)
        {
            return new SqliteProgressStore(database[SqlitePrefix.Length..]);
        }

        if (database.StartsWith(PostgresPrefix, StringComparison.Ordinal) && database.Length > PostgresPrefix.Length)
        {
            return new PostgresProgressStore(database[PostgresPrefix.Length..]);
        }

        throw new ArgumentException($"--db must be \"sqlite:PATH\" or \"postgres:CONNECTION STRING\", not \"{Describe(database)}\"");
    }

    /// <summary>A connection string may hold a password, so only its kind is ever written out.</summary>
    public static string Describe(string? database) =>
        database is null ? "sqlite:" + DefaultSqlitePath
        : database.StartsWith(PostgresPrefix, StringComparison.Ordinal) ? "postgres:(connection string)"
        : database.StartsWith(SqlitePrefix, StringComparison.Ordinal) ? database
        : "(unrecognised)";
}
