using System.Diagnostics;
using Quillex.Engine;
using Quillex.Game.Tests;
using Quillex.Online.Tests.Support;

namespace Quillex.Online.Tests;

/// <summary>
/// The upload made as the game quits, against the live server with a delay put in front of it:
/// quitting waits a short while for the upload in flight, and one that does not arrive in time is
/// kept in the store and sent by the next start.
/// </summary>
[Collection("Online")]
public sealed class QuitUploadTests : IClassFixture<LiveServerFixture>, IDisposable
{
    private readonly LiveServer _server;
    private readonly string _device = Guid.NewGuid().ToString("N");
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("quillex-quit-");
    private readonly DelayedUploads _net = new();
    private GameHarness? _h;

    public QuitUploadTests(LiveServerFixture fixture) => _server = fixture.Server;

    public void Dispose()
    {
        _net.Release();
        _h?.Dispose();
        GameStatics.Reset();
        try { _data.Delete(recursive: true); } catch (IOException) { }
    }

    /// <summary>The real transport, with uploads held back for <see cref="Delay"/> first (until released).</summary>
    private sealed class DelayedUploads : IHttpTransport
    {
        private readonly HttpClientTransport _inner = new();
        private CancellationTokenSource _release = new();

        public TimeSpan Delay { get; set; }

        public int UploadsSent;

        /// <summary>The held uploads give up, as they would when their process ended.</summary>
        public void Release()
        {
            _release.Cancel();
            _release = new CancellationTokenSource();
        }

        public async Task<HttpReply> SendAsync(HttpCall call, CancellationToken cancel)
        {
            if (call.Method == HttpCall.Post && Delay > TimeSpan.Zero)
            {
                using var both = CancellationTokenSource.CreateLinkedTokenSource(cancel, _release.Token);
                await Task.Delay(Delay, both.Token);
            }
            if (call.Method == HttpCall.Post) Interlocked.Increment(ref UploadsSent);
            return await _inner.SendAsync(call, cancel);
        }
    }

    /// <summary>A start of the game as a new process would make it, on the stored settings of the run before.</summary>
    private GameHarness Run()
    {
        var before = _h?.Scene.Settings;
        _h?.Dispose();
        GameStatics.Reset();
        _h = new GameHarness(withCamera: false);
        if (before != null)
            foreach (var key in before.Keys.ToList())
            {
                var text = before.GetString(key, "\u0001");
                if (text != "\u0001") _h.Scene.Settings.SetString(key, text);
                else _h.Scene.Settings.SetInt(key, before.GetInt(key));
            }
        _h.Scene.DataDirectory = _data.FullName;
        GameScene.Build(_h.Scene, new GameOptions { ServerUrl = _server.BaseUrl }, GameHarness.Head(_device));
        OnlineHttp.For(_h.Scene).Transport = _net;
        OnlineHttp.For(_h.Scene).TimeoutSeconds = 60;
        Settle();
        return _h;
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

    private static void NewProgress(int gems, int score)
    {
        GameConfig.GemsNum = gems;
        GameData.SaveGemNum(true);
        GameData.saveHighSore(0, score, true);
    }

    private (long HighScore, long Gems) Stored() => _server.Device(_device) is { } d ? (d.HighScore, d.Gems) : (-1, -1);

    [Fact]
    public void Quitting_waits_for_an_upload_that_arrives_within_the_wait()
    {
        var h = Run(); // activates the device
        NewProgress(gems: 3, score: 4100);
        _net.Delay = TimeSpan.FromMilliseconds(400);

        h.Scene.NotifyApplicationQuit();

        // No frame after the quit: the upload reached the server while quitting waited.
        Assert.Equal(1, _net.UploadsSent);
        Assert.Equal((4100L, 3L), Stored());
        Assert.False(GameData.UploadPending);
        Assert.Contains(h.Lines.Lines, l => l.Line.Contains("the upload reached the server before quitting"));
    }

    [Fact]
    public void An_upload_that_does_not_arrive_in_time_is_sent_by_the_next_start()
    {
        var h = Run();
        NewProgress(gems: 7, score: 5300);
        _net.Delay = TimeSpan.FromMinutes(5);
        var clock = Stopwatch.StartNew();

        h.Scene.NotifyApplicationQuit();

        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "quitting waited for the upload without end");
        Assert.True(GameData.UploadPending);
        Assert.Equal(1, h.Scene.Settings.GetInt(GameData.KeyUploadPending));
        Assert.Contains(h.Lines.Lines, l => l.Line.Contains("the next start sends it"));
        _net.Release(); // the process is gone: so is its request
        Assert.Equal((0L, 0L), (Stored().HighScore, _net.UploadsSent));

        // The next start finds the mark and sends the high score and the gems it kept.
        _net.Delay = TimeSpan.Zero;
        Run();
        Assert.Equal(1, _net.UploadsSent);
        var stored = Stored();
        Assert.Equal(5300L, stored.HighScore);
        Assert.Equal((long)GameConfig.GemsNum, stored.Gems);
        Assert.False(GameData.UploadPending);

        // And the start after that has nothing left to send.
        Run();
        Assert.Equal(1, _net.UploadsSent);
    }

    [Fact]
    public void An_upload_refused_by_an_error_status_stays_marked_and_a_good_one_clears_the_mark()
    {
        var h = Run();
        NewProgress(gems: 2, score: 900);
        GameData.ServerHost = _server.BaseUrl + "nowhere/"; // the server answers 404
        h.Scene.NotifyApplicationFocus(false);
        Settle();
        Assert.True(GameData.UploadPending);

        GameData.ServerHost = _server.BaseUrl;
        NewProgress(gems: 2, score: 950);
        h.Scene.NotifyApplicationFocus(false);
        Settle();
        Assert.False(GameData.UploadPending);
        Assert.Equal(950L, Stored().HighScore);
    }
}
