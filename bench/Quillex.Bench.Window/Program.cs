using System.Globalization;

namespace Quillex.Bench.Window;

/// <summary>
/// The floor under the game's window: a bare MonoGame window, timed per frame.
///   Quillex.Bench.Window --quads FILE --assets DIR --form unsorted|sorted|atlas [--frames N] [--width W --height H]
/// draws the quads the game wrote with --bench-quads (the same pictures, places, sizes and count):
/// unsorted from the pictures' own files in the game's order, sorted by texture, or from the game's
/// own atlas pages. bench/window-frames.sh runs the game and every form side by side. --paced runs it
/// as a plain MonoGame game does, at the default fixed step of 60 frames a second with vsync (the
/// counterpart of the game's window left alone, whose cost the benchmark measures in CPU time).
///   Quillex.Bench.Window [--sprites N] [--frames N] [--width W --height H] [--backdrop]
/// draws N quads of one made-up texture (--backdrop first covers the window with a 960x1600 picture).
/// --report-start prints "start: first frame at UNIX-MS" once the first frame is shown and closes
/// (bench/start-time.sh compares that with the game's own).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int sprites = 250, frames = 600, width = 480, height = 800;
        bool backdrop = false, reportStart = false, paced = false;
        string? quads = null, assets = null;
        var form = PictureForm.Unsorted;
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            int Number() => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out int v) && v > 0
                ? v : throw new ArgumentException($"{args[i - 1]} needs a positive whole number");
            try
            {
                switch (args[i])
                {
                    case "--sprites": sprites = Number(); break;
                    case "--frames": frames = Number(); break;
                    case "--width": width = Number(); break;
                    case "--height": height = Number(); break;
                    case "--backdrop": backdrop = true; break;
                    case "--paced": paced = true; break;
                    case "--report-start": reportStart = true; break;
                    case "--quads": quads = Next(); break;
                    case "--assets": assets = Next(); break;
                    case "--form":
                        form = Next() switch
                        {
                            "unsorted" => PictureForm.Unsorted,
                            "sorted" => PictureForm.Sorted,
                            "atlas" => PictureForm.Atlas,
                            var other => throw new ArgumentException($"--form is unsorted, sorted or atlas, not '{other}'"),
                        };
                        break;
                    default: throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
            catch (ArgumentException ex)
            {
                Console.Error.WriteLine("Quillex.Bench.Window: " + ex.Message);
                return 2;
            }
        }
        if (quads != null)
        {
            if (assets == null)
            {
                Console.Error.WriteLine("Quillex.Bench.Window: --quads needs --assets");
                return 2;
            }
            using var picture = new BarePictureWindow(quads, assets, form, frames, width, height, paced);
            picture.Run();
            Console.Out.WriteLine(picture.Report);
            return 0;
        }
        using var game = new BareSpriteWindow(sprites, frames, width, height, backdrop) { ReportStart = reportStart };
        game.Run();
        if (!reportStart) Console.Out.WriteLine(game.Report);
        return 0;
    }
}
