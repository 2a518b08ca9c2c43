using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Shell;

/// <summary>
/// The application controller on the scene's root object: start-up (saved data, the bridge, the
/// camera, the first page, the online configuration), the page on screen and the sliding switch
/// between pages, and the cloud-save triggers when the application loses focus or quits.
/// <para>
/// A switch creates the new page one design width beside the old one and slides the camera there;
/// when the slide ends the old page is disposed, page and camera jump back to the origin together
/// (the picture does not move) and only then is the new page started.
/// </para>
/// </summary>
public sealed class GameControl : Component
{
    public const float SlideTime = 0.5f;
    public const string ComeDirection = "Come";
    public const string BackDirection = "Back";

    public Template? AndInterface;
    public Template? IpInterface;
    public FlowAds? FlowAdsObject;
    public Template[] Pages = Array.Empty<Template>();
    public static int MENU_INDEX = 1;
    public static int MAIN_INDEX = 2;
    public ScreenAdaptation? CameraObject;
    public MusicManage? Music;
    public SoundManage? Sound;
    public GameObject? PreGameView;
    public GameObject? CurGameView;
    public IntervalTimer? Time_link;
    public IntervalTimer? UpdateEventTimer;
    public Template? adView_link;
    public AdS? adViewObj;
    public static int GAME_BEFORE_STATE = 0;
    public static int GAME_STATE = 0;

    private PhoneInterface? _listeningTo;

    private GameObject? CameraTarget => CameraObject.IsAlive() ? CameraObject!.gameObject : null;

    protected override void Start()
    {
        GameData.InitAry();
        if (GameData.Platform != GameConfig.IPHONE)
        {
            GameData.Phone_UUID = scene.DeviceId;
            if (GameData.IsDebug) GameData.Phone_UUID = GameData.DebugDeviceId;
        }
        if (!GameData.Init)
        {
            GameData.Init = true;
            CreateBridge();
            GameData.InitGameData();
            // The last run ended before its upload reached the server: send it now.
            if (GameData.UploadPending && GameData.GameInterface != null) GameData.SaveDataToServer();
        }
        CameraObject?.init();
        FlowAdsObject?.Init();
        GAME_STATE = MENU_INDEX;
        MoveScene(ComeDirection, new ParamTable());
        if (WatchFirst is { } watch)
        {
            WatchFirst = null;
            Watch(watch);
        }
        else if (DailyFirst is { } day)
        {
            DailyFirst = null;
            PlayDaily(day);
        }
        var bridge = GameData.GameInterface;
        if (GameData.needUpdateOnline && bridge.IsAlive())
        {
            bridge!.addEventListener(PhoneInterface.UpdateCompleteEvent, UpdateQorvOnlineComplete);
            _listeningTo = bridge;
            bridge.UpdateOnlineConfig();
        }
    }

    private void CreateBridge()
    {
        PhoneInterface bridge;
        if (GameData.Platform == GameConfig.IPHONE)
        {
            var ip = IpInterface!.Instantiate(null).GetComponent<IphoneInterface>()!;
            ip.init();
            bridge = ip;
        }
        else
        {
            var android = AndInterface!.Instantiate(null).GetComponent<AndroidInterface>()!;
            android.init();
            bridge = android;
        }
        GameData.GameInterface = bridge;
        bridge.Control = this;
        if (Trace.Enabled) Trace.Write("shell", $"bridge {bridge.GetType().Name} on '{bridge.gameObject.name}'");
    }

    protected override void OnDestroy()
    {
        if (_listeningTo.IsAlive()) _listeningTo!.removeEventListener(PhoneInterface.UpdateCompleteEvent, UpdateQorvOnlineComplete);
        _listeningTo = null;
    }

    // ---- page switching ----

    public void GoToPage(int Page_id, ParamTable? Para) => Switch(Page_id, Para, ComeDirection);

    /// <summary>A day whose puzzle to play once the menu is up (the window's daily start).</summary>
    public DateOnly? DailyFirst;

    /// <summary>Plays the daily puzzle of <paramref name="day"/> (UTC) on the board page.</summary>
    public void PlayDaily(DateOnly day) => GoToPage(MAIN_INDEX, ParamTable.Of(MainPage.DailyKey, day));

    /// <summary>A record to watch once the menu is up (the window's replay start).</summary>
    public GameRecord? WatchFirst;

    /// <summary>Plays a game's record on the board page; leaving it comes back to the menu.</summary>
    public void Watch(GameRecord record) => GoToPage(MAIN_INDEX, ParamTable.Of(MainPage.WatchKey, record));

