/*
 * Runs the application inside the test process but on a real socket. StartAsync writes the folder
 * first, then builds and starts the app, reads back the address it got and points Client at it;
 * with the constructor private, callers only get an instance whose server has started. Store and
 * Config come from the app's own services, so a test can look behind the HTTP replies. Disposal
 * closes the client, then the app, and deletes the folder last.
 */
using System.Net.Http.Headers;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Quillex.Server.Configuration;
using Quillex.Server.Hosting;
using Quillex.Server.Storage;

namespace Quillex.Server.Tests.Support;

/// <summary>
/// The real server on a free loopback port, with its own folder holding the configuration file,
/// the public files and (by default) a fresh SQLite file.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private TestServer(WebApplication app, string folder, HttpClient client)
    {
        this.app = app;
        Folder = folder;
        Client = client;
    }

    public string Folder { get; }

    /// <summary>
    /// The same path the server was given, so a test can rewrite the file to exercise reloading.
    /// </summary>
    public string ConfigPath => Path.Combine(Folder, "quillex-server.json");

    public HttpClient Client { get; }

    internal IProgressStore Store => app.Services.GetRequiredService<IProgressStore>();

    internal ConfigProvider Config => app.Services.GetRequiredService<ConfigProvider>();

    /// <param name="database">"--db" as the operator would give it; null for a fresh SQLite file in the folder.</param>
    public static async Task<TestServer> StartAsync(TestConfig? config = null, string? database = null)
    {
        var folder = Path.Combine(Path.GetTempPath(), "quillex-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "public", "images", "icon"));
        Directory.CreateDirectory(Path.Combine(folder, "public", "GameConfig", "Mallowmere"));
        await File.WriteAllTextAsync(Path.Combine(folder, "quillex-server.json"), (config ?? new TestConfig()).ToJson());
        // The name matches FlowTuiIcon of app 16 in TestConfig. Seven bytes are enough to compare
        // a reply with, but they are not a whole picture.
        await File.WriteAllBytesAsync(Path.Combine(folder, "public", "images", "icon", "flow_a.png"), [0x89, 0x50, 0x4E, 0x47, 1, 2, 3]);
        await File.WriteAllTextAsync(Path.Combine(folder, "public", "GameConfig", "Mallowmere", "notes.txt"), "served text\n");
        // The dotfile lies beside a served file and private.txt directly under public, so tests
        // can request files that exist yet are not meant to be served.
        await File.WriteAllTextAsync(Path.Combine(folder, "public", "GameConfig", "Mallowmere", ".hidden.txt"), "hidden\n");
        await File.WriteAllTextAsync(Path.Combine(folder, "public", "private.txt"), "not in a public path\n");

        // Port 0 makes the system pick a free port, so several servers can run side by side.
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            ConfigPath = Path.Combine(folder, "quillex-server.json"),
            Database = database ?? "sqlite:" + Path.Combine(folder, "progress.db"),
        };
        var app = await ServerApp.BuildAsync(options, logging => logging.ClearProviders());
        await app.StartAsync();
        // The real port is known only after the start. Single fits because exactly one URL was
        // requested.
        var address = app.Urls.Single();
        // Relative URLs from GameRequests resolve against this base, which ends in exactly one
        // slash.
        var client = new HttpClient { BaseAddress = new Uri(address.TrimEnd('/') + "/") };
        client.DefaultRequestHeaders.Accept.Add(new MediaTypeWithQualityHeaderValue("*/*"));
        return new TestServer(app, folder, client);
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        // The app must be down before the folder goes, since it may still hold the SQLite file
        // open.
        await app.StopAsync();
        await app.DisposeAsync();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A file still held open only leaves litter in the temp folder.
        }
    }
}
