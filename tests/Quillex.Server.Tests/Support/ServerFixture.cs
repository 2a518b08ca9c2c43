namespace Quillex.Server.Tests.Support;

/// <summary>One server for a test class; the class's tests use their own device ids, so they can share it.</summary>
public abstract class ServerFixture : IAsyncLifetime
{
    private TestServer? server;

    public TestServer Server => server ?? throw new InvalidOperationException("the server did not start");

    protected virtual bool CanRun => true;

    public async Task InitializeAsync()
    {
        if (CanRun)
        {
            server = await TestServer.StartAsync(Config, await DatabaseAsync());
        }
    }

    public virtual async Task DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }
    }

    protected virtual TestConfig Config => new();

    /// <summary>"--db" for the server; null for a fresh SQLite file.</summary>
    protected virtual Task<string?> DatabaseAsync() => Task.FromResult<string?>(null);
}