    private GameRandom? _gameSeeds;
    private int _gamesBegun;

    /// <summary>
    /// The seed of the next new game: the run's first game plays the scene's seed (so a given seed
    /// plays that game), the later ones follow from it.
    /// </summary>
    public int NextGameSeed()
    {
        if (_gamesBegun++ == 0) return scene.Random.Seed;
        _gameSeeds ??= new GameRandom(GameRandom.CosmeticSeed(scene.Random.Seed) ^ 0x6A3E5D1);
        return unchecked((int)_gameSeeds.NextUInt());
    }

    public void BackToPage(int Page_id, ParamTable? Para) => Switch(Page_id, Para, BackDirection);

    /// <summary>
    /// Asked before a switch brings in a page: false while the host is still readying what that
    /// page can show (the window uploading its pictures). The switch is then held, and made in the
    /// first frame the answer is true; a later request replaces a held one.
    /// </summary>
    public Func<int, bool>? PageReady;

    private (int Page, ParamTable? Para, string Direction)? _held;

    /// <summary>
    /// Set once the player has asked to leave the game (the menu's quit question answered Quit).
    /// The host closes the window at the next frame, the same way as when its close button is
    /// pressed, so the records, settings and uploads are seen to as at any close.
    /// </summary>
    public bool QuitAsked { get; private set; }

    public void AskToQuit()
    {
        if (QuitAsked) return;
        QuitAsked = true;
        Trace.Write("shell", "quit asked");
    }

    /// <summary>The host cannot write the data folder: nothing the game keeps outlives this run, and the menu says so.</summary>
    public bool ProgressNotKept { get; set; }

    /// <summary>The page a held switch waits to show; null when none is held.</summary>
    public int? HeldPage => _held?.Page;

    protected override void Update()
    {
        if (_held is not { } held || (PageReady != null && !PageReady(held.Page))) return;
        _held = null;
        Switch(held.Page, held.Para, held.Direction);
    }

    private void Switch(int pageId, ParamTable? para, string direction)
    {
        // Only the page being left can ask during a slide (the new one starts when the slide ends),
        // and it is going anyway. A second switch now would forget that page, never destroy it, and
        // leave its windows' veils over every page after it.
        if (PreGameView != null)
        {
            if (Trace.Enabled) Trace.Write("page", $"switch to {pageId} ignored: the switch to {GAME_STATE} is under way");
            return;
        }
        if (PageReady != null && !PageReady(pageId))
        {
            if (_held == null && Trace.Enabled) Trace.Write("page", $"held {GAME_STATE} -> {pageId} until its pictures are in");
            _held = (pageId, para, direction);
            return;
        }
        PreGameView = CurGameView;
        if (PreGameView != null) TakeNoMorePresses(PreGameView);
        CurGameView = null;
        GAME_BEFORE_STATE = GAME_STATE;
        GAME_STATE = pageId;
        if (Trace.Enabled) Trace.Write("page", $"switch {GAME_BEFORE_STATE} -> {pageId} ({direction})");
        ChangeScene(true, direction, para ?? new ParamTable());
    }

    /// <summary>
    /// The page being left still slides across the screen for half a second: it takes no more
    /// presses, or a player could go on selecting, removing and buying props on a page that is
    /// about to be destroyed, paying for a refresh that never comes.
    /// </summary>
    private static void TakeNoMorePresses(GameObject page)
    {
        var colliders = new List<Collider2D>();
        page.GetComponentsInChildren(colliders, includeInactive: true);
        for (int i = 0; i < colliders.Count; i++) colliders[i].enabled = false;
    }

    public void ChangeScene(bool move, string MoveDirect, ParamTable Para)
    {
        if (move)
        {
            MoveScene(MoveDirect, Para);
            return;
        }
        ChearBeforeScene();
        if (CurGameView != null) CurGameView.transform.position = Vector3.Zero;
        var cam = CameraTarget;
        if (cam != null) cam.transform.position = new Vector3(0f, cam.transform.position.Y, -10f);
        InitCurentScene(Para);
    }

    public void MoveScene(string direct, ParamTable Para)
    {
        float w = CoordinateSystem.Game_Width;
        if (CurGameView == null)
        {
            CurGameView = Pages[GAME_STATE - 1].Instantiate(transform);
            // The board's HUD reads from the slide's first frame, not only once the page starts.
            CurGameView.GetComponent<MainPage>()?.ShowHudAhead(Para);
        }
        if (direct == ComeDirection)
        {
            if (PreGameView == null)
            {
                ChangeScene(false, ComeDirection, Para);
                return;
            }
            Slide(w, Para);
        }
        else if (direct == BackDirection)
        {
            // Backwards always slides, even with no page to leave.
            Slide(-w, Para);
        }
    }

