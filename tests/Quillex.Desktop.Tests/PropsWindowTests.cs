using System.Globalization;
using System.Text.Json.Nodes;
using Quillex.Desktop.Tests.Window;
using Quillex.Game;

namespace Quillex.Desktop.Tests;

/// <summary>
/// The props in the real window: the player drags the hammer from its button onto a piece with the
/// mouse, and the piece goes, the gem count falls on screen and in the stored settings.
/// </summary>
[Collection(WindowCollection.Name)]
public class PropsWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(40);

    /// <summary>Settings of a returning player with gems and today's sign-in already granted.</summary>
    private static void WriteSettings(string dataDir, int gems)
    {
        Directory.CreateDirectory(dataDir);
        var now = DateTime.Now;
        var ints = new JsonObject
        {
            ["GemNum"] = gems,
            ["LastTimes"] = publicMethods.GetTimes(now),
            ["activate"] = 1,
        };
        var root = new JsonObject { ["int"] = ints, ["str"] = new JsonObject() };
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), root.ToJsonString());
    }

    private static int StoredGems(string dataDir)
    {
        var root = JsonNode.Parse(File.ReadAllText(Path.Combine(dataDir, "settings.json")))!;
        return root["int"]!["GemNum"]!.GetValue<int>();
    }

    private static string Px(float v) => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The real game started with gems, on its board page with the pieces in place.</summary>
    private static (GameProcess Game, string Window) StartOnTheBoard(VirtualScreen screen, TempFolder tmp, string data, int gems)
    {
        WriteSettings(data, gems);
        var game = GameProcess.Start(screen, new[] { "--trace", "--frame-stats", "--seed", "7", "--data-dir", data },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        try
        {
            var window = screen.FindWindow("Quillex", Wait);
            game.WaitForTrace(@"^page: start 1 ", Wait);
            screen.Run("xdotool", "windowfocus", "--sync", window);
            Thread.Sleep(300);
            screen.Click(window, (int)MenuTemplates.PlayX, (int)MenuTemplates.PlayY);
            // The level tip leaves after about two seconds; then the pieces drop in, the last 1.6 s later.
            game.WaitForTrace(@"^level: 1 pieces landed$", Wait);
            return (game, window);
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>Press on the hammer, drag it in small steps as a hand would, release at the end point.</summary>
    private static void DragHammer(VirtualScreen screen, string window, float toX, float toY)
    {
        screen.Run("xdotool", "mousemove", "--window", window, Px(BoardTemplates.HammerX), Px(BoardTemplates.PropsY));
        screen.Run("xdotool", "mousedown", "1");
        Thread.Sleep(120);
        for (int k = 1; k <= 8; k++)
        {
            float t = k / 8f;
            float x = BoardTemplates.HammerX + (toX - BoardTemplates.HammerX) * t;
            float y = BoardTemplates.PropsY + (toY - BoardTemplates.PropsY) * t;
            screen.Run("xdotool", "mousemove", "--window", window, Px(x), Px(y));
            Thread.Sleep(40);
        }
        Thread.Sleep(120);
        screen.Run("xdotool", "mouseup", "1");
    }

    [WindowFact]
    public void Dragging_the_hammer_onto_a_piece_removes_it_and_spends_a_gem()
    {
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        using var screen = VirtualScreen.Start(1024, 900);
        var (game, window) = StartOnTheBoard(screen, tmp, data, gems: 3);
        using var _ = game;

        const int row = 8, col = 4;
        float pieceX = Candy.CellDesignX(col), pieceY = Candy.CellDesignY(row);
        float topX = Candy.CellDesignX(col), topY = Candy.CellDesignY(0);
        float gemsX = BoardTemplates.GemDigitsX, gemsY = BoardTemplates.GemsY;
        var before = screen.GrabDrawn(window, tmp.File("before.xwd"), Wait);
        DragHammer(screen, window, pieceX, pieceY);

        game.WaitForTrace(@"^props: bought Humber, gems 2$", Wait);
        game.WaitForTrace($"^props: Humber on piece {row}_{col}$", Wait);
        game.WaitForTrace($"^board: remove 1 at {row}_{col} worth 5$", Wait);
        game.WaitForTrace(@"^board: settled: 80 pieces left", Wait);
        Assert.DoesNotContain(game.Trace, l => l.StartsWith("props: refunded"));
        Assert.Equal(2, StoredGems(data));

        // The column fell by one: its top cell is empty now; and the gem count shows another number.
        var after = screen.GrabWhen(window, tmp.File("after.xwd"),
            img => before.Difference(img, (int)topX, (int)topY, 12) > 30, TimeSpan.FromSeconds(5));
        Assert.True(before.Difference(after, (int)topX, (int)topY, 12) > 30, "the top piece of the column is still there");
        Assert.True(before.Difference(after, (int)gemsX, (int)gemsY, 10) > 10, "the gem count did not change on screen");
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]"));
    }

    [WindowFact]
    public void Releasing_the_hammer_outside_the_window_gives_the_gem_back()
    {
        using var tmp = new TempFolder();
        var data = tmp.File("data");
        using var screen = VirtualScreen.Start(1024, 900);
        var (game, window) = StartOnTheBoard(screen, tmp, data, gems: 3);
        using var _ = game;

        // Past the window's right edge (it is 480 wide): the release lands outside it.
        DragHammer(screen, window, 700, 600);
        game.WaitForTrace(@"^props: bought Humber, gems 2$", Wait);
        game.WaitForTrace(@"^props: refunded Humber, gems 3$", Wait);
        // A strike would follow the release within the hammer's flight: a second and a half of frames after the refund.
        game.WaitForFrames(game.Trace.ToList().FindIndex(l => l.StartsWith("props: refunded", StringComparison.Ordinal)), 90, Wait);
        Assert.DoesNotContain(game.Trace, l => l.StartsWith("props: Humber on piece") || l.StartsWith("board: remove"));
        Assert.Equal(3, StoredGems(data));
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]"));
    }
}
