using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Quillex.Engine;
using Quillex.Game.Tests;

namespace Quillex.Online.Tests;

/// <summary>
/// The daily attempts' way to the server, on the game's own scene against the live server: an
/// attempt made offline is queued on disk and goes out at the next start; one the server refuses
/// is dropped with one log line and never sent again; what else an answer can be keeps or drops
/// the attempt by one table; the day's board comes back with the player's rank and name.
/// </summary>
[Collection("Online")]
public sealed class DailyQueueTests : IClassFixture<LiveServerFixture>, IDisposable
{
    private readonly LiveServer _server;
    private readonly string _device = Guid.NewGuid().ToString("N");
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("quillex-daily-");
    private readonly Network _net = new();
    private GameHarness? _h;
    private List<string> _trace = new();

    public DailyQueueTests(LiveServerFixture fixture) => _server = fixture.Server;

    public void Dispose()
    {
        _h?.Dispose();
        GameStatics.Reset();
        try { _data.Delete(recursive: true); } catch (IOException) { }
    }

    /// <summary>The real transport, or a refused connection while <see cref="Down"/>; counts the attempts posted.</summary>
    private sealed class Network : IHttpTransport
    {
        private readonly HttpClientTransport _inner = new();

        public volatile bool Down;
        public int Posts;

        public Task<HttpReply> SendAsync(HttpCall call, CancellationToken cancel)
        {
            if (call.Method == HttpCall.Post && call.Url.AbsolutePath.StartsWith("/daily/", StringComparison.Ordinal)) Interlocked.Increment(ref Posts);
            if (Down) return Task.FromException<HttpReply>(new HttpRequestException("Connection refused"));
            return _inner.SendAsync(call, cancel);
        }
    }

    private static DateOnly Today => DailyBoard.DayOf(DateTimeOffset.UtcNow);

    /// <summary>Today's board played to its end through the rules, the first piece with a partner each time; <paramref name="claimExtra"/> points claimed on top.</summary>
    private static GameRecord Attempt(int claimExtra = 0)
    {
        var rules = new GameRules();
        var s = GameRules.NewDaily(Today);
        var record = new GameRecord { Mode = GameRecord.DailyMode, Date = DailyBoard.DateText(Today), Seed = s.Seed };
        while (!s.Over)
        {
            var g = s.AsGrid();
            int k = BoardRules.FirstWithPartner(ref g);
            var a = GameAction.Press(k / GameState.Cols, k % GameState.Cols);
            Assert.True(rules.Apply(s, a));
            record.Actions.Add(a);
        }
        record.Score = s.Score + claimExtra;
        record.Level = s.Level;
        record.Finished = true;
        return record;
    }

    /// <summary>A start of the game as a new process makes it, on the stored settings and the data folder of the run before.</summary>
    private DesktopHost Start()
    {
        var before = _h?.Scene.Settings;
        _h?.Dispose();
        GameStatics.Reset();
        _h = new GameHarness(withCamera: false, now: DateTime.Now);
        if (before != null)
            foreach (var key in before.Keys.ToList())
            {
                var text = before.GetString(key, "\u0001");
                if (text != "\u0001") _h.Scene.Settings.SetString(key, text);
                else _h.Scene.Settings.SetInt(key, before.GetInt(key));
            }
        _h.Scene.DataDirectory = _data.FullName;
        _h.Scene.Trace.Enabled = true;
        _trace = new List<string>();
        _h.Scene.Trace.Keep = _trace;
        GameScene.Build(_h.Scene, new GameOptions { ServerUrl = _server.BaseUrl }, GameHarness.Head(_device));
        OnlineHttp.For(_h.Scene).Transport = _net;
        Settle();
        return (DesktopHost)HostPlayer.currentActivity!;
    }

