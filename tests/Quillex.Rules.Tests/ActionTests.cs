/*
 * Checks the text form of player actions and the rules that accept or refuse them. The parsing
 * tests need no board: a text must read back as the same action or be refused. The play tests
 * parse an action and run Check and then Apply on a fresh seven-piece board, so the two have to
 * agree with each other and with the state's counters.
 */
namespace Quillex.Rules.Tests;

public class ActionTests
{
    [Fact]
    public void Every_action_reads_back_from_its_text()
    {
        var all = new List<GameAction> { GameAction.Refresh() };
        // Ten paints, a press and a hammer for each of 100 cells, plus the refresh, make 1201
        // actions. Row and column 9 lie off the board, but parsing takes them and leaves the
        // refusal to Check.
        for (int r = 0; r < 10; r++)
            for (int c = 0; c < 10; c++)
            {
                all.Add(GameAction.Press(r, c));
                all.Add(GameAction.Hammer(r, c));
                for (int colour = 0; colour < 10; colour++) all.Add(GameAction.Paint(r, c, colour));
            }
        // Four characters hold the longest form, a paint such as "c453"; the buffer is reused, so
        // only the first n characters belong to the current action.
        Span<char> text = stackalloc char[4];
        foreach (var a in all)
        {
            int n = a.Format(text);
            Assert.Equal(a.ToString(), text[..n].ToString());
            Assert.True(GameAction.TryParse(text[..n], out var back), a.ToString());
            Assert.Equal(a, back);
        }
        Assert.Equal(new[] { "p45", "h45", "c453", "r" }, new[] { GameAction.Press(4, 5), GameAction.Hammer(4, 5), GameAction.Paint(4, 5, 3), GameAction.Refresh() }.Select(a => a.ToString()));
    }

    [Theory]
    [InlineData("")]
    [InlineData("p")]
    [InlineData("p4")]
    [InlineData("p456")]
    [InlineData("h4")]
    [InlineData("c45")]
    [InlineData("c4567")]
    [InlineData("x45")]
    [InlineData("P45")]
    [InlineData("pa5")]
    [InlineData("p4-")]
    [InlineData(" p45")]
    [InlineData("p45 ")]
    [InlineData("r1")]
    [InlineData("R")]
    [InlineData("c45x")]
    [InlineData("p٤٥")]
    public void A_text_that_is_no_action_is_refused(string text)
    {
        Assert.False(GameAction.TryParse(text, out _));
    }

    /// <summary>
    /// The rows end at the bottom: "0023" is row 8, "01." row 7 and "1." row 6. The 1s at 7,1 and
    /// 6,0 touch only at a corner, so neither has a partner, while the 0s at 8,0, 8,1 and 7,0 form
    /// a group.
    /// </summary>
    private static GameState Board() => Boards.Make(1, 0, "1.", "01.", "0023");

    public static TheoryData<string, string> Refused => new()
    {
        // action text, the reason's words
        { "p00", "no piece at row 0, column 0" },
        { "p84", "no piece at row 8, column 4" },
        { "p83", "is in no group of two or more" },
        { "p71", "is in no group of two or more" },
        { "h00", "no piece at row 0, column 0" },
        { "c881", "no piece at row 8, column 8" },
        { "c805", "no colour 5 on level 1" },
        { "c809", "no colour 9 on level 1" },
        { "p90", "no cell at row 9, column 0" },
        { "h09", "no cell at row 0, column 9" },
        { "r", "too few pieces left for a refresh" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_illegal_action_is_refused_with_its_reason_and_changes_nothing(string text, string reason)
    {
        Assert.True(GameAction.TryParse(text, out var a));
        var s = Board();
        var rules = new GameRules();
        string before = s.BoardText();
        Assert.Contains(reason, rules.Check(s, a));
        Assert.False(rules.Apply(s, a));
        Assert.Equal(before, s.BoardText());
        Assert.Equal(0, s.Actions);
        Assert.Equal(0, s.Score);
    }

    /// <summary>
    /// "h83" and "h60" hit lone pieces: a hammer, unlike a press, needs no group.
    /// </summary>
    [Theory]
    [InlineData("p80")]
    [InlineData("p70")]
    [InlineData("h83")]
    [InlineData("h60")]
    [InlineData("c804")]
    [InlineData("c830")]
    public void A_legal_action_is_played_and_counted(string text)
    {
        Assert.True(GameAction.TryParse(text, out var a));
        var s = Board();
        var rules = new GameRules();
        Assert.Null(rules.Check(s, a));
        Assert.True(rules.Apply(s, a));
        Assert.Equal(1, s.Actions);
    }
}
