using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// An Xvfb server of its own on a free display number, stopped when disposed. Window test classes
/// run side by side, so at most <see cref="AtOnce"/> tests hold screens at a time: a test's first
/// screen waits for a turn, its further screens (while it still holds one) do not.
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _xvfb;
    private readonly bool _heldTurn;
    private bool _disposed;

    private VirtualScreen(Process xvfb, int display, bool heldTurn)
    {
        _xvfb = xvfb;
        _heldTurn = heldTurn;
        Display = ":" + display;
    }

    public string Display { get; }

    /// <summary>
    /// How many window tests run at once: QUILLEX_WINDOW_TESTS when it is a number, else a quarter
    /// of the processors (a game drawing in software keeps about two of them busy), at least two.
    /// </summary>
    public static int AtOnce { get; } =
        int.TryParse(Environment.GetEnvironmentVariable("QUILLEX_WINDOW_TESTS"), out int n) && n > 0 ? n
            : Math.Max(2, Environment.ProcessorCount / 4);

    private static readonly SemaphoreSlim Turns = new(AtOnce, AtOnce);

    // Screens the test on this thread holds (the window tests are synchronous, each on its own thread).
    [ThreadStatic] private static int _heldHere;

    public static VirtualScreen Start(int width, int height)
    {
        WindowTools.Require();
        bool turn = _heldHere == 0;
        if (turn) Turns.Wait();
        _heldHere++;
        try
        {
            return StartServer(width, height, turn);
        }
        catch
        {
            Let(turn);
            throw;
        }
    }

    private static void Let(bool turn)
    {
        _heldHere = Math.Max(0, _heldHere - 1);
        if (turn) Turns.Release();
    }

    /// <summary>
    /// A turn among the window tests for other work that loads the machine as much (a build, a
    /// crowd of children), without a screen; given back when disposed. A test that already holds a
    /// turn keeps it.
    /// </summary>
    public static IDisposable TakeTurn()
    {
        bool turn = _heldHere == 0;
        if (turn) Turns.Wait();
        _heldHere++;
        return new Turn(turn);
    }

    private sealed class Turn(bool held) : IDisposable
    {
        private bool _given;

        public void Dispose()
        {
            if (_given) return;
            _given = true;
            Let(held);
        }
    }

    private static VirtualScreen StartServer(int width, int height, bool turn)
    {
        // Xvfb chooses a free display number itself and writes it to the given descriptor (here its
        // standard output). Choosing one here by looking for lock files raced with other tests and
        // other runs starting a server at the same moment: both took one number, and the loser's
        // clean-up removed the winner's socket under a test that was still using it.
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var psi = new ProcessStartInfo("Xvfb")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
                psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out int display) && !p.HasExited)
                return new VirtualScreen(p, display, turn);
            try { if (!p.HasExited) p.Kill(true); } catch (InvalidOperationException) { }
            p.Dispose();
        }
        throw new InvalidOperationException("could not start Xvfb");
    }

    /// <summary>Runs an X tool (xdotool, import, convert...) on this screen; its output, or a failure with its error text.</summary>
    public string Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000))
        {
            p.Kill(true);
            throw new TimeoutException($"{program} {string.Join(' ', args)} did not finish");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }

    /// <summary>The id of the window with that title (the name alone, or followed by the version), once it is on the screen.</summary>
    public string FindWindow(string title, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            try
            {
                var ids = Run("xdotool", "search", "--onlyvisible", "--name", "^" + title + "( |$)").Split('\n', StringSplitOptions.RemoveEmptyEntries);
                if (ids.Length > 0) return ids[0].Trim();
            }
            catch (InvalidOperationException) { /* xdotool answers 1 while nothing matches yet */ }
            if (DateTime.UtcNow > until) throw new TimeoutException($"no window titled '{title}' appeared");
            Thread.Sleep(100);
        }
    }

    /// <summary>A quick click as xdotool makes it: press and release with no pause at all.</summary>
    public void QuickClick(string window, int x, int y)
    {
        Run("xdotool", "mousemove", "--window", window, x.ToString(), y.ToString());
        Run("xdotool", "click", "1");
    }

    /// <summary>A click as a player makes it: press, a short hold, release.</summary>
    public void Click(string window, int x, int y)
    {
        Run("xdotool", "mousemove", "--window", window, x.ToString(), y.ToString());
        Run("xdotool", "mousedown", "1");
        Thread.Sleep(80);
        Run("xdotool", "mouseup", "1");
    }

    /// <summary>What the X server shows of the window now (not what the program thinks it drew).</summary>
    public RgbImage Grab(string window, string path)
    {
        Run("import", "-window", window, path);
        return RgbImage.Load(this, path);
    }

    /// <summary>
    /// Grabs the window until the picture satisfies <paramref name="ready"/> (the program may not have
    /// drawn the change yet on a busy machine) or the time is up; the last grab either way, so the
    /// caller's assertions report what was actually on the screen.
    /// </summary>
    public RgbImage GrabWhen(string window, string path, Func<RgbImage, bool> ready, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            var image = Grab(window, path);
            if (ready(image) || DateTime.UtcNow > until) return image;
            Thread.Sleep(150);
        }
    }

    /// <summary>A grab once the window shows a real picture (not the blank before the first frame).</summary>
    public RgbImage GrabDrawn(string window, string path, TimeSpan timeout) =>
        GrabWhen(window, path, img => img.DistinctColours() > 500, timeout);

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private const int SigTerm = 15;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Stop();
        }
        finally
        {
            Let(_heldTurn);
        }
    }

    private void Stop()
    {
        bool killed = false;
        try
        {
            // Asked to stop, Xvfb removes its socket and lock file; killed outright it leaves them behind.
            if (!_xvfb.HasExited) SendSignal(_xvfb.Id, SigTerm);
            if (!_xvfb.WaitForExit(5000))
            {
                _xvfb.Kill(true);
                killed = true;
            }
        }
        catch (InvalidOperationException) { }
        _xvfb.WaitForExit(5000);
        _xvfb.Dispose();
        // Only a server killed outright leaves its files; after a clean stop the number may already
        // belong to another test's server.
        if (!killed) return;
        var n = Display.TrimStart(':');
        foreach (var leftover in new[] { $"/tmp/.X{n}-lock", $"/tmp/.X11-unix/X{n}" })
        {
            try { File.Delete(leftover); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
