/*
 * Guards the generator's repeatability by comparing whole output folders, first the file lists and
 * then the bytes. One test sets the fixture's run against the assets in the repository, the other
 * against a second run made here.
 */
namespace Quillex.AssetGen.Tests;

[Collection("generated")]
public sealed class DeterminismTests
{
    private readonly GeneratedAssetsFixture _fx;

    public DeterminismTests(GeneratedAssetsFixture fx)
    {
        _fx = fx;
    }

    [Fact]
    public void Fresh_run_matches_the_committed_assets_byte_for_byte()
    {
        var fresh = GeneratedAssetsFixture.RelativeFiles(_fx.OutDir).ToList();
        var committed = GeneratedAssetsFixture.RelativeFiles(_fx.RepoAssets).ToList();
        // The lists must agree first: the byte comparison below opens each name in both folders. A
        // stray or missing file in the repository's assets folder fails here.
        Assert.Equal(committed, fresh);

        var differing = fresh
            .Where(f => !File.ReadAllBytes(Path.Combine(_fx.OutDir, f)).AsSpan()
                .SequenceEqual(File.ReadAllBytes(Path.Combine(_fx.RepoAssets, f))))
            .ToList();
        // At most ten names are shown, which keeps the message readable when a change touches many
        // pictures.
        Assert.True(differing.Count == 0,
            "Regenerate with `dotnet run --project tools/Quillex.AssetGen` and commit; differing: " + string.Join(", ", differing.Take(10)));
    }

    [Fact]
    public void Second_run_into_another_folder_gives_the_same_bytes()
    {
        // Independent of what is committed: two runs on this machine must agree.
        string other = Path.Combine(Path.GetTempPath(), "quillex-assets-b-" + Guid.NewGuid().ToString("N"));
        try
        {
            Generator.Run(other);
            var a = GeneratedAssetsFixture.RelativeFiles(_fx.OutDir).ToList();
            var b = GeneratedAssetsFixture.RelativeFiles(other).ToList();
            Assert.Equal(a, b);
            foreach (var f in a)
            {
                // The file name is the failure message, so the first file that differs is named.
                Assert.True(File.ReadAllBytes(Path.Combine(_fx.OutDir, f)).AsSpan()
                    .SequenceEqual(File.ReadAllBytes(Path.Combine(other, f))), f);
            }
        }
        finally
        {
            Directory.Delete(other, true);
        }
    }
}
