using Quillex.Engine;

namespace Quillex.Game.Tests.Board;

/// <summary>The board page tells its scene's listeners of its removals and re-openings, while the scene traces.</summary>
[Collection("Game")]
public sealed class BoardListenerTests
{
    // Three 0s in column 0; the two 1s left behind keep the level going.
    private static readonly string[] Rows =
    {
        ".........", ".........", ".........", ".........", ".........", ".........", "0........", "0........", "0112.....",
    };

    private sealed class Heard : IBoardListener
    {
        public readonly List<string> Told = new();

        public void LevelInPlay(MainPage page) => Told.Add($"level {page.level}");

        public void RemovalSettled(MainPage page, int pieces, int points) => Told.Add($"removal {pieces} pieces {points} points");

        public void BoardReopened(MainPage page) => Told.Add("reopened " + string.Join("/", Enumerable.Range(0, 9).Select(r => AutoplayBoard.RowText(page, r))));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_removal_is_told_once_to_each_listener_as_it_settles_and_as_the_board_reopens_only_while_tracing(bool tracing)
    {
        using var f = new BoardFixture(Rows);
        f.H.Scene.Trace.Enabled = tracing;
        var heard = new Heard();
        BoardListeners.Add(f.H.Scene, heard);
        BoardListeners.Add(f.H.Scene, heard);
        // A listener of another scene hears nothing of this one.
        var elsewhere = new Heard();
        BoardListeners.Add(new Scene(), elsewhere);

        f.Tap(8, 0); // selects the group
        f.Tap(8, 0); // removes it
        f.RunUntilSettled();
        string[] expected = tracing
            ? ["removal 3 pieces 45 points", "reopened ........./........./........./........./........./........./........./........./112......"]
            : [];
        Assert.Equal(expected, heard.Told);
        Assert.Empty(elsewhere.Told);

        // Once removed, it hears no more.
        BoardListeners.Remove(f.H.Scene, heard);
        f.Tap(8, 0);
        f.Tap(8, 0);
        f.RunUntilSettled();
        Assert.Equal(2, f.Page.SettledRemovals);
        Assert.Equal(expected, heard.Told);
    }
}
