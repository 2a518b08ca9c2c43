using Quillex.AssetGen.Core;
using Quillex.AssetGen.Images;
using Quillex.AssetGen.Sounds;

namespace Quillex.AssetGen;

/// <summary>Runs every painter and synthesiser and writes the catalogue and contact sheet.</summary>
public static class Generator
{
    public sealed record Result(int Files, long Bytes);

    public static string DefaultAssetsDir()
    {
        // Walk up from the working directory to the repository root (the folder with Quillex.sln).
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillex.sln")))
        {
            dir = dir.Parent;
        }
        if (dir == null)
        {
            throw new InvalidOperationException("Run from inside the repository or pass an output folder.");
        }
        return Path.Combine(dir.FullName, "assets");
    }

    /// <summary>Runs the painters of the pictures the game draws (not the sounds, not the desktop icons) at a scale, into <paramref name="sink"/>.</summary>
    private static void PaintPictures(AssetSink sink, int scale)
    {
        Gfx.Scale = scale;
        try
        {
            Parallel.Invoke(new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount },
                () => PiecePainter.Paint(new Section(sink, 1, "Pieces")),
                () => DigitPainter.Paint(new Section(sink, 2, "Digits")),
                () => PagePainter.Paint(new Section(sink, 3, "Pages and board")),
                () => BannerPainter.Paint(new Section(sink, 4, "Banners and badges")),
                () => WindowPainter.Paint(new Section(sink, 5, "Windows, tips and popups")),
                () => EffectPainter.Paint(new Section(sink, 6, "Effects")),
                () => FontAtlasPainter.Paint(new Section(sink, 7, "Text atlas")));
        }
        finally
        {
            Gfx.Scale = 1;
        }
    }

    public static Result Run(string outDir)
    {
        Directory.CreateDirectory(outDir);
        // Old files of earlier runs would otherwise linger. Only a folder that is empty or holds
        // an earlier output (our catalogue) is cleared, so a mistyped path never loses files.
        string readme = Path.Combine(outDir, "README.md");
        bool ours = File.Exists(readme) && File.ReadLines(readme).FirstOrDefault() == "# Quillex assets";
        if (!ours && Directory.EnumerateFileSystemEntries(outDir).Any())
        {
            throw new InvalidOperationException($"{outDir} is not empty and holds no earlier asset output; choose an empty folder.");
        }
        foreach (var sub in new[] { "images", "sounds", "atlas", AtlasPacker.SharperFolder, DesktopIconPainter.Folder })
        {
            string p = Path.Combine(outDir, sub);
            if (Directory.Exists(p)) Directory.Delete(p, true);
        }

        var sink = new AssetSink(outDir);
        var jobs = new List<Action>
        {
            () => PiecePainter.Paint(new Section(sink, 1, "Pieces")),
            () => DigitPainter.Paint(new Section(sink, 2, "Digits")),
            () => PagePainter.Paint(new Section(sink, 3, "Pages and board")),
            () => BannerPainter.Paint(new Section(sink, 4, "Banners and badges")),
            () => WindowPainter.Paint(new Section(sink, 5, "Windows, tips and popups")),
            () => EffectPainter.Paint(new Section(sink, 6, "Effects")),
            () => FontAtlasPainter.Paint(new Section(sink, 7, "Text atlas")),
            () => SoundPainter.Paint(new Section(sink, 8, "Sounds")),
            () => DesktopIconPainter.Paint(new Section(sink, 10, "Desktop icons")),
        };
        Parallel.Invoke(new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, jobs.ToArray());

        // After every painter: the pages are made from the pictures as written.
        var packed = AtlasPacker.Write(sink, 9);

        // The sharper set: the pictures painted again at twice the size, into a folder of their own
        // that is thrown away once their pages are made.
        string sharper = Path.Combine(Path.GetTempPath(), $"quillex-sharper-{Environment.ProcessId}");
        try
        {
            if (Directory.Exists(sharper)) Directory.Delete(sharper, true);
            PaintPictures(new AssetSink(sharper), AtlasPacker.SharperScale);
            AtlasPacker.WriteSharper(sink, packed, sharper, 11);
        }
        finally
        {
            if (Directory.Exists(sharper)) Directory.Delete(sharper, true);
        }

        ContactSheet.Write(sink, Path.Combine(outDir, "preview.png"));
        CatalogueWriter.Write(sink, Path.Combine(outDir, "README.md"));

        var files = Directory.GetFiles(outDir, "*", SearchOption.AllDirectories);
        return new Result(files.Length, files.Sum(f => new FileInfo(f).Length));
    }
}
