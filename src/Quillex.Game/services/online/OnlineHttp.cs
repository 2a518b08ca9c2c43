using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Quillex.Engine;

namespace Quillex.Game.Services.Online;

/// <summary>
/// The game's HTTP client and file reader. A request is handed to a worker at once, so the frame
/// that makes it never waits; the worker's outcome is queued, and this component's
/// <see cref="Update"/> hands it to its <see cref="OnlineRequest"/> on the main thread, before
/// that frame's timed sequences run. Every request has a deadline and every reply a size limit;
/// whatever the transport does (hang, throw, flood), the request ends as an error.
/// <para>
/// One runner per scene, on its own object, made the first time something asks for it.
/// </para>
/// </summary>
public sealed class OnlineHttp : Component
{
    public const string ObjectName = "OnlineHttp";
    public const float DefaultTimeoutSeconds = 10f;
    /// <summary>The configuration and progress replies are a few hundred bytes; anything near this is not ours.</summary>
    public const int DefaultMaxTextBytes = 64 * 1024;
    /// <summary>Promotion pictures are small icons.</summary>
    public const int DefaultMaxImageBytes = 2 * 1024 * 1024;

    private static readonly ConditionalWeakTable<Scene, OnlineHttp> Runners = new();

    private readonly ConcurrentQueue<(OnlineRequest Request, int Status, byte[]? Body, string? Error)> _finished = new();
    private readonly SemaphoreSlim _arrived = new(0);
    private int _inFlight;

    public IHttpTransport Transport { get; set; } = HttpClientTransport.Shared;

    public float TimeoutSeconds { get; set; } = DefaultTimeoutSeconds;

    public int MaxTextBytes { get; set; } = DefaultMaxTextBytes;

    public int MaxImageBytes { get; set; } = DefaultMaxImageBytes;

    /// <summary>Requests started and not yet handed back.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    private int _answering;

    /// <summary>
    /// Whether the server is answering: a request of this run got an HTTP reply (whatever its
    /// status), and none since ended without one (nothing listening, no route, no reply in time).
    /// False until the first reply. Quitting waits for an upload only while this holds: a server
    /// that is not answering would only make the player wait for the upload to fail.
    /// </summary>
    public bool ServerAnswering => Volatile.Read(ref _answering) == 1;

    /// <summary>The scene's runner, made on first use (again if its object was destroyed).</summary>
    public static OnlineHttp For(Scene scene)
    {
        if (Runners.TryGetValue(scene, out var runner) && runner.IsAlive()) return runner;
        var obj = new GameObject(scene, ObjectName);
        runner = obj.AddComponent<OnlineHttp>();
        Runners.AddOrUpdate(scene, runner);
        return runner;
    }

    /// <summary>The runner of the current scene.</summary>
    public static OnlineHttp Current =>
        For(Scene.Require("OnlineHttp.Current"));

    protected override void Update() => HandBack();

    private void HandBack()
    {
        while (_finished.TryDequeue(out var f))
        {
            Interlocked.Decrement(ref _inFlight);
            f.Request.Finish(f.Status, f.Body, f.Error);
        }
    }

