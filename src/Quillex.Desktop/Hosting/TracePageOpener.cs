using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Desktop.Hosting;

/// <summary>
/// A page opener that starts no browser and only traces the page, for window tests and for looking
/// at the game on a machine where a browser popping up would be in the way. Chosen with
/// QUILLEX_PAGE_OPENER=trace.
/// </summary>
public sealed class TracePageOpener : IPageOpener
{
    public const string EnvironmentVariable = "QUILLEX_PAGE_OPENER";

    /// <summary>The opener the environment asks for: this one for "trace", the desktop's own otherwise.</summary>
    public static IPageOpener FromEnvironment() =>
        string.Equals(Environment.GetEnvironmentVariable(EnvironmentVariable), "trace", StringComparison.OrdinalIgnoreCase)
            ? new TracePageOpener()
            : new ProcessPageOpener();

    public bool Open(string url)
    {
        Trace.Write("opener", "trace only, no browser started: " + url);
        return true;
    }
}
