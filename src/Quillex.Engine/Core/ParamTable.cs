namespace Quillex.Engine.Core;

/// <summary>
/// The parameter table passed to tweens, timers, windows, pages and effects: text keys to boxed
/// values. Keys are compared without regard to letter case, because tween keys are written in
/// several casings across the game ("easeType", "easetype", "oncompleteTarget") and must all land.
/// </summary>
public sealed class ParamTable : Dictionary<string, object?>
{
    public ParamTable() : base(StringComparer.OrdinalIgnoreCase) { }

    public ParamTable(int capacity) : base(capacity, StringComparer.OrdinalIgnoreCase) { }

    /// <summary>Builds a table from alternating keys and values: <c>ParamTable.Of("x", 1f, "time", 0.5f)</c>.</summary>
    public static ParamTable Of(params object?[] keysAndValues)
    {
        if (keysAndValues.Length % 2 != 0)
            throw new ArgumentException("ParamTable.Of needs key/value pairs", nameof(keysAndValues));
        var table = new ParamTable(keysAndValues.Length / 2);
        for (int i = 0; i < keysAndValues.Length; i += 2)
            table[(string)keysAndValues[i]!] = keysAndValues[i + 1];
        return table;
    }

    /// <summary>Reads a number stored as any numeric type (scene data writes ints, code writes floats).</summary>
    public float GetFloat(string key, float fallback = 0f) =>
        TryGetValue(key, out var v) && v != null ? ToFloat(v, fallback) : fallback;

    public int GetInt(string key, int fallback = 0) =>
        TryGetValue(key, out var v) && v != null ? (int)ToFloat(v, fallback) : fallback;

    public bool GetBool(string key, bool fallback = false) =>
        TryGetValue(key, out var v) && v is bool b ? b : fallback;

    public string? GetString(string key) => TryGetValue(key, out var v) ? v as string : null;

    public T? Get<T>(string key) where T : class => TryGetValue(key, out var v) ? v as T : null;

    public static float ToFloat(object v, float fallback) => v switch
    {
        float f => f,
        double d => (float)d,
        int i => i,
        long l => l,
        short s => s,
        byte b => b,
        decimal m => (float)m,
        _ => fallback,
    };
}
