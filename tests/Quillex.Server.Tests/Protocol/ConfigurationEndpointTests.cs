/*
 * Checks the configuration endpoint, app_update.php, over HTTP against a SQLite-backed server that
 * the class fixture shares among the tests. The tests cover the common values, the iPhone
 * overrides, the neutral values for absent keys, and the refusals. Two kinds of failure are kept
 * apart: a well-formed request for an unknown app or phone type gets status 200 with an error
 * state, while a malformed one gets 400.
 */
using System.Text.Json;
using Quillex.Server.Tests.Support;
using static Quillex.Server.Tests.Support.GameRequests;

namespace Quillex.Server.Tests.Protocol;

public sealed class ConfigurationEndpointTests : IClassFixture<SqliteServerFixture>
{
    /// <summary>
    /// Comes from the fixture and serves the whole class, so a test must not change its
    /// configuration or dispose it.
    /// </summary>
    private readonly TestServer server;

    public ConfigurationEndpointTests(SqliteServerFixture fixture) => server = fixture.Server;

    [Fact]
    public async Task Android_gets_the_apps_common_values_in_the_games_keys_and_types()
    {
        var reply = await server.Client.GetJsonAsync(ConfigUrl(16, "android", NewDeviceId(), 0));

        Assert.Equal(200, reply.Status);
        // Compares the raw text, which pins the key order, the spelling, the number and string
        // types and the literal null. Adding or reordering a reply key breaks it.
        Assert.Equal(
            """{"state":"success","type":1,"CongfigVersion":3,"iosid":"","updateVer":4,"Submit_Cha":2,"InAdShow":1,"TuiRate":4,"TuiIcon":"tui_a","TuiAppId":"com.example.recommended","IAd_Show":1,"IAd_Unit":null,"FlowTuiIcon":"flow_a","FlowTuiAppleId":"com.example.flow"}""",
            reply.Text);
    }

    [Fact]
    public async Task Iphone_gets_its_overrides_over_the_common_values()
    {
        var reply = await server.Client.GetJsonAsync(ConfigUrl(16, "iphone", NewDeviceId(), 4));

        var json = reply.Json;
        Assert.Equal("900016", json.GetProperty("iosid").GetString());
        Assert.Equal("unit-for-iphone-0001", json.GetProperty("IAd_Unit").GetString());
        Assert.Equal("900017", json.GetProperty("FlowTuiAppleId").GetString());
        // TuiAppId has no iPhone override, so the common value shows through; updateVer below does
        // the same.
        Assert.Equal("com.example.recommended", json.GetProperty("TuiAppId").GetString());
        Assert.Equal(4, json.GetProperty("updateVer").GetInt32());
    }

    [Fact]
    public async Task An_app_without_optional_keys_still_sends_them_with_neutral_values()
    {
        // The game only looks for "CongfigVersion" and "iosid" when the reply contains the words;
        // 0 and "" change nothing on its side.
        var reply = await server.Client.GetJsonAsync(ConfigUrl(17, "android", NewDeviceId(), 0));

        Assert.Equal(0, reply.Json.GetProperty("CongfigVersion").GetInt32());
        Assert.Equal("", reply.Json.GetProperty("iosid").GetString());
        Assert.Equal(JsonValueKind.Null, reply.Json.GetProperty("IAd_Unit").ValueKind);
    }

    [Theory]
    [InlineData(99, "android", 1)]
    [InlineData(16, "windows", 2)]
    [InlineData(16, "Android", 2)]
    public async Task Unknown_app_or_phone_type_answers_the_error_state_with_its_type(int appId, string phoneType, int errorType)
    {
        // Phone types are matched case-sensitively, so "Android" is as unknown as "windows" and
        // gives type 2.
        var reply = await server.Client.GetJsonAsync(ConfigUrl(appId, phoneType, NewDeviceId(), 0));

        Assert.Equal(200, reply.Status);
        Assert.Equal("error", reply.Json.GetProperty("state").GetString());
        Assert.Equal(errorType, reply.Json.GetProperty("error_type").GetInt32());
    }

    [Theory]
    [InlineData("app_update.php?appId=16&phoneType=android&phoneId=abc")]                          // no ver
    [InlineData("app_update.php?appId=16&phoneType=android&phoneId=abc&ver=-1")]
    [InlineData("app_update.php?appId=16&phoneType=android&phoneId=abc&ver=1&ver=2")]
    [InlineData("app_update.php?appId=2147483648&phoneType=android&phoneId=abc&ver=0")]
    [InlineData("app_update.php?appId=16&phoneType=android&phoneId=a%20b&ver=0")]
    [InlineData("app_update.php?appId=16&phoneType=android&phoneId=%E2%9C%93&ver=0")]
    [InlineData("app_update.php?appId=16&phoneType=and%0Aroid&phoneId=abc&ver=0")]
    [InlineData("app_update.php?appId=16&phoneType=android&ver=0")]
    public async Task Malformed_configuration_requests_are_refused(string url)
    {
        // The rows leave out ver or phoneId, send ver negative or twice, pass an appId one above
        // the largest int (2147483647), or put a blank, a non-ASCII character or a line break into
        // a text value. A phoneType with a line break counts as malformed (3), not as unknown (2).
        var reply = await server.Client.GetJsonAsync(url);

        Assert.Equal(400, reply.Status);
        Assert.Equal("""{"state":"error","error_type":3}""", reply.Text);
    }

    [Fact]
    public async Task Overlong_device_id_is_refused_at_any_length_without_a_server_error()
    {
        // 65 is one character too many, and the others make the whole request line long. Only the
        // 4xx range is checked, so the exact status may differ with the length.
        foreach (var length in new[] { 65, 4000, 9000 })
        {
            using var response = await server.Client.GetAsync(ConfigUrl(16, "android", new string('f', length), 0));
            Assert.InRange((int)response.StatusCode, 400, 499);
        }

        // The counterpart at the boundary: 64 characters are still accepted, so the refusal at 65
        // is due to the length alone.
        var longest = await server.Client.GetJsonAsync(ConfigUrl(16, "android", new string('f', 64), 0));
        Assert.Equal(200, longest.Status);
    }

    [Fact]
    public async Task A_request_only_the_wrong_method_reaches_is_not_answered()
    {
        // The path exists for GET only, hence 405 and not 404.
        using var response = await server.Client.PostAsync("app_update.php", new StringContent(""));

        Assert.Equal(405, (int)response.StatusCode);
    }
}
