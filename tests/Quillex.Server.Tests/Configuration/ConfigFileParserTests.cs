/*
 * Checks how the server's JSON configuration is read: which values reach which app and platform,
 * and which files are refused with what message. Loading by path goes through ConfigProvider.Load,
 * while text goes straight to ConfigFileParser.Parse. Most inputs begin as TestConfig's JSON,
 * which parses as it stands, and are altered in one place, so that place alone explains the
 * outcome. BrokenFiles feeds its pairs of text and expected message to one theory.
 */
using System.Text.Json.Nodes;
using Quillex.Server.Configuration;
using Quillex.Server.Tests.Support;

namespace Quillex.Server.Tests.Configuration;

public sealed class ConfigFileParserTests
{
    [Fact]
    public void The_committed_sample_configuration_parses()
    {
        // The sample is read from the test's output directory, so the build has to place it under
        // Sample there.
        var config = ConfigProvider.Load(Path.Combine(AppContext.BaseDirectory, "Sample", "quillex-server.json")).Current;

        var app = config.FindApp(16);
        Assert.NotNull(app);
        Assert.Equal(5, app.WelcomeGems);
        Assert.Equal("quillex_flow_01", app.Android.Values.FlowTuiIcon);
        // Both platforms come from the same app entry, yet each has its own values: the id is
        // filled in for iPhone and empty for Android.
        Assert.Equal("1000000016", app.Iphone.Values.IosId);
        Assert.Equal("", app.Android.Values.IosId);
        // This holds only while RateLimitSettings compares by value and the sample's limits match
        // the defaults of a new instance; changing one side alone breaks it.
        Assert.Equal(new RateLimitSettings(), config.Settings.RateLimit);
    }

    [Fact]
    public void The_rate_limit_and_its_table_size_are_read_from_the_file()
    {
        var json = JsonNode.Parse(new TestConfig { RateLimitEnabled = true, PermitsPerSecond = 7, Burst = 9 }.ToJson())!;
        // The three numbers all differ, so a value read from the wrong key would fail the
        // comparison.
        json["server"]!["rateLimit"]!["maxClients"] = 1000;

        var settings = ConfigFileParser.Parse(json.ToJsonString()).Settings.RateLimit;

        Assert.Equal(new RateLimitSettings { PermitsPerSecond = 7, Burst = 9, MaxClients = 1000 }, settings);
    }

    [Fact]
    public void An_override_may_turn_the_ad_unit_back_to_null()
    {
        var json = JsonNode.Parse(new TestConfig().ToJson())!;
        json["apps"]![0]!["reply"]!["IAd_Unit"] = "common-unit";
        // The whole android object is replaced by one holding an explicit null. A present null
        // must win over "common-unit"; treating it like an absent key would let the common value
        // through.
        json["apps"]![0]!["phoneTypes"]!["android"] = new JsonObject { ["IAd_Unit"] = null };

        var app = ConfigFileParser.Parse(json.ToJsonString()).FindApp(16)!;

        Assert.Null(app.Android.Values.IAdUnit);
        Assert.Equal("unit-for-iphone-0001", app.Iphone.Values.IAdUnit);
    }

    [Fact]
    public void Comments_and_trailing_commas_are_allowed_for_the_operator()
    {
        // TrimEnd strips the whole run of braces at the end and only one is put back after the
        // comma, so this relies on the root's brace standing alone there. The line break ends the
        // comment before the key.
        var text = new TestConfig().ToJson().Replace("\"apps\":", "// the apps\n\"apps\":").TrimEnd('}') + ",}";

        Assert.NotNull(ConfigFileParser.Parse(text).FindApp(17));
    }

