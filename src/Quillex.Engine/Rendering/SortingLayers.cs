namespace Quillex.Engine;

/// <summary>
/// The fixed, named drawing layers, back to front. Pages, pieces and effects draw on the low
/// layers; tips, windows, popups and the promotion icon above them.
/// </summary>
public static class SortingLayers
{
    private static readonly string[] Names =
    {
        "Background",
        "Default",
        "GroundLayer",
        "Candy",
        "Effect",
        "UI",
        "txttip",
        "PopWin",
        "PopWin1",
        "FlowAd",
        "Overlay",
    };

    public const int DefaultId = 1;

    public static IReadOnlyList<string> All => Names;

    /// <summary>The layer's id from its name; unknown names fall back to "Default".</summary>
    public static int NameToId(string? name)
    {
        if (name == null) return DefaultId;
        for (int i = 0; i < Names.Length; i++)
            if (string.Equals(Names[i], name, StringComparison.Ordinal)) return i;
        Scene.Current?.Log.Once("layer:" + name, LogLevel.Warning, $"unknown sorting layer '{name}', drawing it on Default");
        return DefaultId;
    }

    public static string IdToName(int id) => id >= 0 && id < Names.Length ? Names[id] : Names[DefaultId];

    /// <summary>Drawing rank of a layer id (ids are ranks here; kept separate so layers can be reordered).</summary>
    public static int IndexOf(int id) => id;
}
