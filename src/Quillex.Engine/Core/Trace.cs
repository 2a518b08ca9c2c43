namespace Quillex.Engine.Core;

/// <summary>
/// The game's event trace (<c>--trace</c>): one line per game event (page switches, level starts,
/// presses, removals, scores, windows, host calls). Off by default; callers test
/// <see cref="Enabled"/> before building a line so a silent game pays nothing.
/// </summary>
public sealed class TraceChannel
{
    public bool Enabled { get; set; }
    public Action<string>? Sink { get; set; }
    public List<string>? Keep { get; set; }

    public void Write(string line)
    {
        if (!Enabled) return;
        Keep?.Add(line);
        Sink?.Invoke(line);
    }
}

public static class Trace
{
    public static bool Enabled => Scene.Require("Trace").Trace.Enabled;

    /// <summary>Writes "category: text" when tracing is on.</summary>
    public static void Write(string category, string text)
    {
        var t = Scene.Require("Trace").Trace;
        if (t.Enabled) t.Write(category + ": " + text);
    }
}
