using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Quillex.Engine;
using Quillex.Game.Tests;
using Xunit.Abstractions;

namespace Quillex.Online.Tests;

/// <summary>
/// Quitting when the server is not answering: nothing listens on its port (the upload fails at
/// once), or something takes the connection and never replies. Either way quitting does not wait
/// for the upload, and the upload stays marked for the next start.
/// </summary>
[Collection("Online")]
public sealed class QuitWithoutServerTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("quillex-quit-none-");
    private readonly TcpListener _silent = new(IPAddress.Loopback, 0);
    private readonly ITestOutputHelper _out;
    private GameHarness? _h;

    public QuitWithoutServerTests(ITestOutputHelper output) => _out = output;

    public void Dispose()
    {
        _h?.Dispose();
        GameStatics.Reset();
        _silent.Stop();
        try { _data.Delete(recursive: true); } catch (IOException) { }
    }

    /// <summary>A loopback address nothing listens on: a port taken and let go again.</summary>
    private static string NothingListening()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/";
    }

    /// <summary>A port whose connections are taken by the system and never answered (the listener accepts nothing).</summary>
    private string NeverReplies()
    {
        _silent.Start();
        return $"http://127.0.0.1:{((IPEndPoint)_silent.LocalEndpoint).Port}/";
    }

    // A refused upload may have failed before quitting looks (then it did not reach the server) or
    // not yet (then it is not waited for); a connection that is never answered is never waited for.
    [Theory]
    [InlineData(false, "the upload (did not reach the server before quitting|was not waited for: the server is not answering); the next start sends it")]
    [InlineData(true, "the upload was not waited for: the server is not answering; the next start sends it")]
    public void Quitting_when_the_server_is_not_answering_keeps_the_upload_for_the_next_start_without_waiting(bool connectionTaken, string said)
    {
        GameStatics.Reset();
        _h = new GameHarness(withCamera: false);
        _h.Scene.DataDirectory = _data.FullName;
        var server = connectionTaken ? NeverReplies() : NothingListening();
        GameScene.Build(_h.Scene, new GameOptions { ServerUrl = server }, GameHarness.Head(Guid.NewGuid().ToString("N")));
        var http = OnlineHttp.For(_h.Scene);
        http.TimeoutSeconds = 60; // a silent server never ends a request by itself in this test's time
        // The start's own requests: refused at once, or hanging on the silent server.
        for (int i = 0; i < 300 && (i < 30 || (!connectionTaken && http.InFlight > 0)); i++)
        {
            _h.Tick();
            Thread.Sleep(1);
        }
        Assert.False(http.ServerAnswering);
        GameConfig.GemsNum = 4;
        GameData.SaveGemNum(true);
        GameData.saveHighSore(0, 2500, true);

        var clock = Stopwatch.StartNew();
        _h.Scene.NotifyApplicationQuit();
        _out.WriteLine($"quitting took {clock.Elapsed.TotalMilliseconds:0.0} ms");

        Assert.Single(_h.Lines.Lines, l => System.Text.RegularExpressions.Regex.IsMatch(l.Line, "^" + said + "$"));
        Assert.DoesNotContain(_h.Lines.Lines, l => l.Line == "the upload reached the server before quitting");
        Assert.True(GameData.UploadPending);
        Assert.Equal(1, _h.Scene.Settings.GetInt(GameData.KeyUploadPending));
    }
}
