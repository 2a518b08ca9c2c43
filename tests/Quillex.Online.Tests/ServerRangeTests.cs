using System.Text;
using Quillex.Online.Tests.Support;

namespace Quillex.Online.Tests;

/// <summary>
/// The game and the configuration server hold the reply to the same ranges: every value the
/// server's file may carry reaches the game as sent, and every value the file refuses, should a
/// server send it all the same, is not kept as sent.
/// </summary>
[Collection("Online")]
public sealed class ServerRangeTests
{
    // One file, every value distinct, so that each can be swapped in the file and in the reply as raw JSON.
    private const string File = """
        { "apps": [ { "appId": 16, "reply": {
          "CongfigVersion": 3, "iosid": "rate-1", "updateVer": 4, "Submit_Cha": 2, "InAdShow": 1, "TuiRate": 6,
          "TuiIcon": "tui_a", "TuiAppId": "com.example.recommended", "IAd_Show": 0, "IAd_Unit": "unit-0123456789",
          "FlowTuiIcon": "flow_a", "FlowTuiAppleId": "com.example.flow" } } ] }
        """;

    public static IEnumerable<object[]> Values()
    {
        var cases = new (string Key, string Good, string[] Sent)[]
        {
            // A version of 0 is the server's "none given", which the game leaves alone.
            ("CongfigVersion", "3", ["1", "2147483647", "-1", "-2147483648"]),
            ("updateVer", "4", ["0", "2147483647", "-1"]),
            ("InAdShow", "1", ["0", "1", "2", "-1"]),
            ("IAd_Show", "0", ["0", "1", "2", "-1", "2147483647"]),
            ("TuiRate", "6", ["0", "10", "11", "-1", "2147483647", "-100"]),
            ("TuiAppId", "\"com.example.recommended\"",
                ["\"app.two\"", "\"" + new string('a', 255) + "\"", "\"" + new string('a', 256) + "\"", @"""a\u0000b""", @"""a\u202eb""", @"""a\ud800""", @"""\ud83d\ude00""", "\"caf\u00e9\""]),
            ("FlowTuiAppleId", "\"com.example.flow\"", ["\"900017\"", @"""x\u0007""", @"""\udc00"""]),
            ("iosid", "\"rate-1\"", ["\"1000000016\"", @"""r\u0085s""", "\"" + new string('9', 256) + "\""]),
            ("IAd_Unit", "\"unit-0123456789\"", ["\"ca-app-pub-0000/1111\"", @"""unit\u2028x""", "\"" + new string('u', 300) + "\""]),
            ("TuiIcon", "\"tui_a\"", ["\"tui_b\"", "\"../evil\"", "\"" + new string('i', 101) + "\"", "\"" + new string('i', 100) + "\""]),
        };
        foreach (var (key, good, sent) in cases)
            foreach (var value in sent) yield return new object[] { key, good, value };
    }

    private static string Kept(string key) => key switch
    {
        "CongfigVersion" => GameData.web_config_version.ToString(),
        "updateVer" => GameData.updateVersion.ToString(),
        "InAdShow" => GameData.InAdShow.ToString(),
        "IAd_Show" => GameData.IAd_Show.ToString(),
        "TuiRate" => GameData.tuijian_Rate.ToString(),
        "TuiAppId" => GameData.tujian_appId,
        "FlowTuiAppleId" => GameData.flowtui_appleId,
        "iosid" => GameData.RateAppId,
        "IAd_Unit" => GameData.IAd_Unit,
        "TuiIcon" => GameData.tujian_icon,
        _ => throw new ArgumentException(key),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_reaches_the_game_as_sent_exactly_when_the_servers_file_may_hold_it(string key, string good, string value)
    {
        string from = "\"" + key + "\": " + good, to = "\"" + key + "\": " + value;
        Assert.Contains(from, File);
        string file = File.Replace(from, to, StringComparison.Ordinal);
        bool serverTakes;
        string reply;
        try
        {
            var app = ConfigFileParser.Parse(file).FindApp(16)!;
            reply = Encoding.UTF8.GetString(app.ForPhoneType("android")!.ConfigReply);
            serverTakes = true;
        }
        catch (ConfigFileException)
        {
            // What a server that does not keep to the file would send.
            var proper = Encoding.UTF8.GetString(ConfigFileParser.Parse(File).FindApp(16)!.ForPhoneType("android")!.ConfigReply);
            reply = proper.Replace(from.Replace(" ", ""), to.Replace("\": ", "\":"), StringComparison.Ordinal);
            Assert.NotEqual(proper, reply);
            serverTakes = false;
        }

        using var w = new OnlineWorld(FakeTransport.Replying(reply));
        w.Config();
        string sentText = System.Text.Json.JsonDocument.Parse("[" + value + "]").RootElement[0] is var e
            && e.ValueKind == System.Text.Json.JsonValueKind.String ? TryString(e) : e.GetRawText();
        Assert.Equal(serverTakes, Kept(key) == sentText);
        // Whatever the value, the rest of the reply is applied and the exchange announced.
        if (key != "FlowTuiAppleId") Assert.Equal("com.example.flow", GameData.flowtui_appleId);
        Assert.Single(w.Events);
        Assert.Equal(0, w.H.Log.ErrorCount);
    }

    private static string TryString(System.Text.Json.JsonElement e)
    {
        try { return e.GetString()!; }
        catch (InvalidOperationException) { return "<no text>"; }
    }
}
