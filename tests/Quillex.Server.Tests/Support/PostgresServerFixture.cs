namespace Quillex.Server.Tests.Support;

/// <summary>The server on a fresh PostgreSQL database; does nothing when no PostgreSQL server was given (its tests are skipped then).</summary>
public sealed class PostgresServerFixture : ServerFixture
{
    private PostgresDatabase? database;

    protected override bool CanRun => PostgresEnvironment.ConnectionString is not null;

    protected override async Task<string?> DatabaseAsync()
    {
        database = await PostgresDatabase.CreateAsync();
        return "postgres:" + database.ConnectionString;
    }

    public override async Task DisposeAsync()
    {
        await base.DisposeAsync();
        if (database is not null)
        {
            await database.DisposeAsync();
        }
    }
}
