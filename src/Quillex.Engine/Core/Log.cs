namespace Quillex.Engine.Core;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Where log lines go. The desktop writes them to standard error; tests keep them.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}

/// <summary>
/// The engine's log. Errors are counted so a test can fail on any exception the frame loop
/// swallowed. <see cref="Once"/> keeps programming errors that repeat every frame (an unknown
/// handler name, say) down to one line.
/// </summary>
public sealed class EngineLog
{
    private readonly HashSet<string> _onceKeys = new(StringComparer.Ordinal);
    private readonly List<string> _errors = new();

    public ILogSink? Sink { get; set; }

    /// <summary>When false, <see cref="Debug"/> lines are dropped (the game's debug mode turns them on).</summary>
    public bool DebugEnabled { get; set; }

    public int ErrorCount => _errors.Count;

    public IReadOnlyList<string> Errors => _errors;

    public void Debug(string line)
    {
        if (DebugEnabled) Sink?.Write(LogLevel.Debug, line);
    }

    public void Info(string line) => Sink?.Write(LogLevel.Info, line);

    public void Warning(string line) => Sink?.Write(LogLevel.Warning, line);

    public void Error(string line)
    {
        _errors.Add(line);
        Sink?.Write(LogLevel.Error, line);
    }

    /// <summary>Writes the line only the first time this key is seen.</summary>
    public void Once(string key, LogLevel level, string line)
    {
        if (!_onceKeys.Add(key)) return;
        if (level == LogLevel.Error) Error(line);
        else Sink?.Write(level, line);
    }

    public void Exception(string where, Exception ex) =>
        Error($"exception in {where}: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");

    public void ClearErrors() => _errors.Clear();
}

/// <summary>Static facade over the current scene's log, for code that has no scene at hand.</summary>
public static class Log
{
    public static void Debug(string line) => Scene.Require("Log").Log.Debug(line);
    public static void Info(string line) => Scene.Require("Log").Log.Info(line);
    public static void Warning(string line) => Scene.Require("Log").Log.Warning(line);
    public static void Error(string line) => Scene.Require("Log").Log.Error(line);
}

/// <summary>A sink that keeps every line, for tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public List<(LogLevel Level, string Line)> Lines { get; } = new();
    public void Write(LogLevel level, string line) => Lines.Add((level, line));
}
