using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// What the window sends to the GPU, read from its benchmark line: the pictures are all on the GPU
/// before the first page, a full board takes few draw calls, and nothing is decoded during play.
/// </summary>
[Collection(WindowCollection.Name)]
public class DrawingWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);
    private const string FullBoard = "012345012/123450123/234501234/345012345/450123450/501234501/012345012/123450123/234501234";

    private static Dictionary<string, string> Bench(string[] args, out GameProcess finished, TempFolder tmp, VirtualScreen screen)
    {
        var game = GameProcess.Start(screen, args.Concat(new[] { "--data-dir", tmp.File("data"), "--seed", "3" }),
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        finished = game;
        var line = game.WaitForTrace(@"^bench: .*$", Wait).Value;
        Assert.True(game.WaitForExit(Wait), "the benchmark run did not end");
        // Keys repeat (p50 of the frame, of the work...); the first of each is the one read here.
        var f = new Dictionary<string, string>();
        foreach (Match m in Regex.Matches(line, @"(\w+)=(\S+)")) f.TryAdd(m.Groups[1].Value, m.Groups[2].Value);
        return f;
    }

    private static int Int(Dictionary<string, string> f, string key) => int.Parse(f[key], CultureInfo.InvariantCulture);

    [WindowFact]
    public void A_full_board_is_drawn_in_a_few_calls_from_pictures_loaded_before_it_appeared()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var quads = tmp.File("board.quads");
        var f = Bench(new[] { "--board", FullBoard, "--bench-frames", "60", "--bench-quads", quads }, out var game, tmp, screen);
        using (game)
        {
            Assert.InRange(Int(f, "drawcalls"), 1, 12);
            // 81 pieces, the board's plate and rim, the page's pictures and the numbers shown: no more.
            Assert.InRange(Int(f, "quads"), 81, 140);
            Assert.Equal(0, Int(f, "loaded_on_draw"));
            // A start on the board waits for every picture, not only the menu's stage.
            Assert.Contains(game.EngineLog, l => Regex.IsMatch(l, @"^\[info\] pictures: (\d+) of \1 textures decoded and uploaded before the first page in \d+ ms"));
            Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]", StringComparison.Ordinal));

            // The quads written down for the bare benchmark are the frame's: every one inside the window, none hidden far away.
            var lines = File.ReadAllLines(quads).Where(l => !l.StartsWith('#')).ToList();
            Assert.Equal(Int(f, "quads"), lines.Count);
            foreach (var l in lines)
            {
                var p = l.Split(' ');
                for (int k = 0; k < 4; k++)
                {
                    float x = float.Parse(p[14 + 2 * k], CultureInfo.InvariantCulture), y = float.Parse(p[15 + 2 * k], CultureInfo.InvariantCulture);
                    Assert.InRange(x, -400, 880);
                    Assert.InRange(y, -400, 1200);
                }
            }
            Assert.Contains(lines, l => l.StartsWith("images/pieces/piece_3 112 112 atlas/pieces_0 ", StringComparison.Ordinal));
        }
    }

    [WindowFact]
    public void Autoplay_never_decodes_a_picture_while_it_plays()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        // Twenty seconds of game time: pieces pop, scores fly, banners and effects come and go.
        var f = Bench(new[] { "--autoplay", "--bench-frames", "1200" }, out var game, tmp, screen);
        using (game)
        {
            Assert.Equal(0, Int(f, "loaded_on_draw"));
            Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]", StringComparison.Ordinal));
            // The menu appeared with its own stage of pictures; the board's followed once Play asked for them.
            var first = game.EngineLog.Select(l => Regex.Match(l, @"^\[info\] pictures: (\d+) of (\d+) textures decoded and uploaded before the first page")).Single(m => m.Success);
            Assert.True(int.Parse(first.Groups[1].Value, CultureInfo.InvariantCulture) < int.Parse(first.Groups[2].Value, CultureInfo.InvariantCulture), first.Value);
            Assert.Contains(game.EngineLog, l => l.StartsWith($"[info] pictures: all {first.Groups[2].Value} textures on the GPU ", StringComparison.Ordinal));
        }
    }
}
