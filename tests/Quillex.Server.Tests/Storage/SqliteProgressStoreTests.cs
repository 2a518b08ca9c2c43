using Microsoft.Data.Sqlite;
using Quillex.Server.Storage;

namespace Quillex.Server.Tests.Storage;

public sealed class SqliteProgressStoreTests : ProgressStoreContract, IClassFixture<SqliteProgressStoreTests.StoreFixture>
{
    private readonly StoreFixture fixture;

    public SqliteProgressStoreTests(StoreFixture fixture) => this.fixture = fixture;

    internal override IProgressStore Store => fixture.Store;

    protected override async Task ExecuteRawAsync(string sql)
    {
        await using var connection = new SqliteConnection("Data Source=" + fixture.Path);
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    [Fact]
    public async Task AFreshFileIsCreatedWithItsFolder()
    {
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillex-store-" + Guid.NewGuid().ToString("N"), "nested");
        await using (var store = new SqliteProgressStore(System.IO.Path.Combine(folder, "p.db")))
        {
            await store.MigrateAsync(default);
            Assert.Equal(1, await store.GetSchemaVersionAsync(default));
        }

        SqliteConnection.ClearAllPools();
        Directory.Delete(System.IO.Path.GetDirectoryName(folder)!, recursive: true);
    }

    public sealed class StoreFixture : IAsyncLifetime
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillex-store-" + Guid.NewGuid().ToString("N") + ".db");

        internal IProgressStore Store { get; private set; } = null!;

        public async Task InitializeAsync()
        {
            Store = new SqliteProgressStore(Path);
            await Store.MigrateAsync(default);
        }

        public async Task DisposeAsync()
        {
            await Store.DisposeAsync();
            SqliteConnection.ClearAllPools();
            foreach (var file in new[] { Path, Path + "-wal", Path + "-shm" })
            {
                File.Delete(file);
            }
        }
    }
}
