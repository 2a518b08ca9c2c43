using System.Text.Json;
using Quillex.Engine;

namespace Quillex.Game.Services.Online;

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

    /// <summary>
    /// The file's settings; a missing file gives the defaults. The file is read by the one rule of
    /// <see cref="JsonDataFile"/>: what cannot be used keeps its default, the damaged file is kept
    /// aside with the usable part written back, and one line says so.
    /// </summary>
    public static OnlineSettings Load(string? dataDirectory, EngineLog log)
    {
        var settings = new OnlineSettings();
        if (string.IsNullOrEmpty(dataDirectory)) return settings;
        using var file = JsonDataFile.Open(Path.Combine(dataDirectory, FileName), "online settings file", log);
        if (file == null) return settings;
        foreach (var p in file.Root.EnumerateObject()) settings.Take(p, file);
        file.Finish(writeBackUsable: true);
        return settings;
    }

    private void Take(JsonProperty p, JsonDataFile file)
    {
        string name = JsonDataFile.KeyName(p.Name);
        switch (p.Name)
        {
            case nameof(ServerHost) or nameof(ImageServiceHost) or nameof(TxtServiceHost):
            {
                if (!file.TryText(p.Value, name, out string text, p.Name)) return;
                var host = Normalise(text);
                if (host == null)
                {
                    file.Reject($"{name} is not an http or https address", p.Name);
                    return;
                }
                if (p.Name == nameof(ServerHost)) ServerHost = host;
                else if (p.Name == nameof(ImageServiceHost)) ImageServiceHost = host;
                else TxtServiceHost = host;
                return;
            }
            case nameof(TimeoutSeconds):
                if (file.TryNumber(p.Value, name, out double wait, p.Name)) TimeoutSeconds = (float)Math.Clamp(wait, 0.5, 120.0);
                return;
            case nameof(MaxTextBytes):
                if (file.TryInt(p.Value, name, out int text2, p.Name)) MaxTextBytes = Math.Clamp(text2, 1024, 16 * 1024 * 1024);
                return;
            case nameof(MaxImageBytes):
                if (file.TryInt(p.Value, name, out int image, p.Name)) MaxImageBytes = Math.Clamp(image, 1024, 64 * 1024 * 1024);
                return;
            default:
                file.Reject($"{name} is not an online setting", p.Name);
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
