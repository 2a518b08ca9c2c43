namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// The programs the window tests drive. Where they are missing the tests are skipped with the
/// reason, except in CI (CI=true), which installs them and must therefore fail without them.
/// </summary>
public static class WindowTools
{
    public static readonly string[] ForWindow = { "Xvfb", "xdotool", "import", "convert" };
    public static readonly string[] ForSound = { "sox" };
    public static readonly string[] ForWindowManager = { "openbox", "xprop", "xwininfo" };

    public static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>The missing programs in words, or null when all are there.</summary>
    public static string? Missing(bool sound, bool windowManager = false)
    {
        var missing = new List<string>();
        foreach (var tool in ForWindow) if (Find(tool) == null) missing.Add(tool);
        if (sound) foreach (var tool in ForSound) if (Find(tool) == null) missing.Add(tool);
        if (windowManager) foreach (var tool in ForWindowManager) if (Find(tool) == null) missing.Add(tool);
        return missing.Count == 0 ? null
            : $"not installed: {string.Join(", ", missing)} (Debian: xvfb xauth xdotool imagemagick x11-utils libgl1 libgl1-mesa-dri{(sound ? " sox" : "")}{(windowManager ? " openbox" : "")})";
    }

    /// <summary>Fails the test with the reason when a tool is missing (the CI case).</summary>
    public static void Require(bool sound = false, bool windowManager = false)
    {
        var missing = Missing(sound, windowManager);
        if (missing != null) Assert.Fail(missing);
    }

    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, program);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}

/// <summary>A test that needs the virtual screen and the X tools (skipped with the reason when they are missing outside CI).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(bool sound = false, bool windowManager = false)
    {
        var missing = WindowTools.Missing(sound, windowManager);
        if (missing != null && !WindowTools.InCi) Skip = missing;
    }
}

/// <summary>The same for a table of cases.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        var missing = WindowTools.Missing(false);
        if (missing != null && !WindowTools.InCi) Skip = missing;
    }
}
