using System.Net.Http.Headers;
using System.Text;

namespace Quillex.Game;

/// <summary>
/// The network transport: one shared <see cref="HttpClient"/>. The deadline comes from the caller's
/// cancellation, so the client itself has none; a body is read only up to the caller's limit, so a
/// server that sends too much cannot make the game hold it in memory.
/// </summary>
public sealed class HttpClientTransport : IHttpTransport
{
    private readonly HttpClient _client;

    public HttpClientTransport(HttpMessageHandler? handler = null)
    {
        _client = handler == null ? new HttpClient() : new HttpClient(handler);
        _client.Timeout = Timeout.InfiniteTimeSpan;
        _client.DefaultRequestHeaders.UserAgent.Add(new ProductInfoHeaderValue("Quillex", "1.0"));
    }

    /// <summary>The one transport the game shares; connections are pooled across requests.</summary>
    public static HttpClientTransport Shared { get; } = new();

    public async Task<HttpReply> SendAsync(HttpCall call, CancellationToken cancel)
    {
        using var message = new HttpRequestMessage(call.Method == HttpCall.Post ? HttpMethod.Post : HttpMethod.Get, call.Url);
        if (call.FormBody != null)
            message.Content = new StringContent(call.FormBody, Encoding.UTF8, HttpCall.FormContentType);
        using var response = await _client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        long? declared = response.Content.Headers.ContentLength;
        if (declared > call.MaxBytes)
            throw new HttpRequestException($"reply of {declared} bytes is over the limit of {call.MaxBytes}");
        await using var stream = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        var body = await ReadCapped(stream, call.MaxBytes, cancel).ConfigureAwait(false);
        return new HttpReply((int)response.StatusCode, body);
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
