using Quillex.Engine;

namespace Quillex.Game.Shell;

/// <summary>
/// The title screen: play, leaderboard, stats, settings, feedback and Facebook buttons with idle
/// animations; grants the daily sign-in reward when one is due and otherwise offers a prompt.
/// Quit (its button, or Escape) asks first, in a small window, whether to leave the game. When the
/// host cannot write the data folder, a notice at the top says that progress will not be kept.
/// </summary>
public sealed class MenuPage : PageInterface
{
    public GameButton? PlayButton;
    public GameButton? RankButton;
    public GameButton? SetButton;

    /// <summary>Opens the host's stats window; shown only when the host keeps stats (the desktop).</summary>
    public GameButton? StatsButton;
    public Template? Setwins_link;
    public Setwins? Setwins_Obj;
    public BaseSpriteAnim? Rank_Anim;
    public BaseSpriteAnim? Set_Anim;
    public BaseSpriteAnim? Stats_Anim;
    public BaseSpriteAnim? Play_Anim;
    public Template? SigninWin_Link;
    public SigninWin? SignObj;
    public GameButton? FeedBackBtn;
    public GameButton? FaceBookBtn;

    /// <summary>The day's puzzle: the same board for everyone, from today's UTC date.</summary>
    public GameButton? DailyButton;

    /// <summary>Shown when the game last ran left a game in play: takes it on where it stood.</summary>
    public GameButton? ContinueButton;
    public TextRenderer? ContinueLabel;

    /// <summary>Asks whether to leave the game (<see cref="QuitWin"/>); a Quit closes the window.</summary>
    public GameButton? QuitButton;
    public Template? QuitWin_Link;
    public QuitWin? QuitObj;

    /// <summary>"Progress will not be kept": shown while the data folder cannot be written.</summary>
    public GameObject? ProgressNotice;

    /// <summary>The notice's words, two lines.</summary>
    public const string ProgressNoticeText = "Progress will not be kept:\nthe data folder cannot be written";

    /// <summary>The game the continue button takes on, as the host's record shelf holds it.</summary>
    private static RecordShelf? Shelf => (HostPlayer.currentActivity as IRecordKeeper)?.Records;

    public const float MenuFlowAdsX = 240f, MenuFlowAdsY = 60f;

    protected override void Start() => Adaptation();

    public new void Adaptation()
    {
        base.Adaptation();
        if (GameData.InAdShow == 0)
        {
            FeedBackBtn?.gameObject.SetActive(false);
            FaceBookBtn?.gameObject.SetActive(false);
        }
    }

    public void OnInit(GameControl game, int PAGE_INDEX, ParamTable? Para)
    {
        if (init) return;
        init = true;
        this.PAGE_INDEX = PAGE_INDEX;
        PageName = "MenuPage";
        Control = game;
        Control?.FlowAdsObject?.ShowFlowAds(MenuFlowAdsX, MenuFlowAdsY);

        PlayButton?.addEventListener(UEvent.EVENT_MOUSE_UP, PlayHandle);
        ShowContinue();
        DailyButton?.addEventListener(UEvent.EVENT_MOUSE_UP, DailyHandle);
        RankButton?.addEventListener(UEvent.EVENT_MOUSE_UP, RankHandle);
        SetButton?.addEventListener(UEvent.EVENT_MOUSE_UP, SetHandle);
        StatsButton?.gameObject.SetActive(StatsHost != null);
        StatsButton?.addEventListener(UEvent.EVENT_MOUSE_UP, StatsHandle);
        FeedBackBtn?.addEventListener(UEvent.EVENT_MOUSE_UP, FeedBackHandle);
        FaceBookBtn?.addEventListener(UEvent.EVENT_MOUSE_UP, FaceBookHandle);
        QuitButton?.addEventListener(UEvent.EVENT_MOUSE_UP, QuitHandle);
        bool notKept = Control?.ProgressNotKept == true;
        ProgressNotice?.SetActive(notKept);
        if (notKept) Trace.Write("page", "notice: progress will not be kept, the data folder cannot be written");

        Play_Anim?.init(ParamTable.Of("Type", 3));
        Rank_Anim?.init(ParamTable.Of("Type", 4, "StartDelay", 0.2f, "CenterPaused", 4.0f));
        Set_Anim?.init(ParamTable.Of("Type", 4, "StartDelay", 2.0f, "CenterPaused", 6.0f));
        Stats_Anim?.init(ParamTable.Of("Type", 4, "StartDelay", 1.1f, "CenterPaused", 5.0f));

        if (!GameData.LogSign)
        {
            GameConfig.GemsNum = Counters.Add(GameConfig.GemsNum, GameConfig.SignInGemNum);
            // The reward is not progress the cloud save must hear about: no change mark.
            GameData.SaveGemNum(false);
            Trace.Write("page", $"sign-in reward {GameConfig.SignInGemNum} gems");
            ShowSignInWindows();
        }
        else if (Rand.Range(0, 10) <= 4) ShowPopUpRate(false);
        else showTuijianApp(false);
    }

