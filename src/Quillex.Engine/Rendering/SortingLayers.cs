namespace Quillex.Engine.Rendering;

/// <summary>
/// The named drawing layers, back to front. The engine knows only "Default"; a game names its own
/// layers once at start (<see cref="Define"/>), before it gives any renderer a layer.
/// </summary>
public static class SortingLayers
{
    public const string DefaultName = "Default";

    private sealed record Table(string[] Names, int DefaultId);

    private static Table _table = new(new[] { DefaultName }, 0);

    /// <summary>Sets the layers, back to front; the list must name "Default" once.</summary>
    public static void Define(params string[] backToFront)
    {
        ArgumentNullException.ThrowIfNull(backToFront);
        if (backToFront.Count(n => n == DefaultName) != 1)
            throw new ArgumentException("the layers must name \"Default\" exactly once", nameof(backToFront));
        if (backToFront.Distinct(StringComparer.Ordinal).Count() != backToFront.Length)
            throw new ArgumentException("a layer is named twice", nameof(backToFront));
        var names = (string[])backToFront.Clone();
        // Published as one table: a reader sees the old layers or the new ones, never half of each.
        Volatile.Write(ref _table, new Table(names, Array.IndexOf(names, DefaultName)));
    }

    public static int DefaultId => Volatile.Read(ref _table).DefaultId;

    public static IReadOnlyList<string> All => Volatile.Read(ref _table).Names;

    /// <summary>The layer's id from its name; unknown names fall back to "Default".</summary>
    public static int NameToId(string? name)
    {
        if (name == null) return DefaultId;
        var names = Volatile.Read(ref _table).Names;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return i;
        Scene.Current?.Log.Once("layer:" + name, LogLevel.Warning, $"unknown sorting layer '{name}', drawing it on Default");
        return DefaultId;
    }

    public static string IdToName(int id)
    {
        var table = Volatile.Read(ref _table);
        return id >= 0 && id < table.Names.Length ? table.Names[id] : table.Names[table.DefaultId];
    }

    /// <summary>Drawing rank of a layer id (ids are ranks here; kept separate so layers can be reordered).</summary>
    public static int IndexOf(int id) => id;
}
