/*
 * Turns the name of an exchange into an ordered table of reply fields, and that table into reply
 * texts and into checks of the saved data. A test seeds the old values with Prepare, gets a reply
 * from GoodReply or Build, drives the exchange with Run, then calls the Check of the steps with
 * the outcome it expects. The checks compare the static game data and the stored preferences with
 * fixed numbers, so a seed in Prepare and the step that mentions it must be changed together. The
 * tables are shared static data and must not be altered by a test.
 */
using System.Text.Json.Nodes;
using static Quillex.Online.Tests.Support.StepOutcome;

namespace Quillex.Online.Tests.Support;

/// <summary>
/// The three good replies as ordered steps with their effects, and the saved data they start
/// from, chosen so that every key's effect is visible. A bad reply is a good one with one field
/// missing or of a wrong type: the keys before it must be applied and the rest not.
/// </summary>
internal static class ReplyScripts
{
    public const string Config = "config", Progress = "progress", Upload = "upload";

    /// <summary>The saved data before the reply: an earlier recommended and promoted app whose marks are set.</summary>
    public static void Prepare(OnlineWorld w)
    {
        // Seeds must differ from the good reply's values, or a key that was skipped would look
        // applied: version 1 here against 5 in ConfigSteps.
        GameData.web_config_version = 1;
        GameData.tujian_appId = "old.app";
        GameData.flowtui_appleId = "old.flow";
        // The marks are stored under the old id plus a suffix. The TuiAppId and FlowTuiAppleId
        // steps expect these same keys to read 0 once a new id is applied, and 1 otherwise.
        w.Prefs.SetInt("old.app_tui", 1);
        w.Prefs.SetInt("LastPopTuiTimes", 777);
        w.Prefs.SetInt("old.flow_flowtui", 1);
        // The reply's 5 gems are added to these 10, which is where the 15 in ProgressSteps comes
        // from.
        GameConfig.GemsNum = 10;
        GameData.saveHighSore(0, 100, false);
        GameData.NetAvailable = 0;
    }

    public static ReplyStep[] Steps(string exchange) => exchange switch
    {
        Config => ConfigSteps,
        Progress => ProgressSteps,
        Upload => UploadSteps,
        _ => throw new ArgumentException(exchange),
    };

    public static string GoodReply(string exchange) => Build(Steps(exchange), -1, null, remove: false);

    /// <summary>The good reply with field <paramref name="index"/> replaced by <paramref name="value"/> (raw JSON) or removed.</summary>
    public static string Build(ReplyStep[] steps, int index, string? value, bool remove)
    {
        // Fields are added in table order, which is the order the exchange reads them in.
        var o = new JsonObject();
        for (int i = 0; i < steps.Length; i++)
        {
            // GoodReply passes -1, which matches no step, so every field keeps its good value.
            if (i == index)
            {
                if (remove) continue;
                // A null argument and the raw text "null" both end as a JSON null, while removal
                // leaves the field out altogether. Quotes belong to the raw text, so "\"5\""
                // becomes a string and "5" a number.
                o[steps[i].Field] = value == null ? null : JsonNode.Parse(value);
                continue;
            }
            // A JsonNode can have only one parent. Without the clone the second reply built from
            // the same shared table would throw.
            o[steps[i].Field] = steps[i].Good?.DeepClone();
        }
        return o.ToJsonString();
    }

    /// <summary>
    /// Checks a number both in memory and in the preferences. With the default storedBefore of -1,
    /// a key that was not applied must not have been stored at all, because -1 is also what GetInt
    /// gives for a missing key.
    /// </summary>
    private static void Int(OnlineWorld w, int member, string key, bool applied, int after, int before, int storedBefore = -1)
    {
        Assert.Equal(applied ? after : before, member);
        Assert.Equal(applied ? after : storedBefore, w.Prefs.GetInt(key, -1));
    }

    /// <summary>
    /// The same double check for text. The "&lt;absent&gt;" default tells a key that was never
    /// stored from one stored as an empty string.
    /// </summary>
    private static void Text(OnlineWorld w, string member, string key, bool applied, string after, string before)
    {
        Assert.Equal(applied ? after : before, member);
        Assert.Equal(applied ? after : "<absent>", w.Prefs.GetString(key, "<absent>"));
    }

    private static ReplyStep Step(string field, FieldKind kind, JsonNode? good, Action<OnlineWorld, StepOutcome> check, bool byWord = false) =>
        new(field, kind, good, byWord, check);

    /// <summary>
    /// For fields with no effect to check. They stay in the tables because breaking one of them can
    /// still stop the keys after it.
    /// </summary>
    private static readonly Action<OnlineWorld, StepOutcome> Nothing = (_, _) => { };

