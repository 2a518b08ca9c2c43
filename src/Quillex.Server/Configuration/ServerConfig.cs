namespace Quillex.Server.Configuration;

/// <summary>One parsed configuration file. Immutable: a reload builds a new one and swaps it in.</summary>
internal sealed class ServerConfig
{
    private readonly Dictionary<int, AppEntry> apps;

    public ServerConfig(ServerSettings settings, IEnumerable<AppEntry> apps)
    {
        Settings = settings;
        this.apps = apps.ToDictionary(a => a.AppId);
    }

    public ServerSettings Settings { get; }

    public IReadOnlyCollection<AppEntry> Apps => apps.Values;

    public AppEntry? FindApp(int appId) => apps.GetValueOrDefault(appId);
}
