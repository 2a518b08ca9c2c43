using Quillex.Online.Tests.Support;

namespace Quillex.Online.Tests;

/// <summary>The rules of single reply keys: when each one applies, and what it leaves alone.</summary>
[Collection("Online")]
public sealed class KeyRuleTests : IDisposable
{
    private readonly OnlineWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The transport is swapped before the exchange starts, so the request meets this reply. The
    /// world stays the same, so values seeded earlier in the test still count.
    /// </summary>
    private void Config(string reply)
    {
        _w.Http.Transport = FakeTransport.Replying(reply);
        _w.Config();
    }

    private void Progress(string reply)
    {
        _w.Http.Transport = FakeTransport.Replying(reply);
        _w.Progress();
    }

    /// <summary>
    /// Bare JSON members without braces, so a test can put its own head in front and swap one value
    /// with Replace. Replace needs the exact text: a misspelt pattern would leave the neutral value
    /// in place without any error. The version key is left out on purpose, because its mere
    /// presence in the reply changes the outcome.
    /// </summary>
    private const string Type1 = "\"updateVer\":0,\"Submit_Cha\":0,\"InAdShow\":0,\"TuiRate\":0,\"TuiIcon\":\"\",\"TuiAppId\":\"\",\"IAd_Show\":0,\"IAd_Unit\":null,\"FlowTuiIcon\":\"\",\"FlowTuiAppleId\":\"\"";

    [Fact]
    public void A_success_of_another_type_applies_only_the_version_and_still_announces_success_type_1()
    {
        Config("{\"state\":\"success\",\"type\":3,\"CongfigVersion\":9,\"updateVer\":5,\"TuiRate\":7}");
        Assert.Equal(9, GameData.web_config_version);
        Assert.Equal(0, GameData.updateVersion);
        Assert.Equal(0, GameData.tuijian_Rate);
        // The reply says type 3, yet the announced event carries type 1. The 5 and 7 sent with it
        // are ignored, while version 9 is taken.
        var e = Assert.Single(_w.Events);
        Assert.Equal(("success", 1), (e.state, e.type));
    }

    [Theory]
    [InlineData(0, 4, 4)]
    [InlineData(-2, 4, 4)]
    [InlineData(4, 4, 4)]
    [InlineData(5, 4, 5)]
    [InlineData(2147483647, 4, 2147483647)]
    // A version that went down is taken: one sent too high once must not hold for good.
    [InlineData(3, 4, 3)]
    [InlineData(3, 2147483647, 3)]
    [InlineData(1, 2147483647, 1)]
    public void The_configuration_version_follows_the_server_down_as_well_as_up_but_never_below_one(int sent, int before, int after)
    {
        GameData.web_config_version = before;
        Config("{\"state\":\"success\",\"type\":1,\"CongfigVersion\":" + sent + "," + Type1 + "}");
        Assert.Equal(after, GameData.web_config_version);
        Assert.Equal(after == before ? -1 : after, _w.Prefs.GetInt("web_config_version", -1));
        // A refused version loses only itself.
        Assert.Single(_w.Events);
    }

    private static ref int Member(string field)
    {
        switch (field)
        {
            case "TuiRate": return ref GameData.tuijian_Rate;
            case "InAdShow": return ref GameData.InAdShow;
            case "IAd_Show": return ref GameData.IAd_Show;
            case "updateVer": return ref GameData.updateVersion;
            default: throw new ArgumentException(field);
        }
    }

    [Theory]
    // A chance in ten is held between never and always.
    [InlineData("TuiRate", 2147483647, 3, 10)]
    [InlineData("TuiRate", 11, 3, 10)]
    [InlineData("TuiRate", -100, 3, 0)]
    [InlineData("TuiRate", -2147483648, 3, 0)]
    [InlineData("TuiRate", 10, 3, 10)]
    [InlineData("TuiRate", 0, 3, 0)]
    // A switch is off or on; anything else is no setting and the old one stays.
    [InlineData("InAdShow", 2, 0, 0)]
    [InlineData("InAdShow", -1, 1, 1)]
    [InlineData("InAdShow", 1, 0, 1)]
    [InlineData("IAd_Show", 5, 0, 0)]
    [InlineData("IAd_Show", -2147483648, 1, 1)]
    [InlineData("IAd_Show", 0, 1, 0)]
    // The update version goes back to the server as digits: a negative one would have every later request refused.
    [InlineData("updateVer", -1, 6, 6)]
    [InlineData("updateVer", 2147483647, 6, 2147483647)]
    public void A_number_beyond_the_servers_range_is_held_in_it_or_refused_and_the_rest_of_the_reply_applies(string field, int sent, int before, int after)
    {
        Member(field) = before;
        var reply = "{\"state\":\"success\",\"type\":1," + Type1.Replace("\"" + field + "\":0", "\"" + field + "\":" + sent)
            .Replace("\"FlowTuiAppleId\":\"\"", "\"FlowTuiAppleId\":\"after.it\"") + "}";
        Config(reply);
        Assert.Equal(after, Member(field));
        // Later keys are still applied, and the exchange is announced as complete.
        Assert.Equal("after.it", GameData.flowtui_appleId);
        Assert.Single(_w.Events);
        Assert.Equal(0, _w.H.Log.ErrorCount);
    }

