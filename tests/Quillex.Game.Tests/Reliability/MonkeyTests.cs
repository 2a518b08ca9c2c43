
namespace Quillex.Game.Tests.Reliability;

/// <summary>
/// A few runs of random, careless input over the whole game (the bench's monkey command runs
/// many more and far longer ones): afterwards the game must still take a player from the menu into
/// a level and a move, with nothing logged as an error and every rule of the board and the gems
/// kept.
/// </summary>
[Collection("Game")]
public sealed class MonkeyTests
{
    [Theory]
    [InlineData(101)]
    [InlineData(102)]
    [InlineData(103)]
    [InlineData(104)]
    public void After_a_run_of_random_input_the_game_is_still_live_and_its_rules_hold(int seed)
    {
        MonkeyResult r;
        try
        {
            r = new MonkeyRun(seed, 4000, GameHarness.AssetsRoot).Run();
        }
        finally
        {
            GameStatics.Reset();
        }
        Assert.True(r.Clean, r.ToString());
        Assert.Equal(4000, r.Events);
        // It went beyond the menu: onto boards and into windows.
        Assert.True(r.Reached.GetValueOrDefault("board") > 0, string.Join(", ", r.Reached));
        Assert.True(r.Reached.GetValueOrDefault("removal") > 0, string.Join(", ", r.Reached));
    }

    [Fact]
    public void A_game_whose_play_button_has_gone_dead_is_reported_as_soft_locked()
    {
        MonkeyResult r;
        try
        {
            r = new MonkeyRun(105, 300, GameHarness.AssetsRoot)
            {
                BeforeRescue = scene =>
                {
                    foreach (var c in scene.AllColliders)
                        if (c.gameObject.name == "PlayButton") c.enabled = false;
                    // A menu made later comes with a live button again: keep every later one dead too.
                    scene.Find(GameScene.RootName)!.AddComponent<DeadPlay>();
                },
            }.Run();
        }
        finally
        {
            GameStatics.Reset();
        }
        Assert.NotNull(r.SoftLock);
        Assert.Contains("PlayButton(unreachable)", r.SoftLock);
    }

    private sealed class DeadPlay : Quillex.Engine.Core.Component
    {
        protected override void LateUpdate()
        {
            foreach (var c in scene.AllColliders)
                if (c.gameObject.name == "PlayButton") c.enabled = false;
        }
    }
}
