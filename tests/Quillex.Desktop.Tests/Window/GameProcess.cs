using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// The real built program, started on a virtual screen, with its trace (standard output) and log
/// (standard error) collected line by line. Disposing kills it if it is still running.
/// </summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _stdout = new();
    private readonly List<string> _stderr = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_stdout) _stdout.Add(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_stderr) _stderr.Add(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The program beside the tests (the test project references it, so it is built with them).</summary>
    public static string ProgramDll => Path.Combine(AppContext.BaseDirectory, "Quillex.dll");

    /// <param name="launcher">A program (and its arguments) that starts dotnet in turn, as a wrapper does; none by default.</param>
    public static GameProcess Start(VirtualScreen screen, IEnumerable<string> args, IDictionary<string, string>? env = null,
        IReadOnlyList<string>? launcher = null)
    {
        var psi = new ProcessStartInfo(launcher?[0] ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        if (launcher != null)
        {
            foreach (var a in launcher.Skip(1)) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("dotnet");
        }
        psi.ArgumentList.Add(ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = screen.Display;
        // Paced as a player's window is, whatever the shell running the tests has set, unless the test asks.
        psi.Environment.Remove("QUILLEX_FRAMES");
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        return new GameProcess(Process.Start(psi)!);
    }

    public IReadOnlyList<string> Trace { get { lock (_stdout) return _stdout.ToArray(); } }

    public IReadOnlyList<string> Log { get { lock (_stderr) return _stderr.ToArray(); } }

    public bool HasExited => _process.HasExited;

    public int ExitCode => _process.ExitCode;

    /// <summary>Waits for a trace line matching the pattern; its match.</summary>
    public Match WaitForTrace(string pattern, TimeSpan timeout, int occurrence = 1)
    {
        var re = new Regex(pattern);
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            int seen = 0;
            foreach (var line in Trace)
            {
                var m = re.Match(line);
                if (m.Success && ++seen == occurrence) return m;
            }
            if (_process.HasExited || DateTime.UtcNow > until)
            {
                // A finished program's last lines may still be on their way: waiting for the exit
                // without a limit waits for the output readers to reach the end of the output (a
                // fixed pause missed them on a busy machine). A program still running gets a moment.
                if (_process.HasExited) Task.Run(() => _process.WaitForExit()).Wait(TimeSpan.FromSeconds(10));
                else Thread.Sleep(200);
                seen = 0;
                foreach (var line in Trace)
                {
                    var m = re.Match(line);
                    if (m.Success && ++seen == occurrence) return m;
                }
                throw new TimeoutException($"no trace line #{occurrence} matching /{pattern}/ " +
                    $"(exited: {_process.HasExited})\n--- trace:\n{string.Join('\n', Trace)}\n--- log:\n{string.Join('\n', Log)}");
            }
            Thread.Sleep(50);
        }
    }

    private static readonly Regex SecondLine = new(@"^frames: second \d+: (\d+) frames, ");

    /// <summary>
    /// With --frame-stats: waits until the game has run at least <paramref name="frames"/> whole
    /// frames (scene steps) after trace line <paramref name="afterLine"/> (a count of lines, as
    /// <c>Trace.Count</c> gave it). With --fixed-step that is as much game time, however slow the
    /// machine: what a frame or an animation after that line would have done is in the trace by then.
    /// </summary>
    public void WaitForFrames(int afterLine, int frames, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            var lines = Trace;
            // The first second's line after the mark also counts frames from before it: left out.
            int sum = 0;
            bool first = true;
            for (int i = afterLine; i < lines.Count && sum < frames; i++)
            {
                var m = SecondLine.Match(lines[i]);
                if (!m.Success) continue;
                if (!first) sum += int.Parse(m.Groups[1].Value);
                first = false;
            }
            if (sum >= frames) return;
            if (_process.HasExited || DateTime.UtcNow > until)
                throw new TimeoutException($"the game did not run {frames} frames after trace line {afterLine} (ran {sum}; " +
                    $"was it started with --frame-stats? exited: {_process.HasExited})\n--- trace:\n{string.Join('\n', lines.Skip(afterLine))}");
            Thread.Sleep(50);
        }
    }

    public static void WaitForFile(string path, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!File.Exists(path))
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"{path} did not appear");
            Thread.Sleep(50);
        }
    }

    /// <summary>Kills the program at once, as kill -9 does: nothing of it runs after this.</summary>
    public void KillNow()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit((int)timeout.TotalMilliseconds)) return false;
        _process.WaitForExit(); // drains the output readers
        return true;
    }

    /// <summary>Log lines of the engine (tagged), without what native libraries print on their own.</summary>
    public IReadOnlyList<string> EngineLog => Log.Where(l => l.StartsWith('[')).ToArray();

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(true); }
        catch (InvalidOperationException) { }
        _process.WaitForExit(5000);
        _process.Dispose();
    }
}
