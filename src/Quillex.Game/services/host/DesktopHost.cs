using System.Collections.Concurrent;
using System.Globalization;
using Quillex.Engine;

namespace Quillex.Game.Services.Host;

/// <summary>
/// The desktop's answer to the bridge's host activity: the leaderboard is a file in the data
/// directory shown in an overlay, toasts are drawn over the game, page requests open the system's
/// browser, and the desktop shows no advertising. Callbacks go to the scene object
/// "AndroidManager" as named messages on the main thread, between the game's own updates, the way
/// a phone host's messages arrive; work done off the main thread (the network check) hands its
/// result back through a queue that <see cref="Update"/> drains.
/// </summary>
public sealed class DesktopHost : Component, IHostActivity, IGameRecorder, IRecordKeeper
{
    private readonly record struct Callback(string Name, string Text);

    private readonly ConcurrentQueue<Callback> _callbacks = new();
    private HostToastView? _toast;
    private HostLeaderboardView? _board;
    private HostStatsView? _statsView;
    private HostDailyView? _dailyView;

    public HostSettings Settings { get; set; } = new();
    public LocalLeaderboard? Leaderboard { get; set; }
    public RecordShelf? Records { get; set; }
    public RecordShelf? DailyRecords { get; set; }

    /// <summary>The player's numbers over every game, folded in as each game ends.</summary>
    public StatsBook? Stats { get; set; }
    public IPageOpener? Opener { get; set; }
    public INetworkProbe Probe { get; set; } = new TcpNetworkProbe();

    /// <summary>The name of the host's scene object.</summary>
    public const string ObjectName = "DesktopHost";

    /// <summary>
    /// The host as the desktop runs it: settings and the local leaderboard from the data directory,
    /// pages handed to the given opener (none: page requests are reported and go nowhere).
    /// </summary>
    public static DesktopHost Create(Scene scene, string dataDir, IPageOpener? opener)
    {
        var host = new GameObject(scene, ObjectName).AddComponent<DesktopHost>();
        host.Settings = HostSettings.Load(dataDir, scene.Log);
        host.Leaderboard = LocalLeaderboard.Open(dataDir, scene.Log);
        host.Records = RecordShelf.Open(dataDir, scene.Log);
        host.DailyRecords = RecordShelf.Open(dataDir, scene.Log, RecordShelf.DailyPrefix);
        host.Stats = StatsBook.Open(dataDir, host.Records, scene.Log);
        host.Stats.Follow(host.Records);
        host.Opener = opener;
        host._online = DailyOnline.Attach(host.gameObject, dataDir);
        return host;
    }

    /// <summary>Callbacks waiting for the main thread (for tests).</summary>
    public int PendingCallbacks => _callbacks.Count;

    /// <summary>How many pages were handed to the opener.</summary>
    public int PagesOpened { get; private set; }

    protected override void Awake()
    {
        // Published at once, so the bridge finds its host however the start order falls.
        HostPlayer.currentActivity = this;
    }

    protected override void Start()
    {
        Leaderboard ??= LocalLeaderboard.InMemory(scene.Log);
        int best = Leaderboard.Best;
        if (best > 0) Post("LeaderBoardScoreCallback", best.ToString(CultureInfo.InvariantCulture));
        if (Settings.EarnGemOffer) Post("BackUmengData", "1");
    }

    protected override void OnDestroy()
    {
        if (HostPlayer.currentActivity == this) HostPlayer.currentActivity = null;
        Records?.Dispose();
        DailyRecords?.Dispose();
    }

    /// <summary>Queues a callback for the main thread; safe from any thread.</summary>
    public void Post(string callback, string text) => _callbacks.Enqueue(new Callback(callback, text));

    protected override void Update()
    {
        while (_callbacks.TryPeek(out var cb))
        {
            var target = scene.Find(HostPlayer.CallbackObjectName);
            if (target == null) break; // the bridge is not there yet: keep the order and try next frame
            _callbacks.TryDequeue(out _);
            Trace.Write("host", $"callback {cb.Name}({cb.Text})");
            target.SendMessage(cb.Name, cb.Text);
        }
    }

