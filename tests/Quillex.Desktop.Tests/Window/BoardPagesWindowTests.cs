using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// The board's atlas pages are not loaded while the menu runs: the first press of Play asks for
/// them, the switch to the board waits until they are on the GPU, and the board then draws.
/// </summary>
[Collection(WindowCollection.Name)]
public class BoardPagesWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(40);

    [WindowFact]
    public void The_menu_holds_only_its_own_pages_until_play_asks_for_the_boards()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var args = new[] { "--trace", "--frame-stats", "--seed", "5", "--data-dir", tmp.File("data") };
        using var game = GameProcess.Start(screen, args, new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        var t = new TraceReader(game);
        var window = screen.FindWindow("Quillex", Wait);
        var play = t.Point(@"^ui: MenuPage\.PlayButton at (\d+),(\d+)$");
        t.Next("^window: SigninWin ready$");
        var close = t.Point(@"^ui: SigninWin\.Close at (\d+),(\d+)$");
        // Three seconds of the menu by its own count: when the board's pages followed while the
        // menu ran, they were all in within the first.
        game.WaitForTrace("^frames: second 3: ", Wait);
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[info] pictures: all ", StringComparison.Ordinal));

        screen.QuickClick(window, close.X, close.Y);
        t.Next("^window: SigninWin closed$");
        screen.QuickClick(window, play.X, play.Y);
        t.Next(@"^page: held 1 -> 2 until its pictures are in$");
        t.Next(@"^page: start 2 \(MainPage\)$");
        t.Next("^level: 1 pieces landed$");
        var board = screen.GrabDrawn(window, tmp.File("board.png"), Wait);
        Assert.True(board.DistinctColours() > 500, "the board was not drawn");
        var first = game.EngineLog.Select(l => Regex.Match(l, @"^\[info\] pictures: (\d+) of (\d+) textures decoded and uploaded before the first page")).Single(m => m.Success);
        Assert.True(int.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture) < int.Parse(first.Groups[2].Value, CultureInfo.InvariantCulture), first.Value);
        Assert.Contains(game.EngineLog, l => l.StartsWith($"[info] pictures: all {first.Groups[2].Value} textures on the GPU ", StringComparison.Ordinal));
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]", StringComparison.Ordinal));
    }
}
