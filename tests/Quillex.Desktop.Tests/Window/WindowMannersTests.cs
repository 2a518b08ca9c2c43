/*
 * Runs the real program on a private X server and checks it from outside, through X tools,
 * screenshots, its log and its trace. The two F11 tests share one body, which differs only in
 * whether openbox is started before the game. The other tests cover the log without a sound
 * device, the window's icon and class, and the start time report. Programs react in their own
 * time, so the helpers poll until a state appears or a time limit passes, and the assertions then
 * judge what was found.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// How the window behaves as a desktop program: fullscreen with and without a window manager, and
/// what it prints on a machine without sound.
/// </summary>
[Collection(WindowCollection.Alone)]
public class WindowMannersTests
{
    /// <summary>
    /// The limit for each single wait, not for a whole test.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);
    private const string Ready = @"^demo: ready button=";

    /// <summary>Where the X server has the window and how big it is (not what the program believes).</summary>
    private static (int X, int Y, int W, int H) Geometry(VirtualScreen screen, string window)
    {
        // The answer is read by xwininfo's field labels. The pattern allows a minus sign because a
        // window can lie partly left of or above the screen, and a label that is missing makes
        // int.Parse throw.
        var text = screen.Run("xwininfo", "-id", window);
        int Field(string name) => int.Parse(Regex.Match(text, name + @":\s+(-?\d+)").Groups[1].Value);
        return (Field("Absolute upper-left X"), Field("Absolute upper-left Y"), Field("Width"), Field("Height"));
    }

    /// <summary>
    /// Polls until the geometry is the wanted one. When time runs out it returns the last reading
    /// instead of throwing, so the caller has to assert on the result, and a failure then shows the
    /// real numbers.
    /// </summary>
    private static (int X, int Y, int W, int H) WaitForGeometry(VirtualScreen screen, string window, Func<(int X, int Y, int W, int H), bool> wanted)
    {
        var until = DateTime.UtcNow + Wait;
        while (true)
        {
            var g = Geometry(screen, window);
            if (wanted(g) || DateTime.UtcNow > until) return g;
            Thread.Sleep(100);
        }
    }

    [WindowFact]
    public void F_11_on_a_bare_x_server_fills_the_screen_and_the_second_press_puts_the_window_back() => FullScreenAndBack(windowManager: false);

    [WindowFact(windowManager: true)]
    public void F_11_under_a_window_manager_fills_the_screen_and_the_second_press_puts_the_window_back() => FullScreenAndBack(windowManager: true);

    /// <summary>
    /// Goes from windowed to fullscreen and back, waiting at each switch first for the program's
    /// log line and then for the X server's geometry. The using order matters: disposal runs
    /// backwards, so the game goes first, then the window manager, then the screen both draw on.
    /// </summary>
    private static void FullScreenAndBack(bool windowManager)
    {
        if (windowManager) WindowTools.Require(windowManager: true);
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        using var manager = windowManager ? StartWindowManager(screen) : null;
        using var game = GameProcess.Start(screen, new[] { "--demo", "--trace", "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        game.WaitForTrace(Ready, Wait);
        var window = screen.FindWindow("Quillex", Wait);
        // Only the size is awaited, but the position is kept too, because the last step compares
        // all four numbers with these.
        var before = WaitForGeometry(screen, window, g => g.W == 480 && g.H == 800);
        Assert.Equal((480, 800), (before.W, before.H));

        screen.Run("xdotool", "key", "--window", window, "F11");
        WaitForLog(game, "[info] window: fullscreen 1024x900");
        var full = WaitForGeometry(screen, window, g => (g.X, g.Y, g.W, g.H) == (0, 0, 1024, 900));
        Assert.Equal((0, 0, 1024, 900), full);
        // The picture is drawn for the window's real size: the whole screen shows the scene in the
        // middle (540x900 at 242,0), the sky going on mirrored at the sides, not a screen-sized
        // picture cut to the old window.
        var shot = screen.GrabWhen(window, tmp.File("full.xwd"),
            img => img.Width == 1024 && img.DistinctColours() > 500 && WindowShapeTests.AcrossEdge(img, 242, vertical: true, 0, 900) < 6, Wait);
        // The grab above also returns when its time is up, so each condition is asserted again
        // here, which tells which one failed.
        Assert.Equal((1024, 900), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 500, "the fullscreen window shows next to nothing");
        Assert.True(ColumnColours(shot, 512) > 20, "the middle of the screen shows no picture");
        Assert.InRange(WindowShapeTests.AcrossEdge(shot, 242, vertical: true, 0, 900), 0, 6);
        // The right edge of the scene: 480x800 scaled to a height of 900 is 540 wide, (1024 - 540)
        // / 2 leaves 242 on each side, and 242 + 540 = 782.
        Assert.InRange(WindowShapeTests.AcrossEdge(shot, 782, vertical: true, 0, 900), 0, 6);

        screen.Run("xdotool", "key", "--window", window, "F11");
        WaitForLog(game, "[info] window: windowed 480x800");
        var after = WaitForGeometry(screen, window, g => g == before);
        Assert.Equal(before, after);
    }

    /// <summary>
    /// Counts the different colours down one full column; a column of one flat fill gives 1.
    /// </summary>
    private static int ColumnColours(RgbImage image, int x)
    {
        var seen = new HashSet<(int, int, int)>();
        for (int y = 0; y < image.Height; y++) seen.Add(image[x, y]);
        return seen.Count;
    }

    /// <summary>A window manager on the test's screen, stopped (not merely let go) when disposed.</summary>
    private sealed class WindowManager(Process process) : IDisposable
    {
        public void Dispose()
        {
            // The process can end by itself between the check and the kill, hence the catch.
            try { if (!process.HasExited) process.Kill(entireProcessTree: true); }
            catch (InvalidOperationException) { }
            process.WaitForExit(5000);
            process.Dispose();
        }
    }

    private static WindowManager StartWindowManager(VirtualScreen screen)
    {
        var psi = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = screen.Display;
        psi.ArgumentList.Add("--sm-disable");
        var p = Process.Start(psi)!;
        // Both redirected streams are drained, since a full pipe would block openbox.
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        // The manager is there once it has marked the root window as every current one does.
        var until = DateTime.UtcNow + Wait;
        // Keys sent before the manager is ready would not test fullscreen under it. Running out of
        // time ends this loop without a failure here.
        while (DateTime.UtcNow < until && !screen.Run("xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Contains("window id"))
            Thread.Sleep(100);
        return new WindowManager(p);
    }

    [WindowFact]
    public void Without_a_sound_device_exactly_one_line_says_so()
    {
        using var tmp = new TempFolder();
        // ALSA itself, asked for a device that is not there: the sound library complains at length
        // on its own unless the program keeps it quiet.
        var conf = tmp.File("alsoft.conf");
        File.WriteAllText(conf, "[general]\ndrivers=alsa\n[alsa]\ndevice=quillex-no-such-device\n");
        using var screen = VirtualScreen.Start(1024, 900);
        using var game = GameProcess.Start(screen, new[] { "--demo", "--trace", "--fixed-step", "--quit-after", "0.5", "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = conf });
        Assert.True(game.WaitForExit(Wait), "the program did not close itself");
        Assert.Equal(0, game.ExitCode);
        var log = game.Log;
        // Together these three checks allow one line about sound, fix its exact text, and reject
        // any line without the log's bracketed prefix, as a library's own output would be.
        Assert.Single(log, l => l.Contains("sound", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("[warning] audio: no sound device, running silent", log);
        Assert.All(log, l => Assert.StartsWith("[", l));
    }

    [WindowFact]
    public void The_window_shows_the_games_icon_and_is_of_the_menu_entrys_class()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        using var game = GameProcess.Start(screen, new[] { "--demo", "--trace", "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        game.WaitForTrace(Ready, Wait);
        var window = screen.FindWindow("Quillex", Wait);
        // xprop prints a size heading for each image in the icon property, so this asks for a 64 x
        // 64 one among them.
        Assert.Contains("Icon (64 x 64)", screen.Run("xprop", "-id", window, "-notype", "_NET_WM_ICON"));
        // The menu entry names this class (StartupWMClass), so the desktop ties the window to it.
        Assert.Contains("\"Quillex\", \"Quillex\"", screen.Run("xprop", "-id", window, "WM_CLASS"));
    }

    [WindowFact]
    public void Report_start_prints_the_clock_at_the_first_frame_and_closes()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        // Taken before the launch, as the lower bound for the reported time.
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        using var game = GameProcess.Start(screen, new[] { "--report-start", "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        var m = game.WaitForTrace(@"^start: first frame at (\d+)$", Wait);
        Assert.True(game.WaitForExit(Wait), "the program did not close after its first frame");
        Assert.Equal(0, game.ExitCode);
        long at = long.Parse(m.Groups[1].Value);
        // The reported time must lie between the two clock readings in Unix milliseconds: with
        // 5000 before and 9000 now, 6200 passes, while a value in seconds would fall far below.
        Assert.InRange(at, before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
        Assert.Single(game.Trace, l => l.StartsWith("start: "));
    }

    /// <summary>
    /// Waits for a log entry equal to the whole line, not just containing it. It fails with the
    /// full log once time is up, or sooner if the game has exited, since no more lines would come.
    /// </summary>
    private static void WaitForLog(GameProcess game, string line)
    {
        var until = DateTime.UtcNow + Wait;
        while (!game.Log.Contains(line))
        {
            if (DateTime.UtcNow > until || game.HasExited) Assert.Fail($"no log line '{line}':\n{string.Join('\n', game.Log)}");
            Thread.Sleep(50);
        }
    }
}