    [Fact]
    public void The_version_word_inside_another_field_sends_the_game_after_a_field_that_is_not_there()
    {
        // The word is looked for in the raw text: here it sits in a text, so the version field is
        // read, is missing, and the reply ends there, before the type-1 keys.
        Config("{\"state\":\"success\",\"type\":1,\"TuiIcon\":\"CongfigVersion\"," + Type1.Replace("\"TuiIcon\":\"\",", "") + "}");
        // Had the type-1 keys been reached, the icon would now be "CongfigVersion". The Replace
        // above drops the empty TuiIcon so the key occurs once; its leading quote keeps
        // FlowTuiIcon from matching.
        Assert.Equal("", GameData.tujian_icon);
        Assert.Empty(_w.Events);
    }

    [Fact]
    public void A_zero_interval_keeps_the_old_one_and_an_equal_update_version_is_stored_all_the_same()
    {
        GameData.update_time_cha = 6;
        GameData.updateVersion = 0;
        Config("{\"state\":\"success\",\"type\":1," + Type1 + "}");
        Assert.Equal(6, GameData.update_time_cha);
        Assert.Equal(-1, _w.Prefs.GetInt("updateTimeCha", -1));
        // Reading 0 rather than the default -1 proves that the write took place although the value
        // did not change.
        Assert.Equal(0, _w.Prefs.GetInt("updateVersion", -1));
        // Values equal to the current ones are not written.
        Assert.False(_w.Prefs.HasKey("InAdShow"));
        Assert.False(_w.Prefs.HasKey("tujian_appId"));
        Assert.False(_w.Prefs.HasKey("LastPopTuiTimes"));
    }

    [Theory]
    [InlineData("null", "unit-old")]
    [InlineData("\"\"", "unit-old")]
    [InlineData("\"unit-old\"", "unit-old")]
    [InlineData("\"unit-new\"", "unit-new")]
    public void The_ad_unit_is_taken_only_when_it_is_a_new_non_empty_text(string sent, string after)
    {
        // The rows are raw JSON, so null and an empty text are separate cases. In all four rows
        // the reply must still run to its end, which the single event shows.
        GameData.IAd_Unit = "unit-old";
        Config("{\"state\":\"success\",\"type\":1," + Type1.Replace("\"IAd_Unit\":null", "\"IAd_Unit\":" + sent) + "}");
        Assert.Equal(after, GameData.IAd_Unit);
        Assert.Single(_w.Events);
    }

    [Fact]
    public void A_new_recommended_app_resets_the_old_apps_mark_and_the_prompt_timer()
    {
        // The mark's key is the old app's id plus "_tui". Both preferences start non-zero, and the
        // -1 default tells a reset to 0 from a deleted key.
        GameData.tujian_appId = "app.one";
        _w.Prefs.SetInt("app.one_tui", 1);
        _w.Prefs.SetInt("LastPopTuiTimes", 5000);
        Config("{\"state\":\"success\",\"type\":1," + Type1.Replace("\"TuiAppId\":\"\"", "\"TuiAppId\":\"app.two\"") + "}");
        Assert.Equal("app.two", GameData.tujian_appId);
        Assert.Equal(0, _w.Prefs.GetInt("app.one_tui", -1));
        Assert.Equal(0, _w.Prefs.GetInt("LastPopTuiTimes", -1));
        Assert.Equal("app.two", _w.Prefs.GetString("tujian_appId"));
    }

