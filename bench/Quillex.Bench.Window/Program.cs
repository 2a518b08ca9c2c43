using System.Globalization;

namespace Quillex.Bench.Window;

/// <summary>
/// The floor under the game's window: a bare MonoGame window drawing N textured quads, timed per
/// frame. Compare with the game's own window in its benchmark mode (Quillex --demo --bench-frames N).
///   Quillex.Bench.Window [--sprites N] [--frames N] [--width W --height H] [--backdrop]
/// --backdrop first covers the window with a 960x1600 picture at half size, as the game's pages do.
/// --report-start prints "start: first frame at UNIX-MS" once the first frame is shown and closes
/// (bench/start-time.sh compares that with the game's own).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int sprites = 250, frames = 600, width = 480, height = 800;
        bool backdrop = false, reportStart = false;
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
                    case "--report-start": reportStart = true; break;
                    default: throw new ArgumentException($"unknown option '{args[i]}'");
                }
            }
            catch (ArgumentException ex)
            {
                Console.Error.WriteLine("Quillex.Bench.Window: " + ex.Message);
                return 2;
            }
        }
        using var game = new BareSpriteWindow(sprites, frames, width, height, backdrop) { ReportStart = reportStart };
        game.Run();
        if (!reportStart) Console.Out.WriteLine(game.Report);
        return 0;
    }
}
