/*
 * Passes requests on to another transport, HttpClientTransport by default, and lets a test count
 * them by the end of their path.
 */
using System.Collections.Concurrent;

namespace Quillex.Online.Tests.Support;

/// <summary>The network transport with a record of the calls that went through it.</summary>
internal sealed class CountingTransport : IHttpTransport
{
    private readonly IHttpTransport _inner;

    public CountingTransport(IHttpTransport? inner = null) => _inner = inner ?? new HttpClientTransport();

    public ConcurrentQueue<HttpCall> Calls { get; } = new();

    public int CountTo(string pathEnd) => Calls.Count(c => c.Url.AbsolutePath.EndsWith(pathEnd, StringComparison.Ordinal));

    public Task<HttpReply> SendAsync(HttpCall call, CancellationToken cancel)
    {
        // Recorded before it is passed on, so a call that then fails still counts.
        Calls.Enqueue(call);
        return _inner.SendAsync(call, cancel);
    }
}
