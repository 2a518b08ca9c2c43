/*
 * Runs the inherited store contract on the fixture's PostgreSQL store, and adds a test of several
 * stores migrating one new database at the same time.
 */
using Npgsql;
using Quillex.Server.Storage;
using Quillex.Server.Tests.Support;

namespace Quillex.Server.Tests.Storage;

public sealed class PostgresProgressStoreTests : ProgressStoreContract, IClassFixture<PostgresStoreFixture>, INeedsPostgres
{
    private readonly PostgresStoreFixture fixture;

    public PostgresProgressStoreTests(PostgresStoreFixture fixture) => this.fixture = fixture;

    internal override IProgressStore Store => fixture.Store;

    /// <summary>
    /// Opens its own connection, so the SQL reaches the database without passing through the store
    /// under test.
    /// </summary>
    protected override async Task ExecuteRawAsync(string sql)
    {
        await using var connection = new NpgsqlConnection(fixture.Database.ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }

    [StoreFact]
    public async Task Instances_starting_together_migrate_once()
    {
        await using var database = await PostgresDatabase.CreateAsync();
        var stores = Enumerable.Range(0, 6).Select(_ => new PostgresProgressStore(database.ConnectionString)).ToArray();
        try
        {
            // Task.Run puts each call on the thread pool, so the migrations can overlap from their
            // first step.
            await Task.WhenAll(stores.Select(s => Task.Run(() => s.MigrateAsync(default))));

            // Six migrations must end at version 2 with none of them throwing.
            Assert.Equal(2, await stores[0].GetSchemaVersionAsync(default));
        }
        finally
        {
            foreach (var store in stores)
            {
                await store.DisposeAsync();
            }
        }
    }
}
