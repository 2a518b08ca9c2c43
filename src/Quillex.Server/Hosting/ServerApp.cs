using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quillex.Server.Assets;
using Quillex.Server.Configuration;
using Quillex.Server.Protocol;
using Quillex.Server.Storage;

namespace Quillex.Server.Hosting;

/// <summary>Builds the whole server; the program and the tests start it the same way.</summary>
internal static class ServerApp
{
    /// <summary>Large enough for any upload the game makes (a few short fields), small enough to refuse junk early.</summary>
    private const int MaxBodyBytes = 16 * 1024;

    /// <summary>
    /// Reads the configuration, opens and migrates the store and builds the application. A broken
    /// configuration file or an unreachable database stops here, before anything listens.
    /// </summary>
    public static async Task<WebApplication> BuildAsync(ServerOptions options, Action<ILoggingBuilder>? logging = null, CancellationToken cancellationToken = default)
    {
        var config = ConfigProvider.Load(options.ConfigPath);
        var settings = config.Current.Settings;

        var store = StoreFactory.Create(options.Database);
        try
        {
            await store.MigrateAsync(cancellationToken);
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            // The host would watch its content root (the configuration file's folder, where the
            // database may well live too) for settings files this server never reads, and wake
            // on every write to the database's journal.
            Args = ["--hostBuilder:reloadConfigOnChange=false"],
            ContentRootPath = config.Directory,
        });

        builder.WebHost.UseUrls(options.Urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
        });

        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        logging?.Invoke(builder.Logging);

        builder.Services.Configure<FormOptions>(form =>
        {
            form.ValueCountLimit = 32;
            form.KeyLengthLimit = 64;
            form.ValueLengthLimit = 4096;
            form.MultipartBodyLengthLimit = MaxBodyBytes;
        });
        builder.Services.AddSingleton(config);
        // Registered through a factory so that the container disposes the store when the host stops.
        builder.Services.AddSingleton<IProgressStore>(_ => store);
        builder.Services.AddSingleton<UpdateEndpoint>();
        builder.Services.AddSingleton<ProgressEndpoint>();
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton<DailyEndpoint>();
        builder.Services.AddHostedService<ConfigWatcher>();
        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Quillex.Server");

        if (settings.KnownProxies.Count > 0)
        {
            var forwarded = new ForwardedHeadersOptions { ForwardedHeaders = ForwardedHeaders.XForwardedFor, ForwardLimit = 1 };
            forwarded.KnownProxies.Clear();
            forwarded.KnownIPNetworks.Clear();
            foreach (var proxy in settings.KnownProxies)
            {
                forwarded.KnownProxies.Add(IPAddress.Parse(proxy));
            }

            app.UseForwardedHeaders(forwarded);
        }

        if (settings.RateLimit.Enabled)
        {
            var limiter = new ClientRateLimiter(settings.RateLimit, TimeProvider.System);
            app.Use(limiter.InvokeAsync);
        }

        PublicFiles.Map(app, config, logger);

        var update = app.Services.GetRequiredService<UpdateEndpoint>();
        var progress = app.Services.GetRequiredService<ProgressEndpoint>();
        app.MapGet("/app_update.php", (RequestDelegate)update.HandleAsync);
        app.MapGet("/app_request.php", (RequestDelegate)progress.GetAsync);
        app.MapPost("/app_request.php", (RequestDelegate)progress.PostAsync);
        var daily = app.Services.GetRequiredService<DailyEndpoint>();
        app.MapPost("/daily/{date}/scores", (RequestDelegate)daily.SubmitAsync);
        app.MapGet("/daily/{date}/top", (RequestDelegate)daily.TopAsync);
        app.MapGet("/daily/{date}/rank", (RequestDelegate)daily.RankAsync);

        logger.LogInformation("Configuration {Path} with {Count} app(s); store {Store}", config.FilePath, config.Current.Apps.Count, StoreFactory.Describe(options.Database));
        foreach (var missing in PublicFiles.MissingIcons(config))
        {
            logger.LogWarning("Configured icon {File} is missing; the game will show no picture for it", missing);
        }

        if (!settings.RateLimit.Enabled)
        {
            logger.LogWarning("The per-address rate limit is switched off");
        }

        // Every request has been answered by now, and an upload is answered only once committed,
        // so the figures hold every upload a client was told was stored.
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            var (uploads, transactions) = store.UploadFigures;
            logger.LogInformation(
                "Stored {Uploads} uploads in {Transactions} transactions ({PerTransaction:F1} per transaction)",
                uploads, transactions, transactions == 0 ? 0 : (double)uploads / transactions);
        });

        return app;
    }
}
