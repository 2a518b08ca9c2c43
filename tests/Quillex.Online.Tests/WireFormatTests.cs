/*
 * Pins the exact text of the requests that the game sends. Most tests take a world and a fake
 * transport from World, run one exchange and compare the recorded call with a literal address or
 * form body. Two tests put the real HTTP transport in front of a one-request loopback server, to
 * show that nothing is encoded again or changed on its way to the socket. The last test calls the
 * form builder directly, with no request at all.
 */
using System.Text;
using Quillex.Online.Tests.Support;

namespace Quillex.Online.Tests;

/// <summary>The three requests on the wire: addresses, field order, percent-encoding, phone type, the debug version.</summary>
[Collection("Online")]
public sealed class WireFormatTests
{
    private static (OnlineWorld World, FakeTransport Net) World()
    {
        // A bare success is enough, as the tests using this world look at what was sent and not at
        // what the reply changes.
        var net = FakeTransport.Replying("{\"state\":\"success\"}");
        var w = new OnlineWorld(net);
        // Holds characters that would break a query if sent raw: a space, a slash, the separators
        // & = ?, a non-ASCII letter and a plus sign.
        GameData.Phone_UUID = "dev 1/&=?é+";
        GameData.PhoneRatio = "720x1280";
        GameData.Phone_Name = "Ann's phone & co";
        GameData.updateVersion = 12;
        return (w, net);
    }

    /// <summary>
    /// Written out as a literal so the expected text does not depend on the encoder under test. The
    /// space is %20 and not a plus, é is its two UTF-8 bytes %C3%A9, and the plus is %2B.
    /// </summary>
    private const string EncodedId = "dev%201%2F%26%3D%3F%C3%A9%2B";

    [Theory]
    [InlineData(2, false, "http://quillex.test/app_update.php?appId=16&phoneType=android&phoneId=" + EncodedId + "&ver=12")]
    [InlineData(1, false, "http://quillex.test/app_update.php?appId=16&phoneType=iphone&phoneId=" + EncodedId + "&ver=12")]
    [InlineData(7, false, "http://quillex.test/app_update.php?appId=16&phoneType=android&phoneId=" + EncodedId + "&ver=12")]
    [InlineData(2, true, "http://quillex.test/app_update.php?appId=16&phoneType=android&phoneId=" + EncodedId + "&ver=0")]
    public void The_configuration_request(int platform, bool debug, string expected)
    {
        var (w, net) = World();
        using (w)
        {
            // By the cases above, 1 gives iphone while 2 and the unlisted 7 both give android.
            // Debug mode sends ver=0 in place of the saved 12.
            GameData.Platform = platform;
            GameData.IsDebug = debug;
            w.Config();
            var call = Assert.Single(net.Calls);
            Assert.Equal(HttpCall.Get, call.Method);
            // OriginalString is the address as it was built; other views of a Uri may unescape or
            // normalise it and hide an encoding error.
            Assert.Equal(expected, call.Url.OriginalString);
            Assert.Null(call.FormBody);
            Assert.Equal(OnlineHttp.DefaultMaxTextBytes, call.MaxBytes);
            if (debug) Assert.Contains(w.H.Lines.Lines, l => l.Line == expected);
        }
    }

    [Fact]
    public void The_progress_request()
    {
        var (w, net) = World();
        using (w)
        {
            GameData.IsDebug = true;
            w.Progress();
            const string expected = "http://quillex.test/app_request.php?appId=16&phoneType=android&phoneId=" + EncodedId
                + "&Ratio=720x1280&PName=Ann%27s%20phone%20%26%20co";
            Assert.Equal(expected, Assert.Single(net.Calls).Url.OriginalString);
            Assert.Contains(w.H.Lines.Lines, l => l.Line == "===RequestGameData===================================" + expected);
        }
    }

    [Fact]
    public void The_upload_is_a_form_post_with_its_fields_in_order()
    {
        var (w, net) = World();
        using (w)
        {
            // Differs from the 16 in the other tests, which shows that the id is read from the
            // game data.
            GameData.appId = 17;
            GameConfig.GemsNum = 42;
            OnlineExchanges.SaveLeveStarAndScore(w.Bridge, 3400, "a b", "1&2");
            w.Settle();
            var call = Assert.Single(net.Calls);
            Assert.Equal(HttpCall.Post, call.Method);
            Assert.Equal("http://quillex.test/app_request.php", call.Url.OriginalString);
            // The space in the first text becomes %20. The & in the second becomes %26, as a raw
            // one would start a new field.
            Assert.Equal("appId=17&phoneType=android&phoneId=" + EncodedId + "&gems=42&score=3400&lStarString=a%20b&lScoreString=1%262"
                + "&Ratio=720x1280&PName=Ann%27s%20phone%20%26%20co", call.FormBody);
        }
    }

