using Quillex.Engine;

namespace Quillex.Game.Shell;

/// <summary>
/// The game's run-time settings, the switches the configuration server sends, the high-score
/// bookkeeping and the values that survive a restart. It is the one place that reads and writes
/// the stored settings, and the thin layer through which pages and windows reach the device
/// bridge of the build's platform. Everything is static: the values live for the whole process.
/// </summary>
public static class GameData
{
    // ---- the bridge and the leaderboard slots ----
    public static PhoneInterface? GameInterface;
    public static int levelMode_Index = 0;
    public static int scoreMode_Index = 0;
    public static int LeaderNum = 1;
    public static List<int> HIGHSCORE = new();
    public static List<int> SubmitHighScore = new();
    public static List<bool> CanSubmitToServer = new();
    public static List<string> leaderboardID = new();
    public static List<int> HighscoreType = new();

    public const string LeaderboardName = "com.qorvworks.Quillex.leaderboard";

    // ---- run-time switches ----
    public static bool music = true;
    public static bool sound = true;
    public static bool Init = false;
    public static int ScreenWidth = 0;
    public static int ScreeHeight = 0;
    public static bool IsDebug = false;
    public static int Platform = 2;
    public static bool ShowMainAd = true;
    public static bool AdaptionMain = false;

    // ---- values from the configuration server (stored) ----
    public static string flowtujian_icon = "";
    public static string flowtui_appleId = "";
    public static string tujian_icon = "";
    public static string tujian_appId = "";
    public static int tuijian_Rate = 0;
    public static string Phone_UUID = "";
    public static string PhoneRatio = "";
    public static int update_time_cha = 1;
    public static bool needUpdateOnline = true;
    public static int updateVersion = 0;
    public static int InAdShow = 0;
    public static int IAd_Show = 0;
    public static string IAd_Unit = "";
    public static string Phone_Name = "";
    public static int showhelp = 0;
    public static string RateAppId = "";
    public static int logTime = 0;
    public static int Rated = 0;

    // ---- sign-in and gem earning ----
    public static bool LogSign = true;
    public static int DayTimes = 40000;
    public static int EarnTimes = 20000;
    public static int appId = 16;
    public static bool check_sign = true;
    public static int InterAd_rate = 3;
    public static int earn_gem = 0;
    public static int activate_bool = 0;
    public static int local_config_version = 0;
    public static int web_config_version = 1;
    public static int NetAvailable = 0;

    // ---- servers (settings: the start options may replace them) ----
    public const string DefaultServerHost = "http://127.0.0.1:5080/";
    public static string ServerHost = DefaultServerHost;
    public static string TxtServiceHost = DefaultServerHost;
    public static string ImageServiceHost = DefaultServerHost;
    public static string image_Path = "images/icon/";
    public static string ConfigFilePath = "GameConfig/Mallowmere/";
    public static string ImagesFilePath = "GameImages/Mallowmere/";

    /// <summary>The device identifier used in debug mode, so a debug run never mixes with a player's records.</summary>
    public const string DefaultDebugDeviceId = "quillex-debug-device";
    public static string DebugDeviceId = DefaultDebugDeviceId;

    // ---- stored-settings keys ----
    public const string KeyGemNum = "GemNum";
    public const string KeyHighScorePrefix = "HIGHSCORES_";
    public const string KeyLastTimes = "LastTimes";
    public const string KeyLastEarnTimes = "LastEarnTimes";
    public const string KeyLogTime = "logTime";
    public const string KeyActivate = "activate";
    public const string KeyEarnGem = "earn_gem";
    public const string KeyInterAdRate = "InterAd_rate";
    public const string KeyShowHelp = "showhelp";
    public const string KeyLocalConfigVersion = "local_config_version";
    public const string KeyWebConfigVersion = "web_config_version";
    public const string KeyUpdateVersion = "updateVersion";
    public const string KeyUpdateTimeCha = "updateTimeCha";
    public const string KeyRated = "Rated";
    public const string KeyInAdShow = "InAdShow";
    public const string KeyIAdShow = "IAdShow";
    public const string KeyTuijianRate = "tuijian_Rate";
    public const string KeyLastPopRateTimes = "LastPopRateTimes";
    public const string KeyLastPopTuiTimes = "LastPopTuiTimes";
    public const string SuffixTui = "_tui";
    public const string SuffixFlowTui = "_flowtui";
    public const string KeyPhoneName = "PhoneName";
    public const string KeyIAdUnit = "IAdUnit";
    public const string KeyRateAppId = "RateAppId";
    public const string KeyTujianIcon = "tujian_icon";
    public const string KeyTujianAppId = "tujian_appId";
    public const string KeyFlowTujianIcon = "flowtujian_icon";
    public const string KeyFlowTuiAppleId = "flowtui_appleId";
    /// <summary>1 while the high score and gems handed to the cloud save have not reached the server.</summary>
    public const string KeyUploadPending = "UploadPending";