    /// <summary>
    /// Each lambda reads GameData when Check is called, so it sees the state after the run. Testing
    /// for Applied puts NotApplied and Absent together: the version is 5 in memory and store when
    /// applied, otherwise 1 in memory and nothing stored.
    /// </summary>
    public static readonly ReplyStep[] ConfigSteps =
    {
        Step("state", FieldKind.Text, "success", Nothing),
        Step("CongfigVersion", FieldKind.Int, 5, (w, o) => Int(w, GameData.web_config_version, "web_config_version", o == Applied, 5, 1), byWord: true),
        Step("type", FieldKind.Int, 1, Nothing),
        Step("iosid", FieldKind.Text, "rate-9", (w, o) => Text(w, GameData.RateAppId, "RateAppId", o == Applied, "rate-9", ""), byWord: true),
        Step("updateVer", FieldKind.Int, 7, (w, o) => Int(w, GameData.updateVersion, "updateVersion", o == Applied, 7, 0)),
        Step("Submit_Cha", FieldKind.Int, 3, (w, o) => Int(w, GameData.update_time_cha, "updateTimeCha", o == Applied, 3, 1)),
        Step("InAdShow", FieldKind.Int, 1, (w, o) => Int(w, GameData.InAdShow, "InAdShow", o == Applied, 1, 0)),
        Step("TuiRate", FieldKind.Int, 6, (w, o) => Int(w, GameData.tuijian_Rate, "tuijian_Rate", o == Applied, 6, 0)),
        Step("TuiIcon", FieldKind.Text, "tui_b", (w, o) => Text(w, GameData.tujian_icon, "tujian_icon", o == Applied, "tui_b", "")),
        Step("TuiAppId", FieldKind.Text, "new.app", (w, o) =>
        {
            bool a = o == Applied;
            Text(w, GameData.tujian_appId, "tujian_appId", a, "new.app", "old.app");
            // A new promoted app clears the mark of the old one and the time of the last popup, so
            // 1 and 777 survive only when the id was not applied.
            Assert.Equal(a ? 0 : 1, w.Prefs.GetInt("old.app_tui"));
            Assert.Equal(a ? 0 : 777, w.Prefs.GetInt("LastPopTuiTimes"));
        }),
        Step("IAd_Show", FieldKind.Int, 1, (w, o) => Int(w, GameData.IAd_Show, "IAdShow", o == Applied, 1, 0)),
        Step("IAd_Unit", FieldKind.TextOrNull, "unit-0123456789", (w, o) => Text(w, GameData.IAd_Unit, "IAdUnit", o == Applied, "unit-0123456789", "")),
        Step("FlowTuiIcon", FieldKind.Text, "flow_b", (w, o) => Text(w, GameData.flowtujian_icon, "flowtujian_icon", o == Applied, "flow_b", "")),
        Step("FlowTuiAppleId", FieldKind.Text, "new.flow", (w, o) =>
        {
            bool a = o == Applied;
            Text(w, GameData.flowtui_appleId, "flowtui_appleId", a, "new.flow", "old.flow");
            Assert.Equal(a ? 0 : 1, w.Prefs.GetInt("old.flow_flowtui"));
        }),
    };

    public static readonly ReplyStep[] ProgressSteps =
    {
        Step("state", FieldKind.Text, "success", Nothing),
        Step("iosid", FieldKind.Text, "rate-2", (w, o) => Text(w, GameData.RateAppId, "RateAppId", o == Applied, "rate-2", ""), byWord: true),
        Step("Gems", FieldKind.Int, 5, (w, o) =>
        {
            // Without the word the device is activated all the same, only without gems.
            bool activated = o != NotApplied, gems = o == Applied;
            Assert.Equal(activated ? 1 : 0, GameData.activate_bool);
            Assert.Equal(activated ? 1 : -1, w.Prefs.GetInt("activate", -1));
            // 10 seeded plus 5 from the reply gives 15. Otherwise the total stays 10 and GemNum is
            // never stored, even when the device was activated.
            Assert.Equal(gems ? 15 : 10, GameConfig.GemsNum);
            Assert.Equal(gems ? 15 : -1, w.Prefs.GetInt("GemNum", -1));
            Assert.False(GameConfig.GemChange);
        }, byWord: true),
        Step("type", FieldKind.Int, 2, Nothing),
        Step("score", FieldKind.Text, "900", (w, o) =>
        {
            bool a = o == Applied;
            // The score travels as text, "900", and must arrive as a number. Unlike the gem total,
            // the stored value is 100 rather than missing when not applied, because Prepare has
            // already saved that score.
            Assert.Equal(a ? 900 : 100, GameData.HIGHSCORE[0]);
            Assert.Equal(a ? 900 : 100, w.Prefs.GetInt("HIGHSCORES_0"));
            Assert.Equal(a ? 900 : 0, GameData.SubmitHighScore[0]);
            Assert.False(GameData.CanSubmitToServer[0]);
        }),
        Step("LevelScoreString", FieldKind.Text, "", Nothing),
        Step("LevelStarString", FieldKind.Text, "", Nothing),
    };

    public static readonly ReplyStep[] UploadSteps =
    {
        Step("state", FieldKind.Text, "success", Nothing),
        Step("iosid", FieldKind.Text, "rate-3", (w, o) => Text(w, GameData.RateAppId, "RateAppId", o == Applied, "rate-3", ""), byWord: true),
    };

    /// <summary>Values of the wrong JSON type (or out of the game's range) for a field of each kind.</summary>
    public static string[] WrongValues(FieldKind kind) => kind switch
    {
        FieldKind.Int => new[]
        {
            "\"5\"", "null", "true", "[]", "{}", "[5]", "1.5", "2147483648", "-2147483649",
            "99999999999999999999999999", "1e400", "\"\"",
        },
        FieldKind.Text => new[] { "5", "null", "false", "[]", "{}", "[\"x\"]", "{\"v\":\"x\"}", "-0.5" },
        _ => new[] { "5", "true", "[]", "{}", "[\"x\"]" },
    };

    /// <summary>Runs the exchange once with the world's transport.</summary>
    public static void Run(OnlineWorld w, string exchange)
    {
        // Any name other than the first two runs an upload, whereas Steps throws for an unknown
        // name. The 900 is only the score sent.
        switch (exchange)
        {
            case Config: w.Config(); break;
            case Progress: w.Progress(); break;
            default: w.Upload(900); break;
        }
    }
}
