using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// How the game's frame looks on the real screen: the level's summary at its end, the HUD from the
/// board's first frame and under the level start's fireworks, the margins of the board's rim and
/// of the HUD, the leaderboard window, a switch turned off in the settings, the shop's button and
/// the board cursor at a small window. Each state's picture is kept (see <see cref="Shots"/>).
/// </summary>
[Collection(WindowCollection.Name)]
public class FeelShellWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(40);

    // One pair and no other group: two presses end the level far below its target.
    private const string OnePair = "024130241/130241302/241302413/302413024/413024130/024130241/130241302/241302413/332413024";

    // One colour everywhere: two presses clear the whole board, far past the target.
    private static readonly string OneColour = string.Join('/', Enumerable.Repeat("000000000", 9));

    private static Dictionary<string, string> Silent(TempFolder tmp) => new() { ["ALSOFT_CONF"] = tmp.AudioConfig(null) };

    private RgbImage Keep(VirtualScreen screen, string png, string name)
    {
        var kept = Shots.Keep(name, png);
        output.WriteLine($"screenshot {name}: {kept}");
        return RgbImage.Load(screen, png);
    }

    /// <summary>A grab once two grabs in a row are alike and the picture is not blank.</summary>
    private RgbImage Still(VirtualScreen screen, TempFolder tmp, string window, string name, int cx = 240, int cy = 400)
    {
        var path = tmp.File(name + ".png");
        RgbImage? last = null;
        screen.GrabWhen(window, path, img =>
        {
            bool still = last != null && img.Difference(last, cx, cy, 120) < 0.5;
            last = img;
            return still && img.DistinctColours() > 500;
        }, Wait);
        return Keep(screen, path, name);
    }

    private static bool Gold((int R, int G, int B) p) => p.R > 200 && p.G > 140 && p.B < 110;

    private static int Brightness((int R, int G, int B) p) => (p.R + p.G + p.B) / 3;

    private static double Saturation(RgbImage img, int cx, int cy, int r)
    {
        double sum = 0;
        int n = 0;
        for (int y = cy - r; y <= cy + r; y++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                var (R, G, B) = img[x, y];
                int max = Math.Max(R, Math.Max(G, B)), min = Math.Min(R, Math.Min(G, B));
                sum += max == 0 ? 0 : (max - min) / (double)max;
                n++;
            }
        return sum / n;
    }

    private static int CountGold(RgbImage img, int x0, int x1, int y0, int y1)
    {
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Gold(img[x, y])) n++;
        return n;
    }

    [WindowFact]
    public void The_HUD_reads_from_the_board_s_first_frame_stays_above_the_fireworks_and_keeps_off_the_window_s_top()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        // The play press comes at 1.13 s of game time; the board then slides in for half a second.
        var shots = new (string Name, string At)[] { ("hud-first-frame", "1.45"), ("level-start-fireworks", "2.9") };
        var args = new List<string> { "--trace", "--fixed-step", "--seed", "1", "--autoplay", "--window-size", "480x800", "--data-dir", tmp.File("data") };
        foreach (var (name, at) in shots) args.AddRange(new[] { "--screenshot-after", at, tmp.File(name + ".png") });
        args.AddRange(new[] { "--quit-after", "3.2" });
        using var game = GameProcess.Start(screen, args, Silent(tmp));
        Assert.True(game.WaitForExit(Wait), "the game did not quit");
        var trace = game.Trace;
        int slide = trace.ToList().FindIndex(l => l.StartsWith("page: switch 1 -> 2", StringComparison.Ordinal));
        Assert.True(slide >= 0, "the board was never opened");

        var first = Keep(screen, tmp.File("hud-first-frame.png"), "hud-first-frame");
        // Mid-slide the board's left edge is still off to the right: the TARGET and gem plates
        // (x 350..470) are in view, and their gold digits already show (before, they were empty).
        Assert.True(CountGold(first, 360, 470, 48, 70) > 40, "no target digits on the sliding board");
        Assert.True(CountGold(first, 360, 470, 222, 246) > 20, "no gem digits on the sliding board");

        var fireworks = Keep(screen, tmp.File("level-start-fireworks.png"), "level-start-fireworks");
        // All the HUD's plates: their bodies stay dark wherever a burst is behind them. The bodies
        // are sampled on a line beside the digits, inside the rim.
        foreach (var (x0, x1, y) in new[] { (40, 60, 60), (100, 120, 60), (40, 60, 236), (100, 120, 236), (420, 430, 236) })
            for (int x = x0; x <= x1; x++)
                Assert.True(Brightness(fireworks[x, y]) < 110, $"a firework shows through the plate at {x},{y}: {fireworks[x, y]}");
        // The margin above the HUD: nothing but the sky's dark in the window's top 6 rows.
        for (int y = 0; y < 6; y++)
            for (int x = 0; x < fireworks.Width; x++)
                Assert.True(Brightness(fireworks[x, y]) < 150, $"the HUD reaches {x},{y} of the top margin");
    }

    [WindowFact]
    public void The_level_s_end_sums_it_up_on_the_emptied_board_with_its_bonus_or_no_bonus_and_the_rim_stands_6_px_in()
    {
        foreach (var (board, shot, summary) in new[]
                 {
                     (OneColour, "level-summary", @"^level: summary: cleared, removals 1, left 0, bonus 2000, total (\d+), target 850$"),
                     (OnePair, "level-summary-no-bonus", @"^level: summary: missed, removals 1, left 79, bonus none, total 20, target 850$"),
                 })
        {
            using var tmp = new TempFolder();
            using var screen = VirtualScreen.Start(1024, 900);
            var args = new[] { "--trace", "--fixed-step", "--window-size", "480x800", "--data-dir", tmp.File("data"), "--board", board };
            using var game = GameProcess.Start(screen, args, Silent(tmp));
            var window = screen.FindWindow("Quillex", Wait);
            game.WaitForTrace("^level: 1 start", Wait);
            screen.Run("xdotool", "windowfocus", "--sync", window);
            var keys = new List<string> { "key", "--window", window };
            keys.AddRange(Enumerable.Repeat("Down", 8));
            keys.AddRange(Enumerable.Repeat("Left", 8));
            keys.Add("space");
            screen.Run("xdotool", keys.ToArray());
            game.WaitForTrace("^board: select", Wait);
            screen.Run("xdotool", "key", "--window", window, "space");
            if (board == OnePair)
            {
                // Too many pieces left: the figure says NO BONUS, not a large 0.
                game.WaitForTrace("^board: level 1 over: 79 pieces left$", Wait);
                Thread.Sleep(600);
                var figure = Still(screen, tmp, window, "level-end-no-bonus", 240, 560);
                Assert.True(CountGold(figure, 150, 330, 520, 600) > 150, "no NO BONUS words at the bonus figure's place");
            }
            var m = game.WaitForTrace(summary, Wait);
            if (board == OneColour) Assert.True(int.Parse(m.Groups[1].Value) > 850);
            var img = Still(screen, tmp, window, shot, 240, 560);
            // The summary's cream plate fills the emptied board's middle.
            var (r, g, b) = img[240, 600];
            Assert.True(r > 220 && g > 200 && b > 170, $"no summary plate at the board's middle: {(r, g, b)}");

            if (board != OneColour) continue;
            // The board is empty: its rim, 6 design px in from the sides and the bottom, is the
            // brightest line there, and the strip outside it is the panel's dark.
            foreach (int y in new[] { 380, 450, 720 })
            {
                int left = Enumerable.Range(0, 16).MaxBy(x => Brightness(img[x, y]));
                int right = Enumerable.Range(img.Width - 16, 16).MaxBy(x => Brightness(img[x, y]));
                Assert.InRange(left, 6, 10);
                Assert.InRange(img.Width - 1 - right, 6, 10);
                Assert.True(Brightness(img[left, y]) > Brightness(img[1, y]) + 25, $"no rim at {left},{y}");
            }
            int bottom = Enumerable.Range(img.Height - 16, 16).MaxBy(y => Brightness(img[100, y]));
            Assert.InRange(img.Height - 1 - bottom, 6, 10);
            Shots.Keep("margins", tmp.File(shot + ".png"));
        }
    }

    [WindowFact]
    public void The_leaderboard_is_a_window_with_a_close_button_and_focus_and_a_switched_off_sound_is_greyed()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var args = new[] { "--trace", "--fixed-step", "--window-size", "480x800", "--data-dir", tmp.File("data") };
        using var game = GameProcess.Start(screen, args, Silent(tmp));
        var window = screen.FindWindow("Quillex", Wait);
        var ok = game.WaitForTrace(@"^ui: SigninWin\.Close at (\d+),(\d+)$", Wait);
        game.WaitForTrace("^window: SigninWin ready$", Wait);
        screen.Run("xdotool", "windowfocus", "--sync", window);
        Click(screen, window, int.Parse(ok.Groups[1].Value), int.Parse(ok.Groups[2].Value));
        game.WaitForTrace("^window: SigninWin closed$", Wait);
        Thread.Sleep(800);

        // The menu's trophy opens the leaderboard.
        Click(screen, window, 120, 657);
        game.WaitForTrace(@"^window: leaderboard open", Wait);
        var board = Still(screen, tmp, window, "leaderboard-window");
        // The round red close button at the plate's top right, and the focus ring's cool blue around it.
        Assert.True(Enumerable.Range(405, 30).Count(x => board[x, 180] is var p && p.R > 180 && p.G < 120 && p.B < 130) > 6, "no close button");
        Assert.True(Enumerable.Range(380, 80).Any(x => Enumerable.Range(140, 80).Any(y => board[x, y] is var p && p.B > 200 && p.G > 180 && p.R < 200)), "no focus ring at the close button");
        // The ribbon: the windows' orange accent, not the old pink band.
        var ribbon = board[110, 205];
        Assert.True(ribbon.R > 180 && ribbon.G > 80 && ribbon.G < 170 && ribbon.B < 90, $"ribbon colour {ribbon}");
        screen.Run("xdotool", "key", "--window", window, "Escape");
        game.WaitForTrace("^window: leaderboard closed$", Wait);
        Thread.Sleep(600);

        // The gear opens the settings; a press on the music switch turns it off.
        Click(screen, window, 360, 657);
        var music = game.WaitForTrace(@"^ui: Setwins\.MusicSelect at (\d+),(\d+)$", Wait);
        var sound = game.WaitForTrace(@"^ui: Setwins\.SoundSelect at (\d+),(\d+)$", Wait);
        game.WaitForTrace("^window: Setwins ready$", Wait);
        int mx = int.Parse(music.Groups[1].Value), my = int.Parse(music.Groups[2].Value);
        int sx = int.Parse(sound.Groups[1].Value), sy = int.Parse(sound.Groups[2].Value);
        Click(screen, window, mx, my);
        Thread.Sleep(700);
        var set = Still(screen, tmp, window, "settings-off-switch");
        double off = Saturation(set, mx - 8, my - 8, 14), on = Saturation(set, sx - 8, sy - 8, 14);
        Assert.True(off < on * 0.5, $"the switched-off icon is not greyed: saturation {off:F2} off, {on:F2} on");
    }

    private static void Click(VirtualScreen screen, string window, int x, int y) =>
        screen.Run("xdotool", "mousemove", "--window", window, x.ToString(), y.ToString(), "mousedown", "1", "sleep", "0.08", "mouseup", "1");

    [WindowFact]
    public void The_board_cursor_is_a_thick_outlined_frame_at_half_the_design_size()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var args = new[] { "--trace", "--fixed-step", "--window-size", "240x400", "--data-dir", tmp.File("data"), "--board", OnePair };
        using var game = GameProcess.Start(screen, args, Silent(tmp));
        var window = screen.FindWindow("Quillex", Wait);
        game.WaitForTrace("^level: 1 start", Wait);
        Thread.Sleep(500);
        // The board before the keys are used (no cursor), then with the cursor back on the
        // bottom-left piece: what changed between the two is the cursor's frame.
        var plain = Still(screen, tmp, window, "board-no-cursor", 120, 300);
        File.Delete(Path.Combine(Shots.Folder, "board-no-cursor.png"));
        // Focusing puts the pointer over the window, and the cursor follows it: from wherever
        // that left it, down and left to the bottom-left piece.
        screen.Run("xdotool", "windowfocus", "--sync", window);
        var keys = new List<string> { "key", "--window", window };
        keys.AddRange(Enumerable.Repeat("Down", 8));
        keys.AddRange(Enumerable.Repeat("Left", 8));
        screen.Run("xdotool", keys.ToArray());
        game.WaitForTrace("^keys: cursor at 8_0$", Wait, occurrence: 2);
        Thread.Sleep(400);
        var cur = Still(screen, tmp, window, "board-cursor", 120, 300);
        // At half the design size the piece's centre is at (14, 385) and the frame's right bar
        // 11.5 to 14 px right of it: across it, the frame is drawn lighter and its outline darker
        // than the piece and panel were, over three pixels or more.
        int lighter = 0, darker = 0;
        for (int x = 20; x <= 32; x++)
        {
            int d = Brightness(cur[x, 385]) - Brightness(plain[x, 385]);
            if (d > 40) lighter++;
            if (d < -25) darker++;
        }
        Assert.True(lighter >= 2, $"the cursor's frame is {lighter} px wide at half size");
        Assert.True(darker >= 1, "the cursor's frame has no dark outline");
        Assert.True(lighter + darker >= 3, $"the cursor's frame and outline are {lighter + darker} px wide");
    }

    [WindowFact]
    public void The_shop_opens_with_its_get_gems_button_inside_the_panel_s_well()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var args = new[] { "--trace", "--fixed-step", "--window-size", "480x800", "--data-dir", tmp.File("data") };
        using var game = GameProcess.Start(screen, args, Silent(tmp));
        var window = screen.FindWindow("Quillex", Wait);
        var ok = game.WaitForTrace(@"^ui: SigninWin\.Close at (\d+),(\d+)$", Wait);
        game.WaitForTrace("^window: SigninWin ready$", Wait);
        screen.Run("xdotool", "windowfocus", "--sync", window);
        Click(screen, window, int.Parse(ok.Groups[1].Value), int.Parse(ok.Groups[2].Value));
        game.WaitForTrace("^window: SigninWin closed$", Wait);
        Thread.Sleep(800);
        var play = game.WaitForTrace(@"^ui: MenuPage\.PlayButton at (\d+),(\d+)$", Wait);
        Click(screen, window, int.Parse(play.Groups[1].Value), int.Parse(play.Groups[2].Value));
        game.WaitForTrace("^level: 1 start", Wait);
        Thread.Sleep(3000);
        Click(screen, window, 452, 234);
        var go = game.WaitForTrace(@"^ui: Shop\.Go at (\d+),(\d+)$", Wait);
        var close = game.WaitForTrace(@"^ui: Shop\.Close at (\d+),(\d+)$", Wait);
        game.WaitForTrace("^window: Shop ready$", Wait);
        var shop = Still(screen, tmp, window, "shop-window");
        int goY = int.Parse(go.Groups[2].Value);
        // The panel's centre is 150 px below its close button; its well ends 133 px below that.
        int wellBottom = int.Parse(close.Groups[2].Value) + 150 + 133;
        // Under the button, between it and the well's border, the well's own cream shows.
        var under = shop[240, goY + 30];
        Assert.True(goY + 30 < wellBottom, $"GET GEMS at {goY} reaches the well's border at {wellBottom}");
        Assert.True(Math.Abs(under.R - 0xF3) + Math.Abs(under.G - 0xE6) + Math.Abs(under.B - 0xD0) < 60, $"not the well under GET GEMS: {under}");
    }
}
