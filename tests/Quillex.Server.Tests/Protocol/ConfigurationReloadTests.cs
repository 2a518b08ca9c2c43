/*
 * Checks that a running server picks up edits to its configuration file and survives a broken one.
 * The single test writes a good, a broken and another good file in turn, and each step builds on
 * the state the last one left. Reloading happens in the background, so every step polls before it
 * asserts.
 */
using Quillex.Server.Tests.Support;
using static Quillex.Server.Tests.Support.GameRequests;

namespace Quillex.Server.Tests.Protocol;

/// <summary>Edits the configuration file under a running server, so it gets a server of its own.</summary>
public sealed class ConfigurationReloadTests : IAsyncLifetime
{
    private TestServer server = null!;

    public async Task InitializeAsync() => server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task An_edited_file_is_served_without_a_restart_and_a_broken_edit_keeps_the_last_good_one()
    {
        var url = ConfigUrl(16, "android", NewDeviceId(), 0);
        Assert.Equal(4, (await server.Client.GetJsonAsync(url)).Json.GetProperty("updateVer").GetInt32());

        await File.WriteAllTextAsync(server.ConfigPath, new TestConfig { UpdateVer = 9 }.ToJson());
        Assert.Equal(9, await WaitForUpdateVerAsync(url, 9));

        // Valid JSON with a wrong type, so the refusal comes from the configuration rules and not
        // from the JSON reader.
        await File.WriteAllTextAsync(server.ConfigPath, """{"apps": [ {"appId": 16, "reply": {"updateVer": "ten"} } ]}""");
        // Waits up to 200 times 25 ms, about five seconds. Without the wait, the next check could
        // still see version 9 merely because the file had not been read yet.
        for (var attempt = 0; attempt < 200 && server.Config.LastReloadError is null; attempt++)
        {
            await Task.Delay(25);
        }

        Assert.Contains("updateVer must be an integer", server.Config.LastReloadError);
        Assert.Equal(9, (await server.Client.GetJsonAsync(url)).Json.GetProperty("updateVer").GetInt32());

        await File.WriteAllTextAsync(server.ConfigPath, new TestConfig { UpdateVer = 11 }.ToJson());
        Assert.Equal(11, await WaitForUpdateVerAsync(url, 11));
        // A good load clears the earlier error.
        Assert.Null(server.Config.LastReloadError);
    }

    private async Task<int> WaitForUpdateVerAsync(string url, int wanted)
    {
        // Starts at a value no file here uses, so at least one request is sent.
        var seen = -1;
        for (var attempt = 0; attempt < 200 && seen != wanted; attempt++)
        {
            await Task.Delay(25);
            seen = (await server.Client.GetJsonAsync(url)).Json.GetProperty("updateVer").GetInt32();
        }

        // Returns the last value even after giving up, so the caller's assertion shows what was
        // served instead.
        return seen;
    }
}