    public void ShowSignInWindows()
    {
        // Set before the template check, so a missing window does not leave the reward due again.
        GameData.LogSign = true;
        if (SigninWin_Link == null) return;
        SignObj = SigninWin_Link.Instantiate(transform).GetComponent<SigninWin>()!;
        SignObj.Game = this;
        SignObj.init();
        Trace.Write("window", "sign-in open");
    }

    public void CloseSignWins(string Type)
    {
        if (SignObj.IsAlive()) SignObj!.Dispose();
        SignObj = null;
    }

    private bool SettingsOpen => Setwins_Obj.IsAlive();

    private bool QuitOpen => QuitObj.IsAlive();

    /// <summary>The quit button, and Escape on the menu: the question whether to leave.</summary>
    public void QuitHandle()
    {
        if (SettingsOpen || QuitOpen || QuitWin_Link == null || Control?.QuitAsked == true) return;
        PlayBubble();
        QuitObj = QuitWin_Link.Instantiate(transform).GetComponent<QuitWin>()!;
        QuitObj.Game = this;
        QuitObj.init();
        Trace.Write("window", "quit question open");
    }

    /// <summary>The question is answered and has shrunk away: Quit leaves the game, Cancel stays on the menu.</summary>
    public void CloseQuitWin(string Type)
    {
        if (QuitObj.IsAlive()) QuitObj!.Dispose();
        QuitObj = null;
        if (Type == QuitWin.Quit) Control?.AskToQuit();
        else Trace.Write("window", "quit question cancelled");
    }

    public void PlayHandle()
    {
        if (SettingsOpen)
        {
            // Refused for now, not used up: Play must still answer once the window has gone.
            PlayButton?.StayLive();
            return;
        }
        PlayBubble();
        Control?.GoToPage(PAGE_INDEX + 1, null);
    }

    /// <summary>Offers the unfinished game, "Continue" with its level, when there is one.</summary>
    private void ShowContinue()
    {
        var state = Shelf?.UnfinishedState;
        bool offer = state != null && ContinueButton != null;
        ContinueButton?.gameObject.SetActive(offer);
        if (ContinueLabel != null)
        {
            ContinueLabel.gameObject.SetActive(offer);
            if (offer) ContinueLabel.text = "LEVEL " + state!.Level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (offer)
        {
            ContinueButton!.addEventListener(UEvent.EVENT_MOUSE_UP, ContinueHandle);
            Trace.Write("page", $"continue offered: level {state!.Level}, score {state.Score}");
        }
    }

    public void DailyHandle()
    {
        if (SettingsOpen)
        {
            DailyButton?.StayLive();
            return;
        }
        PlayBubble();
        Control?.GoToPage(PAGE_INDEX + 1, ParamTable.Of(MainPage.DailyKey, DateOnly.FromDateTime(LocalTime.Now.ToUniversalTime())));
    }

    public void ContinueHandle()
    {
        if (SettingsOpen)
        {
            ContinueButton?.StayLive();
            return;
        }
        if (Shelf?.UnfinishedState == null) return;
        PlayBubble();
        Control?.GoToPage(PAGE_INDEX + 1, ParamTable.Of(MainPage.ContinueKey, true));
    }

    public void RankHandle()
    {
        if (SettingsOpen) return;
        PlayBubble();
        GameData.ShowLeaderBoard();
    }

    /// <summary>The host whose stats the stats button shows.</summary>
    private static DesktopHost? StatsHost => HostPlayer.currentActivity as DesktopHost;

    public void StatsHandle()
    {
        if (SettingsOpen) return;
        PlayBubble();
        StatsHost?.ShowStats();
    }

    public void SetHandle()
    {
        // The sound precedes the check: a press while settings are open is heard but creates no
        // second window.
        PlayBubble();
        if (SettingsOpen || Setwins_link == null) return;
        Setwins_Obj = Setwins_link.Instantiate(transform).GetComponent<Setwins>()!;
        Setwins_Obj.Game = this;
        Setwins_Obj.init();
        Trace.Write("window", "settings open");
    }

    public void MoreHandle()
    {
        if (SettingsOpen) return;
        PlayBubble();
        GameData.ShowMoreGame();
    }

    public void ColseSet()
    {
        if (Setwins_Obj.IsAlive()) Setwins_Obj!.Dispose();
        // Dropping the reference makes SettingsOpen false, whether or not the window was still
        // alive.
        Setwins_Obj = null;
    }

    public new void Dispose()
    {
        PlayButton?.removeEventListener(UEvent.EVENT_MOUSE_UP, PlayHandle);
        ContinueButton?.removeEventListener(UEvent.EVENT_MOUSE_UP, ContinueHandle);
        DailyButton?.removeEventListener(UEvent.EVENT_MOUSE_UP, DailyHandle);
        QuitButton?.removeEventListener(UEvent.EVENT_MOUSE_UP, QuitHandle);
        base.Dispose();
        gameObject.Destroy();
    }
}
