using System.Text.RegularExpressions;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// The frame loop in the real window (--frame-stats prints a line a second of frames run and
/// pictures presented, and one for each frame that took a press): a still board presents nothing
/// while its frames go on, a tap on it is answered by a picture in the very frame that took it, and
/// the animated menu presents at most two pictures a second unfocused and none while unmapped.
/// </summary>
[Collection(WindowCollection.Alone)]
public class PacingWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(40);
    private const string FullBoard = "012345012/123450123/234501234/345012345/450123450/501234501/012345012/123450123/234501234";
    private static readonly Regex Second = new(@"^frames: second \d+: (\d+) frames, (\d+) pictures, (\w+)$");

    private static (int Frames, int Pictures, string State) NextSecond(TraceReader t)
    {
        var m = t.Next(Second);
        return (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), m.Groups[3].Value);
    }

    // Seconds read until two in a row match, or the attempts run out; false then.
    private static bool TwoSecondsInARow(TraceReader t, Func<(int Frames, int Pictures, string State), bool> match, int attempts = 30)
    {
        int run = 0;
        for (int i = 0; i < attempts && run < 2; i++) run = match(NextSecond(t)) ? run + 1 : 0;
        return run == 2;
    }

    [WindowFact]
    public void A_board_left_alone_presents_nothing_while_it_steps_and_a_tap_is_answered_in_the_frame_that_took_it()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        using var game = GameProcess.Start(screen, new[] { "--board", FullBoard, "--trace", "--frame-stats", "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        var t = new TraceReader(game);
        var window = screen.FindWindow("Quillex", Wait);
        t.Next("^level: 1 start, ");
        Assert.True(TwoSecondsInARow(t, s => s.Pictures == 0 && s.Frames > 0), "the still board went on presenting pictures");
        // What is on the screen is still the board, drawn once and kept.
        var still = screen.GrabDrawn(window, tmp.File("still.png"), Wait);

        // Cell 8_0 (bottom left) has its centre at (28, 347 + 53 * 8); a press there selects its group.
        screen.QuickClick(window, 28, 347 + 53 * 8);
        var answer = t.Next("^frames: press .*$");
        Assert.StartsWith("frames: press answered in the frame that took it", answer.Value);
        var selected = screen.GrabWhen(window, tmp.File("selected.png"), img => still.Difference(img, 28, 347 + 53 * 8, 30) > 3, Wait);
        Assert.True(still.Difference(selected, 28, 347 + 53 * 8, 30) > 3, "the selection never reached the screen");
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]"));
    }

    [WindowFact]
    public void The_first_picture_of_a_start_fills_the_window_and_is_not_kept_as_unchanged_when_it_did_not()
    {
        // The window is made 800x480 and only then given its size; the GL surface follows it only
        // after a swap. A start whose first picture is the scene's (no blank loading picture swapped
        // before it, which depends on how fast the pictures decode) drew it 480 high: the window
        // showed the design's lower part at its top and black below, and kept it, as every frame
        // after drew the same quads. A few starts, so the race goes that way at least once.
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        for (int start = 1; start <= 6; start++)
        {
            using var game = GameProcess.Start(screen, new[] { "--board", FullBoard, "--trace", "--data-dir", tmp.File("data" + start) },
                new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
            var t = new TraceReader(game);
            var window = screen.FindWindow("Quillex", Wait);
            t.Next("^level: 1 start, ");
            // The board's lower rows fill the window's lower 320 pixels; the stale picture left them black for good.
            var shot = screen.GrabWhen(window, tmp.File("start.png"), img => img.DistinctColours() > 500 && img.BlackShare(0, 480, 480, 800) < 0.01,
                TimeSpan.FromSeconds(10));
            Assert.True(shot.BlackShare(0, 480, 480, 800) < 0.01,
                $"start {start}: {shot.BlackShare(0, 480, 480, 800):P0} of the window's lower 320 rows are black, the picture drawn 480 high");
            Assert.True(shot.BlackShare(0, 0, 480, 480) < 0.01, $"start {start}: the window's upper part is black");
            game.KillNow();
        }
    }

    [WindowFact]
    public void The_menu_presents_at_most_two_pictures_a_second_unfocused_and_none_unmapped_while_its_frames_go_on()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        using var game = GameProcess.Start(screen, new[] { "--frame-stats", "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        var t = new TraceReader(game);
        var window = screen.FindWindow("Quillex", Wait);
        screen.Run("xdotool", "windowfocus", window);
        // The Play button breathes for ever: focused, the menu presents more than ten pictures a second.
        Assert.True(TwoSecondsInARow(t, s => s.State == "focused" && s.Pictures > 10), "the focused menu presented ten pictures a second or fewer");

        using var other = OtherWindow.Open(screen);
        screen.Run("xdotool", "windowfocus", other.Id);
        Assert.True(TwoSecondsInARow(t, s => s.State == "unfocused"), "the window never saw its focus go");
        var unfocused = Enumerable.Range(0, 4).Select(_ => NextSecond(t)).ToList();
        Assert.All(unfocused, s => Assert.Equal("unfocused", s.State));
        Assert.All(unfocused, s => Assert.InRange(s.Frames, 1, 1000));
        // The frames go on; the pictures come two a second (a second's count may catch one more at an end).
        Assert.All(unfocused, s => Assert.InRange(s.Pictures, 1, 3));
        Assert.InRange(unfocused.Sum(s => s.Pictures), 6, 9);

        screen.Run("xdotool", "windowunmap", window);
        Assert.True(TwoSecondsInARow(t, s => s.State == "minimized" && s.Pictures == 0 && s.Frames > 0), "the unmapped window went on presenting");
        screen.Run("xdotool", "windowmap", window);
        Assert.True(TwoSecondsInARow(t, s => s.State != "minimized" && s.Pictures > 0), "the window did not draw again once mapped");
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]"));
    }

    /// <summary>Another X window to give the focus to (xmessage), closed when disposed.</summary>
    private sealed class OtherWindow : IDisposable
    {
        private readonly System.Diagnostics.Process _process;

        private OtherWindow(System.Diagnostics.Process process, string id)
        {
            _process = process;
            Id = id;
        }

        public string Id { get; }

        public static OtherWindow Open(VirtualScreen screen)
        {
            var psi = new System.Diagnostics.ProcessStartInfo("xmessage") { UseShellExecute = false, RedirectStandardError = true };
            foreach (var a in new[] { "-geometry", "200x80+700+0", "-title", "OtherWindow", "another window" }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = screen.Display;
            var p = System.Diagnostics.Process.Start(psi)!;
            try { return new OtherWindow(p, screen.FindWindow("OtherWindow", Wait)); }
            catch
            {
                p.Kill();
                p.Dispose();
                throw;
            }
        }

        public void Dispose()
        {
            try { if (!_process.HasExited) _process.Kill(); }
            catch (InvalidOperationException) { }
            _process.WaitForExit(5000);
            _process.Dispose();
        }
    }
}
