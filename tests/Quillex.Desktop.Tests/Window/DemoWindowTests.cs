using System.Text.RegularExpressions;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// The real program on a virtual screen, driven as a player would drive it: xdotool moves the
/// mouse and clicks, and the test reads what the program traced and what the screen shows.
/// </summary>
[Collection(WindowCollection.Name)]
public class DemoWindowTests
{
    /// <summary>
    /// The longest any single wait may take; a wait ends as soon as its condition holds, so raising
    /// this does not slow a passing run.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Groups 1-2 are the button, 3-4 the lamp, and 5-8 the viewport as left, top, width and
    /// height. Group 9 is the whole optional counter part, with its position in 10-11. A new pair
    /// of brackets would shift these numbers, which the tests use directly.
    /// </summary>
    private const string Ready = @"^demo: ready button=(\d+),(\d+) lamp=(\d+),(\d+) viewport=(\d+),(\d+),(\d+),(\d+)( counter=(\d+),(\d+))?$";

    /// <summary>
    /// Reads a pair from the given group and the one after it. A group that did not match has no
    /// digits to parse, so the optional counter must be tested through group 9 first.
    /// </summary>
    private static (int X, int Y) Point(Match m, int group) => (int.Parse(m.Groups[group].Value), int.Parse(m.Groups[group + 1].Value));

