/*
 * Builds the JSON configuration a test server starts from. A test sets the init properties it
 * cares about, and ToJson places them in a fixed tree of server limits, rate limiting and two
 * apps. Limits and rate limiting are server-wide; welcome gems, update version and the default
 * iosid go to app 16 alone. App 17's own entry is all literals.
 */
using System.Text.Json.Nodes;

namespace Quillex.Server.Tests.Support;

/// <summary>Configuration files for the tests: app 16 as the game uses it, and app 17 without an iPhone override.</summary>
public sealed record TestConfig
{
    public int WelcomeGems { get; init; } = 5;
    public int MaxGems { get; init; } = 1000;
    public int MaxScore { get; init; } = 1_000_000;
    /// <summary>
    /// Off by default, so a test has to ask for limiting. The two numbers below are written to the
    /// file either way.
    /// </summary>
    public bool RateLimitEnabled { get; init; }
    public int PermitsPerSecond { get; init; } = 1;
    public int Burst { get; init; } = 5;
    public bool ExemptLoopback { get; init; }
    public int UpdateVer { get; init; } = 4;
    /// <summary>
    /// Goes into app 16's general reply only. The iphone block has a fixed iosid of its own, which
    /// this does not change.
    /// </summary>
    public string AndroidIosId { get; init; } = "";

    public string ToJson()
    {
        // The 50 ms reload check keeps the wait short for a test that rewrites the file while the
        // server runs.
        var root = new JsonObject
        {
            ["server"] = new JsonObject
            {
                ["reloadCheckMilliseconds"] = 50,
                ["limits"] = new JsonObject { ["maxScore"] = MaxScore, ["maxGems"] = MaxGems },
                ["rateLimit"] = new JsonObject
                {
                    ["enabled"] = RateLimitEnabled,
                    ["permitsPerSecond"] = PermitsPerSecond,
                    ["burst"] = Burst,
                    ["exemptLoopback"] = ExemptLoopback,
                },
            },
            ["apps"] = new JsonArray
            {
                new JsonObject
                {
                    // The iphone block repeats just the three keys it replaces: iosid, IAd_Unit
                    // and FlowTuiAppleId. The general IAd_Unit is written as an explicit JSON
                    // null, while app 17 leaves that key out altogether, along with
                    // CongfigVersion, iosid and welcomeGems, so both forms are covered. Key
                    // spellings are part of the data and must stay as they are.
                    ["appId"] = 16,
                    ["welcomeGems"] = WelcomeGems,
                    ["reply"] = new JsonObject
                    {
                        ["CongfigVersion"] = 3,
                        ["iosid"] = AndroidIosId,
                        ["updateVer"] = UpdateVer,
                        ["Submit_Cha"] = 2,
                        ["InAdShow"] = 1,
                        ["TuiRate"] = 4,
                        ["TuiIcon"] = "tui_a",
                        ["TuiAppId"] = "com.example.recommended",
                        ["IAd_Show"] = 1,
                        ["IAd_Unit"] = null,
                        ["FlowTuiIcon"] = "flow_a",
                        ["FlowTuiAppleId"] = "com.example.flow",
                    },
                    ["phoneTypes"] = new JsonObject
                    {
                        ["iphone"] = new JsonObject
                        {
                            ["iosid"] = "900016",
                            ["IAd_Unit"] = "unit-for-iphone-0001",
                            ["FlowTuiAppleId"] = "900017",
                        },
                    },
                },
                new JsonObject
                {
                    ["appId"] = 17,
                    ["reply"] = new JsonObject
                    {
                        ["updateVer"] = 1,
                        ["Submit_Cha"] = 0,
                        ["InAdShow"] = 0,
                        ["TuiRate"] = 0,
                        ["TuiIcon"] = "",
                        ["TuiAppId"] = "",
                        ["IAd_Show"] = 0,
                        ["FlowTuiIcon"] = "",
                        ["FlowTuiAppleId"] = "",
                    },
                },
            },
        };
        return root.ToJsonString();
    }
}
