using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Game.Tests.Board;

[Collection("Game")]
public sealed class AutoplayTests
{
    [Fact]
    public void AutoplayClearsLevelsUntilTheGameIsOver()
    {
        using var b = new BoardFixture(BoardFixture.NoGroup, dt: 1f / 30f);
        BoardAutoplay.Enabled = true;
        try
        {
            var page = BoardTemplates.MainPage_link.Instantiate(null).GetComponent<MainPage>()!;
            Assert.NotNull(page.GetComponent<BoardAutoplay>());
            page.OnInit(b.Control, GameControl.MAIN_INDEX, null);
            b.TickUntil(() => page.OverWinsObj != null || page.level >= 3, 400f);
            Assert.True(page.score > 0);
            // Game over only for a level ended at or below its target; level 3 only past level 2's.
            if (page.OverWinsObj != null) Assert.True(page.score <= page.targetScore);
            else Assert.True(page.score > GameConfig.getTargetScore(2));
            // A first game: the shown high score follows the score.
            Assert.Equal(page.score, page.highscore);
        }
        finally
        {
            BoardAutoplay.ResetForTests();
        }
    }
}
