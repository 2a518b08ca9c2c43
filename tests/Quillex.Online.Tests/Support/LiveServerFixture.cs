namespace Quillex.Online.Tests.Support;

/// <summary>One live server for a test class; its tests use device identifiers of their own.</summary>
public sealed class LiveServerFixture : IAsyncLifetime
{
    internal LiveServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await LiveServer.StartAsync();

    public async Task DisposeAsync() => await Server.DisposeAsync();
}