    [Fact]
    public void The_network_transport_posts_the_form_as_the_form_content_type()
    {
        string? seenHead = null, seenBody = null;
        // The listener calls this before it sends its reply, so both texts are set by the time the
        // upload has its answer.
        using var listener = new RawListenerWithBody((head, body) => { seenHead = head; seenBody = body; });
        using var w = new OnlineWorld(new HttpClientTransport());
        GameData.ServerHost = listener.BaseUrl;
        GameConfig.GemsNum = 3;
        w.Upload(9);
        Assert.NotNull(seenHead);
        Assert.StartsWith("POST /app_request.php HTTP/1.1", seenHead);
        Assert.Contains("Content-Type: application/x-www-form-urlencoded", seenHead);
        // The phone name is empty here, and its field is still sent, with nothing after the equals
        // sign.
        Assert.Equal("appId=16&phoneType=android&phoneId=device-1&gems=3&score=9&lStarString=1&lScoreString=1&Ratio=480x800&PName=", seenBody);
        // This id exists only in the listener's reply, so the answer was read back and applied
        // after the post.
        Assert.Equal("rate-7", GameData.RateAppId);
    }

    [Fact]
    public void The_network_transport_sends_the_percent_encoded_values_as_they_are()
    {
        string? seenHead = null;
        using var listener = new RawListenerWithBody((head, _) => seenHead = head);
        var (w, _) = World();
        using (w)
        {
            // Replaces the fake transport that World put in, and must be done before the request
            // is started.
            w.Http.Transport = new HttpClientTransport();
            GameData.ServerHost = listener.BaseUrl;
            w.Progress();
            Assert.NotNull(seenHead);
            // Matching through to HTTP/1.1 and the line end proves that nothing was added after
            // the last value.
            Assert.StartsWith("GET /app_request.php?appId=16&phoneType=android&phoneId=" + EncodedId
                + "&Ratio=720x1280&PName=Ann%27s%20phone%20%26%20co HTTP/1.1\r\n", seenHead);
        }
    }

    /// <summary>A loopback server that reads one request with its body and answers an upload.</summary>
    private sealed class RawListenerWithBody : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system choose a free port, which BaseUrl reads back once the listener
        /// has started.
        /// </summary>
        private readonly System.Net.Sockets.TcpListener _l = new(System.Net.IPAddress.Loopback, 0);

        public RawListenerWithBody(Action<string, string> seen)
        {
            // Started before the constructor returns, so BaseUrl has its port and a client can
            // connect even if the task has not yet reached the accept.
            _l.Start();
            _ = Task.Run(async () =>
            {
                using var client = await _l.AcceptTcpClientAsync();
                var s = client.GetStream();
                var buf = new List<byte>();
                // The head is read one byte at a time, so that reading stops exactly at the blank
                // line and takes no bytes of the body.
                var one = new byte[1];
                while (!Encoding.ASCII.GetString(buf.ToArray()).EndsWith("\r\n\r\n", StringComparison.Ordinal) && await s.ReadAsync(one) == 1) buf.Add(one[0]);
                var head = Encoding.ASCII.GetString(buf.ToArray());
                var lengthLine = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                // A request without a Content-Length, such as the GET of the progress test, is
                // taken to have an empty body.
                var body = new byte[lengthLine == null ? 0 : int.Parse(lengthLine.Split(':')[1].Trim())];
                // One read may return only part of the body, so reading goes on until the declared
                // length is reached.
                int got = 0;
                while (got < body.Length) got += await s.ReadAsync(body.AsMemory(got));
                seen(head, Encoding.UTF8.GetString(body));
                var reply = "{\"state\":\"success\",\"iosid\":\"rate-7\"}";
                await s.WriteAsync(Encoding.UTF8.GetBytes(RawListener.Response(reply)));
            });
        }

        public string BaseUrl => $"http://127.0.0.1:{((System.Net.IPEndPoint)_l.LocalEndpoint).Port}/";

        public void Dispose() => _l.Stop();
    }

    [Theory]
    [InlineData(-1, -1, "gems=0&score=0")]
    [InlineData(int.MinValue, int.MinValue, "gems=0&score=0")]
    [InlineData(int.MaxValue, int.MaxValue, "gems=2147483647&score=2147483647")]
    [InlineData(7, 0, "gems=7&score=0")]
    public void The_upload_never_carries_a_figure_the_server_refuses(int gems, int score, string expected)
    {
        var (w, _) = World();
        using (w)
        {
            GameConfig.GemsNum = gems;
            // Negative figures are sent as 0, and int.MaxValue passes unchanged. The & on both
            // sides makes the match cover whole values: score=0 cannot match the start of a longer
            // number.
            Assert.Contains("&" + expected + "&", OnlineExchanges.UploadForm(score, "1", "1"));
        }
    }
}
