using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillex.Engine;

namespace Quillex.Game.Services.Online;

/// <summary>
/// The three exchanges with the configuration server, each a timed sequence on the device bridge:
/// the online configuration (<see cref="GET_UPDATE"/>), the cloud restore that also activates the
/// device (<see cref="GET"/>) and the cloud save (<see cref="PostLeveStarAndScore"/>); and
/// <see cref="SaveKeyValue"/>, the one place where a reply's fields become saved game data.
/// <para>
/// A reply is applied key by key, in a fixed order. One that is not a JSON object, or lacks a
/// field the current key reads, or gives it another JSON type, stops at that key: what was
/// applied before stays, nothing after it is applied and no completion event goes out.
/// </para>
/// </summary>
public static class OnlineExchanges
{
    public const string UpdatePath = "app_update.php";
    public const string RequestPath = "app_request.php";
    public const string UpdateCompleteEvent = "Event_UpdateComplete";
    public const string Success = "success";
    public const string Error = "error";

    /// <summary>The keys a configuration reply of type 1 applies, in order.</summary>
    public static readonly string[] ConfigKeys =
    {
        "iosid", "updateVersion", "Submit_Cha", "InAdShow", "TuiRate", "TuiIcon", "TuiAppId",
        "IAdShow", "IAdUnit", "FlowTuiIcon", "FlowTuiAppleId",
    };

    /// <summary>The keys a progress reply of type 2 applies after activation, in order.</summary>
    public static readonly string[] ProgressKeys = { "score", "LevelScoreString", "LevelStarString" };

    // ---- starting the exchanges on the bridge ----

    public static void UpdateOnlineConfig(PhoneInterface bridge) =>
        bridge.StartCoroutine(GET_UPDATE(bridge), nameof(GET_UPDATE));

    public static void RequestGameData(PhoneInterface bridge) =>
        bridge.StartCoroutine(GET(bridge), nameof(GET));

    public static void SaveLeveStarAndScore(PhoneInterface bridge, int score, string stardata, string scoredata) =>
        bridge.StartCoroutine(PostLeveStarAndScore(bridge, score, stardata, scoredata), nameof(PostLeveStarAndScore));

    // ---- the wire ----

    public static string PhoneType => GameData.Platform == GameConfig.IPHONE ? "iphone" : "android";

    private static string Enc(string? value) => Uri.EscapeDataString(value ?? "");

