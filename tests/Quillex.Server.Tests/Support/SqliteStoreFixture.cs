/*
 * Gives a test class one store on a temp file, migrated before its first test and deleted after
 * its last.
 */
using Microsoft.Data.Sqlite;
using Quillex.Server.Storage;

namespace Quillex.Server.Tests.Support;

/// <summary>A migrated SQLite store in a fresh file for one test class.</summary>
public sealed class SqliteStoreFixture : IAsyncLifetime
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
        // Pooled connections can keep the file open after the store is disposed, and Windows
        // refuses to delete an open file.
        SqliteConnection.ClearAllPools();
        foreach (var file in new[] { Path, Path + "-wal", Path + "-shm" })
        {
            // Does nothing for a file that is missing, as the WAL side files may be.
            File.Delete(file);
        }
    }
}
