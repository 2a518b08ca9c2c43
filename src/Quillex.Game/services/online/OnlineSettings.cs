using System.Text.Json;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// Where the game's servers are and how long it waits for them. Defaults are built in; an
/// "online.json" in the data directory may set any of them, and the "--server" option sets the
/// three server addresses at once over the file. Only http and https addresses are taken; each is
/// kept with a trailing "/" because the game appends paths to it.
/// <code>
/// { "ServerHost": "https://config.example/", "ImageServiceHost": "...", "TxtServiceHost": "...",
///   "TimeoutSeconds": 10, "MaxTextBytes": 65536, "MaxImageBytes": 2097152 }
/// </code>
/// </summary>
public sealed class OnlineSettings
{
    public const string FileName = "online.json";

    public string? ServerHost { get; set; }
    public string? ImageServiceHost { get; set; }
    public string? TxtServiceHost { get; set; }
    public float TimeoutSeconds { get; set; } = OnlineHttp.DefaultTimeoutSeconds;
    public int MaxTextBytes { get; set; } = OnlineHttp.DefaultMaxTextBytes;
    public int MaxImageBytes { get; set; } = OnlineHttp.DefaultMaxImageBytes;

    /// <summary>
    /// Reads the data directory's file (when there is one), lets <paramref name="serverUrl"/> (the
    /// "--server" option) replace the three addresses, and puts the result into
    /// <see cref="GameData"/> and the scene's <see cref="OnlineHttp"/>.
    /// </summary>
    public static OnlineSettings Configure(Scene scene, string? dataDirectory, string? serverUrl)
    {
        var settings = Load(dataDirectory, scene.Log);
        if (!string.IsNullOrWhiteSpace(serverUrl))
        {
            var host = Normalise(serverUrl);
            if (host == null) scene.Log.Warning($"server address '{serverUrl}' ignored: only http and https addresses are used");
            else settings.ServerHost = settings.ImageServiceHost = settings.TxtServiceHost = host;
        }
        settings.Apply(scene);
        return settings;
    }

    public void Apply(Scene scene)
    {
        if (ServerHost != null) GameData.ServerHost = ServerHost;
        if (ImageServiceHost != null) GameData.ImageServiceHost = ImageServiceHost;
        if (TxtServiceHost != null) GameData.TxtServiceHost = TxtServiceHost;
        var http = OnlineHttp.For(scene);
        http.TimeoutSeconds = TimeoutSeconds;
        http.MaxTextBytes = MaxTextBytes;
        http.MaxImageBytes = MaxImageBytes;
    }

    /// <summary>The file's settings; a missing file gives the defaults, a broken one is reported and ignored.</summary>
    public static OnlineSettings Load(string? dataDirectory, EngineLog log)
    {
        var settings = new OnlineSettings();
        if (string.IsNullOrEmpty(dataDirectory)) return settings;
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return settings;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject()) settings.Take(p, log);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"online settings {path} ignored ({ex.Message}); using the defaults");
        }
        return settings;
    }

    private void Take(JsonProperty p, EngineLog log)
    {
        switch (p.Name)
        {
            case nameof(ServerHost) or nameof(ImageServiceHost) or nameof(TxtServiceHost):
            {
                var host = p.Value.ValueKind == JsonValueKind.String ? Normalise(p.Value.GetString()!) : null;
                if (host == null)
                {
                    log.Warning($"online setting '{p.Name}' ignored: not an http or https address");
                    return;
                }
                if (p.Name == nameof(ServerHost)) ServerHost = host;
                else if (p.Name == nameof(ImageServiceHost)) ImageServiceHost = host;
                else TxtServiceHost = host;
                return;
            }
            case nameof(TimeoutSeconds) when p.Value.ValueKind == JsonValueKind.Number:
                TimeoutSeconds = Math.Clamp(p.Value.GetSingle(), 0.5f, 120f);
                return;
            case nameof(MaxTextBytes) when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int text):
                MaxTextBytes = Math.Clamp(text, 1024, 16 * 1024 * 1024);
                return;
            case nameof(MaxImageBytes) when p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out int image):
                MaxImageBytes = Math.Clamp(image, 1024, 64 * 1024 * 1024);
                return;
            default:
                log.Warning($"online setting '{p.Name}' ignored");
                return;
        }
    }

    /// <summary>The address with a trailing "/", or null unless it is an absolute http or https address.</summary>
    public static string? Normalise(string url)
    {
        url = url.Trim();
        if (OnlineHttp.WebAddress(url) == null) return null;
        return url.EndsWith('/') ? url : url + "/";
    }
}