    public void onEvent(string eventName, string value)
    {
        // The submission event arrives with its trailing NUL; a transport that cut it off is fine too.
        string name = eventName.TrimEnd('\0');
        if (Trace.Enabled) Trace.Write("host", $"event {Printable(eventName)} {Printable(value)}");
        switch (name)
        {
            case "SubmitScoreAuto":
                SubmitScore(value);
                break;
            case "ShowLeaderBoard":
                ShowLeaderBoard();
                break;
            case "TostMessage":
                ShowToast(value);
                break;
            case "MoreGame":
            case "OpenGooglePlay":
            case "FeedBack":
            case "FaceBook":
            case "Twitter":
            case "Share":
                OpenPage(name, value);
                break;
            case "ShowAds":
            case "HideAds":
            case "Interstitial":
                Trace.Write("host", $"no advertising on the desktop: {name} ignored");
                break;
            case "GetNetWork":
                CheckNetwork();
                break;
            case "SaveStarString":
            case "SaveScoreString":
            case "ShowWindows":
                Trace.Write("host", $"{name} has nothing to do on the desktop");
                break;
            default:
                scene.Log.Once("host:" + name, LogLevel.Warning, $"host: unknown event '{Printable(name)}' ignored");
                break;
        }
    }

    private static string Printable(string s) => s.Replace("\0", "\\0", StringComparison.Ordinal);

