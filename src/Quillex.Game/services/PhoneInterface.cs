using System.Collections;
using Quillex.Engine;

namespace Quillex.Game;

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

    // ---- online exchanges ----
    // No HTTP client is wired into the game yet, so each exchange runs its sequence and ends the
    // way a request that failed in transport ends: the saved data is left as it was.

    public void UpdateOnlineConfig() => StartCoroutine(GET_UPDATE(), "GET_UPDATE");

    public void RequestGameData() => StartCoroutine(GET(), "GET");

    public void SaveLeveStarAndScore(int score, string stardata, string scoredata) =>
        StartCoroutine(PostLeveStarAndScore(score, stardata, scoredata), "PostLeveStarAndScore");

    /// <summary>Applies one reply key; with no reply ever received there is nothing to apply.</summary>
    public void SaveKeyValue(string key, string JsonStr, object? data) { }

    private const string NoClient = "no HTTP client in this build";

    private IEnumerator GET_UPDATE()
    {
        yield return null; // a reply is never available in the frame of the request
        GameData.NetAvailable = 0;
        if (GameData.IsDebug)
        {
            Log.Info("error :" + NoClient);
            dispatchEvent(UpdateCompleteEvent, new UpdateEvent("error", 1));
        }
    }

    private IEnumerator GET()
    {
        yield return null;
        GameData.NetAvailable = 0;
    }

    private IEnumerator PostLeveStarAndScore(int score, string stardata, string scoredata)
    {
        yield return null; // uploads never change the network state
    }
}