    /// <summary>
    /// Blocks the calling (main) thread until <paramref name="settled"/> holds, handing back every
    /// request that ends meanwhile, or until <paramref name="limit"/> has passed; whether it held.
    /// For the last moments of the process, when no frame will come to hand them back.
    /// </summary>
    public bool WaitUntil(Func<bool> settled, TimeSpan limit)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            HandBack();
            if (settled()) return true;
            var left = limit - clock.Elapsed;
            if (left <= TimeSpan.Zero) return false;
            _arrived.Wait(left);
        }
    }

    /// <summary>An http or https address, or null (the game fetches nothing else from the network).</summary>
    public static Uri? WebAddress(string url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        foreach (char c in url)
            if (c <= ' ' || c == '\u007f') return null;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return null;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return null;
        return uri.Host.Length > 0 ? uri : null;
    }

    public OnlineRequest Get(string url, int maxBytes)
    {
        var uri = WebAddress(url);
        if (uri == null) return Refuse(url, "not an http or https address");
        var call = new HttpCall(HttpCall.Get, uri, null, maxBytes);
        return Begin(url, maxBytes, httpStatus: true, (transport, cancel) => transport.SendAsync(call, cancel));
    }

    public OnlineRequest PostForm(string url, string formBody, int maxBytes)
    {
        var uri = WebAddress(url);
        if (uri == null) return Refuse(url, "not an http or https address");
        var call = new HttpCall(HttpCall.Post, uri, formBody, maxBytes);
        return Begin(url, maxBytes, httpStatus: true, (transport, cancel) => transport.SendAsync(call, cancel));
    }

    /// <summary>A POST of a JSON text (a daily attempt's record) under the same deadline and reply limit as a form.</summary>
    public OnlineRequest PostJson(string url, string json, int maxBytes)
    {
        var uri = WebAddress(url);
        if (uri == null) return Refuse(url, "not an http or https address");
        var call = new HttpCall(HttpCall.Post, uri, json, maxBytes, HttpCall.JsonContentType);
        return Begin(url, maxBytes, httpStatus: true, (transport, cancel) => transport.SendAsync(call, cancel));
    }

    /// <summary>Reads a local file off the main thread, like a download ("file://" reads of the cache).</summary>
    public OnlineRequest ReadFile(string path, int maxBytes) =>
        Begin("file://" + path, maxBytes, httpStatus: false, async (_, cancel) =>
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, useAsync: true);
            if (stream.Length > maxBytes) throw new IOException($"file of {stream.Length} bytes is over the limit of {maxBytes}");
            var body = await HttpClientTransport.ReadCapped(stream, maxBytes, cancel).ConfigureAwait(false);
            return new HttpReply(0, body);
        });

    /// <summary>
    /// A request that is never sent. It still ends between frames like any other, so the sequence
    /// that asked sees the same order of events whatever the reason.
    /// </summary>
    public OnlineRequest Refuse(string url, string reason)
    {
        var request = new OnlineRequest(url);
        Interlocked.Increment(ref _inFlight);
        _finished.Enqueue((request, 0, null, reason));
        _arrived.Release();
        return request;
    }

    private OnlineRequest Begin(string url, int maxBytes, bool httpStatus, Func<IHttpTransport, CancellationToken, Task<HttpReply>> work)
    {
        var request = new OnlineRequest(url);
        var transport = Transport;
        var timeout = TimeSpan.FromSeconds(Math.Max(0.01f, TimeoutSeconds));
        Interlocked.Increment(ref _inFlight);
        int settled = 0;
        void Settle(int status, byte[]? body, string? error)
        {
            // The reply and the deadline race; whichever comes first is the outcome.
            if (Interlocked.Exchange(ref settled, 1) != 0) return;
            if (httpStatus) Volatile.Write(ref _answering, status > 0 ? 1 : 0);
            _finished.Enqueue((request, status, body, error));
            _arrived.Release();
        }

        var cts = new CancellationTokenSource(timeout);
        cts.Token.Register(() => Settle(0, null, $"no reply within {timeout.TotalSeconds:0.##} s"));
        _ = Task.Run(async () =>
        {
            try
            {
                var reply = await work(transport, cts.Token).ConfigureAwait(false);
                if (reply == null) Settle(0, null, "no reply");
                else if (reply.Body.Length > maxBytes) Settle(reply.Status, null, $"reply is over the limit of {maxBytes} bytes");
                else if (httpStatus && !reply.IsSuccess) Settle(reply.Status, reply.Body, "HTTP " + reply.Status);
                else Settle(reply.Status, reply.Body, null);
            }
            catch (OperationCanceledException) when (cts.IsCancellationRequested)
            {
                Settle(0, null, $"no reply within {timeout.TotalSeconds:0.##} s");
            }
            catch (Exception ex)
            {
                Settle(0, null, ex.GetType().Name + ": " + ex.Message);
            }
            finally
            {
                cts.Dispose();
            }
        });
        return request;
    }
}
