namespace Quillex.Game.Tests.Shell;

/// <summary>The game's assembly as a player gets it: none of the development tools are in it.</summary>
public sealed class ShippedGameTests
{
    [Fact]
    public void The_game_assembly_holds_no_type_of_the_development_tools_and_does_not_reference_theirs()
    {
        var game = typeof(GameScene).Assembly;
        var dev = typeof(DevTools).Assembly;
        Assert.NotSame(game, dev);
        var strays = game.GetTypes()
            .Where(t => t.Namespace == "Quillex.Game.Dev" || t.Namespace?.StartsWith("Quillex.Game.Dev.", StringComparison.Ordinal) == true)
            .Select(t => t.FullName);
        Assert.Empty(strays);
        Assert.DoesNotContain(game.GetReferencedAssemblies(), a => a.Name == dev.GetName().Name);
        // The tools are all over there, the trace and the autoplayer as much as the test drivers.
        foreach (var tool in new[] { typeof(PlayTrace), typeof(Autoplay), typeof(AutoplayBoard), typeof(AutoplaySoak), typeof(BoardDev),
                     typeof(DemoScene), typeof(FxSplineDemo), typeof(MonkeyRun), typeof(RemovalDrill) })
            Assert.Same(dev, tool.Assembly);
    }
}
