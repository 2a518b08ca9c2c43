/*
 * Provides the one generated asset folder that the test classes of the "generated" collection
 * share, so they must only read from it.
 */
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
        RepoAssets = Path.Combine(RepoPaths.Root, "assets");
        // The catalogue comes from the fresh output, so the generator must have run before this
        // line.
        Catalogue = CatalogueReader.Read(Path.Combine(OutDir, "README.md"));
    }

    public string OutDir { get; }

    public string RepoAssets { get; }

    public IReadOnlyList<CatalogueRow> Catalogue { get; }

    /// <summary>
    /// Forward slashes and ordinal order make lists from different folders and systems directly
    /// comparable.
    /// </summary>
    public static IEnumerable<string> RelativeFiles(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal);

    public void Dispose()
    {
        // A file still held open must not fail the tests, so an IOException is ignored.
        try { Directory.Delete(OutDir, true); } catch (IOException) { }
    }
}

[CollectionDefinition("generated")]
public sealed class GeneratedCollection : ICollectionFixture<GeneratedAssetsFixture>
{
}
