/*
 * Checks how GameData loads, corrects and saves the player's settings, and how it judges sign-in
 * time, gem earning, high scores and server marks. The values live in statics, so the constructor
 * resets them, builds a harness whose scene supplies the settings store and the clock, and calls
 * InitAry before a test runs. A typical test writes raw keys through Store, calls InitGameData or
 * one smaller method, and then compares the static members with what the store now holds. The
 * collection attribute keeps these tests from running in parallel with others that share the same
 * statics.
 */
using Quillex.Engine;

namespace Quillex.Game.Tests.Shell;

[Collection("Game")]
public sealed class GameDataTests : IDisposable
{
    private readonly GameHarness _h;

    /// <summary>
    /// The reset comes first, so the harness and InitAry start from start-up values and not from
    /// what an earlier test left. InitAry has to run before a test indexes HIGHSCORE or the other
    /// per-leaderboard lists, because it gives them their slot 0.
    /// </summary>
    public GameDataTests()
    {
        GameStatics.Reset();
        _h = new GameHarness();
        GameData.InitAry();
    }

    /// <summary>
    /// The harness goes before the statics are reset, so nothing its disposal touches can survive
    /// into the next test class.
    /// </summary>
    public void Dispose()
    {
        _h.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Looked up through the current scene at each use, so it follows whichever scene is entered
    /// and needs the harness to exist.
    /// </summary>
    private static SettingsStore Store => Scene.Current!.Settings;

    /// <summary>
    /// Maps a stored key to the member it is loaded into; the names differ for some, such as GemNum
    /// and GemsNum. The entries are functions because the table is built once, while the value has
    /// to be read after InitGameData has run in the current test.
    /// </summary>
    private static readonly Dictionary<string, Func<int>> IntMembers = new()
    {
        ["GemNum"] = () => GameConfig.GemsNum,
        ["logTime"] = () => GameData.logTime,
        ["activate"] = () => GameData.activate_bool,
        ["earn_gem"] = () => GameData.earn_gem,
        ["InterAd_rate"] = () => GameData.InterAd_rate,
        ["showhelp"] = () => GameData.showhelp,
        ["local_config_version"] = () => GameData.local_config_version,
        ["web_config_version"] = () => GameData.web_config_version,
        ["updateVersion"] = () => GameData.updateVersion,
        ["updateTimeCha"] = () => GameData.update_time_cha,
        ["Rated"] = () => GameData.Rated,
        ["InAdShow"] = () => GameData.InAdShow,
        ["IAdShow"] = () => GameData.IAd_Show,
        ["tuijian_Rate"] = () => GameData.tuijian_Rate,
    };

    // Stored value (null: the key is absent) and the member's value after start-up.
    [Theory]
    [InlineData("GemNum", null, 0)]
    [InlineData("GemNum", -5, 0)]
    [InlineData("GemNum", 12, 12)]
    [InlineData("logTime", null, 1)]
    [InlineData("logTime", -3, 1)]
    [InlineData("logTime", 6, 7)]
    [InlineData("activate", null, 0)]
    [InlineData("activate", -1, 0)]
    [InlineData("activate", 1, 1)]
    [InlineData("earn_gem", null, 0)]
    [InlineData("earn_gem", -2, 0)]
    [InlineData("earn_gem", 1, 1)]
    [InlineData("InterAd_rate", null, 5)]
    [InlineData("InterAd_rate", 0, 5)]
    [InlineData("InterAd_rate", -4, 5)]
    [InlineData("InterAd_rate", 2, 2)]
    [InlineData("showhelp", null, 0)]
    [InlineData("showhelp", -1, 0)]
    [InlineData("showhelp", 3, 3)]
    [InlineData("local_config_version", null, 0)]
    [InlineData("local_config_version", -1, 0)]
    [InlineData("local_config_version", 4, 4)]
    [InlineData("web_config_version", null, 1)]
    [InlineData("web_config_version", 0, 1)]
    [InlineData("web_config_version", 1, 1)]
    [InlineData("web_config_version", 2, 2)]
    [InlineData("web_config_version", 9, 9)]
    [InlineData("updateVersion", null, 0)]
    [InlineData("updateVersion", -7, 0)]
    [InlineData("updateVersion", 5, 5)]
    [InlineData("updateTimeCha", null, 1)]
    [InlineData("updateTimeCha", 0, 1)]
    [InlineData("updateTimeCha", 1, 1)]
    [InlineData("updateTimeCha", 2, 2)]
    [InlineData("Rated", null, 0)]
    [InlineData("Rated", -1, 0)]
    [InlineData("Rated", 1, 1)]
    [InlineData("InAdShow", null, 0)]
    [InlineData("InAdShow", -1, 0)]
    [InlineData("InAdShow", 1, 1)]
    [InlineData("IAdShow", null, 0)]
    [InlineData("IAdShow", -1, 0)]
    [InlineData("IAdShow", 1, 1)]
    [InlineData("tuijian_Rate", null, 0)]
    [InlineData("tuijian_Rate", -1, 0)]
    [InlineData("tuijian_Rate", 6, 6)]
    public void Integer_keys_load_with_their_absent_value_and_correction(string key, int? stored, int expected)
    {
        // A null row writes nothing, which tests the absent key. Negative values are replaced by
        // the same value an absent key gives. Zero is corrected too where the lowest valid value
        // is 1: InterAd_rate 0 becomes 5, and web_config_version 0 becomes 1. The logTime rows
        // also include this start, so 6 loads as 7 and -3 counts as 0 and gives 1.
        if (stored is int v) Store.SetInt(key, v);
        GameData.InitGameData();
        Assert.Equal(expected, IntMembers[key]());
    }

    /// <summary>
    /// The text counterpart of IntMembers, again with functions so that the member is read after
    /// loading.
    /// </summary>
    private static readonly Dictionary<string, Func<string>> TextMembers = new()
    {
        ["PhoneName"] = () => GameData.Phone_Name,
        ["IAdUnit"] = () => GameData.IAd_Unit,
        ["RateAppId"] = () => GameData.RateAppId,
        ["tujian_icon"] = () => GameData.tujian_icon,
        ["tujian_appId"] = () => GameData.tujian_appId,
        ["flowtujian_icon"] = () => GameData.flowtujian_icon,
        ["flowtui_appleId"] = () => GameData.flowtui_appleId,
    };

    [Theory]
    [InlineData("PhoneName", null, "")]
    [InlineData("PhoneName", "Pixel", "Pixel")]
    [InlineData("IAdUnit", null, "")]
    [InlineData("IAdUnit", "unit-12345678", "unit-12345678")]
    [InlineData("RateAppId", "", "")]
    [InlineData("RateAppId", "id42", "id42")]
    [InlineData("tujian_icon", null, "")]
    [InlineData("tujian_icon", "icon.png", "icon.png")]
    [InlineData("tujian_appId", "com.a.b", "com.a.b")]
    [InlineData("flowtujian_icon", "f.png", "f.png")]
    [InlineData("flowtui_appleId", null, "")]
    [InlineData("flowtui_appleId", "com.c.d", "com.c.d")]
    public void Text_keys_load_with_their_absent_value(string key, string? stored, string expected)
    {
        // An absent text key loads as an empty string and not as null, so the expected column has
        // no null in it.
        if (stored != null) Store.SetString(key, stored);
        GameData.InitGameData();
        Assert.Equal(expected, TextMembers[key]());
    }

    /// <summary>
    /// InitGameData writes the raised count back at once: absent gives 1, and the second call reads
    /// that 1 and stores 2. Calling it twice in one run therefore counts as two starts.
    /// </summary>
    [Fact]
    public void Every_start_adds_one_to_the_stored_start_count()
    {
        GameData.InitGameData();
        Assert.Equal(1, Store.GetInt("logTime"));
        GameData.InitGameData();
        Assert.Equal(2, Store.GetInt("logTime"));
    }

    [Fact]
    public void The_member_default_of_the_interstitial_rate_never_survives_start_up()
    {
        // The static initialiser gives 3, but loading an absent key gives 5. Code that reads the
        // rate before InitGameData sees a different number from code that reads it afterwards.
        Assert.Equal(3, GameData.InterAd_rate);
        GameData.InitGameData();
        Assert.Equal(5, GameData.InterAd_rate);
    }

    [Fact]
    public void Debug_mode_clears_the_store_and_switches_gem_earning_and_network_on()
    {
        Store.SetInt("GemNum", 40);
        Store.SetString("RateAppId", "x");
        // The flag has to be set before InitAry and InitGameData run again, since the
        // constructor's InitAry call ran without it. The 40 gems and the app id written above must
        // both be gone afterwards.
        GameData.IsDebug = true;
        GameData.InitAry();
        GameData.InitGameData();
        Assert.Equal(0, GameConfig.GemsNum);
        Assert.False(Store.HasKey("RateAppId"));
        Assert.Equal(1, GameData.earn_gem);
        Assert.Equal(1, GameData.NetAvailable);
    }

    /// <summary>
    /// One zero side replaces the whole pair: 720 by 0 becomes 480 by 800, not 720 by 800.
    /// PhoneRatio is made from the measured numbers, so it still reads 720x0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 480, 800, "0x0")]
    [InlineData(720, 0, 480, 800, "720x0")]
    [InlineData(720, 1280, 720, 1280, "720x1280")]
    public void A_zero_screen_size_becomes_480_by_800_while_the_ratio_text_keeps_the_measure(int w, int h, int ew, int eh, string ratio)
    {
        _h.Scene.ScreenWidth = w;
        _h.Scene.ScreenHeight = h;
        GameData.InitGameData();
        Assert.Equal((ew, eh), (GameData.ScreenWidth, GameData.ScreeHeight));
        Assert.Equal(ratio, GameData.PhoneRatio);
    }

    [Fact]
    public void The_sign_in_reward_is_two_or_three_gems_drawn_once_per_run()
    {
        var seen = new HashSet<int>();
        // Each InitGameData call draws again. Forty draws make it very unlikely that an even
        // choice shows only one of the two values, and the set comparison also fails on any number
        // outside 2 and 3.
        for (int i = 0; i < 40; i++)
        {
            GameData.InitGameData();
            seen.Add(GameConfig.SignInGemNum);
        }
        Assert.Equal(new HashSet<int> { 2, 3 }, seen);
    }

    [Fact]
    public void A_device_never_activated_skips_the_online_configuration_this_run()
    {
        GameData.InitGameData();
        Assert.False(GameData.needUpdateOnline);

        // The first start switched the flag off, so it is raised by hand. The second start, with
        // activate stored as 1, must then leave the online configuration on.
        GameData.needUpdateOnline = true;
        Store.SetInt("activate", 1);
        GameData.InitGameData();
        Assert.True(GameData.needUpdateOnline);
    }

    // ---- sign-in and earning intervals ----

    private int Now => publicMethods.GetTimes(_h.Clock.Now);

    /// <summary>
    /// LogSign has the opposite sense to due: it is false when a reward is waiting. A due check
    /// also stores the current clock value, which restarts the interval, while an early one leaves
    /// the old value. With 39999 elapsed, LogSign is true and LastTimes stays at Now - 39999; with
    /// 40000 it is false and LastTimes becomes Now.
    /// </summary>
    [Theory]
    [InlineData(39999, false)]
    [InlineData(40000, true)]
    [InlineData(40001, true)]
    public void A_sign_in_is_due_at_exactly_40000_clock_seconds(int elapsed, bool due)
    {
        Store.SetInt("LastTimes", Now - elapsed);
        GameData.CheckSignIn();
        Assert.Equal(!due, GameData.LogSign);
        Assert.Equal(due ? Now : Now - elapsed, Store.GetInt("LastTimes"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(-50)]
    public void The_first_start_ever_finds_a_sign_in_due(int? stored)
    {
        // An absent or negative LastTimes means that no sign-in was recorded, so the reward is due
        // whatever the clock reads, and the current clock value replaces it.
        if (stored is int v) Store.SetInt("LastTimes", v);
        GameData.InitGameData();
        Assert.False(GameData.LogSign);
        Assert.Equal(Now, Store.GetInt("LastTimes"));
    }

    [Fact]
    public void A_sign_in_stored_late_in_one_year_is_due_in_the_next_year_after_the_interval()
    {
        _h.Clock.Now = new DateTime(2024, 12, 31, 23, 0, 0);
        Store.SetInt("LastTimes", Now);
        _h.Clock.Now = new DateTime(2025, 1, 1, 10, 0, 0); // eleven hours later: 39600 s
        // At 39600 seconds the interval is 400 short, so the stored time must stay untouched. The
        // second check, 6 minutes 40 seconds later, then still measures from 31 December and
        // reaches exactly 40000.
        GameData.CheckSignIn();
        Assert.True(GameData.LogSign);
        _h.Clock.Now = new DateTime(2025, 1, 1, 10, 6, 40); // 40000 s
        GameData.CheckSignIn();
        Assert.False(GameData.LogSign);
    }

    [Fact]
    public void A_clock_value_a_little_below_the_stored_one_counts_as_no_time_passed()
    {
        // 31 January 23:00 reads above 1 February 10:00 on a clock of 30-day months.
        _h.Clock.Now = new DateTime(2025, 1, 31, 23, 0, 0);
        Store.SetInt("LastTimes", Now);
        // With 30-day months, 31 January and 1 February (30 + 1) fall on the same day number, so
        // going from 23:00 to 10:00 sets the clock value back by 13 hours, or 46800. ClockSince
        // turns this small step back into 0 and does not take it for a change of year, so no
        // reward is due.
        _h.Clock.Now = new DateTime(2025, 2, 1, 10, 0, 0);
        GameData.CheckSignIn();
        Assert.True(GameData.LogSign);
        Assert.Equal(0, GameData.ClockSince(Store.GetInt("LastTimes"), Now));
    }

    /// <summary>
    /// The limit is inclusive, as for the sign-in, but here the result is returned directly: true
    /// means due. SaveEarnTime restarts the interval by storing the current clock value, so the
    /// check right after it sees 0 seconds elapsed and returns false.
    /// </summary>
    [Theory]
    [InlineData(19999, false)]
    [InlineData(20000, true)]
    public void Gem_earning_is_due_after_20000_clock_seconds(int elapsed, bool due)
    {
        Store.SetInt("LastEarnTimes", Now - elapsed);
        Assert.Equal(due, GameData.CheckEarnTime());
        GameData.SaveEarnTime();
        Assert.Equal(Now, Store.GetInt("LastEarnTimes"));
        Assert.False(GameData.CheckEarnTime());
    }

    // ---- stored-settings access ----

    [Theory]
    [InlineData(null, 7)]
    [InlineData(0, 7)]
    [InlineData(-1, 7)]
    [InlineData(3, 3)]
    public void ReadIntPrefs_gives_the_default_for_zero_or_below(int? stored, int expected)
    {
        // A stored 0 cannot be told from an absent key here, since both give the default 7. A
        // caller for whom zero has a meaning must not read it through ReadIntPrefs.
        if (stored is int v) GameData.SaveIntPrefs("k", v);
        Assert.Equal(expected, GameData.ReadIntPrefs("k", 7));
    }

    [Theory]
    [InlineData(null, "d")]
    [InlineData("", "d")]
    [InlineData("v", "v")]
    public void ReadStringPrefs_gives_the_default_for_absent_or_empty(string? stored, string expected)
    {
        // An empty string counts as absent, so saving one brings the caller's default back on the
        // next read.
        if (stored != null) GameData.SaveStringPrefs("k", stored);
        Assert.Equal(expected, GameData.ReadStringPrefs("k", "d"));
    }

    // ---- high scores and gems ----

    [Fact]
    public void getHighScore_keeps_the_higher_memory_value_and_leaves_the_store_alone()
    {
        // Memory and store are given different values on purpose. The read returns the larger,
        // 800, and the 500 left in the store shows that reading a high score does not write one.
        Store.SetInt("HIGHSCORES_0", 500);
        GameData.HIGHSCORE[0] = 800;
        Assert.Equal(800, GameData.getHighScore(0));
        Assert.Equal(500, Store.GetInt("HIGHSCORES_0"));
    }

    [Fact]
    public void getHighScore_takes_the_stored_value_over_on_the_first_call()
    {
        // InitAry left the memory value at 0, so the stored 500 is higher and is copied into
        // HIGHSCORE for later calls.
        Store.SetInt("HIGHSCORES_0", 500);
        Assert.Equal(500, GameData.getHighScore(0));
        Assert.Equal(500, GameData.HIGHSCORE[0]);
    }

    [Fact]
    public void A_higher_score_is_stored_and_a_lower_one_is_not()
    {
        // The last argument asks for a submission to the leaderboard; false keeps this test to
        // memory and store.
        GameData.saveHighSore(0, 900, false);
        Assert.Equal(900, Store.GetInt("HIGHSCORES_0"));
        GameData.saveHighSore(0, 400, false);
        Assert.Equal(900, GameData.getHighScore(0));
        Assert.Equal(900, Store.GetInt("HIGHSCORES_0"));
    }

    [Fact]
    public void Saving_an_equal_high_score_stores_nothing_but_still_submits()
    {
        var host = new RecordingHost();
        HostPlayer.currentActivity = host;
        var bridge = _h.Create("Bridge").AddComponent<AndroidInterface>();
        GameData.GameInterface = bridge;
        // The store is left behind at 500 while memory holds 800, so a write would show up as 800.
        // The score only equals the one in memory, so nothing is written, yet the submission still
        // reaches the host. The recorded method name ends with a NUL character, and the comparison
        // is exact.
        Store.SetInt("HIGHSCORES_0", 500);
        GameData.HIGHSCORE[0] = 800;

        GameData.saveHighSore(0, 800, true);

        Assert.Equal(500, Store.GetInt("HIGHSCORES_0"));
        Assert.Equal(new[] { ("SubmitScoreAuto\0", "800") }, host.Calls);
    }

    [Fact]
    public void Without_a_bridge_a_submission_is_skipped()
    {
        // GameInterface is not set in this test. Both overloads must then return without throwing,
        // the score itself is still kept, and SubmitHighScore stays 0 because nothing was sent.
        GameData.saveHighSore(0, 300, true);
        GameData.saveHighSore(0, true);
        Assert.Equal(300, GameData.getHighScore(0));
        Assert.Equal(0, GameData.SubmitHighScore[0]);
    }

    [Fact]
    public void A_gem_change_mark_stays_set_until_the_cloud_save_clears_it()
    {
        // Passing false saves the count but does not lower a mark raised by an earlier true.
        // Otherwise a later plain save would hide a change the server has not yet received.
        GameConfig.GemsNum = 9;
        GameData.SaveGemNum(true);
        GameData.SaveGemNum(false);
        Assert.True(GameConfig.GemChange);
        Assert.Equal(9, Store.GetInt("GemNum"));
    }

    [Fact]
    public void The_cloud_save_clears_both_marks()
    {
        // The bridge is created first because the cloud save goes out through GameInterface. The
        // log line shows that the save was really passed on and the marks were not just cleared.
        var bridge = _h.Create("Bridge").AddComponent<AndroidInterface>();
        GameData.GameInterface = bridge;
        GameConfig.GemChange = true;
        GameData.CanSubmitToServer[0] = true;
        GameData.SaveDataToServer();
        Assert.False(GameConfig.GemChange);
        Assert.False(GameData.CanSubmitToServer[0]);
        Assert.Contains(_h.Lines.Lines, l => l.Line == "SaveDataToServer==============");
    }

    [Fact]
    public void InitAry_makes_one_leaderboard_slot()
    {
        // The 77 must disappear: InitAry replaces the contents instead of adding a second slot, so
        // calling it again still leaves one entry per list.
        GameData.HIGHSCORE[0] = 77;
        GameData.InitAry();
        Assert.Equal(new[] { 0 }, GameData.HIGHSCORE);
        Assert.Equal(new[] { 0 }, GameData.SubmitHighScore);
        Assert.Equal(new[] { false }, GameData.CanSubmitToServer);
        Assert.Equal(new[] { 1 }, GameData.HighscoreType);
        Assert.Equal(new[] { "com.qorvworks.Quillex.leaderboard" }, GameData.leaderboardID);
    }

    [Fact]
    public void Start_up_keeps_only_the_marks_of_the_current_apps_and_forgets_an_app_id_past_the_limit()
    {
        // As a file written before the marks were bounded leaves them: one pair per app ever named.
        for (int i = 0; i < 50; i++)
        {
            // This makes 100 marks, of which one may stay. app.7 is the current tujian app, so
            // app.7_tui survives, but app.7_flowtui goes because the flowtui id is a different
            // one. That id is one character over the limit, so it is emptied in memory and in the
            // store, and no mark is kept for it. The gem count shows that other keys are left
            // alone.
            Store.SetInt($"app.{i}_tui", 1);
            Store.SetInt($"app.{i}_flowtui", 1);
        }
        Store.SetString("tujian_appId", "app.7");
        Store.SetString("flowtui_appleId", new string('f', GameData.MaxAppIdLength + 1));
        Store.SetInt("GemNum", 12);

        GameData.InitGameData();

        Assert.Equal("app.7", GameData.tujian_appId);
        Assert.Equal("", GameData.flowtui_appleId);
        Assert.Equal("", Store.GetString("flowtui_appleId"));
        Assert.Equal(["app.7_tui"], Store.Keys.Where(k => k.EndsWith("tui", StringComparison.Ordinal)));
        Assert.Equal(12, GameConfig.GemsNum);
        Assert.Contains(_h.Lines.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("refused for flowtui_appleId"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(GameData.MaxAppIdLength + 1)]
    public void A_mark_for_an_app_id_the_game_does_not_take_is_never_stored(int length)
    {
        // SaveIntPrefs recognises a mark by its suffix and checks the length of the id before it.
        // The rows sit just outside the accepted range: an empty id, and one character more than
        // MaxAppIdLength.
        string key = new string('a', length) + GameData.SuffixTui;
        GameData.SaveIntPrefs(key, 1);
        Assert.False(Store.HasKey(key));
    }

    [Fact]
    public void A_damaged_settings_file_starts_the_game_with_what_it_still_holds_whole()
    {
        var dir = Directory.CreateTempSubdirectory("quillex-shell-");
        try
        {
            var file = Path.Combine(dir.FullName, "settings.json");
            // Cut inside the start count: the gems before it are whole, the count is not.
            File.WriteAllText(file, "{\"int\": {\"GemNum\": 12, \"logTime\": 4");
            // Opening the cut file keeps the complete GemNum entry, drops the unfinished logTime
            // and puts the damaged file aside under a new name. The count then loads as absent and
            // becomes 1; had the 4 been accepted, it would be 5.
            var store = SettingsStore.Open(file, _h.Log);
            var scene = new Scene(new SceneServices
            {
                Log = _h.Log, Settings = store, Clock = _h.Clock, Seed = 1,
                Resources = new ResourceLoader(GameHarness.AssetsRoot, _h.Log)
            });
            // GameData finds its settings through the current scene, so this scene must be entered
            // for the load to use the repaired store and not the harness's own.
            using (scene.Enter()) GameData.InitGameData();
            Assert.Equal(12, GameConfig.GemsNum);
            Assert.Equal(1, GameData.logTime);
            Assert.Single(Directory.GetFiles(dir.FullName, "settings.json.damaged-*"));
            // The fresh file holds what start-up wrote, and reads back.
            Assert.Equal(1, SettingsStore.Open(file, _h.Log).GetInt("logTime"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
