using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// The application controller on the scene's root object: start-up (saved data, the bridge, the
/// camera, the first page, the online configuration), the page on screen and the sliding switch
/// between pages, and the cloud-save triggers when the application loses focus or quits.
/// </summary>
public sealed class GameControl : Component
{
    public const float SlideTime = 0.5f;
    public const string ComeDirection = "Come";
    public const string BackDirection = "Back";

    public Template? AndInterface;
    public Template? IpInterface;
    public Template[] Pages = Array.Empty<Template>();
    public static int MENU_INDEX = 1;
    public static int MAIN_INDEX = 2;
    public GameObject? CameraObjectHolder;
    public GameObject? PreGameView;
    public GameObject? CurGameView;
    public IntervalTimer? Time_link;
    public IntervalTimer? UpdateEventTimer;
    public Template? adView_link;
    public AdS? adViewObj;
    public static int GAME_BEFORE_STATE = 0;
    public static int GAME_STATE = 0;

    private GameObject? CameraTarget => CameraObjectHolder;

    public void GoToPage(int Page_id, ParamTable? Para) => Switch(Page_id, Para, ComeDirection);

    public void BackToPage(int Page_id, ParamTable? Para) => Switch(Page_id, Para, BackDirection);

    private void Switch(int pageId, ParamTable? para, string direction)
    {
        PreGameView = CurGameView;
        CurGameView = null;
        GAME_BEFORE_STATE = GAME_STATE;
        GAME_STATE = pageId;
        Trace.Write("page", $"switch {GAME_BEFORE_STATE} -> {pageId} ({direction})");
        ChangeScene(true, direction, para ?? new ParamTable());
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
            var template = Pages[GAME_STATE - 1];
            CurGameView = template.Instantiate(transform);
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
            Slide(-w, Para);
        }
    }

    private void Slide(float x, ParamTable para)
    {
        var p = CurGameView!.transform.position;
        CurGameView.transform.position = new Vector3(x, 0f, p.Z);
        var cam = CameraTarget;
        if (cam == null) return;
        Tween.MoveTo(cam, ParamTable.Of(
            "x", x,
            "time", SlideTime,
            "oncompletetarget", gameObject,
            "oncompleteparams", para,
            "oncomplete", nameof(ChangeSceneComplete)));
    }

    public void ChangeSceneComplete(ParamTable Para) => ChangeScene(false, ComeDirection, Para);

    public void ChearBeforeScene()
    {
        if (PreGameView == null) return;
        var page = PreGameView.GetComponent<PageInterface>();
        if (page != null) page.Dispose();
        else PreGameView.Destroy();
        PreGameView = null;
    }

    public void InitCurentScene(ParamTable Para)
    {
        if (CurGameView == null) return;
        var page = CurGameView.GetComponent<PageInterface>();
        if (page == null) return;
        Trace.Write("page", $"start {GAME_STATE} ({page.GetType().Name})");
        page.Dispose();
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

    public void OnApplicationQuit()
    {
        if (GameConfig.GemChange) GameData.SaveDataToServer();
        else if (MarkedForUpload()) GameData.SaveDataToServer();
    }

    private static bool MarkedForUpload()
    {
        var list = GameData.CanSubmitToServer;
        int i = GameData.levelMode_Index;
        return list != null && i >= 0 && i < list.Count && list[i];
    }

    public static void ResetForTests()
    {
        MENU_INDEX = 1;
        MAIN_INDEX = 2;
        GAME_BEFORE_STATE = 0;
        GAME_STATE = 0;
    }
}
