namespace Quillex.Engine.Tweening;

/// <summary>An easing curve: the value between start and end at progress 0..1.</summary>
public delegate float EaseFunction(float start, float end, float value);

/// <summary>
/// The named easing curves the tweening component accepts as "easeType" (read without regard to
/// letter case). The engine knows "linear" and its default "easeOutExpo"; the game registers its
/// full library of curves at start, so tweens and hand-made animations share one set.
/// </summary>
public static class Easing
{
    public const string DefaultName = "easeOutExpo";

    private static readonly Dictionary<string, EaseFunction> Curves = new(StringComparer.OrdinalIgnoreCase)
    {
        ["linear"] = (s, e, v) => s + (e - s) * v,
        ["easeOutExpo"] = (s, e, v) => (e - s) * (-MathF.Pow(2, -10 * v) + 1) + s,
    };

    public static void Register(string name, EaseFunction curve)
    {
        lock (Curves) Curves[name] = curve;
    }

    public static bool TryGet(string name, out EaseFunction curve)
    {
        lock (Curves) return Curves.TryGetValue(name, out curve!);
    }

    /// <summary>The curve of that name; an unknown name is logged once and eases with the default.</summary>
    public static EaseFunction Get(string? name)
    {
        if (name != null && TryGet(name, out var c)) return c;
        if (name != null)
            Scene.Current?.Log.Once("ease:" + name, LogLevel.Warning, $"unknown easing '{name}', using {DefaultName}");
        TryGet(DefaultName, out c);
        return c;
    }
}