    /// <summary>
    /// The clock-value span of one year: from 1 January 0:00 to 31 December 24:00. The clock value
    /// has no year, so a value stored in late December is larger than any value of the January
    /// after; the intervals add this span when "now" reads far below the stored value, instead of
    /// waiting until the months come round again.
    /// </summary>
    public const int ClockYear = (32 * 86400 + 12 * 2592000) - (86400 + 2592000);

    /// <summary>The largest clock value there is (31 December, 23:59:59); a stored time above it was never a time.</summary>
    public const int MaxClockValue = 59 + 60 * 59 + 3600 * 23 + 86400 * 31 + 2592000 * 12;

    // ---- start-up ----

    /// <summary>Recreates the high-score lists; runs at every start of the application controller.</summary>
    public static void InitAry()
    {
        if (IsDebug) NetAvailable = 1;
        HighscoreType = new List<int> { 1 };
        HIGHSCORE = new List<int>(LeaderNum);
        SubmitHighScore = new List<int>(LeaderNum);
        CanSubmitToServer = new List<bool>(LeaderNum);
        for (int i = 0; i < LeaderNum; i++)
        {
            HIGHSCORE.Add(0);
            SubmitHighScore.Add(0);
            CanSubmitToServer.Add(false);
        }
        leaderboardID = new List<string> { LeaderboardName };
    }

    /// <summary>Loads the stored values; runs once per process, after the bridge exists.</summary>
    public static void InitGameData()
    {
        ScreenWidth = Screen.width;
        ScreeHeight = Screen.height;
        PhoneRatio = ScreenWidth + "x" + ScreeHeight;
        if (ScreenWidth == 0 || ScreeHeight == 0)
        {
            ScreenWidth = 480;
            ScreeHeight = 800;
        }

        if (IsDebug) Prefs.DeleteAll();

        local_config_version = AtLeastZero(Prefs.GetInt(KeyLocalConfigVersion));
        web_config_version = BelowTwoIsOne(Prefs.GetInt(KeyWebConfigVersion));
        activate_bool = AtLeastZero(Prefs.GetInt(KeyActivate));

        // The sign-in reward is drawn once per run.
        GameConfig.SignInGemNum = Rand.Range(0, 10) >= 5 ? 3 : 2;

        earn_gem = AtLeastZero(Prefs.GetInt(KeyEarnGem));
        if (IsDebug) earn_gem = 1;
        int rate = Prefs.GetInt(KeyInterAdRate);
        InterAd_rate = rate <= 0 ? 5 : rate;
        showhelp = AtLeastZero(Prefs.GetInt(KeyShowHelp));

        logTime = Counters.Add(AtLeastZero(Prefs.GetInt(KeyLogTime)), 1);
        Prefs.SetInt(KeyLogTime, logTime);

        GameConfig.GemsNum = AtLeastZero(Prefs.GetInt(KeyGemNum));
        Phone_Name = ReadStringPrefs(KeyPhoneName, "");
        updateVersion = AtLeastZero(Prefs.GetInt(KeyUpdateVersion));
        update_time_cha = BelowTwoIsOne(Prefs.GetInt(KeyUpdateTimeCha));
        Rated = AtLeastZero(Prefs.GetInt(KeyRated));
        InAdShow = AtLeastZero(Prefs.GetInt(KeyInAdShow));
        IAd_Show = AtLeastZero(Prefs.GetInt(KeyIAdShow));
        IAd_Unit = ReadStringPrefs(KeyIAdUnit, "");
        RateAppId = ReadStringPrefs(KeyRateAppId, "");
        tujian_icon = ReadStringPrefs(KeyTujianIcon, "");
        tujian_appId = ReadStringPrefs(KeyTujianAppId, "");
        flowtujian_icon = ReadStringPrefs(KeyFlowTujianIcon, "");
        flowtui_appleId = ReadStringPrefs(KeyFlowTuiAppleId, "");
        tuijian_Rate = AtLeastZero(Prefs.GetInt(KeyTuijianRate));
        ForgetOldAppMarks();

        if (activate_bool == 0)
        {
            // A device that never received its cloud copy asks for it this run instead of the configuration.
            var bridge = PlatformBridge();
            bridge?.RequestGameData();
            needUpdateOnline = false;
        }

        if (Platform == GameConfig.ANDROID && GameInterface is AndroidInterface android)
            android.GetNetWorkState();

        if (check_sign) CheckSignIn();
    }