    [Fact]
    public void A_progress_error_still_activates_and_the_welcome_gems_come_once()
    {
        GameConfig.GemsNum = 3;
        Progress("{\"state\":\"error\",\"error_type\":2,\"Gems\":5}");
        Assert.Equal(1, GameData.activate_bool);
        Assert.Equal(8, GameConfig.GemsNum);
        // The same 5 gems are offered again after activation: 3 + 5 gives 8, and a second grant
        // would give 13.
        Progress("{\"state\":\"success\",\"type\":2,\"Gems\":5,\"score\":\"0\",\"LevelScoreString\":\"\",\"LevelStarString\":\"\"}");
        Assert.Equal(8, GameConfig.GemsNum);
        Assert.Equal(8, _w.Prefs.GetInt("GemNum"));
    }

    [Theory]
    // No server stores more gems than its limit, and no gift takes the count past it.
    [InlineData(2147483647, 10, 1_000_000)]
    [InlineData(1_000_000, 0, 1_000_000)]
    [InlineData(999_999, 1, 1_000_000)]
    [InlineData(999_999, 2, 1_000_000)]
    [InlineData(7, 999_990, 999_997)]
    // Gems the player already holds above the limit are never taken away by a gift.
    [InlineData(5, 2147483647, 2147483647)]
    [InlineData(5, 1_000_003, 1_000_003)]
    [InlineData(0, 10, 10)]
    // A welcome figure below 0 gives nothing; it never takes gems away.
    [InlineData(-2147483648, 10, 10)]
    [InlineData(-50, 10, 10)]
    [InlineData(-1, 0, 0)]
    [InlineData(-2147483648, 2147483647, 2147483647)]
    public void Welcome_gems_stop_at_the_servers_limit_and_never_take_gems_away(int gems, int before, int after)
    {
        GameConfig.GemsNum = before;
        Progress("{\"state\":\"error\",\"Gems\":" + gems + "}");
        Assert.Equal(after, GameConfig.GemsNum);
        Assert.Equal(after, _w.Prefs.GetInt("GemNum"));
        Assert.Equal(1, GameData.activate_bool);
    }

    [Theory]
    [InlineData("\"abc\"", 1000, 0)]
    [InlineData("\"0\"", 1000, 0)]
    [InlineData("\"-5\"", 1000, 0)]
    [InlineData("\"12.5\"", 1000, 0)]
    [InlineData("\"99999999999\"", 1000, 0)]
    [InlineData("\"\"", 1000, 0)]
    [InlineData("\"800\"", 1000, 800)]
    [InlineData("\"1500\"", 1500, 1500)]
    public void The_restored_score_raises_the_high_score_without_a_submission(string score, int high, int submitted)
    {
        // Starts slot 0 at 1000. Texts that are no positive whole int, such as "12.5" or the too
        // large "99999999999", leave both figures alone. "800" is recorded as submitted but does
        // not lower the 1000; "1500" raises both.
        GameData.saveHighSore(0, 1000, false);
        Progress("{\"state\":\"success\",\"type\":2,\"score\":" + score + ",\"LevelScoreString\":\"\",\"LevelStarString\":\"\"}");
        Assert.Equal(high, GameData.getHighScore(0));
        Assert.Equal(high, _w.Prefs.GetInt("HIGHSCORES_0"));
        Assert.Equal(submitted, GameData.SubmitHighScore[0]);
        Assert.False(GameData.CanSubmitToServer[0]);
        Assert.False(GameConfig.GemChange);
    }

    [Fact]
    public void An_unknown_key_applies_nothing()
    {
        // True here does not mean that something was applied: "Gems" is not handled by this
        // method, so the 5 gems are not granted.
        Assert.True(OnlineExchanges.SaveKeyValue("Gems", "{\"Gems\":5}", null));
        Assert.True(OnlineExchanges.SaveKeyValue("nothing", "", null));
        Assert.Equal(0, GameConfig.GemsNum);
    }

    [Fact]
    public void Keys_without_a_parsed_reply_report_the_field_missing()
    {
        // The key doubles as the failure message. "iosid" is taken out of the loop and tried below
        // with a raw text that contains the word, which still reports false without a parsed
        // reply.
        foreach (var key in OnlineExchanges.ConfigKeys.Where(k => k != "iosid"))
            Assert.False(OnlineExchanges.SaveKeyValue(key, null, null), key);
        Assert.False(OnlineExchanges.SaveKeyValue("iosid", "iosid", null));
    }
}
