namespace Quillex.Server.Configuration;

/// <summary>The per-client token bucket (a client is an IPv4 address or an IPv6 /64).</summary>
internal sealed record RateLimitSettings
{
    public bool Enabled { get; init; } = true;

    /// <summary>Tokens added to each client's bucket every second.</summary>
    public int PermitsPerSecond { get; init; } = 20;

    /// <summary>Size of the bucket: how many requests a client may send at once after a pause.</summary>
    public int Burst { get; init; } = 60;

    /// <summary>Leaves requests from the loopback addresses unlimited (local load tests, a proxy on the same host).</summary>
    public bool ExemptLoopback { get; init; }

    /// <summary>
    /// Clients with a bucket of their own at any one time: the table's size, fixed at start. Only
    /// clients seen within the time a bucket takes to fill again (burst / permitsPerSecond, 3 s
    /// by default) hold a place; beyond that many, new clients share one bucket.
    /// </summary>
    public int MaxClients { get; init; } = 65_536;
}
