using Npgsql;
using Quillex.Server.Tests.Support;
using static Quillex.Server.Tests.Support.GameRequests;

namespace Quillex.Server.Tests.Protocol;

/// <summary>
/// A store that goes away under a running server. PostgreSQL is used because its database can be
/// dropped from outside; the answer must be 503 with the error state, never 500 or a success.
/// </summary>
public sealed class StoreOutageTests : INeedsPostgres
{
    [StoreFact]
    public async Task Requests_are_answered_503_while_the_store_is_gone_and_the_configuration_still_works()
    {
        var database = await PostgresDatabase.CreateAsync();
        await using var server = await TestServer.StartAsync(database: "postgres:" + database.ConnectionString);
        var device = NewDeviceId();
        Assert.Equal(200, (await server.Client.GetJsonAsync(ProgressUrl(16, "android", device))).Status);

        NpgsqlConnection.ClearAllPools();
        await database.DisposeAsync();

        var progress = await server.Client.GetJsonAsync(ProgressUrl(16, "android", device));
        var upload = await server.Client.PostJsonAsync("app_request.php", Upload(16, "android", device, 1, 1));
        var config = await server.Client.GetJsonAsync(ConfigUrl(16, "android", device, 0));

        Assert.Equal((503, """{"state":"error","error_type":4}"""), (progress.Status, progress.Text));
        Assert.Equal((503, """{"state":"error","error_type":4}"""), (upload.Status, upload.Text));
        Assert.Equal(200, config.Status);
    }
}
