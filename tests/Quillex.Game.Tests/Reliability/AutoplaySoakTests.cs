using Quillex.Engine;
using Quillex.Game.Tests.Shell;
using Xunit.Abstractions;

namespace Quillex.Game.Tests.Reliability;

/// <summary>
/// The whole game, headless, played by the autoplayer for many levels on a virtual clock: the real
/// scene as the window builds it, stepped at 30 frames a second.
/// </summary>
[Collection("Game")]
public sealed class AutoplaySoakTests : IDisposable
{
    private readonly ITestOutputHelper _out;
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-soak-");
    private GameHarness? _h;

    public AutoplaySoakTests(ITestOutputHelper output)
    {
        _out = output;
        GameStatics.Reset();
    }

    public void Dispose()
    {
        _h?.Dispose();
        GameStatics.Reset();
        _dir.Delete(recursive: true);
    }

    private AutoplaySoak Build(int seed, float dt, List<string>? trace = null)
    {
        _h = new GameHarness(seed, withCamera: false);
        _h.Scene.DataDirectory = _dir.FullName;
        if (trace != null)
        {
            _h.Scene.Trace.Enabled = true;
            _h.Scene.Trace.Keep = trace;
        }
        GameScene.Build(_h.Scene, new GameOptions { Autoplay = true }, GameHarness.Head());
        return new AutoplaySoak(_h.Scene, dt);
    }

    /// <summary>At 30 frames a second (the window's slowest honest rate) and at 60, with different seeds.</summary>
    [Theory]
    [InlineData(2024, 30)]
    [InlineData(2, 60)]
    public void A_hundred_levels_end_without_an_error_with_the_menu_back_to_its_objects_and_the_best_score_stored(int seed, int fps)
    {
        var soak = Build(seed, 1f / fps);
        bool ok = soak.Run(levels: 100, maxGameSeconds: 100 * 600);
        _out.WriteLine(soak.Summary());
        Assert.True(ok, soak.Summary());
        Assert.Equal(100, soak.Player.LevelsJudged);
        // Enough games for the menu check to mean something, and both ends of a level seen.
        Assert.True(soak.MenuCounts.Count >= 5, soak.Summary());
        Assert.All(soak.MenuCounts, n => Assert.Equal(soak.Baseline, n));
        Assert.True(soak.Player.LevelsPassed > 0 && soak.Player.LevelsFailed > 0, soak.Summary());
        Assert.True(soak.StoredBest > 0);
        Assert.Equal(soak.Player.BestJudgedScore, soak.StoredBest);
    }
}
