using Microsoft.Data.Sqlite;
using Quillex.Server.Storage;
using Quillex.Server.Tests.Support;

namespace Quillex.Server.Tests.Storage;

public sealed class SqliteProgressStoreTests : ProgressStoreContract, IClassFixture<SqliteStoreFixture>
{
    private readonly SqliteStoreFixture fixture;

    public SqliteProgressStoreTests(SqliteStoreFixture fixture) => this.fixture = fixture;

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
    public async Task A_fresh_file_is_created_with_its_folder()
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
}