    private static int AtLeastZero(int v) => v < 0 ? 0 : v;

    private static int BelowTwoIsOne(int v) => v < 2 ? 1 : v;

    /// <summary>The bridge taken as the class of the build's platform; none for other platforms or without a bridge.</summary>
    private static PhoneInterface? PlatformBridge()
    {
        if (Platform == GameConfig.ANDROID) return GameInterface as AndroidInterface;
        if (Platform == GameConfig.IPHONE) return GameInterface as IphoneInterface;
        return null;
    }

    // ---- stored-settings access ----

    /// <summary>The stored integer; 0 or below (or absent) gives <paramref name="defaultValue"/>.</summary>
    public static int ReadIntPrefs(string key, int defaultValue)
    {
        int v = Prefs.GetInt(key, 0);
        return v <= 0 ? defaultValue : v;
    }

    public static void SaveIntPrefs(string Key, int Value)
    {
        if (AppMarkSuffix(Key) is string suffix) SaveAppMark(Key, suffix, Value);
        else Prefs.SetInt(Key, Value);
    }

    /// <summary>The stored text; absent or empty gives <paramref name="defaultValue"/>.</summary>
    public static string ReadStringPrefs(string key, string defaultValue)
    {
        var v = Prefs.GetString(key, "");
        return string.IsNullOrEmpty(v) ? defaultValue : v;
    }

    public static void SaveStringPrefs(string Key, string Value)
    {
        if (Key is KeyTujianAppId or KeyFlowTuiAppleId && Value?.Length > MaxAppIdLength)
        {
            RefuseAppId(Key, Value!);
            return;
        }
        Prefs.SetString(Key, Value ?? "");
    }

    // ---- the marks of the recommended apps ----

    /// <summary>
    /// The longest id of a recommended app the game takes. A store's ids are far shorter; each id
    /// names a settings key of its own (<see cref="SuffixTui"/>, <see cref="SuffixFlowTui"/>), so
    /// one without a bound could grow the settings file past what the reader takes. The bound is
    /// the one the server's own file keeps its ids to.
    /// </summary>
    public const int MaxAppIdLength = ReplyLimits.MaxIdLength;

    public static bool IsUsableAppId(string id) => id.Length > 0 && id.Length <= MaxAppIdLength;

    /// <summary>The mark's ending when <paramref name="key"/> is the per-app mark of a recommended app; null otherwise.</summary>
    private static string? AppMarkSuffix(string key) =>
        key.EndsWith(SuffixFlowTui, StringComparison.Ordinal) ? SuffixFlowTui
        : key.EndsWith(SuffixTui, StringComparison.Ordinal) ? SuffixTui
        : null;

    /// <summary>The app a mark of that ending belongs to now (what the last reply named).</summary>
    private static string CurrentApp(string suffix) => suffix == SuffixTui ? tujian_appId : flowtui_appleId;

    /// <summary>
    /// Stores an app's mark and drops the marks of that kind for every other app but the current
    /// one: at most two of each kind are ever kept, however many apps the server names over time.
    /// A mark for an id the game does not take is never stored.
    /// </summary>
    private static void SaveAppMark(string key, string suffix, int value)
    {
        string app = key[..^suffix.Length];
        if (!IsUsableAppId(app)) return;
        Prefs.SetInt(key, value);
        string current = CurrentApp(suffix) + suffix;
        Scene.Require("Prefs").Settings.DeleteWhere(k => k != key && k != current && AppMarkSuffix(k) == suffix);
    }

