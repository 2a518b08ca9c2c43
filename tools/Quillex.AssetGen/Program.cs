using System.Diagnostics;
using Quillex.AssetGen;
using Quillex.AssetGen.Images;

// Draws every picture and synthesises every sound of the game into the assets folder.
// Usage: dotnet run --project tools/Quillex.AssetGen -- [outdir]
//        dotnet run --project tools/Quillex.AssetGen -- --mockup <assetsdir> <out.png>   (review aid)
if (args.Length == 3 && args[0] == "--mockup")
{
    Mockup.Write(args[1], args[2]);
    return;
}
string outDir = args.Length > 0 ? Path.GetFullPath(args[0]) : Generator.DefaultAssetsDir();
var watch = Stopwatch.StartNew();
var result = Generator.Run(outDir);
Console.WriteLine($"Wrote {result.Files} files ({result.Bytes / 1024} KiB) to {outDir} in {watch.Elapsed.TotalSeconds:0.0} s");
