namespace Quillex.Server.Assets;

/// <summary>The icons named by the sample configuration, drawn by <see cref="IconPainter"/>.</summary>
internal static class SampleIcons
{
    public const int Size = 128;

    /// <summary>The floating promotion icon of the sample ("FlowTuiIcon").</summary>
    public const string FlowIcon = "quillex_flow_01";

    /// <summary>The recommended app's icon of the sample ("TuiIcon").</summary>
    public const string RecommendIcon = "quillex_tui_01";

    public static IReadOnlyList<string> Names { get; } = [FlowIcon, RecommendIcon];

    /// <summary>The RGBA pixels of a sample icon.</summary>
    public static byte[] Pixels(string name) => name switch
    {
        FlowIcon => IconPainter.Paint(Size, new Rgb(1.00f, 0.62f, 0.26f), new Rgb(0.86f, 0.20f, 0.48f), [0, 1, 1, 3, 0, 1, 2, 3, 4], [1, 2, 5]),
        RecommendIcon => IconPainter.Paint(Size, new Rgb(0.22f, 0.78f, 0.80f), new Rgb(0.16f, 0.30f, 0.72f), [2, 4, 0, 2, 2, 1, 3, 4, 4], [0, 3, 4]),
        _ => throw new ArgumentException($"no sample icon is called \"{name}\"", nameof(name)),
    };

    /// <summary>Writes every sample icon as NAME.png into the folder; returns the files written.</summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var name in Names)
        {
            var path = Path.Combine(folder, name + ".png");
            File.WriteAllBytes(path, PngWriter.Encode(Size, Size, Pixels(name)));
            written.Add(path);
        }

        return written;
    }
}
