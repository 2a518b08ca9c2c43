using Xunit.Abstractions;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// What the board tells the player, on the real screen: the selection's one outline and its
/// readout, the flying points, a new bomb and its mark, and the props' lessons, target mark,
/// repaint and lack of gems. Each state's picture is kept (Shots.Keep) under its name.
/// The window is 480x800, so window pixels are design pixels.
/// </summary>
[Collection(WindowCollection.Name)]
public class FeelBoardWindowTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(40);

    /// <summary>The middle of the readout's count, design px.</summary>
    private const int ReadoutX = 168, ReadoutY = 200;

    private static int CellX(int col) => 28 + 53 * col;

    private static int CellY(int row) => 347 + 53 * row;

    private static bool Gold((int R, int G, int B) p) => p.R > 200 && p.G > 140 && p.B < 170 && p.R - p.B > 80;

    private static bool White((int R, int G, int B) p) => p.R > 235 && p.G > 235 && p.B > 235;

    // The flying digits' white to cream face.
    private static bool Light((int R, int G, int B) p) => p.R > 225 && p.G > 210 && p.B > 150;

    private static bool Dark((int R, int G, int B) p) => p.R + p.G + p.B < 150;

    private static bool GemBlue((int R, int G, int B) p) => p.B > 200 && p.G > 170 && p.R < 160;

    private static int Count(RgbImage img, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> what)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(img.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(img.Width, x1); x++)
                if (what(img[x, y])) n++;
        return n;
    }

    private RgbImage Keep(VirtualScreen screen, string window, TempFolder tmp, string name)
    {
        var path = tmp.File(name + ".png");
        var img = screen.Grab(window, path);
        output.WriteLine($"screenshot {name}: {Shots.Keep(name, path)}");
        return img;
    }

    private static void Press(VirtualScreen screen, string window, int x, int y) => screen.Click(window, x, y);

    /// <summary>
    /// The whole scene is on the screen: the dark sky where the readout comes (not the board's
    /// pieces, as in a picture drawn 480 high with the design's lower part at the top) and the
    /// board down to the window's bottom edge (not black).
    /// </summary>
    private static bool WholeScene(RgbImage img) =>
        img.DistinctColours() > 500 && img.Brightness(ReadoutX, ReadoutY, 12) < 80 && img.BlackShare(0, 480, 480, 800) < 0.01;

    /// <summary>
    /// Colours 1 to 4 in a pattern with no two neighbours alike, and a block of eight red pieces
    /// (colour 0) over rows 4 and 5, columns 2 to 5: a group that earns a line bomb.
    /// </summary>
    private static string Board()
    {
        var rows = new List<string>();
        for (int r = 0; r < 9; r++)
        {
            var row = new char[9];
            for (int c = 0; c < 9; c++)
                row[c] = r is 4 or 5 && c is >= 2 and <= 5 ? '0' : (char)('1' + (r + 2 * c) % 4);
            rows.Add(new string(row));
        }
        return string.Join('/', rows);
    }

    [WindowFact]
    public void The_group_is_outlined_as_one_the_readout_goes_as_it_pops_and_a_new_bomb_shows_and_reads()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var args = new[] { "--trace", "--fixed-step", "--data-dir", tmp.File("data"), "--board", Board() };
        using var game = GameProcess.Start(screen, args, new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        var t = new TraceReader(game);
        var window = screen.FindWindow("Quillex", Wait);
        t.Next("^level: 1 start");
        var before = screen.GrabWhen(window, tmp.File("before.png"), WholeScene, Wait);
        output.WriteLine($"screenshot board-before: {Shots.Keep("board-before", tmp.File("before.png"))}");
        Assert.True(WholeScene(before), "the window never showed the whole scene");

        Press(screen, window, CellX(3), CellY(4));
        t.Next("^board: select 8 at 4_3 worth 320$");
        Thread.Sleep(500);
        var selected = Keep(screen, window, tmp, "board-selection");
        // One outline round the block: gold along its outer edges, where there was only the gap
        // between pieces, and none across the border of two selected pieces inside it.
        int edgeTop = CellY(4) - 27, edgeBottom = CellY(5) + 27, edgeLeft = CellX(2) - 27, edgeRight = CellX(5) + 27;
        foreach (var (x0, y0, x1, y1, where) in new[]
        {
            (CellX(2), edgeTop - 3, CellX(5), edgeTop + 3, "top"),
            (CellX(2), edgeBottom - 3, CellX(5), edgeBottom + 3, "bottom"),
            (edgeLeft - 3, CellY(4), edgeLeft + 3, CellY(5), "left"),
            (edgeRight - 3, CellY(4), edgeRight + 3, CellY(5), "right"),
        })
        {
            int gold = Count(selected, x0, y0, x1, y1, Gold), was = Count(before, x0, y0, x1, y1, Gold);
            Assert.True(gold > (x1 - x0) * (y1 - y0) / 4 && gold > was * 4, $"the {where} edge shows {gold} gold pixels (before: {was})");
        }
        int inner = Count(selected, CellX(2), CellY(4) + 24, CellX(5), CellY(4) + 30, Gold)
                  + Count(selected, CellX(3) + 24, CellY(4), CellX(3) + 30, CellY(5), Gold);
        Assert.True(inner < 20, $"{inner} gold pixels between selected pieces: a frame per piece");
        // The readout of count and points is up: its plate and count "8" where the sky was.
        double readout = selected.Difference(before, ReadoutX, ReadoutY, 12);
        Assert.True(readout > 30, $"the readout's count differs from the sky by only {readout:0.0}");

        Press(screen, window, CellX(3), CellY(4));
        t.Next("^board: remove 8 at 4_3 worth 320$");
        // The readout left as the pieces began to pop (it would otherwise stay two seconds more, in
        // every grab of the next half second). A level-start firework may cross its place in one
        // grab: the clearest of four shows the sky.
        Thread.Sleep(400);
        var grabs = new List<(string Path, double Left)>();
        for (int i = 0; i < 4; i++)
        {
            var path = tmp.File($"pop-{i}.png");
            grabs.Add((path, screen.Grab(window, path).Difference(before, ReadoutX, ReadoutY, 12)));
            Thread.Sleep(120);
        }
        var clearest = grabs.MinBy(g => g.Left);
        output.WriteLine($"screenshot board-pop: {Shots.Keep("board-pop", clearest.Path)}");
        Assert.True(clearest.Left < 8, $"the readout still shows during the pop: {string.Join(", ", grabs.Select(g => g.Left.ToString("0.0")))} off the sky");

        // The new bomb's word and flash: the trace says it was made, the picture shows it.
        var born = t.Next(@"^board: bomb born: (row|column) at (\d)_(\d)$");
        Keep(screen, window, tmp, "board-bomb-birth");
        int row = int.Parse(born.Groups[2].Value), col = int.Parse(born.Groups[3].Value);
        // The pieces above the block drop two rows.
        int restRow = row < 4 && col is >= 2 and <= 5 ? row + 2 : row;
        t.Next("^board: settled");
        Thread.Sleep(1800);
        var bombs = Keep(screen, window, tmp, "board-bombs");
        // The bomb's bold marks stand out on its piece by their dark outlines; a plain piece has next to none.
        int x = CellX(col), y = CellY(restRow);
        int marked = Count(bombs, x - 25, y - 25, x + 25, y + 25, Dark);
        int plain = Count(bombs, CellX(0) - 25, CellY(8) - 25, CellX(0) + 25, CellY(8) + 25, Dark);
        Assert.True(marked > plain * 3 && marked > 40, $"the bomb at {restRow}_{col} has {marked} dark pixels, a plain piece {plain}");
    }

    [WindowFact]
    public void The_props_show_how_they_are_used_where_they_strike_what_a_repaint_did_and_a_lack_of_gems()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var args = new[] { "--trace", "--fixed-step", "--seed", "1", "--data-dir", tmp.File("data") };
        using var game = GameProcess.Start(screen, args, new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        var t = new TraceReader(game);
        var window = screen.FindWindow("Quillex", Wait);
        var play = t.Point(@"^ui: MenuPage\.PlayButton at (\d+),(\d+)$");
        var close = t.Point(@"^ui: SigninWin\.Close at (\d+),(\d+)$");
        t.Next("^window: SigninWin ready$");
        Thread.Sleep(500);
        Press(screen, window, close.X, close.Y);
        t.Next("^window: SigninWin closed$");
        Press(screen, window, play.X, play.Y);
        t.Next("^level: 1 pieces landed$");
        Thread.Sleep(500);

        // The price tags carry a gem beside the number.
        var start = Keep(screen, window, tmp, "board-price-badges");
        foreach (int bx in new[] { 170, 240, 310 })
        {
            int gem = Count(start, bx + 6, 302, bx + 18, 318, GemBlue);
            Assert.True(gem > 12, $"the price tag of the prop at x {bx} shows {gem} gem pixels");
        }

        // A tap on the hammer: the gem goes back, and the tip and the ghost show how it is used.
        Press(screen, window, 240, 291);
        t.Next("^props: refunded Humber, gems 3$");
        t.Next("^props: how to use Humber: drag it onto a piece$");
        Thread.Sleep(500);
        var lesson = Keep(screen, window, tmp, "board-prop-tip");
        int pill = Count(lesson, 60, 352, 420, 392, Gold);
        Assert.True(pill > 150, $"the tip's gold-edged pill shows {pill} pixels");
        Thread.Sleep(1800);

        // Dragged over a piece, the hammer marks it.
        screen.Run("xdotool", "mousemove", "--window", window, "240", "291");
        screen.Run("xdotool", "mousedown", "1");
        foreach (int y in new[] { 330, 380, 430, 480, 530, 559 })
        {
            screen.Run("xdotool", "mousemove", "--window", window, "240", y.ToString());
            Thread.Sleep(60);
        }
        t.Next("^props: Humber aims at 4_4$");
        Thread.Sleep(200);
        var aim = Keep(screen, window, tmp, "board-prop-aim");
        // The white corner brackets stand just inside the cell's corners.
        int corners = 0;
        foreach (var (cx, cy) in new[] { (240 - 27, 559 - 27), (240 + 27, 559 - 27), (240 - 27, 559 + 27), (240 + 27, 559 + 27) })
            if (Count(aim, cx - 4, cy - 4, cx + 4, cy + 4, White) > 4) corners++;
        Assert.True(corners >= 3, $"only {corners} corners of the target mark show");
        screen.Run("xdotool", "mouseup", "1");
        t.Next("^props: Humber on piece 4_4$");
        t.Next("^board: settled");
        Thread.Sleep(1500);

        // The colour pan onto piece 6_2, and the panel's first colour: the piece flashes and rings.
        screen.Run("xdotool", "mousemove", "--window", window, "310", "291");
        screen.Run("xdotool", "mousedown", "1");
        foreach (var (mx, my) in new[] { (290, 350), (250, 450), (200, 550), (CellX(2), CellY(6)) })
        {
            screen.Run("xdotool", "mousemove", "--window", window, mx.ToString(), my.ToString());
            Thread.Sleep(60);
        }
        screen.Run("xdotool", "mouseup", "1");
        t.Next("^props: ColorPan on piece 6_2$");
        Thread.Sleep(800);
        var unpainted = screen.Grab(window, tmp.File("unpainted.png"));
        screen.Run("xdotool", "key", "--window", window, "space");
        t.Next("^props: ColorPan used$");
        var paint = new List<(string Path, RgbImage Img)>();
        for (int i = 0; i < 6; i++)
        {
            var path = tmp.File($"paint-{i}.png");
            paint.Add((path, screen.Grab(window, path)));
            Thread.Sleep(50);
        }
        var flash = paint.MaxBy(f => f.Img.Brightness(CellX(2), CellY(6), 34));
        output.WriteLine($"screenshot board-colour-pan: {Shots.Keep("board-colour-pan", flash.Path)}");
        double lit = flash.Img.Brightness(CellX(2), CellY(6), 34), was = unpainted.Brightness(CellX(2), CellY(6), 34);
        Assert.True(lit > was + 25, $"the repainted piece shows {lit:0} against {was:0} before");
        Thread.Sleep(1000);

        // One gem left and the refresh costs two: "not enough gems", then the shop.
        Press(screen, window, 170, 291);
        // Said first: the shop's line comes after it.
        t.Next("^props: not enough gems for Frush: costs 2, gems 1$");
        t.Next("^window: Shop ready$");
        Thread.Sleep(300);
        var shortOf = Keep(screen, window, tmp, "board-not-enough-gems");
        int words = Count(shortOf, 60, 180, 420, 225, Gold);
        Assert.True(words > 150, $"the words over the shop show {words} gold-edge pixels");
    }

    /// <summary>
    /// The seeded game played by the autoplayer, pictured at set game times: its first press
    /// (at 5.78 s) selects eight pieces and its second (6.43 s) pops them.
    /// </summary>
    [WindowFact]
    public void The_points_of_a_pop_fly_large_and_apart_and_the_readout_is_gone()
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(1024, 900);
        var times = new[] { 5.5, 6.3, 6.55, 6.6, 6.65, 6.7, 6.75, 6.8 };
        var args = new List<string> { "--trace", "--fixed-step", "--seed", "1", "--autoplay", "--data-dir", tmp.File("data"), "--quit-after", "7.2" };
        foreach (var at in times)
        {
            args.Add("--screenshot-after");
            args.Add(at.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
            args.Add(tmp.File($"at-{at:0.00}.png"));
        }
        using var game = GameProcess.Start(screen, args, new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        var t = new TraceReader(game);
        t.Next("^board: select 8 at 2_3 worth 320$");
        t.Next("^board: remove 8 at 2_3 worth 320$");
        Assert.True(game.WaitForExit(Wait), "the game did not close");
        var shots = times.Select(at => (Path: tmp.File($"at-{at:0.00}.png"), At: at)).ToList();
        var quiet = RgbImage.Load(screen, shots[0].Path);
        var selected = RgbImage.Load(screen, shots[1].Path);
        output.WriteLine($"screenshot board-readout: {Shots.Keep("board-readout", shots[1].Path)}");
        Assert.True(selected.Difference(quiet, ReadoutX, ReadoutY, 12) > 30, "no readout over the selection");
        // After the pop began: no readout, and the flights' light digits between the plates and the board.
        int baseline = Count(selected, 60, 240, 420, 318, Light);
        var popping = shots.Skip(2).Select(s => (s.Path, s.At, Img: RgbImage.Load(screen, s.Path))).ToList();
        foreach (var (path, at, img) in popping)
        {
            double left = img.Difference(quiet, ReadoutX, ReadoutY, 12);
            Assert.True(left < 8, $"the readout still shows at {at:0.00} s: {left:0.0} off the sky");
        }
        var best = popping.MaxBy(p => Count(p.Img, 60, 240, 420, 318, Light));
        int digits = Count(best.Img, 60, 240, 420, 318, Light) - baseline;
        output.WriteLine($"screenshot board-flight: {Shots.Keep("board-flight", best.Path)}");
        Assert.True(digits > 150, $"the flying points show only {digits} light pixels at {best.At:0.00} s");
    }
}
