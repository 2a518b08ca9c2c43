/*
 * Creates a uniquely named PostgreSQL database and drops it on disposal. Both commands run over
 * the admin connection string, because a session cannot drop the database it is connected to.
 * ConnectionString keeps the admin settings and replaces only the database name.
 */
using Npgsql;

namespace Quillex.Server.Tests.Support;

/// <summary>A database of its own for one test class, made on the server of QUILLEX_TEST_PG and dropped afterwards.</summary>
public sealed class PostgresDatabase : IAsyncDisposable
{
    private readonly string adminConnectionString;

    private PostgresDatabase(string adminConnectionString, string name, string connectionString)
    {
        this.adminConnectionString = adminConnectionString;
        Name = name;
        ConnectionString = connectionString;
    }

    public string Name { get; }

    public string ConnectionString { get; }

    public static async Task<PostgresDatabase> CreateAsync()
    {
        // Throws with the skip reason when no server is configured, so the fixtures check
        // PostgresEnvironment.ConnectionString before calling.
        var admin = PostgresEnvironment.ConnectionString ?? throw new InvalidOperationException(PostgresEnvironment.SkipReason);
        var name = "quillex_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            // The name is ours, made of hex digits only; CREATE DATABASE takes no parameters.
            await using var command = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", connection);
            await command.ExecuteNonQueryAsync();
        }

        var builder = new NpgsqlConnectionStringBuilder(admin) { Database = name };
        return new PostgresDatabase(admin, name, builder.ConnectionString);
    }

    public async ValueTask DisposeAsync()
    {
        // Pooled connections stay open on the server after their owners close them. This empties
        // the pools of the whole process, not just this database's.
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(adminConnectionString);
        await connection.OpenAsync();
        // FORCE ends sessions still connected to the database, which would otherwise make the drop
        // fail.
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{Name}\" WITH (FORCE)", connection);
        await command.ExecuteNonQueryAsync();
    }
}
