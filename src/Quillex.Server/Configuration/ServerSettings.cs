namespace Quillex.Server.Configuration;

/// <summary>The "server" section of the configuration file.</summary>
internal sealed record ServerSettings
{
    /// <summary>Folder of the files served to the game, relative to the configuration file unless absolute.</summary>
    public string PublicFolder { get; init; } = "public";

    /// <summary>Sub-paths of the public folder that are served; everything else in it stays private.</summary>
    public IReadOnlyList<string> PublicPaths { get; init; } = ["images/icon", "GameConfig/Mallowmere"];

    public int ReloadCheckMilliseconds { get; init; } = 1000;

    public LimitSettings Limits { get; init; } = new();

    public RateLimitSettings RateLimit { get; init; } = new();

    /// <summary>Proxies whose X-Forwarded-For header names the real client address.</summary>
    public IReadOnlyList<string> KnownProxies { get; init; } = [];
}