    /// <summary>An app id past <see cref="MaxAppIdLength"/>: the game goes on as if none was named, and says so once.</summary>
    private static void RefuseAppId(string key, string id)
    {
        if (key == KeyTujianAppId) tujian_appId = "";
        else flowtui_appleId = "";
        Prefs.SetString(key, "");
        Scene.Require("Prefs").Log.Once("app-id-" + key, LogLevel.Warning,
            $"an app id of {id.Length} characters was refused for {key} (at most {MaxAppIdLength} are taken)");
    }

    /// <summary>
    /// At start: a stored app id the game does not take is forgotten, and so is every app mark but
    /// those of the current apps (files written before the marks were bounded kept them all).
    /// </summary>
    private static void ForgetOldAppMarks()
    {
        if (tujian_appId.Length > MaxAppIdLength) RefuseAppId(KeyTujianAppId, tujian_appId);
        if (flowtui_appleId.Length > MaxAppIdLength) RefuseAppId(KeyFlowTuiAppleId, flowtui_appleId);
        string tui = tujian_appId + SuffixTui, flow = flowtui_appleId + SuffixFlowTui;
        Scene.Require("Prefs").Settings.DeleteWhere(k => AppMarkSuffix(k) != null && k != tui && k != flow);
    }

    // ---- sign-in and gem earning ----

    /// <summary>
    /// Clock-value seconds since a stored clock value. A stored value below 0 or above any the
    /// clock can reach is damage, and counts as unset (0), so it cannot hold a reward back for
    /// good. A "now" far below the stored value means the
    /// year turned over; a little below (the clock value of a 31st day overlaps the next month's
    /// first, or the clock was set back) counts as no time passed.
    /// </summary>
    public static int ClockSince(int stored, int now)
    {
        if (stored < 0 || stored > MaxClockValue) stored = 0;
        int gap = now - stored;
        if (gap >= 0) return gap;
        return gap < -ClockYear / 2 ? gap + ClockYear : 0;
    }

    /// <summary>Marks a sign-in reward due when a full <see cref="DayTimes"/> has passed since the last one.</summary>
    public static void CheckSignIn()
    {
        int last = Prefs.GetInt(KeyLastTimes);
        int now = publicMethods.GetTimes();
        if (ClockSince(last, now) >= DayTimes)
        {
            Prefs.SetInt(KeyLastTimes, now);
            LogSign = false;
        }
    }

    public static bool CheckEarnTime()
    {
        int last = Prefs.GetInt(KeyLastEarnTimes);
        return ClockSince(last, publicMethods.GetTimes()) >= EarnTimes;
    }

    public static void SaveEarnTime() => Prefs.SetInt(KeyLastEarnTimes, publicMethods.GetTimes());

    // ---- gems ----

    /// <summary>Stores the gems; a change mark, once set, stays until the cloud save clears it.</summary>
    public static void SaveGemNum(bool change)
    {
        if (!GameConfig.GemChange) GameConfig.GemChange = change;
        Prefs.SetInt(KeyGemNum, GameConfig.GemsNum);
    }

    // ---- high scores ----

    public static string HighScoreKey(int index) => KeyHighScorePrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The higher of the slot's score in memory and in the store (the store takes over the first time).</summary>
    public static int getHighScore(int index)
    {
        // A stored score below 0 is damage, never a score.
        int a = HighscoreType[index] != 0 ? Math.Max(0, Prefs.GetInt(HighScoreKey(index))) : 0;
        if (HIGHSCORE[index] < a)
        {
            HIGHSCORE[index] = a;
            Prefs.SetInt(HighScoreKey(index), a);
        }
        return HIGHSCORE[index];
    }

    public static void saveHighSore(int index, int tempHigh, bool submit)
    {
        if (getHighScore(index) < tempHigh)
        {
            HIGHSCORE[index] = tempHigh;
            Prefs.SetInt(HighScoreKey(index), tempHigh);
        }
        if (submit && GameInterface != null) SubmitSlot(index);
    }

    public static void saveHighSore(int index, bool submit)
    {
        Prefs.SetInt(HighScoreKey(index), getHighScore(index));
        if (submit && GameInterface != null) SubmitSlot(index);
    }

    private static void SubmitSlot(int index)
    {
        if (Platform == GameConfig.IPHONE) (GameInterface as IphoneInterface)?.SubmitScoreAuto(index);
        else (GameInterface as AndroidInterface)?.SubmitScoreAuto(index);
    }

