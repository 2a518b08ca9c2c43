/*
 * Answers whether a server is reachable by opening one TCP connection and dropping it, sending no
 * request.
 */
using System.Net.Sockets;

namespace Quillex.Game.Services.Host;

/// <summary>The network is "there" when the configuration server's host accepts a TCP connection.</summary>
public sealed class TcpNetworkProbe : INetworkProbe
{
    public async Task<bool> ProbeAsync(Uri server, TimeSpan timeout)
    {
        int port = server.IsDefaultPort ? (server.Scheme == Uri.UriSchemeHttps ? 443 : 80) : server.Port;
        // One timer covers both the name lookup and the connect.
        using var cts = new CancellationTokenSource(timeout);
        using var client = new TcpClient();
        try
        {
            await client.ConnectAsync(server.Host, port, cts.Token).ConfigureAwait(false);
            return client.Connected;
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException or IOException)
        {
            // Refusal, failed lookup and timeout all count as unreachable; other exceptions reach
            // the awaiting caller.
            return false;
        }
    }
}
