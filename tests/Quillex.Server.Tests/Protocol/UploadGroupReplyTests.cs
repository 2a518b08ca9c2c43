using Microsoft.Data.Sqlite;
using Quillex.Server.Storage;
using Quillex.Server.Tests.Support;
using static Quillex.Server.Tests.Support.GameRequests;

namespace Quillex.Server.Tests.Protocol;

/// <summary>
/// Uploads that the server writes in one transaction, as it does under load: the database's write
/// lock is held from outside while they arrive, so they queue up behind the writer together.
/// Every client must still get the reply it would get alone.
/// </summary>
public sealed class UploadGroupReplyTests : IAsyncLifetime
{
    private const string Success = """{"state":"success","iosid":""}""";
    private TestServer server = null!;

    private string DatabasePath => Path.Combine(server.Folder, "progress.db");

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        SqliteConnection.ClearAllPools();
    }

    private async Task<SqliteConnection> OpenAsync()
    {
        var connection = new SqliteConnection("Data Source=" + DatabasePath);
        await connection.OpenAsync();
        return connection;
    }

    private static async Task ExecuteAsync(SqliteConnection connection, string sql)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>Posts the uploads while the write lock is held, then lets it go and collects the replies.</summary>
    private async Task<(int Status, string Text)[]> PostTogetherAsync(params FormUrlEncodedContent[] uploads)
    {
        await using var holder = await OpenAsync();
        await ExecuteAsync(holder, "BEGIN IMMEDIATE");
        var before = server.Store.UploadFigures;
        var store = (SqliteProgressStore)server.Store;
        var replies = new List<Task<(int Status, System.Text.Json.JsonElement Json, string Text)>>();
        foreach (var upload in uploads)
        {
            // One at a time into the queue, so that they are written in the order given.
            replies.Add(server.Client.PostJsonAsync("app_request.php", upload));
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (store.UploadsWaiting < replies.Count && DateTime.UtcNow < deadline)
            {
                await Task.Delay(10);
            }

            Assert.Equal(replies.Count, store.UploadsWaiting);
        }

        Assert.DoesNotContain(replies, r => r.IsCompleted);
        await ExecuteAsync(holder, "COMMIT");
        var answered = await Task.WhenAll(replies);
        var after = server.Store.UploadFigures;
        // The writer took the first alone and was held; the rest queued up behind it together.
        Assert.InRange(after.Transactions - before.Transactions, 1, uploads.Length - 1);
        return answered.Select(r => (r.Status, r.Text)).ToArray();
    }

    [Fact]
    public async Task Several_uploads_of_one_device_each_get_their_reply_and_leave_the_highest_score()
    {
        var device = NewDeviceId();

        var replies = await PostTogetherAsync(
            Upload(16, "android", device, gems: 10, score: 500),
            Upload(16, "android", device, gems: 20, score: 900),
            Upload(16, "android", device, gems: 30, score: 200));

        Assert.All(replies, r => Assert.Equal((200, Success), r));
        var stored = await server.Store.FindAsync(new DeviceKey(16, device), default);
        Assert.Equal((900L, 30L), (stored!.HighScore, stored.Gems));
        var progress = await server.Client.GetJsonAsync(ProgressUrl(16, "android", device));
        Assert.Equal("900", progress.Json.GetProperty("score").GetString());
    }

    [Fact]
    public async Task An_upload_the_database_refuses_is_answered_503_and_the_others_in_its_group_succeed()
    {
        var refused = NewDeviceId();
        var good = NewDeviceId();
        await using (var connection = await OpenAsync())
        {
            await ExecuteAsync(connection, $"""
                CREATE TRIGGER refuse_one BEFORE INSERT ON device_progress WHEN NEW.device_id = '{refused}'
                BEGIN SELECT RAISE(ABORT, 'refused by the database'); END
                """);
        }

        var replies = await PostTogetherAsync(
            Upload(16, "android", good, gems: 1, score: 100),
            Upload(16, "android", refused, gems: 1, score: 1),
            Upload(16, "android", good, gems: 2, score: 300));

        Assert.Equal(
            [(200, Success), (503, """{"state":"error","error_type":4}"""), (200, Success)],
            replies);
        var stored = await server.Store.FindAsync(new DeviceKey(16, good), default);
        Assert.Equal((300L, 2L), (stored!.HighScore, stored.Gems));
        Assert.Null(await server.Store.FindAsync(new DeviceKey(16, refused), default));
    }
}
