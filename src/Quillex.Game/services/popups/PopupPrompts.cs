using Quillex.Engine;

namespace Quillex.Game.Services.Popups;

/// <summary>
/// The two prompts a page may offer, the rating prompt and the recommendation prompt, and the
/// thanks popup: whether one opens (platform, chance, settings from the server, time gates), and
/// what each answer does. A page keeps its popup in its own <c>PopupObj</c> and its template in
/// <c>PopUp_link</c>; it passes both here, so the rules live in one place for every page.
/// </summary>
public static class PopupPrompts
{
    public const string Like = "like", NoLike = "nolike", View = "view", Close = "close";

    public static List<poppara> RateRows() => new()
    {
        new(poppara.Title, 0), new(poppara.Message, 0),
        new(poppara.CenterButton, 0, Like), new(poppara.CenterButton, 1, NoLike),
        new(poppara.BottomButton, 2, Close),
    };

    public static List<poppara> ThanksRows() => new()
    {
        new(poppara.Title, 0), new(poppara.Message, 1), new(poppara.BottomButton, 2, Close),
    };

    public static List<poppara> TuiRows() => new()
    {
        new(poppara.Title, 2), new(poppara.Image), new(poppara.CenterButton, 3, View), new(poppara.BottomButton, 2, Close),
    };

    /// <summary>The rating prompt, on iPhone builds only; <paramref name="Show"/> false leaves it to chance ("TuiRate" in 10).</summary>
    public static void ShowPopUpRate(PageInterface page, ref Popup? PopupObj, Template? PopUp_link, bool Show)
    {
        if (GameData.Platform != GameConfig.IPHONE) return;
        if (GameData.IsDebug) Log.Info("ShowPopUpRate============" + GameData.RateAppId + "====" + GameData.Rated);
        if (PopupObj.IsAlive()) return;
        if (!Show && Rand.Range(0, 10) >= GameData.tuijian_Rate) return;
        // A page without the popup's scene data can show nothing: do not spend the gate on it.
        if (PopUp_link == null) return;
        if (GameData.RateAppId.Length == 0 || GameData.Rated == 1 || !EnablePopRate()) return;
        PopupObj = Open(page, PopUp_link, RateRows(), "rating");
    }

    /// <summary>The recommendation prompt for the app the server names, until its page has been opened once.</summary>
    public static void showTuijianApp(PageInterface page, ref Popup? PopupObj, Template? PopUp_link, bool Show)
    {
        if (GameData.IsDebug)
            Log.Info("showTuijianApp============" + GameData.RateAppId + "====" + GameData.Rated + "=====" + GameData.tuijian_Rate);
        if (PopupObj.IsAlive()) return;
        if (!Show && Rand.Range(0, 10) >= GameData.tuijian_Rate) return;
        if (PopUp_link == null) return;
        if (GameData.tujian_icon.Length == 0 || GameData.tujian_appId.Length == 0
            || GameData.ReadIntPrefs(GameData.tujian_appId + GameData.SuffixTui, 0) == 1 || !EnablePopTui()) return;
        PopupObj = Open(page, PopUp_link, TuiRows(), "recommendation");
    }

    public static void ShowThanksPop(PageInterface page, ref Popup? PopupObj, Template? PopUp_link)
    {
        if (PopupObj.IsAlive()) return;
        PopupObj = Open(page, PopUp_link, ThanksRows(), "thanks");
    }

    private static Popup? Open(PageInterface page, Template? link, List<poppara> rows, string what)
    {
        if (link == null || !page.IsAlive()) return null;
        var popup = link.Instantiate(page.transform).GetComponent<Popup>();
        if (popup == null) return null;
        popup.Game = page;
        popup.init(rows);
        Trace.Write("window", what + " popup open");
        return popup;
    }

    public static bool EnablePopRate() => Gate(GameData.KeyLastPopRateTimes, PageInterface.PopRateTime);

    public static bool EnablePopTui() => Gate(GameData.KeyLastPopTuiTimes, PageInterface.PopTuiTime);

    /// <summary>Open when the network works and the interval has passed; opening stamps the time, so it is asked last.</summary>
    private static bool Gate(string key, int interval)
    {
        if (GameData.NetAvailable == 0) return false;
        int last = GameData.ReadIntPrefs(key, 0);
        int now = publicMethods.GetTimes();
        // The clock value has no year: the saved-data rules decide what a value below the stamp means.
        if (GameData.ClockSince(last, now) < interval) return false;
        GameData.SaveIntPrefs(key, now);
        return true;
    }

    /// <summary>A recommended app is named and its page has not been opened yet.</summary>
    public static bool enableTuijian() =>
        GameData.tujian_appId.Length > 0 && GameData.ReadIntPrefs(GameData.tujian_appId + GameData.SuffixTui, 0) != 1;

    /// <summary>Opens the recommended app's store page, once: the app is not recommended again.</summary>
    public static void viewTuijianApp()
    {
        GameData.SaveIntPrefs(GameData.tujian_appId + GameData.SuffixTui, 1);
        if (GameData.Platform == GameConfig.IPHONE) (GameData.GameInterface as IphoneInterface)?.OpenAppleAppPage(GameData.tujian_appId);
        else (GameData.GameInterface as AndroidInterface)?.OpenGooglePlay(GameData.tujian_appId);
    }

    /// <summary>The popup's answer: the popup goes, then the button's effect.</summary>
    public static void PopUpCloseHandle(PageInterface page, ref Popup? PopupObj, Template? PopUp_link, string ButtonName)
    {
        if (PopupObj.IsAlive()) PopupObj!.Dispose();
        PopupObj = null;
        Trace.Write("window", $"popup answered \"{ButtonName}\"");
        switch (ButtonName)
        {
            case Like:
                MarkRated();
                (GameData.GameInterface as IphoneInterface)?.OpenRatePage();
                break;
            case NoLike:
                MarkRated();
                ShowThanksPop(page, ref PopupObj, PopUp_link);
                break;
            case View:
                viewTuijianApp();
                break;
        }
    }

    private static void MarkRated()
    {
        GameData.Rated = 1;
        GameData.SaveIntPrefs(GameData.KeyRated, 1);
    }
}
