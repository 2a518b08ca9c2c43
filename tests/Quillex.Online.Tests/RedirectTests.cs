using System.Net.Sockets;
using Quillex.Online.Tests.Support;
using static Quillex.Online.Tests.Support.ReplyScripts;

namespace Quillex.Online.Tests;

/// <summary>
/// Redirects from the server: followed a few hops on the same host over http or https, and
/// anywhere else the request fails like any failed request, without a request to the other address.
/// </summary>
[Collection("Online")]
public sealed class RedirectTests
{
    /// <summary>A loopback server that answers its n-th connection with the n-th script line (the last repeats).</summary>
    private sealed class Scripted : IDisposable
    {
        private int _hits;
        private readonly RawListener _listener;

        public Scripted(Func<Scripted, int, string> answer) =>
            _listener = new RawListener(async (s, cancel) =>
            {
                int n = Interlocked.Increment(ref _hits);
                await RawListener.Write(s, answer(this, n), cancel);
            });

        public int Hits => Volatile.Read(ref _hits);
        public int Port => _listener.Port;
        public string BaseUrl => _listener.BaseUrl;
        public void Dispose() => _listener.Dispose();
    }

    private static string Redirect(string location, int status = 302) =>
        $"HTTP/1.1 {status} Moved\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";

    private static OnlineWorld World(string serverHost)
    {
        var w = new OnlineWorld(new HttpClientTransport());
        Prepare(w);
        GameData.NetAvailable = 1;
        GameData.ServerHost = serverHost;
        return w;
    }

    [Theory]
    [InlineData("/app_update.php?moved=1", 301)]
    [InlineData("app_update.php?moved=1", 302)]
    [InlineData("{self}app_update.php?moved=1", 307)]
    [InlineData("{self}app_update.php?moved=1", 308)]
    public void A_redirect_on_the_same_host_is_followed(string location, int status)
    {
        using var server = new Scripted((s, n) => n == 1
            ? Redirect(location.Replace("{self}", s.BaseUrl), status)
            : RawListener.Response(GoodReply(Config)));
        using var w = World(server.BaseUrl);
        w.Config();
        foreach (var step in ConfigSteps) step.Check(w, StepOutcome.Applied);
        Assert.Equal(2, server.Hits);
    }

    public static IEnumerable<object[]> Elsewhere()
    {
        yield return new object[] { "http://localhost:{otherPort}/app_update.php" };     // another host name
        yield return new object[] { "http://127.0.0.1:{otherPort}/app_update.php" };     // another port
        yield return new object[] { "http://localhost:{port}/app_update.php" };          // the same port by another name
        yield return new object[] { "https://127.0.0.2:{port}/app_update.php" };
        yield return new object[] { "file:///etc/passwd" };
        yield return new object[] { "ftp://127.0.0.1:{port}/app_update.php" };
        yield return new object[] { "http://user:secret@127.0.0.1:{port}/app_update.php" };
        yield return new object[] { "//localhost:{otherPort}/app_update.php" };
    }

    [Theory]
    [MemberData(nameof(Elsewhere))]
    public void A_redirect_anywhere_else_fails_the_request_and_nothing_is_fetched_there(string location)
    {
        using var other = new Scripted((_, _) => RawListener.Response(GoodReply(Config)));
        using var server = new Scripted((s, n) => n == 1
            ? Redirect(location.Replace("{otherPort}", other.Port.ToString()).Replace("{port}", s.Port.ToString()))
            : RawListener.Response(GoodReply(Config)));
        using var w = World(server.BaseUrl);
        w.Config();
        foreach (var step in ConfigSteps) step.Check(w, StepOutcome.NotApplied);
        Assert.Equal(0, GameData.NetAvailable);
        Assert.Equal(0, other.Hits);
        Assert.Equal(1, server.Hits);
    }

    [Fact]
    public void A_redirect_loop_is_given_up_after_a_few_hops()
    {
        using var server = new Scripted((s, n) => Redirect(s.BaseUrl + "app_update.php?hop=" + n));
        using var w = World(server.BaseUrl);
        w.Config();
        foreach (var step in ConfigSteps) step.Check(w, StepOutcome.NotApplied);
        Assert.Equal(HttpClientTransport.MaxRedirects + 1, server.Hits);
    }

    [Theory]
    [InlineData("http://a.example/", "http://a.example/x", true)]
    [InlineData("http://a.example/", "https://a.example/x", true)]
    [InlineData("http://a.example:8080/", "https://a.example:8080/x", true)]
    [InlineData("https://a.example/", "http://a.example/x", false)]
    [InlineData("http://a.example/", "http://A.EXAMPLE/x", true)]
    [InlineData("http://a.example/", "http://b.example/x", false)]
    [InlineData("http://a.example/", "http://a.example.evil/x", false)]
    [InlineData("http://a.example/", "http://a.example:8080/x", false)]
    [InlineData("http://a.example/", "ftp://a.example/x", false)]
    [InlineData("http://a.example/", "http://u@a.example/x", false)]
    public void Which_redirects_may_be_followed(string from, string to, bool allowed) =>
        Assert.Equal(allowed, HttpClientTransport.MayRedirect(new Uri(from), new Uri(to)));
}
