using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillex.Desktop.Tests.Window;

/// <summary>
/// The whole design at any window shape: the menu of a first start (the sign-in window over it)
/// opened at a landscape, a tall and a small square window, and one resized from the design size,
/// against the design window (480x800) of the same seed at the same game time. The design's
/// rectangle the trace gives is the whole design scaled uniformly and centred; every position the
/// trace prints is the design window's mapped through it; the picture inside, scaled back to
/// 480x800, is the design window's; and around it the backdrop goes on, mirrored across the edge,
/// instead of a bar.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowShapeTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(90);
    private const double ShotAt = 3.0;

    private sealed record Run(Dictionary<string, (int X, int Y)> Places, (int X, int Y, int W, int H) Design, RgbImage Picture, string Png, IReadOnlyList<string> Log);

    private static readonly Regex ScreenLine = new(@"^screen: (\d+)x(\d+), design at (-?\d+),(-?\d+) size (\d+)x(\d+)$");
    private static readonly Regex UiLine = new(@"^ui: (\S+) at (-?\d+),(-?\d+)$");

    // A first start of the game at that size: the trace up to the sign-in window's buttons and the
    // program's own screenshot of its back buffer at the same game time as every other run.
    private static Run Open(VirtualScreen screen, TempFolder tmp, int w, int h, (int W, int H)? resizeTo = null)
    {
        string run = $"{w}x{h}{(resizeTo is { } r ? $"-to-{r.W}x{r.H}" : "")}";
        string png = tmp.File($"shape-{run}.png");
        var args = new List<string> { "--data-dir", tmp.File("data-" + run), "--seed", "3", "--fixed-step", "--trace", "--window-size", $"{w}x{h}" };
        if (resizeTo == null) args.AddRange(new[] { "--screenshot-after", ShotAt.ToString(CultureInfo.InvariantCulture), png });
        using var game = GameProcess.Start(screen, args, new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });
        game.WaitForTrace(@"^ui: SigninWin\.Close at ", Wait);
        int occurrence = 1;
        RgbImage picture;
        if (resizeTo is { } to)
        {
            // Resized by the window's owner once the menu is up: the trace says where the design went
            // and writes the places again; the X server's picture of the window is what shows.
            var id = screen.FindWindow("Quillex", Wait);
            screen.Run("xdotool", "windowmove", id, "0", "0");
            screen.Run("xdotool", "windowsize", id, to.W.ToString(CultureInfo.InvariantCulture), to.H.ToString(CultureInfo.InvariantCulture));
            game.WaitForTrace($@"^screen: {to.W}x{to.H}, ", Wait);
            occurrence = 2;
            game.WaitForTrace(@"^ui: SigninWin\.Close at ", Wait, occurrence);
            if (PictureSet.SharperFor(to.H) != PictureSet.SharperFor(h))
            {
                // Made tall enough for the other set: grabbed once its pages have replaced the old.
                var until = DateTime.UtcNow + Wait;
                while (!game.EngineLog.Any(l => l.Contains("pixels high: drawing from the", StringComparison.Ordinal)))
                {
                    Assert.True(DateTime.UtcNow < until, "the pages never changed set: " + string.Join('\n', game.EngineLog));
                    Thread.Sleep(50);
                }
            }
            // The sign-in window has finished growing in long before (the places are written once it
            // is usable); a grab once the new size is drawn.
            picture = screen.GrabWhen(id, png, img => img.Width == to.W && img.Height == to.H && img.DistinctColours() > 500, Wait);
        }
        else
        {
            GameProcess.WaitForFile(png, Wait);
            picture = RgbImage.Load(screen, png);
        }
        var trace = game.Trace;
        var screenLine = trace.Select(l => ScreenLine.Match(l)).Last(m => m.Success);
        var design = (Int(screenLine, 3), Int(screenLine, 4), Int(screenLine, 5), Int(screenLine, 6));
        // The places written for the window's last shape: those after its last "screen:" line.
        int from = trace.ToList().FindLastIndex(l => ScreenLine.IsMatch(l));
        var places = new Dictionary<string, (int X, int Y)>();
        foreach (var l in trace.Skip(from))
            if (UiLine.Match(l) is { Success: true } m) places[m.Groups[1].Value] = (Int(m, 2), Int(m, 3));
        Assert.True(places.ContainsKey("MenuPage.PlayButton") && places.ContainsKey("SigninWin.Close"), string.Join('\n', trace));
        Assert.DoesNotContain(game.EngineLog, l => l.StartsWith("[error]", StringComparison.Ordinal));
        return new Run(places, design, picture, png, game.EngineLog);
    }

    private static int Int(Match m, int group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [WindowTheory]
    [InlineData(1280, 720, 0, 0)]
    [InlineData(480, 1600, 0, 0)]
    [InlineData(300, 300, 0, 0)]
    [InlineData(2560, 1440, 0, 0)]    // tall enough for the sharper set: drawn from it, the same picture
    [InlineData(480, 800, 1280, 720)] // opened at the design size, then made landscape
    [InlineData(480, 800, 2560, 1440)] // then made tall enough for the sharper set: its pages replace the others
    public void The_whole_design_shows_scaled_and_centred_where_the_trace_says(int w, int h, int resizeW, int resizeH)
    {
        using var tmp = new TempFolder();
        using var screen = VirtualScreen.Start(2600, 1700);
        var design = Open(screen, tmp, 480, 800);
        Assert.Equal((0, 0, 480, 800), design.Design);
        bool resized = resizeW > 0;
        var shape = resized ? Open(screen, tmp, w, h, (resizeW, resizeH)) : Open(screen, tmp, w, h);
        if (resized) (w, h) = (resizeW, resizeH);
        string name = $"shape-{w}x{h}{(resized ? "-resized" : "")}";
        Shots.Keep(name, shape.Png);
        Assert.Equal(h >= 1440 && !resized, shape.Log.Any(l => l.Contains("draws from the sharper set", StringComparison.Ordinal)));
        // A window that crosses the line later says so once, when the other set's pages are up.
        Assert.Equal(resized && h >= 1440 ? new[] { $"[info] pictures: the window is now {h} pixels high: drawing from the sharper set" } : Array.Empty<string>(),
            shape.Log.Where(l => l.Contains("pixels high: drawing from the", StringComparison.Ordinal)));
        Assert.Equal((w, h), (shape.Picture.Width, shape.Picture.Height));

        // The largest 3:5 rectangle the window holds, centred: nothing of the design cut off.
        double scale = Math.Min(w / 480.0, h / 800.0);
        var (x, y, dw, dh) = shape.Design;
        Assert.InRange(dw, Math.Floor(480 * scale) - 1, 480 * scale + 1);
        Assert.InRange(dh, Math.Floor(800 * scale) - 1, 800 * scale + 1);
        Assert.True(dw == w || dh == h, $"the design {dw}x{dh} fills neither side of {w}x{h}");
        Assert.InRange(x, (w - dw) / 2 - 1, (w - dw) / 2 + 1);
        Assert.InRange(y, (h - dh) / 2 - 1, (h - dh) / 2 + 1);

        // Every place traced is the design window's place carried through that rectangle...
        foreach (var (what, at) in design.Places)
        {
            Assert.True(shape.Places.TryGetValue(what, out var there), $"{what} was not traced at {w}x{h}");
            double ex = x + at.X * dw / 480.0, ey = y + at.Y * dh / 800.0;
            Assert.True(Math.Abs(there.X - ex) <= 1.5 && Math.Abs(there.Y - ey) <= 1.5, $"{what} traced at {there}, the design puts it at {ex:0.#},{ey:0.#}");
        }

        // ...and what is drawn inside it is the design window's picture at that scale: overall, and
        // around each traced place. (Compared at the window's scale, so neither side is enlarged.)
        string inside = tmp.File(name + "-inside.png"), expected = tmp.File(name + "-expected.png");
        screen.Run("convert", shape.Png, "-crop", $"{dw}x{dh}+{x}+{y}", "+repage", inside);
        screen.Run("convert", design.Png, "-resize", $"{dw}x{dh}!", expected);
        var drawn = RgbImage.Load(screen, inside);
        var wanted = RgbImage.Load(screen, expected);
        double whole = drawn.Difference(wanted, dw / 2, dh / 2, Math.Max(dw, dh));
        // Resampling alone leaves 1-3 per channel; in a window resized and grabbed later the
        // sign-in window's sparkle and the menu's breathing buttons have moved on.
        Assert.True(whole < (resized ? 8 : 5), $"the picture inside the design differs from the design window's by {whole:0.00} per channel");
        // Around a place: 6-17 per channel where it is drawn at its place (the smaller the window,
        // the more its edges differ from a resampled picture), 54-75 where it lies 12 design pixels off.
        int radius = Math.Max(6, (int)(24 * scale));
        foreach (var (what, at) in design.Places)
        {
            double near = drawn.Difference(wanted, (int)(at.X * scale), (int)(at.Y * scale), radius);
            Assert.True(near < 28, $"around {what} the picture differs from the design window's by {near:0.00}");
        }

        // Around the design the backdrop goes on, mirrored across the edge: no bar. Compared in the
        // lower half, where the evening sky is far from the dark of a bar.
        var pic = shape.Picture;
        double mirror = 0, fromBar = 0;
        int n = 0;
        if (dw < w)
        {
            for (int row = y + dh / 2; row < y + dh; row += 4)
                for (int k = 0; k < Math.Min(16, x); k++, n++)
                {
                    mirror += Diff(pic[x - 1 - k, row], pic[x + k, row]);
                    mirror += Diff(pic[x + dw + k, row], pic[x + dw - 1 - k, row]);
                    fromBar += Diff(pic[x - 1 - k, row], (12, 12, 16)) + Diff(pic[x + dw + k, row], (12, 12, 16));
                }
        }
        else
        {
            for (int col = 0; col < w; col += 4)
                for (int k = 0; k < Math.Min(16, h - y - dh); k++, n++)
                {
                    mirror += 2 * Diff(pic[col, y + dh + k], pic[col, y + dh - 1 - k]);
                    fromBar += 2 * Diff(pic[col, y + dh + k], (12, 12, 16));
                }
        }
        Assert.True(n > 0, "the window has nothing around the design to look at");
        mirror /= 2 * n;
        fromBar /= 2 * n;
        Assert.True(mirror < 6, $"beside the design the window differs from the design's mirrored edge by {mirror:0.00} per channel");
        Assert.True(fromBar > 15, $"beside the design the window is a bar ({fromBar:0.00} from the bar colour)");
    }

    /// <summary>
    /// Mean difference per channel between the pixels on either side of a straight edge of the
    /// design, <paramref name="depth"/> deep, mirrored across it (x = edge-1-k against edge+k, or
    /// the same in y), from <paramref name="from"/> to <paramref name="to"/> along it: near 0 where
    /// the window goes on with the design's backdrop mirrored, large beside a bar.
    /// </summary>
    internal static double AcrossEdge(RgbImage img, int edge, bool vertical, int from, int to, int depth = 8)
    {
        double sum = 0;
        int n = 0;
        for (int along = from; along < to; along += 2)
            for (int k = 0; k < depth; k++, n++)
                sum += vertical ? Diff(img[edge - 1 - k, along], img[edge + k, along]) : Diff(img[along, edge - 1 - k], img[along, edge + k]);
        return n == 0 ? double.NaN : sum / n;
    }

    private static double Diff((int R, int G, int B) a, (int R, int G, int B) b) =>
        (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B)) / 3.0;
}
