using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Quillex.Server.Configuration;

/// <summary>
/// Looks at the configuration file on a fixed period. Reading one small file is cheap and,
/// unlike change notifications, also sees an editor that saves by renaming a new file over it.
/// </summary>
internal sealed class ConfigWatcher : BackgroundService
{
    private readonly ConfigProvider provider;
    private readonly ILogger<ConfigWatcher> logger;

    public ConfigWatcher(ConfigProvider provider, ILogger<ConfigWatcher> logger)
    {
        this.provider = provider;
        this.logger = logger;
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        var period = TimeSpan.FromMilliseconds(provider.Current.Settings.ReloadCheckMilliseconds);
        using var timer = new PeriodicTimer(period);
        try
        {
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                var outcome = provider.CheckForChange();
                if (outcome.Result == ReloadResult.Reloaded)
                {
                    logger.LogInformation("Configuration reloaded from {Path}", provider.FilePath);
                }
                else if (outcome.Result == ReloadResult.Failed)
                {
                    logger.LogError("Configuration {Path} not reloaded, keeping the previous one: {Error}", provider.FilePath, outcome.Error);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }
}
