using System.Runtime.CompilerServices;
using Quillex.AssetGen;

namespace Quillex.AssetGen.Tests;

/// <summary>Runs the generator once into a temporary folder for all tests of the collection.</summary>
public sealed class GeneratedAssetsFixture : IDisposable
{
    public GeneratedAssetsFixture()
    {
        OutDir = Path.Combine(Path.GetTempPath(), "quillex-assets-" + Guid.NewGuid().ToString("N"));
        Generator.Run(OutDir);
        RepoAssets = Path.Combine(FindRepoRoot(), "assets");
        Catalogue = CatalogueReader.Read(Path.Combine(OutDir, "README.md"));
    }

    public string OutDir { get; }

    public string RepoAssets { get; }

    public IReadOnlyList<CatalogueRow> Catalogue { get; }

    public static string FindRepoRoot()
    {
        // Built into a folder outside the repository (--artifacts-path), the test binaries do
        // not sit under it; the working directory or this source file's place still do.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory(), Path.GetDirectoryName(ThisSourceFile()) })
        {
            var dir = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillex.sln"))) dir = dir.Parent;
            if (dir != null) return dir.FullName;
        }
        throw new InvalidOperationException("Repository root not found");
    }

    private static string ThisSourceFile([CallerFilePath] string path = "") => path;

    public static IEnumerable<string> RelativeFiles(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal);

    public void Dispose()
    {
        try { Directory.Delete(OutDir, true); } catch (IOException) { }
    }
}

[CollectionDefinition("generated")]
public sealed class GeneratedCollection : ICollectionFixture<GeneratedAssetsFixture>
{
}
