using System.Diagnostics;
using Quillex.AssetGen;

// Draws every picture and synthesises every sound of the game into the assets folder.
// Usage: dotnet run --project tools/Quillex.AssetGen -- [outdir]
string outDir = args.Length > 0 ? Path.GetFullPath(args[0]) : Generator.DefaultAssetsDir();
var watch = Stopwatch.StartNew();
var result = Generator.Run(outDir);
Console.WriteLine($"Wrote {result.Files} files ({result.Bytes / 1024} KiB) to {outDir} in {watch.Elapsed.TotalSeconds:0.0} s");
