using Quillex.Server.Storage;

namespace Quillex.Server.Tests.Support;

/// <summary>A migrated PostgreSQL store on a database of its own; empty when no PostgreSQL server was given.</summary>
public sealed class PostgresStoreFixture : IAsyncLifetime
{
    internal PostgresDatabase Database { get; private set; } = null!;

    internal IProgressStore Store { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        if (PostgresEnvironment.ConnectionString is null)
        {
            return; // every test of the class is skipped
        }

        Database = await PostgresDatabase.CreateAsync();
        Store = new PostgresProgressStore(Database.ConnectionString);
        await Store.MigrateAsync(default);
    }

    public async Task DisposeAsync()
    {
        if (Store is not null)
        {
            await Store.DisposeAsync();
        }

        if (Database is not null)
        {
            await Database.DisposeAsync();
        }
    }
}
