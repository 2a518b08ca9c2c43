/*
 * Runs the configuration server in the test process, so online code can be tried over real HTTP
 * and the stored result checked afterwards. StartAsync fills a temporary folder, builds the app on
 * it and hands out an instance once the app is running. Device reads the SQLite file directly
 * instead of asking the server, and DisposeAsync stops the app before it removes the folder.
 */
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Quillex.Server.Hosting;

namespace Quillex.Online.Tests.Support;

/// <summary>
/// The real configuration server, started in this process on a free loopback port the way its own
/// tests start it: a folder of its own with the configuration file, the public pictures and a
/// fresh SQLite file.
/// </summary>
internal sealed class LiveServer : IAsyncDisposable
{
    public const int AppId = 16;
    public const int WelcomeGems = 5;
    public const string FlowIcon = "flow_a";
    public const string TuiIcon = "tui_a";

    private readonly WebApplication _app;

    private LiveServer(WebApplication app, string folder, string baseUrl)
    {
        _app = app;
        Folder = folder;
        BaseUrl = baseUrl;
    }

    public string Folder { get; }

    /// <summary>The base address with its trailing "/", as the game's server settings hold it.</summary>
    public string BaseUrl { get; }

    public string DatabasePath => Path.Combine(Folder, "progress.db");

    public string IconFolder => Path.Combine(Folder, "public", "images", "icon");

    public static async Task<LiveServer> StartAsync()
    {
        // A random name for each start keeps servers that run side by side from sharing a
        // configuration, pictures or a database.
        var folder = Path.Combine(Path.GetTempPath(), "quillex-online-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "public", "images", "icon"));
        Directory.CreateDirectory(Path.Combine(folder, "public", "GameConfig", "Mallowmere"));
        await File.WriteAllTextAsync(Path.Combine(folder, "quillex-server.json"), ConfigJson());
        // The files are named after the icon names in the configured reply plus ".png", so
        // "flow_a" lies at public/images/icon/flow_a.png.
        await File.WriteAllBytesAsync(Path.Combine(folder, "public", "images", "icon", FlowIcon + ".png"), TestPng.Make(12, 12));
        await File.WriteAllBytesAsync(Path.Combine(folder, "public", "images", "icon", TuiIcon + ".png"), TestPng.Make(16, 16, 30, 90, 200));

        // Port 0 lets the system pick a free port.
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            ConfigPath = Path.Combine(folder, "quillex-server.json"),
            Database = "sqlite:" + Path.Combine(folder, "progress.db"),
        };
        var app = await ServerApp.BuildAsync(options, logging => logging.ClearProviders(), CancellationToken.None);
        await app.StartAsync();
        // Urls holds the port really bound only after StartAsync; trimming and then adding the
        // slash leaves exactly one at the end, whether or not the address came with it.
        return new LiveServer(app, folder, app.Urls.Single().TrimEnd('/') + "/");
    }

    private static string ConfigJson() => new JsonObject
    {
        ["server"] = new JsonObject
        {
            ["reloadCheckMilliseconds"] = 1000,
            ["rateLimit"] = new JsonObject { ["enabled"] = false },
        },
        ["apps"] = new JsonArray
        {
            new JsonObject
            {
                ["appId"] = AppId,
                ["welcomeGems"] = WelcomeGems,
                ["reply"] = new JsonObject
                {
                    ["CongfigVersion"] = 3,
                    ["iosid"] = "",
                    ["updateVer"] = 4,
                    ["Submit_Cha"] = 2,
                    ["InAdShow"] = 1,
                    ["TuiRate"] = 4,
                    ["TuiIcon"] = TuiIcon,
                    ["TuiAppId"] = "com.example.recommended",
                    ["IAd_Show"] = 1,
                    ["IAd_Unit"] = null,
                    ["FlowTuiIcon"] = FlowIcon,
                    ["FlowTuiAppleId"] = "com.example.flow",
                },
            },
        },
    }.ToJsonString();

    /// <summary>The stored progress of a device, or null when the server never saw it.</summary>
    public (long HighScore, long Gems, bool Activated, long WelcomeGems)? Device(string deviceId)
    {
        // Read-only mode neither creates nor alters the server's file, and without pooling the
        // connection lets go of the file on dispose, so it does not hinder deleting the folder.
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DatabasePath, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT high_score, gems, activated_at, welcome_gems FROM device_progress WHERE app_id = $app AND device_id = $device";
        command.Parameters.AddWithValue("$app", AppId);
        command.Parameters.AddWithValue("$device", deviceId);
        using var reader = command.ExecuteReader();
        if (!reader.Read()) return null;
        // A device counts as activated once activated_at is not null, whatever its value; a null
        // welcome_gems reads as 0, the same as a stored zero.
        return (reader.GetInt64(0), reader.GetInt64(1), !reader.IsDBNull(2), reader.IsDBNull(3) ? 0 : reader.GetInt64(3));
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        // The app has to be down first, since an open database file can block the deletion on some
        // systems; an IOException leaves the folder behind without failing the test.
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