    private void Settle()
    {
        var http = OnlineHttp.For(_h!.Scene);
        var clock = Stopwatch.StartNew();
        int quiet = 0;
        while (quiet < 30)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 30, "the game kept waiting for the server");
            _h.Tick();
            quiet = http.InFlight == 0 ? quiet + 1 : 0;
            if (http.InFlight > 0) Thread.Sleep(2);
        }
    }

    private string[] Queued() => Directory.Exists(Path.Combine(_data.FullName, DailyOnline.QueueFolderName))
        ? Directory.GetFiles(Path.Combine(_data.FullName, DailyOnline.QueueFolderName))
        : Array.Empty<string>();

    private async Task<JsonElement?> RankOnServer()
    {
        using var http = new HttpClient();
        var reply = await http.GetAsync(DailyOnline.RankUrl(_server.BaseUrl, DailyBoard.DateText(Today), _device));
        if (reply.StatusCode == HttpStatusCode.NotFound) return null;
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    [Fact]
    public async Task An_attempt_made_offline_is_queued_on_disk_and_goes_out_at_the_next_start_with_the_name()
    {
        var record = Attempt();
        _net.Down = true;
        var host = Start();
        Assert.True(DailyOnline.StoreName("  Ann Q.", out _));
        host.DailyOnline.Submit(record);
        Settle();

        // Offline, the attempt waits on disk; nothing reached the server.
        Assert.Single(Queued());
        Assert.Null(await RankOnServer());
        Assert.Contains(_trace, l => l.Contains("1 attempt wait for the next start", StringComparison.Ordinal));

        // The next start, with the network back, sends it once and empties the queue.
        _net.Down = false;
        int postsBefore = _net.Posts;
        host = Start();
        Assert.Empty(Queued());
        Assert.Equal(1, _net.Posts - postsBefore);
        var rank = await RankOnServer();
        Assert.NotNull(rank);
        Assert.Equal(record.Score, rank!.Value.GetProperty("score").GetInt32());
        Assert.Equal("Ann Q.", rank.Value.GetProperty("name").GetString());

        // The day's board as the window reads it: the player's own place, and the player among the best.
        DailyStandings? standings = null;
        host.DailyOnline.ReadStandings(Today, s => standings = s);
        Settle();
        Assert.NotNull(standings);
        Assert.Null(standings!.Problem);
        Assert.Equal(new DailyRow(rank.Value.GetProperty("rank").GetInt64(), "Ann Q.", record.Score), standings.Own);
        Assert.Contains(standings.Own!.Value, standings.Top);
    }

    [Fact]
    public void A_refused_attempt_is_dropped_with_one_log_line_and_never_sent_again()
    {
        var host = Start();
        _h!.Lines.Lines.Clear();
        host.DailyOnline.Submit(Attempt(claimExtra: 1));
        Settle();

        Assert.Empty(Queued());
        Assert.Equal(1, host.DailyOnline.Refused);
        var warning = Assert.Single(_h.Lines.Lines, l => l.Line.Contains("daily:", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("refused", warning.Line);
        Assert.Contains("its actions give", warning.Line);

        int posts = _net.Posts;
        host.DailyOnline.Send();
        Start();
        Assert.Equal(posts, _net.Posts);
    }

    [Fact]
    public void An_attempt_on_its_way_holds_neither_the_frame_nor_the_quit()
    {
        using var w = new OnlineWorld(FakeTransport.Hanging());
        w.Http.TimeoutSeconds = 60;
        var online = DailyOnline.Attach(w.H.Create("Host"), w.DataDirectory);
        w.H.Tick();
        online.Submit(Attempt());
        w.H.Frames(3);

        // On its way, on the worker: the frames go on, the attempt waits on disk meanwhile, and the
        // quit's short wait for uploads does not count it.
        Assert.Equal(1, w.Http.InFlight);
        Assert.True(online.Sending);
        Assert.Equal(1, online.Waiting);
        Assert.Equal(0, GameData.UploadsInFlight);
    }

    public static TheoryData<int, bool> Answers => new()
    {
        // status, kept for the next start
        { 200, false },
        { 400, false },
        { 404, false },
        { 413, false },
        { 422, false },
        { 408, true },
        { 429, true },
        { 500, true },
        { 503, true },
        { 0, true }, // no reply at all
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_keeps_the_attempt_for_the_next_start_only_when_it_says_not_now(int status, bool kept)
    {
        using var w = new OnlineWorld(status == 0
            ? FakeTransport.Failing(new HttpRequestException("Connection refused"))
            : FakeTransport.Replying(status == 200 ? """{"state":"success","score":1,"rank":1,"players":1}""" : """{"state":"error","error_type":6,"reason":"no"}""", status));
        var online = DailyOnline.Attach(w.H.Create("Host"), w.DataDirectory);
        w.H.Tick();
        online.Submit(Attempt());
        w.Settle();

        Assert.Equal(kept ? 1 : 0, online.Waiting);
        Assert.Equal((status == 200 ? 1 : 0, DailyOnline.IsRefusal(status) ? 1 : 0), (online.Accepted, online.Refused));
    }
}
