using Quillex.Engine;

namespace Quillex.Game.Services;

/// <summary>
/// The bridge of iPhone builds: the same operations as the Android one without platform calls.
/// Its ad calls go to the controller's ad hooks, which only write debug lines.
/// </summary>
public sealed class IphoneInterface : PhoneInterface
{
    public Template? GameCenter_link;
    public GameCenter? GameCenterObj;

    public new void init()
    {
        if (GameCenter_link == null) return;
        var obj = GameCenter_link.Instantiate(transform);
        GameCenterObj = obj.GetComponent<GameCenter>();
    }

    public void SubmitScoreAuto(int index)
    {
        if (!GameCenterObj.IsAlive()) return;
        MarkSubmission(index, out _);
    }

    public new void ShowLeaderBoard() { }

    public new void ShowWindows(string title, string content) { }

    public void GetNetWorkState() { }

    public void OpenRatePage() { }

    public void OpenAppleAppPage(string appleId)
    {
        if (GameData.IsDebug) Log.Info("OpenAppleAppPage===" + appleId);
    }

    public new void ShowMoreGame()
    {
        if (GameData.IsDebug) Log.Info("ShowMoreGame");
    }

    public new void SaveScoreData(string data) => Log.Info(data);

    public new void SaveStarData(string data) => Log.Info(data);

    public new void ShowInterstitial() => Control?.ShowInterstitial();

    public new void HideAd() => Control?.HideAd();

    public new void ShowAd() => Control?.ShowAd();
}
