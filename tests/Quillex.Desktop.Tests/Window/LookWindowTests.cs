using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// The look, on the real screen: the daily bonus window's row of gem and gems granted centred on
/// its panel, the board panel's rim inside the window on both sides, and the game-over window. The
/// pictures are kept in the test's folder (and in QUILLEX_SCREENSHOTS when set) and their paths
/// written to the test output, to be looked at.
/// </summary>
[Collection(WindowCollection.Name)]
public class LookWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(40);

    /// <summary>
    /// A grab once the picture has come to rest (two grabs in a row alike): a busy machine may show
    /// a window still growing in, after the game has already said it is ready.
    /// </summary>
    private RgbImage Shot(VirtualScreen screen, TempFolder tmp, string window, string name)
    {
        var path = tmp.File(name + ".png");
        RgbImage? last = null;
        var image = screen.GrabWhen(window, path, img =>
        {
            bool still = last != null && img.Difference(last, 240, 400, 200) < 0.5;
            last = img;
            return still && img.DistinctColours() > 500;
        }, Wait);
        var keep = Environment.GetEnvironmentVariable("QUILLEX_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            var kept = Path.Combine(keep, name + ".png");
            File.Copy(path, kept, overwrite: true);
            path = kept;
        }
        output.WriteLine($"screenshot {name}: {path}");
        return image;
    }

    private static bool Warm((int R, int G, int B) p) => Math.Abs(p.R - 0xF3) + Math.Abs(p.G - 0xE6) + Math.Abs(p.B - 0xD0) > 90;

    [WindowFact]
    public void The_daily_bonus_row_is_centred_on_its_panel()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var args = new[] { "--trace", "--fixed-step", "--data-dir", tmp.File("data") };
        using var game = GameProcess.Start(screen, args, new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        var window = screen.FindWindow("Quillex", Wait);
        game.WaitForTrace("^window: SigninWin ready$", Wait);
        var img = Shot(screen, tmp, window, "look-daily-bonus");
        // The row of gem, "+" and digits: whatever stands out from the panel's cream well between
        // its header and its line of text. Its left and right ends balance about the middle.
        int left = int.MaxValue, right = int.MinValue;
        for (int y = 340; y <= 395; y++)
            for (int x = 80; x < 400; x++)
            {
                if (!Warm(img[x, y])) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
            }
        Assert.True(right > left, "nothing drawn in the row");
        Assert.InRange((left + right) / 2.0, 240 - 6, 240 + 6);
        // The OK button lies inside the inner panel: the well's colour shows below it.
        var ok = game.WaitForTrace(@"^ui: SigninWin\.Close at (\d+),(\d+)$", Wait);
        int okY = int.Parse(ok.Groups[2].Value);
        Assert.False(Warm(img[240, okY + 41]), "the OK button reaches out of the inner panel");
    }

    [WindowFact]
    public void The_board_panel_s_rim_shows_inside_the_window_on_both_sides_and_game_over_says_what_happened()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        // One pair and no other group: two presses end the level far below its target.
        const string board = "024130241/130241302/241302413/302413024/413024130/024130241/130241302/241302413/332413024";
        var args = new[] { "--trace", "--fixed-step", "--data-dir", tmp.File("data"), "--board", board };
        using var game = GameProcess.Start(screen, args, new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        var window = screen.FindWindow("Quillex", Wait);
        game.WaitForTrace("^level: 1 start", Wait);
        Thread.Sleep(500);
        var img = Shot(screen, tmp, window, "look-board-panel");
        // The panel's light rim runs inside the window, with 6 px of the panel's dark body
        // outside it: before, the panel reached 10 px past the window and its rim was cut off,
        // then it sat on the window's last column.
        foreach (bool left in new[] { true, false })
        {
            int X(int fromEdge) => left ? fromEdge : img.Width - 1 - fromEdge;
            double margin = 0, rim = 0;
            // In the 3 px gaps between the rows, where no piece covers the rim.
            for (int y = 373; y < 790; y += 53)
            {
                margin += Enumerable.Range(0, 6).Max(d => Sum(img[X(d), y]));
                rim += Enumerable.Range(6, 4).Max(d => Sum(img[X(d), y]));
            }
            Assert.True(rim > margin, $"no rim 6 px in on the {(left ? "left" : "right")}");
        }

        // Focusing the window puts the pointer over it, and the cursor follows the pointer: down
        // and left to the bottom-left piece from wherever that left it.
        screen.Run("xdotool", "windowfocus", "--sync", window);
        var keys = new List<string> { "key", "--window", window };
        keys.AddRange(Enumerable.Repeat("Down", 8));
        keys.AddRange(Enumerable.Repeat("Left", 8));
        keys.Add("space");
        screen.Run("xdotool", keys.ToArray());
        game.WaitForTrace("^board: select 2 at 8_0", Wait);
        screen.Run("xdotool", "key", "--window", window, "space");
        var over = game.WaitForTrace(@"^window: game over: score (\d+), target 850, level 1$", Wait);
        Assert.Equal("20", over.Groups[1].Value);
        // Grown in once its cream plate shows beside the figures.
        var path = tmp.File("look-game-over.png");
        screen.GrabWhen(window, path, img => !Warm(img[90, 420]), Wait);
        Shot(screen, tmp, window, "look-game-over");
    }

    private static int Sum((int R, int G, int B) p) => p.R + p.G + p.B;
}
