using Quillex.Engine;

namespace Quillex.Desktop.Hosting;

/// <summary>The engine's log on standard error, one line per entry, so standard output stays the trace's.</summary>
public sealed class StderrLogSink : ILogSink
{
    private readonly TextWriter _err;

    public StderrLogSink(TextWriter? err = null) => _err = err ?? Console.Error;

    public void Write(LogLevel level, string line)
    {
        string tag = level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        lock (_err) _err.WriteLine($"[{tag}] {line}");
    }
}
