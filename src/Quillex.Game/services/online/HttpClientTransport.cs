using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Quillex.Game.Services.Online;

/// <summary>
/// The network transport: one shared <see cref="HttpClient"/>. The deadline comes from the caller's
/// cancellation, so the client itself has none; a body is read only up to the caller's limit, so a
/// server that sends too much cannot make the game hold it in memory.
/// <para>
/// Redirects are followed here, not by the client, and only a few hops, each to an http or https
/// address on the same host (and the same port, or the https port when it moves to https): a
/// server's answer must not send the game to fetch from anywhere else. A redirect anywhere else
/// fails the request like any other failure.
/// </para>
/// </summary>
public sealed class HttpClientTransport : IHttpTransport
{
    /// <summary>Redirect hops followed before the request is given up.</summary>
    public const int MaxRedirects = 3;

    private readonly HttpClient _client;

    public HttpClientTransport(HttpMessageHandler? handler = null)
    {
        handler ??= new SocketsHttpHandler();
        // The client must hand every redirect back to us for checking.
        if (handler is SocketsHttpHandler sockets) sockets.AllowAutoRedirect = false;
        else if (handler is HttpClientHandler classic) classic.AllowAutoRedirect = false;
        _client = new HttpClient(handler);
        _client.Timeout = Timeout.InfiniteTimeSpan;
        _client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Quillex", "1.0"));
    }

    /// <summary>The one transport the game shares; connections are pooled across requests.</summary>
    public static HttpClientTransport Shared { get; } = new();

    public async Task<HttpReply> SendAsync(HttpCall call, CancellationToken cancel)
    {
        var url = call.Url;
        string method = call.Method;
        string? body = call.FormBody;
        string contentType = call.ContentType;
        for (int hop = 0; ; hop++)
        {
            using var message = new HttpRequestMessage(method == HttpCall.Post ? HttpMethod.Post : HttpMethod.Get, url);
            if (body != null)
                message.Content = new StringContent(body, Encoding.UTF8, contentType);
            using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            if (IsRedirect(response.StatusCode) && response.Headers.Location is Uri location)
            {
                if (hop >= MaxRedirects)
                    throw new HttpRequestException($"more than {MaxRedirects} redirects from {call.Url}");
                var next = location.IsAbsoluteUri ? location : new Uri(url, location);
                if (!MayRedirect(url, next))
                    throw new HttpRequestException($"redirect from {url} to {next} refused: only http or https on the same host is followed");
                // As browsers do: a 303, and a 301 or 302 after a form, go on as a plain GET.
                int status = (int)response.StatusCode;
                if (status == 303 || (method == HttpCall.Post && status is 301 or 302))
                {
                    method = HttpCall.Get;
                    body = null;
                }
                url = next;
                continue;
            }
            long? declared = response.Content.Headers.ContentLength;
            if (declared > call.MaxBytes)
                throw new HttpRequestException($"reply of {declared} bytes is over the limit of {call.MaxBytes}");
            await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            var bytes = await ReadCapped(stream, call.MaxBytes, cancel).ConfigureAwait(false);
            return new HttpReply((int)response.StatusCode, bytes);
        }
    }

    private static bool IsRedirect(HttpStatusCode status) => (int)status is 301 or 302 or 303 or 307 or 308;

    /// <summary>
    /// Whether a redirect from <paramref name="from"/> may be followed to <paramref name="to"/>:
    /// http or https, the same host, and the same port or the step up to https on its own port.
    /// </summary>
    public static bool MayRedirect(Uri from, Uri to)
    {
        if (!to.IsAbsoluteUri || (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps)) return false;
        if (to.UserInfo.Length > 0) return false;
        if (!string.Equals(from.IdnHost, to.IdnHost, StringComparison.OrdinalIgnoreCase)) return false;
        if (to.Port == from.Port && (to.Scheme == from.Scheme || to.Scheme == Uri.UriSchemeHttps)) return true;
        return from.Scheme == Uri.UriSchemeHttp && to.Scheme == Uri.UriSchemeHttps && to.IsDefaultPort;
    }

    /// <summary>Reads a stream to its end, refusing it once it passes <paramref name="max"/> bytes.</summary>
    public static async Task<byte[]> ReadCapped(Stream stream, int max, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > max)
                throw new HttpRequestException($"reply is over the limit of {max} bytes");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
