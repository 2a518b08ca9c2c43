using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// The game's one scene: the desktop host that answers the device bridge, the camera with its
/// screen adaptation, the two sound players, and the root object carrying the application
/// controller, which builds everything else when it starts.
/// </summary>
public static class GameScene
{
    public const string RootName = "GameRoot";
    public const string CameraName = "Main Camera";

    /// <summary>
    /// Opens web pages for the host. The window sets the desktop's real opener before building;
    /// left unset (headless runs, tests) page requests are reported and go nowhere.
    /// </summary>
    public static IPageOpener? PageOpener { get; set; }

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

    public static void Build(Scene scene, GameOptions options)
    {
        scene.MakeCurrent();
        BaseEase.RegisterAll();

        var dataDir = scene.DataDirectory ?? options.DataDirectory ?? SettingsStore.DefaultDataDirectory();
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

        var hostObj = new GameObject(scene, "DesktopHost");
        var host = hostObj.AddComponent<DesktopHost>();
        host.Settings = HostSettings.Load(dataDir, scene.Log);
        host.Leaderboard = LocalLeaderboard.Open(dataDir, scene.Log);
        host.Opener = PageOpener;

        var camObj = new GameObject(scene, CameraName);
        camObj.transform.position = new Vector3(0f, 0f, -10f);
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 4f;
        cam.aspect = 0.6f;
        var adaptation = camObj.AddComponent<ScreenAdaptation>();

        var musicObj = new GameObject(scene, "Music");
        var musicSource = musicObj.AddComponent<AudioSource>();
        musicSource.clip = scene.Resources.LoadClip(SoundFiles.Music);
        musicSource.loop = true;
        musicSource.volume = 0.6f;
        var music = musicObj.AddComponent<MusicManage>();
        // The music source plays by itself from the start; the board page pauses and resumes it.
        musicSource.Play();

        var soundObj = new GameObject(scene, "Sound");
        soundObj.AddComponent<AudioSource>();
        var sound = soundObj.AddComponent<SoundManage>();
        sound.LoadClips(scene.Resources);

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
        DevTools.Attach(scene, options);

        if (Trace.Enabled) Trace.Write("shell", $"scene built: data in {dataDir}, server {GameData.ServerHost}");
    }
}
