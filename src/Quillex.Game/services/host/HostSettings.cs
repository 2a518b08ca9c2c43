using System.Text.Json;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// What the desktop host is configured with: the pages it opens for the bridge's page requests
/// and the gem-earning offer. Defaults are built in; a "host.json" in the data directory may
/// replace any of them. Page patterns take values in braces ("{id}", "{game}"), which are always
/// percent-encoded; only http and https pages are ever opened.
/// </summary>
public sealed class HostSettings
{
    public const string FileName = "host.json";
    public const string GameName = "Quillex";

    /// <summary>Store page of another app; "{id}" is the app's store identifier.</summary>
    public string StorePagePattern { get; set; } = "https://www.qorvworks.com/apps/?id={id}";
    public string MoreGamesUrl { get; set; } = "https://www.qorvworks.com/games/";
    public string FeedbackPattern { get; set; } = "https://www.qorvworks.com/feedback/?game={game}";
    public string FaceBookUrl { get; set; } = "https://www.qorvworks.com/community/";
    public string TwitterUrl { get; set; } = "https://www.qorvworks.com/news/";
    public string SharePattern { get; set; } = "https://www.qorvworks.com/share/?game={game}";

    /// <summary>The host tells the game at start that the gem-earning offer is on.</summary>
    public bool EarnGemOffer { get; set; } = true;

    /// <summary>How long the network check waits for the configuration server, seconds.</summary>
    public float NetworkTimeoutSeconds { get; set; } = 2f;

    /// <summary>How long a toast stays on screen, seconds.</summary>
    public float ToastSeconds { get; set; } = 2f;

    /// <summary>The settings of the data directory's host file; a missing file gives the defaults, a bad one is reported and ignored.</summary>
    public static HostSettings Load(string? dataDirectory, EngineLog log)
    {
        var settings = new HostSettings();
        if (string.IsNullOrEmpty(dataDirectory)) return settings;
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return settings;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject()) settings.Apply(p, log);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"host settings {path} ignored ({ex.Message}); using the defaults");
        }
        return settings;
    }

    private void Apply(JsonProperty p, EngineLog log)
    {
        switch (p.Name)
        {
            case nameof(EarnGemOffer) when p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False:
                EarnGemOffer = p.Value.GetBoolean();
                return;
            case nameof(NetworkTimeoutSeconds) when p.Value.ValueKind == JsonValueKind.Number:
                NetworkTimeoutSeconds = Math.Clamp(p.Value.GetSingle(), 0.1f, 30f);
                return;
            case nameof(ToastSeconds) when p.Value.ValueKind == JsonValueKind.Number:
                ToastSeconds = Math.Clamp(p.Value.GetSingle(), 0.5f, 10f);
                return;
        }
        if (p.Value.ValueKind != JsonValueKind.String)
        {
            log.Warning($"host setting '{p.Name}' ignored");
            return;
        }
        string v = p.Value.GetString()!;
        // A page pattern must make a web address whatever values go into it.
        if (Fill(v, "x") == null)
        {
            log.Warning($"host setting '{p.Name}' ignored: not an http or https address");
            return;
        }
        switch (p.Name)
        {
            case nameof(StorePagePattern): StorePagePattern = v; break;
            case nameof(MoreGamesUrl): MoreGamesUrl = v; break;
            case nameof(FeedbackPattern): FeedbackPattern = v; break;
            case nameof(FaceBookUrl): FaceBookUrl = v; break;
            case nameof(TwitterUrl): TwitterUrl = v; break;
            case nameof(SharePattern): SharePattern = v; break;
            default: log.Warning($"unknown host setting '{p.Name}' ignored"); break;
        }
    }

    /// <summary>The page for a bridge event, or null when the event opens none or its address is refused.</summary>
    public string? PageFor(string eventName, string value) => eventName switch
    {
        "MoreGame" => Fill(MoreGamesUrl, value),
        "OpenGooglePlay" => string.IsNullOrWhiteSpace(value) ? null : Fill(StorePagePattern, value),
        "FeedBack" => Fill(FeedbackPattern, value),
        "FaceBook" => Fill(FaceBookUrl, value),
        "Twitter" => Fill(TwitterUrl, value),
        "Share" => Fill(SharePattern, value),
        _ => null,
    };

    /// <summary>
    /// Puts the percent-encoded values into a pattern: "{id}" takes <paramref name="id"/>,
    /// "{game}" the game's name. The result must be an absolute http or https address.
    /// </summary>
    public static string? Fill(string pattern, string id)
    {
        if (string.IsNullOrEmpty(pattern)) return null;
        var url = pattern
            .Replace("{id}", Uri.EscapeDataString(id ?? ""), StringComparison.Ordinal)
            .Replace("{game}", Uri.EscapeDataString(GameName), StringComparison.Ordinal);
        return IsWebAddress(url) ? url : null;
    }

    /// <summary>An absolute http or https address with a host and no spaces or control characters.</summary>
    public static bool IsWebAddress(string url)
    {
        foreach (char c in url)
            if (c <= ' ' || c == '\u007f') return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
    }
}
