namespace Quillex.Server.Hosting;

/// <summary>What the command line chose.</summary>
internal sealed record ServerOptions
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    public string Urls { get; init; } = DefaultUrls;

    public string ConfigPath { get; init; } = DefaultConfigPath;

    /// <summary>"sqlite:PATH" or "postgres:CONNECTION STRING"; null for the embedded default.</summary>
    public string? Database { get; init; }

    /// <summary>When set, the sample icons are drawn into this folder and the server does not start.</summary>
    public string? DrawSampleIconsTo { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>The sample configuration that the build copies next to the program.</summary>
    public static string DefaultConfigPath => Path.Combine(AppContext.BaseDirectory, "Sample", "quillex-server.json");
}
