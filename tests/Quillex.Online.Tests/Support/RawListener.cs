/*
 * Lets a test play the server byte by byte. The constructor binds a free loopback port and starts
 * a background accept loop; on each connection the request head is read first, then the given
 * script writes what it likes, often with Response and Write. Dispose cancels the token that the
 * loop and the scripts share.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quillex.Online.Tests.Support;

/// <summary>
/// A bare loopback TCP server that answers each connection with a script: for replies the real
/// server never sends (hanging, slow, oversized, cut off).
/// </summary>
internal sealed class RawListener : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public RawListener(Func<NetworkStream, CancellationToken, Task> answer)
    {
        // The system assigns the port when the listener starts, so Start has to come before Port
        // is read.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
                catch (Exception) { return; }
                // Each connection gets its own task, so a script that hangs does not keep later
                // connections from being accepted.
                _ = Task.Run(async () =>
                {
                    using (client)
                    {
                        try
                        {
                            var stream = client.GetStream();
                            await ReadHead(stream, _stop.Token);
                            await answer(stream, _stop.Token);
                        }
                        catch (Exception) { }
                    }
                });
            }
        });
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    private static async Task ReadHead(NetworkStream stream, CancellationToken cancel)
    {
        var seen = new StringBuilder();
        var one = new byte[1];
        // Reading one byte at a time stops right after the blank line, so a request body stays in
        // the stream for the script.
        while (!seen.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one, cancel) == 0) return;
            seen.Append((char)one[0]);
        }
    }

    public static Task Write(NetworkStream stream, string text, CancellationToken cancel) =>
        stream.WriteAsync(Encoding.UTF8.GetBytes(text), cancel).AsTask();

    /// <summary>
    /// Content-Length counts UTF-8 bytes, not characters: a body of "é" gives 2.
    /// </summary>
    public static string Response(string body, int status = 200) =>
        $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    /// <summary>A port on which nothing listens (bound, then let go).</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
