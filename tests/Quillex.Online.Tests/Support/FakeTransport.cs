using System.Collections.Concurrent;
using System.Text;

namespace Quillex.Online.Tests.Support;

/// <summary>A transport that answers from a function of the call and remembers every call it got.</summary>
internal sealed class FakeTransport : IHttpTransport
{
    private readonly Func<HttpCall, CancellationToken, Task<HttpReply>> _answer;

    public FakeTransport(Func<HttpCall, CancellationToken, Task<HttpReply>> answer) => _answer = answer;

    public ConcurrentQueue<HttpCall> Calls { get; } = new();

    public Task<HttpReply> SendAsync(HttpCall call, CancellationToken cancel)
    {
        Calls.Enqueue(call);
        return _answer(call, cancel);
    }

    /// <summary>Answers every call with this status and body.</summary>
    public static FakeTransport Replying(string body, int status = 200) => Replying(Encoding.UTF8.GetBytes(body), status);

    public static FakeTransport Replying(byte[] body, int status = 200) =>
        new((_, _) => Task.FromResult(new HttpReply(status, body)));

    /// <summary>Throws as a refused or broken connection does.</summary>
    public static FakeTransport Failing(Exception ex) => new((_, _) => Task.FromException<HttpReply>(ex));

    /// <summary>Never answers, and ignores cancellation too: only the caller's own deadline ends it.</summary>
    public static FakeTransport Hanging() => new((_, _) => new TaskCompletionSource<HttpReply>().Task);
}
