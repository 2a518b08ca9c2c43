using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Templates;

/// <summary>
/// The game's one scene: the host the head supplies to answer the device bridge, the camera with
/// its screen adaptation, the two sound players, and the root object carrying the application
/// controller, which builds everything else when it starts.
/// </summary>
public static class GameScene
{
    public const string RootName = "GameRoot";
    public const string CameraName = "Main Camera";

    /// <summary>Template of the bridge object of Android builds (the desktop answers its calls).</summary>
    public static readonly Template AndroidBridge_link = new("AndroidManager", scene =>
    {
        var obj = new GameObject(scene, HostPlayer.CallbackObjectName);
        obj.AddComponent<AndroidInterface>();
        return obj;
    });

    public static readonly Template GameCenter_link = new("GameCenter", scene =>
    {
        var obj = new GameObject(scene, "GameCenter");
        obj.AddComponent<GameCenter>();
        return obj;
    });

    public static readonly Template IphoneBridge_link = new("IphoneManager", scene =>
    {
        var obj = new GameObject(scene, "IphoneManager");
        obj.AddComponent<IphoneInterface>().GameCenter_link = GameCenter_link;
        return obj;
    });

    /// <summary>The page templates in page-id order: page 1 the menu, page 2 the board.</summary>
    public static readonly List<Template> PageTemplates = new() { MenuTemplates.MenuPage_link, BoardTemplates.MainPage_link };

    public static void Build(Scene scene, GameOptions options, GameHead head)
    {
        ArgumentNullException.ThrowIfNull(head);
        BaseEase.RegisterAll();

        // Where a player's files live is the host's to say (each desktop has its own place for them).
        var dataDir = scene.DataDirectory ?? options.DataDirectory
            ?? throw new InvalidOperationException("the host gives the game its data folder before building it");
        scene.DataDirectory = dataDir;
        if (options.Trace)
        {
            scene.Trace.Enabled = true;
            scene.Trace.Sink ??= Console.Out.WriteLine;
        }
        if (options.Debug) scene.Log.DebugEnabled = true;

        GameData.Platform = GameConfig.ANDROID;
        GameData.IsDebug = options.Debug;
        OnlineSettings.Configure(scene, dataDir, options.ServerUrl);

        scene.DeviceId = head.DeviceId;
        head.Host?.Invoke(scene, dataDir);

        var camObj = new GameObject(scene, CameraName);
        camObj.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 4f;
        cam.aspect = 0.6f;
        var adaptation = camObj.AddComponent<ScreenAdaptation>();

        // The music plays by itself from the start; the board page pauses and resumes it.
        var music = PresentationTemplates.Music_link.Instantiate(scene, null).GetComponent<MusicManage>()!;
        var sound = PresentationTemplates.Sound_link.Instantiate(scene, null).GetComponent<SoundManage>()!;

        var root = new GameObject(scene, RootName);
        var control = root.AddComponent<GameControl>();
        root.AddComponent<FocusNavigator>();
        control.AndInterface = AndroidBridge_link;
        control.IpInterface = IphoneBridge_link;
        control.Pages = PageTemplates.ToArray();
        control.CameraObject = adaptation;
        control.Music = music;
        control.Sound = sound;
        control.FlowAdsObject = FlowAdsTemplates.Create(scene, control);
        control.WatchFirst = options.Watch;
        control.DailyFirst = options.Daily;
        control.ProgressNotKept = options.ProgressNotKept;
        foreach (var attach in head.Tools) attach(scene, options);

        if (Trace.Enabled) Trace.Write("shell", $"scene built: data in {dataDir}, server {GameData.ServerHost}");
    }
}