    // ---- cloud save ----

    /// <summary>
    /// Hands the high score and the gems to the cloud save. The change marks live in memory only,
    /// so the store keeps a mark of its own until the server has the upload: a quit or a crash
    /// before then leaves it for the next start to send (<see cref="UploadPending"/>).
    /// </summary>
    public static void SaveDataToServer()
    {
        Log.Info("SaveDataToServer==============");
        CanSubmitToServer[scoreMode_Index] = false;
        GameConfig.GemChange = false;
        if (Prefs.GetInt(KeyUploadPending) != 1) Prefs.SetInt(KeyUploadPending, 1);
        GameInterface?.SaveLeveStarAndScore(getHighScore(scoreMode_Index), "1", "1");
    }

    /// <summary>Whether an upload handed over before (this run or an earlier one) has not reached the server.</summary>
    public static bool UploadPending => Prefs.GetInt(KeyUploadPending) == 1;

    /// <summary>Uploads started and not ended, this run.</summary>
    public static int UploadsInFlight { get; private set; }

    private static int _lastUpload;

    /// <summary>An upload leaves for the server; its number, for <see cref="UploadEnded"/>.</summary>
    public static int UploadStarted()
    {
        UploadsInFlight++;
        return ++_lastUpload;
    }

    /// <summary>
    /// An upload ended. The latest one carries the latest values, so once it has reached the
    /// server nothing is left to send; a failed one leaves the mark for the next start.
    /// </summary>
    public static void UploadEnded(int upload, bool reached)
    {
        if (UploadsInFlight > 0) UploadsInFlight--;
        if (reached && upload == _lastUpload && UploadPending) Prefs.SetInt(KeyUploadPending, 0);
    }

    // ---- per-level progress: this game keeps none ----

    public static void LoadGameData(int index, string Type, string Data) { }
    public static void SaveLevelStar(int lev, int strNum) { }
    public static void saveLevelScore(int lev, int sco) { }
    public static void SaveLeveStarAndScore(int lev, int strNum, int sco) { }
    public static void SaveHint(int Index, int Value) { }
    public static int getScoreOflevel(int lev) => 0;
    public static int getStarOfLevel(int lev) => 0;

    // ---- device wrappers ----

    public static void ShowLeaderBoard()
    {
        if (Platform == GameConfig.ANDROID) (GameInterface as AndroidInterface)?.ShowLeaderBoard();
        else if (Platform == GameConfig.IPHONE) (GameInterface as IphoneInterface)?.ShowLeaderBoard();
    }

    public static void ShowMoreGame()
    {
        if (Platform == GameConfig.ANDROID) (GameInterface as AndroidInterface)?.ShowMoreGame();
        else if (Platform == GameConfig.IPHONE) (GameInterface as IphoneInterface)?.ShowMoreGame();
    }

    public static void HideAd()
    {
        if (Platform != GameConfig.ANDROID && Platform != GameConfig.IPHONE) return;
        if (IsDebug) Log.Info("HideAd");
        if (Platform == GameConfig.ANDROID) (GameInterface as AndroidInterface)?.HideAd();
        else (GameInterface as IphoneInterface)?.HideAd();
    }

    public static void ShowAd()
    {
        if (Platform != GameConfig.ANDROID && Platform != GameConfig.IPHONE) return;
        if (IsDebug) Log.Info("ShowAd");
        if (Platform == GameConfig.ANDROID) (GameInterface as AndroidInterface)?.ShowAd();
        else (GameInterface as IphoneInterface)?.ShowAd();
    }

    public static void ShowInterstitial()
    {
        if (Platform == GameConfig.ANDROID) (GameInterface as AndroidInterface)?.ShowInterstitial();
        else if (Platform == GameConfig.IPHONE && Rand.Range(0, 10) < InterAd_rate)
            (GameInterface as IphoneInterface)?.ShowInterstitial();
    }

    public static void TostMessage(string Msg)
    {
        if (Platform == GameConfig.ANDROID) (GameInterface as AndroidInterface)?.TostMessage(Msg);
        else if (Platform == GameConfig.IPHONE) GameInterface?.TostMessage(Msg); // the base's, which shows nothing
    }
}
