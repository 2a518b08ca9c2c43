using System.Collections;
using System.Globalization;
using System.Text;
using Quillex.Engine;

namespace Quillex.Game;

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
        sb.Append("&gems=").Append(Num(GameConfig.GemsNum));
        sb.Append("&score=").Append(Num(score));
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

        GameData.NetAvailable = 1;
        string reply = request.text;
        DebugLine(reply);
        using var doc = ReplyJson.ParseObject(reply);
        if (doc == null) yield break;
        object data = doc.RootElement;
        if (!ReplyJson.TryText(data, "state", out var state)) yield break;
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

        GameData.NetAvailable = 1;
        string reply = request.text;
        DebugLine(reply);
        using var doc = ReplyJson.ParseObject(reply);
        if (doc == null) yield break;
        object data = doc.RootElement;
        if (!ReplyJson.TryText(data, "state", out var state)) yield break;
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
        yield return request;

        // Uploads leave the network state alone, whatever happens.
        if (request.error != null || request.text.Length == 0)
        {
            if (request.error == null) DebugLine("error============================");
            yield break;
        }

        string reply = request.text;
        using var doc = ReplyJson.ParseObject(reply);
        if (doc == null) yield break;
        object data = doc.RootElement;
        if (!ReplyJson.TryText(data, "state", out _)) yield break;
        DebugLine(reply);
        SaveKeyValue("iosid", reply, data);
    }

    // ---- applying one key ----

    private static bool Mentions(string? reply, string word) => reply != null && reply.Contains(word, StringComparison.Ordinal);

    /// <summary>
    /// Applies one reply key to the saved data (the stored setting is written with the member).
    /// <paramref name="JsonStr"/> is the raw reply for the keys that look for their word in it
    /// first; <paramref name="data"/> the parsed reply. False when the reply lacks the field the
    /// key reads or gives it another JSON type: the exchange stops there.
    /// </summary>
    public static bool SaveKeyValue(string key, string? JsonStr, object? data)
    {
        switch (key)
        {
            case "CongfigVersion":
            {
                if (!Mentions(JsonStr, "CongfigVersion")) return true;
                if (!ReplyJson.TryInt(data, "CongfigVersion", out int v)) return false;
                if (v > 0 && v > GameData.web_config_version)
                {
                    GameData.web_config_version = v;
                    GameData.SaveIntPrefs(GameData.KeyWebConfigVersion, v);
                }
                return true;
            }
            case "updateVersion":
            {
                if (!ReplyJson.TryInt(data, "updateVer", out int v)) return false;
                GameData.updateVersion = v;
                GameData.SaveIntPrefs(GameData.KeyUpdateVersion, v);
                return true;
            }
            case "Submit_Cha":
            {
                if (!ReplyJson.TryInt(data, "Submit_Cha", out int v)) return false;
                if (v > 0)
                {
                    GameData.update_time_cha = v;
                    GameData.SaveIntPrefs(GameData.KeyUpdateTimeCha, v);
                }
                return true;
            }
            case "InAdShow":
            {
                if (!ReplyJson.TryInt(data, "InAdShow", out int v)) return false;
                if (v != GameData.InAdShow)
                {
                    GameData.InAdShow = v;
                    GameData.SaveIntPrefs(GameData.KeyInAdShow, v);
                }
                return true;
            }
            case "TuiRate":
            {
                if (!ReplyJson.TryInt(data, "TuiRate", out int v)) return false;
                if (v != GameData.tuijian_Rate)
                {
                    GameData.tuijian_Rate = v;
                    GameData.SaveIntPrefs(GameData.KeyTuijianRate, v);
                }
                return true;
            }
            case "TuiIcon":
            {
                if (!ReplyJson.TryText(data, "TuiIcon", out var v)) return false;
                if (v != GameData.tujian_icon)
                {
                    GameData.tujian_icon = v;
                    GameData.SaveStringPrefs(GameData.KeyTujianIcon, v);
                }
                return true;
            }
            case "TuiAppId":
            {
                if (!ReplyJson.TryText(data, "TuiAppId", out var v)) return false;
                if (v != GameData.tujian_appId)
                {
                    // A new app: the old one's "opened" mark and the prompt's timer start over.
                    GameData.SaveIntPrefs(GameData.tujian_appId + GameData.SuffixTui, 0);
                    GameData.SaveIntPrefs(GameData.KeyLastPopTuiTimes, 0);
                    GameData.tujian_appId = v;
                    GameData.SaveStringPrefs(GameData.KeyTujianAppId, v);
                }
                return true;
            }
            case "IAdShow":
            {
                if (!ReplyJson.TryInt(data, "IAd_Show", out int v)) return false;
                if (v != GameData.IAd_Show)
                {
                    GameData.IAd_Show = v;
                    GameData.SaveIntPrefs(GameData.KeyIAdShow, v);
                }
                return true;
            }
            case "IAdUnit":
            {
                if (!ReplyJson.TryTextOrNull(data, "IAd_Unit", out var v, out bool isNull)) return false;
                if (!isNull && v.Length > 0 && v != GameData.IAd_Unit)
                {
                    GameData.IAd_Unit = v;
                    GameData.SaveStringPrefs(GameData.KeyIAdUnit, v);
                }
                return true;
            }
            case "FlowTuiIcon":
            {
                if (!ReplyJson.TryText(data, "FlowTuiIcon", out var v)) return false;
                if (v != GameData.flowtujian_icon)
                {
                    GameData.flowtujian_icon = v;
                    GameData.SaveStringPrefs(GameData.KeyFlowTujianIcon, v);
                }
                return true;
            }
            case "FlowTuiAppleId":
            {
                if (!ReplyJson.TryText(data, "FlowTuiAppleId", out var v)) return false;
                if (v != GameData.flowtui_appleId)
                {
                    GameData.SaveIntPrefs(GameData.flowtui_appleId + GameData.SuffixFlowTui, 0);
                    GameData.flowtui_appleId = v;
                    GameData.SaveStringPrefs(GameData.KeyFlowTuiAppleId, v);
                }
                return true;
            }
            case "iosid":
            {
                if (!Mentions(JsonStr, "iosid")) return true;
                if (!ReplyJson.TryText(data, "iosid", out var v)) return false;
                if (v != GameData.RateAppId)
                {
                    GameData.RateAppId = v;
                    GameData.SaveStringPrefs(GameData.KeyRateAppId, v);
                }
                return true;
            }
            case "activate":
            {
                if (GameData.activate_bool == 0 && Mentions(JsonStr, "Gems"))
                {
                    if (!ReplyJson.TryInt(data, "Gems", out int gems)) return false;
                    // Saturated: a wild welcome figure must not wrap the gems round to a negative count.
                    GameConfig.GemsNum = (int)Math.Clamp((long)GameConfig.GemsNum + gems, 0L, int.MaxValue);
                    GameData.SaveGemNum(false);
                }
                GameData.activate_bool = 1;
                GameData.SaveIntPrefs(GameData.KeyActivate, 1);
                return true;
            }
            case "score":
            {
                if (!ReplyJson.TryText(data, "score", out var text)) return false;
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && v > 0)
                {
                    if (GameData.SubmitHighScore.Count > 0 && GameData.SubmitHighScore[0] < v) GameData.SubmitHighScore[0] = v;
                    if (GameData.HIGHSCORE.Count > 0) GameData.saveHighSore(0, v, false);
                }
                return true;
            }
            case "LevelScoreString":
            {
                if (!ReplyJson.TryText(data, "LevelScoreString", out var v)) return false;
                GameData.LoadGameData(0, "score", v);
                return true;
            }
            case "LevelStarString":
            {
                if (!ReplyJson.TryText(data, "LevelStarString", out var v)) return false;
                GameData.LoadGameData(0, "star", v);
                return true;
            }
            default:
                return true;
        }
    }
}
