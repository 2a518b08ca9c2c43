using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Services;

/// <summary>
/// The small pulsing icon that advertises another app. It lives for the whole run; the controller
/// starts its loading, and the menu page and the pause and game-over windows show it at their
/// places and hide it again. A press opens the app's store page through the device bridge, and
/// the icon is not shown for that app again (the stored "_flowtui" mark keeps it so across runs,
/// until the configuration names another app).
/// <para>
/// Not loaded (<see cref="Http"/> none) → loading (<see cref="Http"/> set) → loaded
/// (<see cref="loadAds"/>; shown or hidden as the pages ask) → pressed (never again this run).
/// A failed load stays "loading": no second download is tried in the same run.
/// </para>
/// </summary>
public class FlowAds : BaseSpriteAnim
{
    public const string IconLayer = "FlowAd";

    /// <summary>The icon is drawn at this size (world units, the longer side), whatever its pixels.</summary>
    public const float IconSide = 0.9f;

    public Template? UHttp_link;
    public UHttp? Http;
    public GameButton? ImageButton;
    public GameObject? Image;
    public bool loadAds;
    public GameControl? Control;

    // The modal windows open over the icon's place, and how many of them were already open when it
    // was last shown: the icon belongs to the topmost of those (the menu, a pause or game-over
    // window), and a window opened later lays its veil over the icon too.
    private readonly List<WindowsBase> _covers = new();
    private int _shownUnder;

    /// <summary>The icon is under a modal window that did not ask for it: drawn and pressed below that window's veil.</summary>
    public bool Covered { get; private set; }

    /// <summary>How many press listeners are registered on the icon (each show adds one, each hide removes one).</summary>
    public int PressListeners => ImageButton != null ? ImageButton.ListenerCount(UEvent.EVENT_MOUSE_UP) : 0;

    protected override void Start()
    {
        Image?.SetActive(false);
    }

    public bool CanShow() =>
        GameData.flowtujian_icon.Length > 0
        && GameData.flowtui_appleId.Length > 0
        && GameData.ReadIntPrefs(GameData.flowtui_appleId + GameData.SuffixFlowTui, 0) != 1
        && GameData.NetAvailable != 0;

    public void Init()
    {
        if (!CanShow() || UHttp_link == null) return;
        Http = UHttp_link.Instantiate(transform).GetComponent<UHttp>();
        if (Http == null) return;
        Http.addEventListener(UHttp.EVENT_HTTP_LOCDCOMPLTE, loadCompletedHandle);
        Http.addEventListener(UHttp.EVENT_HTTP_ERROR, loadErrorHandle);
        Http.Read(GameData.flowtujian_icon + ".png", UHttp.image, true, false, GameData.ImageServiceHost + GameData.image_Path);
        Trace.Write("flowads", "loading " + GameData.flowtujian_icon);
    }

    public void loadCompletedHandle()
    {
        var texture = Http?.GetTexture();
        var sr = Image != null ? Image.GetComponent<SpriteRenderer>() : null;
        if (texture == null || sr == null) return;
        Restack();
        sr.sprite = new Picture(texture);
        float side = Math.Max(sr.sprite.WorldWidth, sr.sprite.WorldHeight);
        float s = side > 0f ? IconSide / side : 1f;
        Image!.transform.localScale = new Vector3(s, s, 1f);
        var box = Image.GetComponent<BoxCollider2D>();
        if (box != null) box.size = new Vector2(sr.sprite.WorldWidth, sr.sprite.WorldHeight);
        init(ParamTable.Of("Type", 3, "ScaleBig", 0.08f, "ScaleSmall", 0.12f));
        loadAds = true;
        Trace.Write("flowads", "loaded");
    }

    /// <summary>The loader stays, so this run tries no second download.</summary>
    public void loadErrorHandle() => Trace.Write("flowads", "load failed");

    /// <summary>Shows the icon at a design point (top-left origin, y down), or starts its loading when none was made yet.</summary>
    public void ShowFlowAds(float xx, float yy)
    {
        if (loadAds)
        {
            if (GameData.NetAvailable == 0 || Image == null) return;
            Image.SetActive(true);
            SetFlashPostion(xx, yy);
            DropClosedCovers();
            _shownUnder = _covers.Count;
            Restack();
            ImageButton?.addEventListener(UEvent.EVENT_MOUSE_UP, PressFlowAdsHandle);
            Trace.Write("flowads", $"shown at ({xx}, {yy})");
        }
        else if (Http == null)
        {
            Init();
        }
    }

    /// <summary>A modal window opens: unless it asks for the icon itself, the icon goes under its veil.</summary>
    public void CoveredBy(WindowsBase window)
    {
        if (!_covers.Contains(window)) _covers.Add(window);
        Restack();
    }

    /// <summary>A modal window has gone.</summary>
    public void Uncovered(WindowsBase window)
    {
        _covers.Remove(window);
        Restack();
    }

    private void DropClosedCovers()
    {
        for (int i = _covers.Count - 1; i >= 0; i--)
            if (!_covers[i].IsAlive() || _covers[i].Game == null) _covers.RemoveAt(i);
        if (_shownUnder > _covers.Count) _shownUnder = _covers.Count;
    }

    // Covered, the icon draws on the windows' layer just below the lowest veil, so the veil both
    // dims it and takes its presses; uncovered it is back on its own layer above everything.
    private void Restack()
    {
        DropClosedCovers();
        Covered = _covers.Count > _shownUnder;
        var sr = Image != null ? Image.GetComponent<SpriteRenderer>() : null;
        if (sr == null) return;
        sr.sortingLayerName = Covered ? WindowParts.Layer : IconLayer;
        sr.sortingOrder = Covered ? WindowParts.DimmerOrder - 1 : 0;
    }

    public void HideFlowAds()
    {
        if (!loadAds) return;
        Image?.SetActive(false);
        ImageButton?.removeEventListener(UEvent.EVENT_MOUSE_UP, PressFlowAdsHandle);
    }

    public void PressFlowAdsHandle()
    {
        Control?.Sound?.PlaySound(GameConfig.BubbleClip, 1f, 0f);
        string app = GameData.flowtui_appleId;
        if (GameData.Platform == GameConfig.IPHONE) (GameData.GameInterface as IphoneInterface)?.OpenAppleAppPage(app);
        else (GameData.GameInterface as AndroidInterface)?.OpenGooglePlay(app);
        HideFlowAds();
        loadAds = false;
        GameData.SaveIntPrefs(app + GameData.SuffixFlowTui, 1);
        Trace.Write("flowads", "pressed " + app);
    }
}
