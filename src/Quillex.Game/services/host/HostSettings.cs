using System.Text.Json;
using Quillex.Engine;

namespace Quillex.Game.Services.Host;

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

    /// <summary>
    /// The settings of the data directory's host file; a missing file gives the defaults. The file
    /// is read by the one rule of <see cref="JsonDataFile"/>: what cannot be used keeps its default,
    /// the damaged file is kept aside with the usable part written back, and one line says so.
    /// </summary>
    public static HostSettings Load(string? dataDirectory, EngineLog log)
    {
        var settings = new HostSettings();
        if (string.IsNullOrEmpty(dataDirectory)) return settings;
        using var file = JsonDataFile.Open(Path.Combine(dataDirectory, FileName), "host settings file", log);
        if (file == null) return settings;
        foreach (var p in file.Root.EnumerateObject()) settings.Apply(p, file);
        file.Finish(writeBackUsable: true);
        return settings;
    }

    private void Apply(JsonProperty p, JsonDataFile file)
    {
        string name = JsonDataFile.KeyName(p.Name);
        switch (p.Name)
        {
            case nameof(EarnGemOffer):
                if (file.TryBool(p.Value, name, out bool offer, p.Name)) EarnGemOffer = offer;
                return;
            case nameof(NetworkTimeoutSeconds):
                if (file.TryNumber(p.Value, name, out double wait, p.Name)) NetworkTimeoutSeconds = (float)Math.Clamp(wait, 0.1, 30.0);
                return;
            case nameof(ToastSeconds):
                if (file.TryNumber(p.Value, name, out double toast, p.Name)) ToastSeconds = (float)Math.Clamp(toast, 0.5, 10.0);
                return;
            case nameof(StorePagePattern) or nameof(MoreGamesUrl) or nameof(FeedbackPattern)
                or nameof(FaceBookUrl) or nameof(TwitterUrl) or nameof(SharePattern):
                break;
            default:
                file.Reject($"{name} is not a host setting", p.Name);
                return;
        }
        if (!file.TryText(p.Value, name, out string v, p.Name)) return;
        // A page pattern must make a web address whatever values go into it.
        if (Fill(v, "x") == null)
        {
            file.Reject($"{name} is not an http or https address", p.Name);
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