    [WindowFact]
    public void Clicks_quick_or_held_reach_the_button_and_light_the_lamp()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var shot = tmp.File("backbuffer.png");
        using var game = GameProcess.Start(screen,
            new[] { "--demo", "--trace", "--fixed-step", "--data-dir", tmp.File("data"), "--screenshot-after", "0.5", shot },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });

        var ready = game.WaitForTrace(Ready, Wait);
        var button = Point(ready, 1);
        var lamp = Point(ready, 3);
        var window = screen.FindWindow("Quillex", Wait);

        // The back buffer the program saved is a real picture of the window's size, not a blank.
        GameProcess.WaitForFile(shot, Wait);
        var saved = RgbImage.Load(screen, shot);
        Assert.Equal((480, 800), (saved.Width, saved.Height));
        Assert.True(saved.DistinctColours() > 500, $"the saved picture has only {saved.DistinctColours()} colours");

        // Must be taken before the first click: it gives the unlit brightness of the lamp and is
        // the picture with which the counter's text is compared later.
        var before = screen.GrabDrawn(window, tmp.File("before.xwd"), Wait);
        Assert.Equal((480, 800), (before.Width, before.Height));
        Assert.True(before.DistinctColours() > 500, "the window shows next to nothing");
        double dim = before.Brightness(lamp.X, lamp.Y, 6);

        // xdotool's own click: press and release with no pause, inside one frame. Kept all the same.
        screen.QuickClick(window, button.X, button.Y);
        game.WaitForTrace("^demo: button released$", Wait);
        // A player's click: press, hold, release.
        screen.Click(window, button.X, button.Y);
        // The first click's line is still in the trace, so without the occurrence this wait would
        // end at once and prove nothing about the second click.
        game.WaitForTrace("^demo: button released$", Wait, occurrence: 2);

        // The lamp's pop lasts 0.4 s; then it is lit.
        Thread.Sleep(800);
        // The threshold is relative to the unlit lamp: from a brightness of 40 it must rise above
        // 100. The window is grabbed until that holds, since the trace can run ahead of what the
        // screen shows.
        var after = screen.GrabWhen(window, tmp.File("after.xwd"), img => img.Brightness(lamp.X, lamp.Y, 6) > dim + 60, Wait);
        double lit = after.Brightness(lamp.X, lamp.Y, 6);
        Assert.True(lit > dim + 60, $"the lamp did not light: brightness {dim:0} before, {lit:0} after");
        if (ready.Groups[9].Success)
        {
            // The click counter is text drawn from the glyph font: "clicks: 0" became "clicks: 2".
            var counter = Point(ready, 10);
            // The number is right of the centre of "clicks: 0"; where exactly depends on the font's spacing.
            double changed = 0;
            // Sixteen samples, from 20 to 110 pixels right of the centre. The largest difference
            // counts, so it is enough for one sample to lie on the changed digit.
            for (int dx = 20; dx <= 110; dx += 6)
                changed = Math.Max(changed, before.Difference(after, counter.X + dx, counter.Y, 8));
            Assert.True(changed > 20, "the counter's text did not change");
            // The label left of the number must look the same, so the change found above is the
            // digit and not the whole text shifting.
            Assert.True(before.Difference(after, counter.X - 30, counter.Y, 14) < 2, "the unchanged part of the text moved");
        }

        // Exactly one release for each click: a press reported twice would have satisfied the
        // waits above but gives three or more here.
        Assert.Equal(2, game.Trace.Count(l => l == "demo: button released"));
        // No sound device here: said once, and nothing went wrong besides.
        Assert.Single(game.EngineLog, l => l.Contains("running silent"));
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]"));
    }

    [WindowFact]
    public void Escape_reaches_the_scene()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        using var game = GameProcess.Start(screen, new[] { "--demo", "--trace", "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        game.WaitForTrace(Ready, Wait);
        var window = screen.FindWindow("Quillex", Wait);
        // The window is given the focus before the key is sent, and --sync holds the command until
        // the focus has really moved.
        screen.Run("xdotool", "windowfocus", "--sync", window);
        screen.Run("xdotool", "key", "--window", window, "Escape");
        game.WaitForTrace("^demo: escape$", Wait);
    }

    private static void WaitForLog(GameProcess game, string line)
    {
        var until = DateTime.UtcNow + Wait;
        while (!game.Log.Contains(line))
        {
            if (DateTime.UtcNow > until || game.HasExited) Assert.Fail($"no log line '{line}':\n{string.Join('\n', game.Log)}");
            Thread.Sleep(50);
        }
    }

    [WindowFact]
    public void The_game_itself_starts_and_shows_its_first_page()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var shot = tmp.File("game.png");
        using var game = GameProcess.Start(screen,
            new[] { "--trace", "--fixed-step", "--seed", "1", "--screenshot-after", "1.5", shot, "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        // No trace line is awaited in this test; the appearance of the screenshot is the sign that
        // the program has started and drawn its page.
        GameProcess.WaitForFile(shot, Wait);
        Assert.Contains(game.Log, l => l.Contains("showing the game scene"));
        var picture = RgbImage.Load(screen, shot);
        Assert.Equal((480, 800), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColours() > 500, "the game's first page shows next to nothing");
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]"));
    }

    [WindowFact]
    public void Losing_and_regaining_the_window_reaches_the_scene_as_focus_notifications()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        using var game = GameProcess.Start(screen, new[] { "--demo", "--trace", "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        game.WaitForTrace(Ready, Wait);
        var window = screen.FindWindow("Quillex", Wait);
        screen.Run("xdotool", "windowfocus", "--sync", window);
        Thread.Sleep(300);
        // How many gains were traced by now depends on how the window got its first focus, so they
        // are counted rather than assumed. With one so far, the test waits for the second. The
        // pause before lets a late notification arrive, which would otherwise pass for the
        // regained focus.
        int gained = game.Trace.Count(l => l == "demo: focus gained");
        screen.Run("xdotool", "windowunmap", "--sync", window);
        game.WaitForTrace("^demo: focus lost$", Wait);
        // The window has to be mapped again before it is focused, because X refuses the focus to a
        // window that is not viewable.
        screen.Run("xdotool", "windowmap", "--sync", window);
        screen.Run("xdotool", "windowfocus", "--sync", window);
        game.WaitForTrace("^demo: focus gained$", Wait, occurrence: gained + 1);
    }

    [WindowFact]
    public void A_wide_window_shows_the_picture_centred_with_the_sky_beside_it_and_presses_still_land_on_the_button()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        using var game = GameProcess.Start(screen,
            new[] { "--demo", "--trace", "--fixed-step", "--window-size", "800x800", "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        var ready = game.WaitForTrace(Ready, Wait);
        Assert.Equal("160,0,480,800", $"{ready.Groups[5]},{ready.Groups[6]},{ready.Groups[7]},{ready.Groups[8]}");
        var button = Point(ready, 1);
        Assert.Equal((400, 600), button);

        var window = screen.FindWindow("Quillex", Wait);
        var shot = screen.GrabDrawn(window, tmp.File("wide.xwd"), Wait);
        Assert.Equal((800, 800), (shot.Width, shot.Height));
        // Beside the picture the sky goes on, mirrored across its edges: no dark bars.
        Assert.NotEqual((12, 12, 16), shot[20, 400]);
        Assert.InRange(WindowShapeTests.AcrossEdge(shot, 160, vertical: true, 0, 800), 0, 6);
        Assert.InRange(WindowShapeTests.AcrossEdge(shot, 640, vertical: true, 0, 800), 0, 6);

        screen.Click(window, button.X, button.Y);
        game.WaitForTrace("^demo: button released$", Wait);
        // A press on a bar is outside the picture and hits nothing. The key after it is taken in the
        // same frame or a later one, after the click's events have gone to the buttons: once its
        // line is there, so would be the click's.
        screen.Click(window, 40, 600);
        screen.Run("xdotool", "key", "--window", window, "Escape");
        game.WaitForTrace("^demo: escape$", Wait);
        Assert.Single(game.Trace, l => l == "demo: button released");
    }

    [WindowFact]
    public void Resizing_the_window_moves_the_picture_to_its_middle_and_presses_follow_it()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 1300);
        using var game = GameProcess.Start(screen, new[] { "--demo", "--trace", "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        game.WaitForTrace(Ready, Wait);
        var window = screen.FindWindow("Quillex", Wait);
        screen.Run("xdotool", "windowsize", "--sync", window, "480", "1000");
        // A tall window: the picture 100 pixels down, the sky going on mirrored above and below it
        // (both edges, since under load the X server can show the grown window before its lower
        // part is painted).
        var shot = screen.GrabWhen(window, tmp.File("tall.xwd"),
            img => img.Height == 1000 && img[240, 50] != (12, 12, 16) && img[240, 950] != (12, 12, 16)
                && WindowShapeTests.AcrossEdge(img, 100, vertical: false, 0, 480) < 6 && WindowShapeTests.AcrossEdge(img, 900, vertical: false, 0, 480) < 6, Wait);
        Assert.Equal((480, 1000), (shot.Width, shot.Height));
        Assert.InRange(WindowShapeTests.AcrossEdge(shot, 100, vertical: false, 0, 480), 0, 6);
        Assert.InRange(WindowShapeTests.AcrossEdge(shot, 900, vertical: false, 0, 480), 0, 6);
        Assert.NotEqual((12, 12, 16), shot[240, 50]);
        Assert.NotEqual((12, 12, 16), shot[240, 950]);
        // The button was at 240,600 of the picture; it is now 100 pixels lower in the window.
        screen.Click(window, 240, 700);
        game.WaitForTrace("^demo: button released$", Wait);
    }

    /// <summary>
    /// The second row is the scaled one: a screen 700 high allows 700 / 800 = 0.875 of the design
    /// size, and 480 times 0.875 is 420.
    /// </summary>
    [WindowTheory]
    [InlineData(1024, 900, 480, 800)]
    [InlineData(1024, 700, 420, 700)]
    public void The_window_opens_at_the_design_size_or_scaled_down_to_the_screen(int screenW, int screenH, int w, int h)
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(screenW, screenH);
        using var game = GameProcess.Start(screen, new[] { "--demo", "--trace", "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        var ready = game.WaitForTrace(Ready, Wait);
        // A viewport that starts at 0,0 and has the window's full size means the window kept the
        // picture's proportions and needs no bars.
        Assert.Equal($"0,0,{w},{h}", $"{ready.Groups[5]},{ready.Groups[6]},{ready.Groups[7]},{ready.Groups[8]}");
        var window = screen.FindWindow("Quillex", Wait);
        var geometry = screen.Run("xdotool", "getwindowgeometry", "--shell", window);
        // The line break is part of the match, so that WIDTH=480 is not found inside a longer
        // number such as WIDTH=4800.
        Assert.Contains($"WIDTH={w}\n", geometry);
        Assert.Contains($"HEIGHT={h}\n", geometry);
    }

    [WindowFact]
    public void Quit_after_closes_the_window_on_its_own()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        using var game = GameProcess.Start(screen, new[] { "--demo", "--fixed-step", "--quit-after", "0.5", "--data-dir", tmp.File("data") },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        // The exit code below can be read because this assertion has made sure that the process
        // ended. A code of 0 then tells an orderly close from a crash, which would also end the
        // wait.
        Assert.True(game.WaitForExit(Wait), "the program did not close itself");
        Assert.Equal(0, game.ExitCode);
    }
}
