/*
 * Runs the configuration, progress and upload exchanges against transports and loopback servers
 * that fail, stall or send too much, and checks what is left in the game data. Prepared builds a
 * world with known old values and the network marked up; the test then runs an exchange, and
 * AssertNothingApplied walks the exchange's step table to show that every old value survived. A
 * few tests end the other way, with a late but good reply that must still be applied in full. The
 * state is static, so the host, debug flag and timeout are set after Prepared and before the
 * request.
 */
using System.Diagnostics;
using System.Net.Sockets;
using Quillex.Online.Tests.Support;
using static Quillex.Online.Tests.Support.ReplyScripts;

namespace Quillex.Online.Tests;

/// <summary>
/// Requests that go wrong on the way: error statuses, empty replies, refused connections,
/// deadlines, slow and oversized replies, addresses that are not web addresses. None of them
/// throws or holds a frame; the configuration and progress requests count as "no network" and
/// change nothing else, uploads change nothing at all.
/// </summary>
[Collection("Online")]
public sealed class TransportFaultTests
{
    private static void AssertNothingApplied(OnlineWorld w, string exchange)
    {
        foreach (var step in Steps(exchange)) step.Check(w, StepOutcome.NotApplied);
        // Uploads never touch the network state; the other two mark it down.
        Assert.Equal(exchange == Upload ? 1 : 0, GameData.NetAvailable);
        // Holds outside debug mode only; the two debug tests below expect one error event for the
        // same kind of failure.
        Assert.Empty(w.Events);
    }

    private static OnlineWorld Prepared(IHttpTransport transport)
    {
        // The world comes first because Prepare writes into its preferences.
        var w = new OnlineWorld(transport);
        Prepare(w);
        // Must follow Prepare, which sets this to 0. Starting from 1 makes the drop to 0 visible
        // for configuration and progress, and shows that an upload leaves it alone.
        GameData.NetAvailable = 1;
        return w;
    }

    /// <summary>
    /// Three exchanges times seven statuses give 21 cases.
    /// </summary>
    public static IEnumerable<object[]> ErrorStatuses()
    {
        foreach (var exchange in new[] { Config, Progress, Upload })
            foreach (int status in new[] { 400, 404, 415, 429, 500, 502, 503 })
                yield return new object[] { exchange, status };
    }

    [Theory]
    [MemberData(nameof(ErrorStatuses))]
    public void A_reply_with_an_error_status_counts_as_no_answer_even_with_a_good_body(string exchange, int status)
    {
        // The body is the good reply, so if the status were ignored the new values would be
        // applied and the step checks would fail.
        using var w = Prepared(FakeTransport.Replying(GoodReply(exchange), status));
        Run(w, exchange);
        AssertNothingApplied(w, exchange);
    }

    public static IEnumerable<object[]> Exchanges() => new[] { Config, Progress, Upload }.Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void An_empty_reply_counts_as_no_answer(string exchange)
    {
        using var w = Prepared(FakeTransport.Replying(""));
        Run(w, exchange);
        AssertNothingApplied(w, exchange);
    }

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void A_transport_that_throws_counts_as_no_answer(string exchange)
    {
        using var w = Prepared(FakeTransport.Failing(new HttpRequestException("connection reset")));
        Run(w, exchange);
        AssertNothingApplied(w, exchange);
    }

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void A_refused_connection_counts_as_no_answer(string exchange)
    {
        using var w = Prepared(new HttpClientTransport());
        // A real socket is used here, so the failure comes from the network stack and not from a
        // prepared exception.
        GameData.ServerHost = $"http://127.0.0.1:{RawListener.ClosedPort()}/";
        Run(w, exchange);
        AssertNothingApplied(w, exchange);
    }

    [Fact]
    public void In_debug_mode_a_failed_configuration_request_is_logged_and_announced_as_error_1()
    {
        using var w = Prepared(FakeTransport.Failing(new HttpRequestException("connection refused")));
        GameData.IsDebug = true;
        w.Config();
        var e = Assert.Single(w.Events);
        Assert.Equal(("error", 1), (e.state, e.type));
        // The log line must carry the exception's own message, so the cause can be read from it.
        Assert.Contains(w.H.Lines.Lines, l => l.Line.StartsWith("error :", StringComparison.Ordinal) && l.Line.Contains("connection refused"));
    }

