using Quillex.Engine;

namespace Quillex.Game.Services;

/// <summary>
/// The one object through which the game reaches the host application, and the home of the online
/// exchanges. The platform operations here are deliberately not virtual and do nothing: callers
/// test <see cref="GameData.Platform"/> and call the operation on the bridge taken as
/// <see cref="AndroidInterface"/> or <see cref="IphoneInterface"/>. A call made through this base
/// (a toast on an iPhone build, say) therefore has no effect.
/// </summary>
public class PhoneInterface : EventDispatcher
{
    public const string UpdateCompleteEvent = "Event_UpdateComplete";

    public GameControl? Control;

    public void init() { }
    public void ShowMoreGame() { }
    public void ShowLeaderBoard() { }
    public void TostMessage(string msg) { }
    public void ShowFeedBack() { }
    public void ShowFaceBook() { }
    public void ShowTwitter() { }
    public void ShowShare() { }
    public void ShowInterstitial() { }
    public void HideAd() { }
    public void ShowAd() { }
    public void SaveScoreData(string data) { }
    public void SaveStarData(string data) { }
    public void LeaderBoardScoreCallback(string score) { }
    public void ShowWindows(string title, string content) { }

    /// <summary>
    /// The bookkeeping every platform does before a leaderboard submission: a non-zero high score
    /// above the one already submitted becomes the submitted one and is marked for the cloud save.
    /// False when there is nothing new to submit.
    /// </summary>
    protected static bool MarkSubmission(int index, out int high)
    {
        high = GameData.getHighScore(index);
        if (high == 0) return false;
        if (GameData.SubmitHighScore[index] >= high) return false;
        GameData.SubmitHighScore[index] = high;
        GameData.CanSubmitToServer[index] = true;
        return true;
    }

    // ---- online exchanges (the protocol lives in OnlineExchanges) ----

    public void UpdateOnlineConfig() => OnlineExchanges.UpdateOnlineConfig(this);

    public void RequestGameData() => OnlineExchanges.RequestGameData(this);

    public void SaveLeveStarAndScore(int score, string stardata, string scoredata) =>
        OnlineExchanges.SaveLeveStarAndScore(this, score, stardata, scoredata);

    public bool SaveKeyValue(string key, string JsonStr, object? data) => OnlineExchanges.SaveKeyValue(key, JsonStr, data);
}