    // The bridge submits the stored high score each time a level is judged. The desktop's board
    // keeps games instead (GameStands), so a submission is only noted.
    private void SubmitScore(string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int score) || score <= 0)
        {
            Trace.Write("host", $"submission '{value}' refused: not a positive score");
            return;
        }
        Trace.Write("host", $"high score {score} submitted; the leaderboard keeps games");
    }

    public int GameStarted()
    {
        Leaderboard ??= LocalLeaderboard.InMemory(scene.Log);
        int game = Leaderboard.NewGame();
        Trace.Write("host", $"game {game} started");
        return game;
    }

    public void GameStands(int game, int score, int level, int record = 0)
    {
        Leaderboard ??= LocalLeaderboard.InMemory(scene.Log);
        Leaderboard.RecordGame(game, score, level, LocalTime.Now, record);
        if (score > 0) Trace.Write("host", $"leaderboard: game {game} at {score}, level {level}");
    }

    private void OpenPage(string eventName, string value)
    {
        var url = Settings.PageFor(eventName, value);
        if (url == null)
        {
            scene.Log.Warning($"host: {eventName} opens no page: its address is not an http or https page");
            Trace.Write("host", $"page for {eventName} refused");
            return;
        }
        if (Opener == null)
        {
            scene.Log.Warning($"host: no page opener; {url} not opened");
            return;
        }
        bool started = Opener.Open(url);
        PagesOpened++;
        Trace.Write("host", $"page {url} {(started ? "opened" : "could not be opened")}");
        if (!started) scene.Log.Warning($"host: could not open {url}");
    }

    private void CheckNetwork()
    {
        // Read the server on the main thread; only the connection attempt runs elsewhere.
        if (!Uri.TryCreate(GameData.ServerHost, UriKind.Absolute, out var server)
            || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
        {
            Post("CallBackNetState", "0");
            return;
        }
        var timeout = TimeSpan.FromSeconds(Settings.NetworkTimeoutSeconds);
        var probe = Probe;
        Task.Run(async () =>
        {
            bool up;
            try { up = await probe.ProbeAsync(server, timeout).ConfigureAwait(false); }
            catch (Exception) { up = false; }
            Post("CallBackNetState", up ? "1" : "0");
        });
    }

    // ---- what the host draws ----

    public HostToastView? Toast => _toast.IsAlive() ? _toast : null;

    public HostLeaderboardView? LeaderboardView => _board.IsAlive() ? _board : null;

    public HostStatsView? StatsView => _statsView.IsAlive() ? _statsView : null;

    /// <summary>The host's window open over the game, if any: it takes the keys that close it.</summary>
    public HostDailyView? DailyView => _dailyView.IsAlive() ? _dailyView : null;

    public HostPlateView? Overlay => (HostPlateView?)DailyView ?? (HostPlateView?)StatsView ?? LeaderboardView;

    /// <summary>The daily attempts kept so far, proven; empty without a shelf for them.</summary>
    public DailyResults ReadDailyResults() => (DailyRecords != null ? DailyResults.Read(DailyRecords.Folder) : new DailyResults()).ReadPars();

    private DailyOnline? _online;

    /// <summary>The daily puzzle's queue of attempts for the server and its online board.</summary>
    public DailyOnline DailyOnline => _online.IsAlive() ? _online! : _online = DailyOnline.Attach(gameObject, null);

    /// <summary>
    /// The end of a daily attempt (the board page's): the attempt goes to the online queue, its
    /// window opens, and <paramref name="closed"/> runs once the player has read it.
    /// </summary>
    public void ShowDaily(DateOnly day, int score, int par, Action closed, GameRecord? attempt = null)
    {
        DailyRecords?.Flush(TimeSpan.FromSeconds(1));
        if (attempt != null) DailyOnline.Submit(attempt);
        if (_dailyView.IsAlive()) _dailyView!.gameObject.Destroy();
        _dailyView = HostDailyView.Create(this, day, score, par, ReadDailyResults(), LocalTime.Now.ToUniversalTime(), closed);
        DailyOnline.ReadStandings(day, _dailyView.ShowOnline);
    }

    private void ShowToast(string text)
    {
        if (!_toast.IsAlive()) _toast = HostToastView.Create(this);
        _toast!.Show(text, Settings.ToastSeconds);
        Trace.Write("window", $"toast \"{text}\"");
    }

    private void ShowLeaderBoard()
    {
        Leaderboard ??= LocalLeaderboard.InMemory(scene.Log);
        if (_board.IsAlive()) _board!.gameObject.Destroy();
        _board = HostLeaderboardView.Create(this, Leaderboard);
        Trace.Write("window", $"leaderboard open ({Math.Min(10, Leaderboard.Entries.Count)} scores)");
    }

    /// <summary>
    /// Plays the game of record file <paramref name="record"/> on the board (a leaderboard row's
    /// press): the file is read and proven first; one that cannot be shown is said in a toast and
    /// a log line, and nothing else happens. False when nothing was opened.
    /// </summary>
    public bool WatchRecord(int record)
    {
        string why = "";
        GameRecord? game = null;
        if (record <= 0 || Records == null) why = "no record of it was kept";
        else
        {
            string path = RecordShelf.PathOf(Records.Folder, record);
            // The game just left may still be on its way to the disk.
            Records.Flush(TimeSpan.FromSeconds(1));
            try
            {
                if (new FileInfo(path).Length > GameRecord.MaxBytes) why = "its record is too large";
                else game = GameRecord.Read(File.ReadAllBytes(path), out why);
                if (game != null && new Replay().Verify(game, out why) == null) game = null;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                why = ex is FileNotFoundException or DirectoryNotFoundException ? "its record is gone" : ex.Message;
            }
        }
        var control = scene.Find(GameScene.RootName)?.GetComponent<GameControl>();
        if (game == null || control == null)
        {
            if (game != null) why = "there is no board to show it on";
            scene.Log.Warning($"game {record} cannot be shown: {why}");
            ShowToast("This game cannot be shown");
            return false;
        }
        if (_board.IsAlive()) _board!.Close();
        Trace.Write("host", $"watching game {record}");
        control.Watch(game);
        return true;
    }

    /// <summary>Opens the stats window (the menu's stats button).</summary>
    public void ShowStats()
    {
        Stats ??= StatsBook.InMemory(scene.Log);
        if (_statsView.IsAlive()) _statsView!.gameObject.Destroy();
        var today = DateOnly.FromDateTime(LocalTime.Now.ToUniversalTime());
        _statsView = HostStatsView.Create(this, Stats, today, DailyRecords != null ? ReadDailyResults() : null);
        Trace.Write("window", $"stats open ({Stats.GamesPlayed} games)");
    }

    /// <summary>Where the host's overlays hang: under the camera, so they stay put while pages slide.</summary>
    internal Transform OverlayParent()
    {
        var cam = Camera.main;
        return cam != null ? cam.transform : transform;
    }
}
