using System.Globalization;
using Quillex.Engine;

namespace Quillex.Game.Services;

/// <summary>
/// The bridge of Android builds (and of the desktop, whose host answers the same calls): every
/// request is one "onEvent" call on the host with an event text and a value text; the host calls
/// back by message to the scene object "AndroidManager".
/// </summary>
public sealed class AndroidInterface : PhoneInterface
{
    /// <summary>The submission event carries a trailing NUL; hosts must accept it with or without.</summary>
    public const string SubmitScoreEvent = "SubmitScoreAuto\0";

    public IHostActivity? activity;

    protected override void Start()
    {
        gameObject.name = HostPlayer.CallbackObjectName;
        if (!GameData.IsDebug) init();
    }

    public new void init()
    {
        if (activity != null) return;
        gameObject.name = HostPlayer.CallbackObjectName;
        if (GameData.IsDebug) return;
        activity = HostPlayer.currentActivity;
    }

    private void Send(string eventName, string value)
    {
        if (activity == null) init();
        if (GameData.IsDebug) return;
        var host = activity;
        if (host == null) return; // no host: the request is dropped
        try { host.onEvent(eventName, value); }
        catch (Exception ex) { Log.Warning($"host call '{eventName.TrimEnd('\0')}' failed: {ex.Message}"); }
    }

    public new void ShowMoreGame() => Send("MoreGame", "qorv");

    public new void ShowLeaderBoard()
    {
        Log.Info("ShowLeaderBoard");
        Send("ShowLeaderBoard", "qorv");
    }

    public void SubmitScoreAuto(int index)
    {
        if (!MarkSubmission(index, out int high)) return;
        Send(SubmitScoreEvent, high.ToString(CultureInfo.InvariantCulture));
    }

    public new void SaveStarData(string data) => Send("SaveStarString", data);

    public new void SaveScoreData(string data) => Send("SaveScoreString", data);

    public void OpenGooglePlay(string url) => Send("OpenGooglePlay", url);

    public new void TostMessage(string msg) => Send("TostMessage", msg);

    public new void ShowFeedBack() => Send("FeedBack", "qorv");

    public new void ShowFaceBook() => Send("FaceBook", "qorv");

    public new void ShowTwitter() => Send("Twitter", "qorv");

    public new void ShowShare() => Send("Share", "qorv");

    public new void ShowInterstitial() => Send("Interstitial", "qorv");

    public new void HideAd() => Send("HideAds", "qorv");

    public new void ShowAd() => Send("ShowAds", "qorv");

    public new void ShowWindows(string title, string content) => Send("ShowWindows", content);

    public void GetNetWorkState() => Send("GetNetWork", "qorv");

    // ---- callbacks from the host ----

    public new void LeaderBoardScoreCallback(string score)
    {
        if (!int.TryParse(score, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value) || value <= 0)
            return;
        if (GameData.SubmitHighScore[0] < value) GameData.SubmitHighScore[0] = value;
        if (GameData.HIGHSCORE[0] < value)
        {
            GameConfig.GemChange = true;
            GameData.HIGHSCORE[0] = value;
        }
        GameData.saveHighSore(0, false);
    }

    public void CallBackNetState(string State) => GameData.NetAvailable = State == "0" ? 0 : 1;

    public void BackUmengData(string Value)
    {
        if (Value != "1") return;
        GameData.earn_gem = 1;
        GameData.SaveIntPrefs(GameData.KeyEarnGem, 1);
    }

    public void LoadStarDataCallBack(string StarStr) { }

    public void LoadScoreDataCallBack(string ScoreStr) { }
}
