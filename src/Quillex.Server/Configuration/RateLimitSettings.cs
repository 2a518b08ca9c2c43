namespace Quillex.Server.Configuration;

/// <summary>The per-client-address token bucket.</summary>
internal sealed record RateLimitSettings
{
    public bool Enabled { get; init; } = true;

    /// <summary>Tokens added to each address's bucket every second.</summary>
    public int PermitsPerSecond { get; init; } = 20;

    /// <summary>Size of the bucket: how many requests an address may send at once after a pause.</summary>
    public int Burst { get; init; } = 60;

    /// <summary>Leaves requests from the loopback addresses unlimited (local load tests, a proxy on the same host).</summary>
    public bool ExemptLoopback { get; init; }
}
