namespace Quillex.Game.Services.Host;

/// <summary>Finds out, off the main thread, whether a server answers.</summary>
public interface INetworkProbe
{
    /// <summary>Completes with true when the server's host accepted a connection in time.</summary>
    Task<bool> ProbeAsync(Uri server, TimeSpan timeout);
}