    [Fact]
    public void In_debug_mode_an_empty_reply_is_announced_as_error_1_without_an_error_text()
    {
        using var w = Prepared(FakeTransport.Replying(""));
        GameData.IsDebug = true;
        w.Config();
        Assert.Equal(("error", 1), (w.Events.Single().state, w.Events.Single().type));
        // No exception occurred, so there is no text to log, yet the event is the same as for a
        // failed connection.
        Assert.DoesNotContain(w.H.Lines.Lines, l => l.Line.StartsWith("error :", StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void A_request_that_never_ends_is_given_up_at_its_deadline_while_frames_go_on(string exchange)
    {
        using var w = Prepared(FakeTransport.Hanging());
        // A short deadline keeps the test quick, as the transport itself never completes.
        w.Http.TimeoutSeconds = 0.2f;
        var clock = Stopwatch.StartNew();
        Run(w, exchange);
        // Shows that the run really waited for the deadline and did not fail at once. The bound is
        // 0.19 and not 0.2 to allow for timer rounding.
        Assert.True(clock.Elapsed.TotalSeconds >= 0.19, $"ended after {clock.Elapsed.TotalSeconds} s");
        AssertNothingApplied(w, exchange);
    }

    [Fact]
    public void A_server_that_takes_the_connection_and_never_answers_is_given_up_at_the_deadline()
    {
        // The handler accepts the connection, writes nothing and waits until it is cancelled, so
        // only the client's deadline can end the request.
        using var silent = new RawListener((_, cancel) => Task.Delay(Timeout.Infinite, cancel));
        using var w = Prepared(new HttpClientTransport());
        GameData.ServerHost = silent.BaseUrl;
        w.Http.TimeoutSeconds = 0.3f;
        w.Config();
        AssertNothingApplied(w, Config);
    }

    [Fact]
    public void A_slow_reply_arrives_while_the_frames_go_on_and_is_then_applied()
    {
        var reply = GoodReply(Config);
        using var slow = new RawListener(async (s, cancel) =>
        {
            // The 400 ms must stay below the world's normal timeout, which this test leaves
            // unchanged.
            await Task.Delay(400, cancel);
            await RawListener.Write(s, RawListener.Response(reply), cancel);
        });
        using var w = Prepared(new HttpClientTransport());
        GameData.ServerHost = slow.BaseUrl;
        // Started directly and not through w.Config(), because the test needs the frame count that
        // Settle returns.
        OnlineExchanges.UpdateOnlineConfig(w.Bridge);
        int frames = w.Settle();

        // A request that held the frame would let few or no frames pass during the 400 ms.
        Assert.True(frames > 10, $"{frames} frames while waiting");
        foreach (var step in ConfigSteps) step.Check(w, StepOutcome.Applied);
        Assert.Single(w.Events);
    }

    [Fact]
    public void A_transport_that_blocks_its_thread_does_not_hold_the_frame_that_asked()
    {
        // Keeps the transport's thread blocked until the test opens it. The ten second limit on
        // the wait stops a broken run from hanging for good.
        using var gate = new ManualResetEventSlim(false);
        bool stillBlocked = false;
        var blocking = new FakeTransport((_, _) =>
        {
            // A badly behaved transport: it blocks the calling thread instead of returning a task.
            gate.Wait(TimeSpan.FromSeconds(10));
            return Task.FromResult(new HttpReply(200, System.Text.Encoding.UTF8.GetBytes(GoodReply(Config))));
        });
        using var w = Prepared(blocking);
        OnlineExchanges.UpdateOnlineConfig(w.Bridge);
        w.H.Frames(30);
        // Taken while the gate is still closed: 30 frames have run and the request is still in
        // flight. If the asking frame had been held, the wait would have timed out and the request
        // would no longer be pending. The result is asserted only after the gate is opened, so the
        // blocked thread is released either way.
        stillBlocked = !gate.IsSet && w.Http.InFlight == 1;
        gate.Set();
        w.Settle();

        Assert.True(stillBlocked);
        foreach (var step in ConfigSteps) step.Check(w, StepOutcome.Applied);
    }

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void A_reply_over_the_size_limit_counts_as_no_answer(string exchange)
    {
        // A well-formed reply, only far too long: a huge text in a field nobody reads.
        var huge = GoodReply(exchange).TrimEnd('}') + ",\"pad\":\"" + new string('x', OnlineHttp.DefaultMaxTextBytes) + "\"}";
        // The padding alone is as long as the limit, so the fields around it push the reply over
        // whatever their length.
        using var w = Prepared(FakeTransport.Replying(huge));
        Run(w, exchange);
        AssertNothingApplied(w, exchange);
    }

    public static IEnumerable<object[]> Floods() => new[]
    {
        new object[] { "declared" }, // the header admits it is too long
        new object[] { "chunked" },  // no length given: it is cut off while reading
    };

    [Theory]
    [MemberData(nameof(Floods))]
    public void A_server_that_sends_too_much_is_cut_off(string how)
    {
        using var flood = new RawListener(async (s, cancel) =>
        {
            if (how == "declared")
            {
                await RawListener.Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 100000000\r\n\r\n{\"state\":", cancel);
                // Promises 100000000 bytes but sends only a few. The delay ends by throwing on
                // cancellation, so this case never runs on into the chunked reply below.
                await Task.Delay(Timeout.Infinite, cancel);
            }
            await RawListener.Write(s, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n\r\n", cancel);
            // The chunk size is hexadecimal: 4000 is 0x4000, or 16384 bytes. A thousand of them
            // make 16384000 bytes, and no closing empty chunk is ever sent.
            var chunk = "4000\r\n" + new string(' ', 0x4000) + "\r\n";
            for (int i = 0; i < 1000; i++) await RawListener.Write(s, chunk, cancel);
        });
        using var w = Prepared(new HttpClientTransport());
        GameData.ServerHost = flood.BaseUrl;
        w.Config();
        AssertNothingApplied(w, Config);
    }

    public static IEnumerable<object[]> NotWebAddresses() => new[]
    {
        "", "file:///etc/", "ftp://quillex.test/", "javascript:alert(1)//", "quillex.test/", "/app/", "http:///",
        "http://quil lex.test/", "gopher://127.0.0.1/",
    }.Select(h => new object[] { h });

    [Theory]
    [MemberData(nameof(NotWebAddresses))]
    public void A_server_address_that_is_not_http_or_https_is_never_asked(string host)
    {
        // The transport would give a good answer if asked, so a request that slipped through would
        // show both in Calls and in the game data.
        var transport = FakeTransport.Replying(GoodReply(Config));
        using var w = Prepared(transport);
        GameData.ServerHost = host;
        w.Config();
        w.Progress();
        w.Upload(5);
        Assert.Empty(transport.Calls);
        // The configuration rules fit all three runs together: the first two mark the network
        // down, and the upload leaves it so.
        AssertNothingApplied(w, Config);
    }

    [Fact]
    public void An_upload_and_a_configuration_request_in_flight_together_each_apply_their_reply()
    {
        // The method tells the requests apart, since only the upload is a POST. The delays of 150
        // and 10 ms reverse the order in which they were started.
        var transport = new FakeTransport(async (call, cancel) =>
        {
            // The upload is answered last, after the configuration.
            bool upload = call.Method == HttpCall.Post;
            await Task.Delay(upload ? 150 : 10, cancel);
            return new HttpReply(200, System.Text.Encoding.UTF8.GetBytes(upload ? "{\"state\":\"success\",\"iosid\":\"rate-3\"}" : GoodReply(Config)));
        });
        using var w = Prepared(transport);
        // Both requests are started before any frame is run, so they overlap.
        OnlineExchanges.SaveLeveStarAndScore(w.Bridge, 100, "1", "1");
        OnlineExchanges.UpdateOnlineConfig(w.Bridge);
        w.Settle();

        Assert.Equal("rate-3", GameData.RateAppId); // the upload's answer came last
        // Both replies carry an iosid, so rate-3 replaces the configuration's rate-9. This 7 comes
        // only from the configuration and shows that its reply was applied too.
        Assert.Equal(7, GameData.updateVersion);
        Assert.Single(w.Events);
    }
}