    /// <summary>
    /// Each row is a file's text and a fragment its error message must contain.
    /// </summary>
    public static TheoryData<string, string> BrokenFiles()
    {
        var data = new TheoryData<string, string>
        {
            { "not json", "not valid JSON" },
            { "[]", "the file must be a JSON object" },
            { """{"server":{}}""", "\"apps\" is missing" },
            { """{"apps":[],"extra":1}""", "unknown key \"extra\"" },
            // Valid JSON, but half a surrogate pair is no text.
            { new TestConfig().ToJson().Replace("com.example.recommended", "a\\ud800b", StringComparison.Ordinal), "apps[0].reply.TuiAppId holds half a surrogate pair" },
        };

        // Every call parses a fresh tree, so changes never add up from row to row and each file
        // has a single fault.
        void Broken(Action<JsonNode> change, string message)
        {
            var json = JsonNode.Parse(new TestConfig().ToJson())!;
            change(json);
            data.Add(json.ToJsonString(), message);
        }

        // Neither a numeric string nor a fraction is converted: "3" and 2.5 are both refused.
        Broken(j => j["apps"]![0]!["reply"]!["TuiRate"] = "3", "apps[0].reply.TuiRate must be an integer");
        Broken(j => j["apps"]![0]!["reply"]!["TuiRate"] = 2.5, "apps[0].reply.TuiRate must be an integer");
        // The ranges the game holds the reply to.
        Broken(j => j["apps"]![0]!["reply"]!["TuiRate"] = 11, "apps[0].reply.TuiRate must be an integer from 0 to 10");
        Broken(j => j["apps"]![0]!["reply"]!["TuiRate"] = -1, "apps[0].reply.TuiRate must be an integer from 0 to 10");
        Broken(j => j["apps"]![0]!["reply"]!["InAdShow"] = 2, "apps[0].reply.InAdShow must be an integer from 0 to 1");
        Broken(j => j["apps"]![0]!["reply"]!["IAd_Show"] = -1, "apps[0].reply.IAd_Show must be an integer from 0 to 1");
        // The fragment stops at the lower bound, so the row passes whatever upper bound the
        // message goes on to give.
        Broken(j => j["apps"]![0]!["reply"]!["updateVer"] = -1, "apps[0].reply.updateVer must be an integer from 0");
        Broken(j => j["apps"]![0]!["reply"]!["CongfigVersion"] = -5, "apps[0].reply.CongfigVersion must be an integer from 0");
        // ToJsonString writes the character as an escape, so the file stays valid JSON and is
        // refused for its value, not its syntax.
        Broken(j => j["apps"]![0]!["reply"]!["TuiAppId"] = "a\u0000b", "apps[0].reply.TuiAppId holds a control or formatting character (U+0000)");
        Broken(j => j["apps"]![0]!["reply"]!["FlowTuiAppleId"] = "app\u202eppa", "FlowTuiAppleId holds a control or formatting character (U+202E)");
        // One character over the limit of 255.
        Broken(j => j["apps"]![0]!["phoneTypes"]!["iphone"]!["IAd_Unit"] = new string('u', 256), "iphone.IAd_Unit is longer than 255 characters");
        Broken(j => j["apps"]![0]!["reply"]!["iosid"] = "line\nbreak", "apps[0].reply.iosid holds a control or formatting character (U+000A)");
        Broken(j => j["apps"]![0]!["reply"]!["TuiIcon"] = 7, "apps[0].reply.TuiIcon must be a string");
        // Unlike the other text keys tried here, this one may be null, and its message says so.
        Broken(j => j["apps"]![0]!["reply"]!["IAd_Unit"] = 7, "IAd_Unit must be a string or null");
        // A misspelt key is an error rather than ignored, so an operator's typing slip cannot go
        // unnoticed.
        Broken(j => j["apps"]![0]!["reply"]!["TuiIcn"] = "x", "apps[0].reply.TuiIcn is not a key of the configuration reply");
        Broken(j => j["apps"]![0]!["reply"]!.AsObject().Remove("updateVer"), "reply key \"updateVer\" is missing");
        Broken(j => j["apps"]![0]!["reply"]!["FlowTuiIcon"] = "../../evil", "must be a plain file name");
        Broken(j => j["apps"]![0]!["reply"]!["TuiIcon"] = ".hidden", "must be a plain file name");
        Broken(j => j["apps"]![0]!["phoneTypes"]!["windows"] = new JsonObject(), "unknown key \"windows\"");
        Broken(j => j["apps"]![0]!["phoneTypes"]!["iphone"]!["Gems"] = 3, "iphone.Gems is not a key of the configuration reply");
        // The second app is given the first one's id, which would make a lookup by id ambiguous.
        Broken(j => j["apps"]![1]!["appId"] = 16, "appId 16 appears twice");
        Broken(j => j["apps"]![0]!["welcomeGems"] = -1, "welcomeGems must be an integer from 0");
        Broken(j => j["apps"]![0]!.AsObject().Remove("appId"), "\"appId\" is missing");
        Broken(j => j["server"]!["limits"]!["maxGems"] = -1, "maxGems must be an integer from 0");
        // Zero is refused here, whereas the gem settings accept it and start failing at -1.
        Broken(j => j["server"]!["rateLimit"]!["burst"] = 0, "burst must be an integer from 1");
        Broken(j => j["server"]!["rateLimit"]!["enabled"] = "yes", "enabled must be true or false");
        Broken(j => j["server"]!["rateLimit"]!["maxClients"] = 15, "maxClients must be an integer from 16");
        Broken(j => j["server"]!["knownProxies"] = new JsonArray("not-an-ip"), "is not an IP address");
        Broken(j => j["server"]!["publicPaths"] = new JsonArray("images/../.."), "without \".\" or \"..\" segments");
        return data;
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_the_place_named(string json, string message)
    {
        // Assert.Throws wants exactly this type, so a JSON library exception escaping from the
        // "not json" row would fail the test.
        var error = Assert.Throws<ConfigFileException>(() => ConfigFileParser.Parse(json));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void A_missing_file_names_its_path()
    {
        // The random name makes it practically certain that no such file exists.
        var path = Path.Combine(Path.GetTempPath(), "no-such-" + Guid.NewGuid().ToString("N") + ".json");

        var error = Assert.Throws<ConfigFileException>(() => ConfigProvider.Load(path));

        Assert.Contains(path, error.Message);
    }
}