    private void Slide(float x, ParamTable para)
    {
        var p = CurGameView!.transform.position;
        CurGameView.transform.position = new Vector3(x, 0f, p.Z);
        var cam = CameraTarget;
        if (cam == null)
        {
            // Without a camera there is nothing to watch: finish the switch as the slide would.
            ChangeSceneComplete(para);
            return;
        }
        Tween.MoveTo(cam, Tween.Params().Set("x", x).Set("time", SlideTime).Set("oncompletetarget", gameObject).Set("oncompleteparams", para).Set("oncomplete", nameof(ChangeSceneComplete)));
    }

    public void ChangeSceneComplete(ParamTable Para) => ChangeScene(false, ComeDirection, Para ?? new ParamTable());

    public void ChearBeforeScene()
    {
        if (PreGameView == null) return;
        FlowAdsObject?.HideFlowAds();
        var page = PreGameView.GetComponent<PageInterface>();
        if (page is MenuPage menu) menu.Dispose();
        else if (page is MainPage board) board.Dispose();
        else if (page != null) page.Dispose();
        else PreGameView.Destroy();
        if (Trace.Enabled) Trace.Write("page", $"disposed {PreGameView.name}");
        PreGameView = null;
    }

    public void InitCurentScene(ParamTable Para)
    {
        if (CurGameView == null) return;
        var page = CurGameView.GetComponent<PageInterface>();
        if (Trace.Enabled) Trace.Write("page", $"start {GAME_STATE} ({page?.GetType().Name ?? "no page"})");
        if (page is MenuPage menu) menu.OnInit(this, GAME_STATE, Para);
        else if (page is MainPage board) board.OnInit(this, GAME_STATE, Para);
        else if (page != null) page.Dispose();
    }

    // ---- online configuration ----

    public void UpdateQorvOnlineComplete(EventRecord e)
    {
        if (e.data is not UpdateEvent u || u.state != "success") return;
        if (GameData.IAd_Show == 1 && GameData.IAd_Unit.Length > 10 && UpdateEventTimer != null)
            UpdateEventTimer.ClearInterval();
    }

    // ---- ad hooks the iPhone bridge forwards to ----

    public void CreateAd() { }

    public void ShowAd()
    {
        if (GameData.IsDebug) Log.Info("=============ShowAd=");
    }

    public void HideAd()
    {
        if (GameData.IsDebug) Log.Info("=============HideAd=");
    }

    public void ShowInterstitial()
    {
        if (GameData.IsDebug) Log.Info("=============ShowInterstitial=");
    }

    // ---- cloud-save triggers ----

    public void OnApplicationFocus(bool focused)
    {
        if (focused) return;
        bool marked = MarkedForUpload();
        Log.Info($"OnApplicationFocus focus={focused} CanSubmitToServer={marked}");
        if (GameConfig.GemChange || marked) GameData.SaveDataToServer();
    }

    /// <summary>How long quitting waits for an upload in flight to a server that is answering (the process ends right after).</summary>
    public static readonly TimeSpan QuitUploadWait = TimeSpan.FromSeconds(2);

    public void OnApplicationQuit()
    {
        if (GameConfig.GemChange) GameData.SaveDataToServer();
        else if (MarkedForUpload()) GameData.SaveDataToServer();
        // The process ends when this returns: give an upload in flight a short while to arrive,
        // but only while the server is answering. One that does not arrive stays marked in the
        // store, and the next start sends it.
        if (GameData.UploadsInFlight == 0) return;
        var http = OnlineHttp.For(scene);
        // What has ended already (an upload refused at once) is handed back first, without waiting.
        bool ended = http.WaitUntil(() => GameData.UploadsInFlight == 0, TimeSpan.Zero);
        if (!ended && !http.ServerAnswering)
        {
            Log.Info("the upload was not waited for: the server is not answering; the next start sends it");
            return;
        }
        if (!ended) http.WaitUntil(() => GameData.UploadsInFlight == 0, QuitUploadWait);
        Log.Info(GameData.UploadPending
            ? "the upload did not reach the server before quitting; the next start sends it"
            : "the upload reached the server before quitting");
    }

    private static bool MarkedForUpload()
    {
        var list = GameData.CanSubmitToServer;
        int i = GameData.levelMode_Index;
        return list != null && i >= 0 && i < list.Count && list[i];
    }

}