    private static string Num(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Request 1: the configuration, with the version last received ("0" in debug mode).</summary>
    public static string ConfigUrl() =>
        GameData.ServerHost + UpdatePath + "?" + "appId=" + Num(GameData.appId) + "&phoneType=" + Enc(PhoneType)
        + "&phoneId=" + Enc(GameData.Phone_UUID) + (GameData.IsDebug ? "&ver=0" : "&ver=" + Num(GameData.updateVersion));

    /// <summary>Request 2: the progress kept on the server.</summary>
    public static string ProgressUrl() =>
        GameData.ServerHost + RequestPath + "?" + "appId=" + Num(GameData.appId) + "&phoneType=" + Enc(PhoneType)
        + "&phoneId=" + Enc(GameData.Phone_UUID) + "&Ratio=" + Enc(GameData.PhoneRatio) + "&PName=" + Enc(GameData.Phone_Name);

    public static string UploadUrl() => GameData.ServerHost + RequestPath;

    /// <summary>Request 3's form, fields in the server's order, every value percent-encoded.</summary>
    public static string UploadForm(int score, string stardata, string scoredata)
    {
        var sb = new StringBuilder(160);
        sb.Append("appId=").Append(Num(GameData.appId));
        sb.Append("&phoneType=").Append(Enc(PhoneType));
        sb.Append("&phoneId=").Append(Enc(GameData.Phone_UUID));
        // The server takes digits only, from 0 up: a count that went wrong here is sent as 0.
        sb.Append("&gems=").Append(Num(Math.Max(0, GameConfig.GemsNum)));
        sb.Append("&score=").Append(Num(Math.Max(0, score)));
        sb.Append("&lStarString=").Append(Enc(stardata));
        sb.Append("&lScoreString=").Append(Enc(scoredata));
        sb.Append("&Ratio=").Append(Enc(GameData.PhoneRatio));
        sb.Append("&PName=").Append(Enc(GameData.Phone_Name));
        return sb.ToString();
    }

    private static void DebugLine(string line)
    {
        if (GameData.IsDebug) Log.Info(line);
    }

    // ---- the sequences ----

    /// <summary>The online configuration; announces success or a server error with "Event_UpdateComplete".</summary>
    public static IEnumerator GET_UPDATE(PhoneInterface bridge)
    {
        var http = OnlineHttp.For(bridge.scene);
        string url = ConfigUrl();
        DebugLine(url);
        var request = http.Get(url, http.MaxTextBytes);
        yield return request;

        if (request.error != null || request.text.Length == 0)
        {
            GameData.NetAvailable = 0;
            if (GameData.IsDebug)
            {
                if (request.error != null) Log.Info("error :" + request.error);
                bridge.dispatchEvent(UpdateCompleteEvent, new UpdateEvent(Error, 1));
            }
            yield break;
        }

        string reply = request.text;
        using var doc = OpenDownloadReply(reply, out object? data, out string state);
        if (doc == null) yield break;
        if (!SaveKeyValue("CongfigVersion", reply, data)) yield break;

        if (state == Success)
        {
            if (!ReplyJson.TryInt(data, "type", out int type)) yield break;
            if (type == 1)
            {
                for (int i = 0; i < ConfigKeys.Length; i++)
                {
                    string key = ConfigKeys[i];
                    if (!SaveKeyValue(key, key == "iosid" ? reply : null, data)) yield break;
                }
            }
            bridge.dispatchEvent(UpdateCompleteEvent, new UpdateEvent(Success, 1));
        }
        else if (state == Error)
        {
            if (!ReplyJson.TryInt(data, "error_type", out int errorType)) yield break;
            bridge.dispatchEvent(UpdateCompleteEvent, new UpdateEvent(Error, errorType));
        }
    }

    /// <summary>The cloud restore: any answer activates the device; a progress reply raises the high score.</summary>
    public static IEnumerator GET(PhoneInterface bridge)
    {
        var http = OnlineHttp.For(bridge.scene);
        string url = ProgressUrl();
        DebugLine("===RequestGameData===================================" + url);
        var request = http.Get(url, http.MaxTextBytes);
        yield return request;

        if (request.error != null || request.text.Length == 0)
        {
            GameData.NetAvailable = 0;
            if (request.error == null) DebugLine("error============================");
            yield break;
        }

        string reply = request.text;
        using var doc = OpenDownloadReply(reply, out object? data, out string state);
        if (doc == null) yield break;
        if (!SaveKeyValue("iosid", reply, data)) yield break;
        if (!SaveKeyValue("activate", reply, data)) yield break;
        if (state != Success) yield break;
        if (!ReplyJson.TryInt(data, "type", out int type) || type != 2) yield break;
        for (int i = 0; i < ProgressKeys.Length; i++)
            if (!SaveKeyValue(ProgressKeys[i], null, data)) yield break;
    }

    /// <summary>The cloud save of the high score and the gems; only the reply's "iosid" is used.</summary>
    public static IEnumerator PostLeveStarAndScore(PhoneInterface bridge, int score, string stardata, string scoredata)
    {
        var http = OnlineHttp.For(bridge.scene);
        var request = http.PostForm(UploadUrl(), UploadForm(score, stardata, scoredata), http.MaxTextBytes);
        int upload = GameData.UploadStarted();
        request.Ended = r => GameData.UploadEnded(upload, r.error == null);
        yield return request;

        // Uploads leave the network state alone, whatever happens.
        if (request.error != null || request.text.Length == 0)
        {
            if (request.error == null) DebugLine("error============================");
            yield break;
        }

        string reply = request.text;
        using var doc = OpenReply(reply, out object? data, out _);
        if (doc == null) yield break;
        DebugLine(reply);
        SaveKeyValue("iosid", reply, data);
    }

    /// <summary>A download that was answered at all means the network is up, whatever the answer says.</summary>
    private static JsonDocument? OpenDownloadReply(string reply, out object? data, out string state)
    {
        GameData.NetAvailable = 1;
        DebugLine(reply);
        return OpenReply(reply, out data, out state);
    }

    /// <summary>
    /// The reply's document with its object and "state" text; null, with nothing to apply, when
    /// the reply is not one JSON object or has no text "state" (the document is then released here).
    /// </summary>
    private static JsonDocument? OpenReply(string reply, out object? data, out string state)
    {
        data = null;
        state = "";
        var doc = ReplyJson.ParseObject(reply);
        if (doc == null) return null;
        data = doc.RootElement;
        if (ReplyJson.TryText(data, "state", out state)) return doc;
        data = null;
        doc.Dispose();
        return null;
    }

    // ---- applying one key ----

    private static bool Mentions(string? reply, string word) => reply != null && reply.Contains(word, StringComparison.Ordinal);

    /// <summary>When a number read from a reply replaces the one the game keeps.</summary>
    private enum Replace { Always, WhenDifferent, WhenPositive, WhenPositiveAndDifferent }

    /// <summary>
    /// Applies one reply key to the saved data (the stored setting is written with the member).
    /// <paramref name="JsonStr"/> is the raw reply for the keys that look for their word in it
    /// first; <paramref name="data"/> the parsed reply. False when the reply lacks the field the
    /// key reads or gives it another JSON type: the exchange stops there. A value of the right
    /// type beyond <see cref="ReplyLimits"/> is held in range or refused, and a refused or
    /// unreadable one loses only its own key: the exchange goes on.
    /// </summary>
    public static bool SaveKeyValue(string key, string? JsonStr, object? data)
    {
        switch (key)
        {
            case "CongfigVersion":
                // Taken down as well as up: a version once sent too high must not hold for good. 0 is
                // what a server sends when its file names no version.
                return !Mentions(JsonStr, "CongfigVersion")
                    || KeepInt(data, "CongfigVersion", ref GameData.web_config_version, GameData.KeyWebConfigVersion,
                        Replace.WhenPositiveAndDifferent, static v => v >= 0 ? v : null);
            case "updateVersion":
                // Sent back as "ver", which the server takes as digits only.
                return KeepInt(data, "updateVer", ref GameData.updateVersion, GameData.KeyUpdateVersion, Replace.Always,
                    static v => v >= 0 ? v : null);
            case "Submit_Cha":
                return KeepInt(data, "Submit_Cha", ref GameData.update_time_cha, GameData.KeyUpdateTimeCha, Replace.WhenPositive);
            case "InAdShow":
                return KeepInt(data, "InAdShow", ref GameData.InAdShow, GameData.KeyInAdShow, Replace.WhenDifferent, Switch);
            case "TuiRate":
                return KeepInt(data, "TuiRate", ref GameData.tuijian_Rate, GameData.KeyTuijianRate, Replace.WhenDifferent,
                    static v => ReplyLimits.Rate(v));
            case "TuiIcon":
                return KeepText(data, "TuiIcon", ref GameData.tujian_icon, GameData.KeyTujianIcon, ReplyLimits.IsIconName);
            case "TuiAppId":
                // A new app: the old one's "opened" mark and the prompt's timer start over.
                return KeepText(data, "TuiAppId", ref GameData.tujian_appId, GameData.KeyTujianAppId, ReplyLimits.IsId, static old =>
                {
                    GameData.SaveIntPrefs(old + GameData.SuffixTui, 0);
                    GameData.SaveIntPrefs(GameData.KeyLastPopTuiTimes, 0);
                });
            case "IAdShow":
                return KeepInt(data, "IAd_Show", ref GameData.IAd_Show, GameData.KeyIAdShow, Replace.WhenDifferent, Switch);
            case "IAdUnit":
            {
                var read = ReplyJson.ReadTextOrNull(data, "IAd_Unit", out var v, out bool isNull);
                if (read == TextField.Missing) return false;
                if (!Usable("IAd_Unit", read, v, ReplyLimits.IsId)) return true;
                // Null or empty means "no unit sent", never "forget the unit".
                if (!isNull && v.Length > 0 && v != GameData.IAd_Unit)
                {
                    GameData.IAd_Unit = v;
                    GameData.SaveStringPrefs(GameData.KeyIAdUnit, v);
                }
                return true;
            }
            case "FlowTuiIcon":
                return KeepText(data, "FlowTuiIcon", ref GameData.flowtujian_icon, GameData.KeyFlowTujianIcon, ReplyLimits.IsIconName);
            case "FlowTuiAppleId":
                return KeepText(data, "FlowTuiAppleId", ref GameData.flowtui_appleId, GameData.KeyFlowTuiAppleId, ReplyLimits.IsId,
                    static old => GameData.SaveIntPrefs(old + GameData.SuffixFlowTui, 0));
            case "iosid":
                return !Mentions(JsonStr, "iosid")
                    || KeepText(data, "iosid", ref GameData.RateAppId, GameData.KeyRateAppId, ReplyLimits.IsId);
            case "activate":
            {
                if (GameData.activate_bool == 0 && Mentions(JsonStr, "Gems"))
                {
                    if (!ReplyJson.TryInt(data, "Gems", out int gems)) return false;
                    // A welcome gift is never a charge: a figure below 0 gives nothing. No server
                    // stores more than its limit, so the gift stops the gems there (gems the
                    // player already had above it are kept).
                    int total = Math.Min(Counters.Add(GameConfig.GemsNum, ReplyLimits.Gems(gems)), ReplyLimits.MaxGems);
                    GameConfig.GemsNum = Math.Max(GameConfig.GemsNum, total);
                    GameData.SaveGemNum(false);
                }
                GameData.activate_bool = 1;
                GameData.SaveIntPrefs(GameData.KeyActivate, 1);
                return true;
            }
            case "score":
            {
                var read = ReplyJson.ReadText(data, "score", out var text);
                if (read == TextField.Missing) return false;
                if (read == TextField.Text
                    && int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v > 0)
                {
                    if (GameData.SubmitHighScore.Count > 0 && GameData.SubmitHighScore[0] < v) GameData.SubmitHighScore[0] = v;
                    if (GameData.HIGHSCORE.Count > 0) GameData.saveHighSore(0, v, false);
                }
                return true;
            }
            case "LevelScoreString":
                return LoadLevels(data, "LevelScoreString", "score");
            case "LevelStarString":
                return LoadLevels(data, "LevelStarString", "star");
            default:
                return true;
        }
    }

    private static int? Switch(int v) => ReplyLimits.IsSwitch(v) ? v : null;

    /// <summary>
    /// Reads a number field and, where <paramref name="rule"/> lets it, keeps it in
    /// <paramref name="member"/> and the stored setting. <paramref name="inRange"/> holds the
    /// number in its range, or refuses it (null: the key is skipped). False when the field is
    /// missing or not an integer.
    /// </summary>
    private static bool KeepInt(object? data, string field, ref int member, string prefKey, Replace rule, Func<int, int?>? inRange = null)
    {
        if (!ReplyJson.TryInt(data, field, out int sent)) return false;
        int? ranged = inRange == null ? sent : inRange(sent);
        if (ranged is not int v)
        {
            Log.Warning($"configuration: {field} {sent.ToString(CultureInfo.InvariantCulture)} is out of range and was not taken");
            return true;
        }
        bool replace = rule switch
        {
            Replace.WhenDifferent => v != member,
            Replace.WhenPositive => v > 0,
            Replace.WhenPositiveAndDifferent => v > 0 && v != member,
            _ => true,
        };
        if (replace)
        {
            member = v;
            GameData.SaveIntPrefs(prefKey, v);
        }
        return true;
    }

    /// <summary>
    /// Reads a text field and, when <paramref name="accept"/> takes it and it differs from
    /// <paramref name="member"/>, keeps and stores it; <paramref name="beforeChange"/> sees the old
    /// value first. False when the field is missing or not text; an unreadable or refused text
    /// leaves the member as it was.
    /// </summary>
    private static bool KeepText(object? data, string field, ref string member, string prefKey, Func<string, bool> accept,
        Action<string>? beforeChange = null)
    {
        var read = ReplyJson.ReadText(data, field, out var v);
        if (read == TextField.Missing) return false;
        if (!Usable(field, read, v, accept)) return true;
        if (v != member)
        {
            beforeChange?.Invoke(member);
            member = v;
            GameData.SaveStringPrefs(prefKey, v);
        }
        return true;
    }

    /// <summary>Whether a text that was there is one to keep; says in one line why not.</summary>
    private static bool Usable(string field, TextField read, string value, Func<string, bool> accept)
    {
        if (read == TextField.Unreadable)
        {
            Log.Warning($"configuration: {field} is not text (half a surrogate pair) and was not taken");
            return false;
        }
        if (accept(value)) return true;
        // The value itself may be what makes a log line lie (a right-to-left override, a NUL): only its length is told.
        Log.Warning($"configuration: {field} ({value.Length.ToString(CultureInfo.InvariantCulture)} characters) is not a usable id or name and was not taken");
        return false;
    }

    private static bool LoadLevels(object? data, string field, string kind)
    {
        var read = ReplyJson.ReadText(data, field, out var v);
        if (read == TextField.Missing) return false;
        if (read == TextField.Text) GameData.LoadGameData(0, kind, v);
        return true;
    }
}
