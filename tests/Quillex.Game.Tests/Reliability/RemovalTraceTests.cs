using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Reliability;

/// <summary>
/// Every removal reaches the trace with its "removal:" line and, when the board re-opens, the
/// board: also one whose first pop is a bomb that takes the rest of the group, so that the whole
/// removal pops and settles inside the press.
/// </summary>
[Collection("Game")]
public sealed class RemovalTraceTests
{
    private static readonly string[] AreaOrRowAt8_3 =
    {
        ".........", ".........", ".........", ".....2...", ".....4...", ".....3...", "....301..", "1.3.104..", "22004102.",
    };

    private static readonly string[] RowAt8_7 =
    {
        ".........", ".........", ".........", ".........", ".........", ".........", "...1.....", "2.03...3.", "43410200.",
    };

    private static readonly string[] ColumnAt8_0 =
    {
        ".........", ".........", ".........", ".........", ".........", ".........", "2........", "1.3......", "1234.....",
    };

    public static TheoryData<string, int, int, int, int, int, bool> Cases()
    {
        var data = new TheoryData<string, int, int, int, int, int, bool>();
        foreach (bool sameFrame in new[] { true, false })
        {
            data.Add(nameof(AreaOrRowAt8_3), GameConfig.BombType, 8, 3, 8, 2, sameFrame);
            data.Add(nameof(AreaOrRowAt8_3), GameConfig.RowBombType, 8, 3, 8, 2, sameFrame);
            data.Add(nameof(RowAt8_7), GameConfig.RowBombType, 8, 7, 8, 6, sameFrame);
            data.Add(nameof(RowAt8_7), GameConfig.BombType, 8, 7, 8, 6, sameFrame);
            data.Add(nameof(ColumnAt8_0), GameConfig.RowVBombType, 8, 0, 7, 0, sameFrame);
            // A column blast that leaves the pressed piece to pop after it: the ordinary way.
            data.Add(nameof(RowAt8_7), GameConfig.RowVBombType, 8, 7, 8, 6, sameFrame);
        }
        return data;
    }

    private static string[] Board(string name) => name switch
    {
        nameof(AreaOrRowAt8_3) => AreaOrRowAt8_3,
        nameof(RowAt8_7) => RowAt8_7,
        _ => ColumnAt8_0,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_removal_started_by_a_bomb_is_traced_with_its_pieces_and_the_board_it_leaves(
        string board, int kind, int bombRow, int bombCol, int row, int col, bool sameFrame)
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var page = p.ToBoard();
        BoardDev.Fill(page, Board(board));
        page.GetCandy(bombRow, bombCol)!.Bonus = kind;
        int before = page.GetLeftCandys();
        int from = s.Trace.Count;
        var cell = Candy.CellWorld(row, col);
        var at = new Vector2(cell.X, cell.Y);
        var rnd = new Random(kind * 100 + row * 10 + col);
        float Frame() => sameFrame ? AutoplayScene.Dt : (float)(0.001 + rnd.NextDouble() * rnd.NextDouble() * 0.4);

        if (sameFrame)
        {
            // Select and confirm inside one frame.
            for (int i = 0; i < 2; i++)
            {
                s.Scene.Input.PointerDownWorld(at);
                s.Scene.Input.PointerUpWorld(at);
            }
            s.Scene.Step(Frame());
        }
        else
        {
            for (int i = 0; i < 2; i++)
            {
                s.Scene.Input.PointerDownWorld(at);
                s.Scene.Step(Frame());
                s.Scene.Input.PointerUpWorld(at);
                s.Scene.Step(Frame());
            }
        }
        double until = s.Scene.TimeExact + 10;
        while (s.Scene.TimeExact < until && !(page.GameStart && page.CandyPressAble) && !page.isOver) s.Scene.Step(Frame());
        s.Scene.Step(Frame());

        int remove = s.Find($"board: remove ", from);
        Assert.True(remove >= 0, "the group was not removed");
        int removal = s.Find("removal: ", remove);
        Assert.True(removal >= 0, "the removal never reached the trace:\n" + string.Join("\n", s.Trace.Skip(from)));
        // What the board held when the removal settled (the end of a level counts pieces away after).
        var settled = System.Text.RegularExpressions.Regex.Match(s.Trace[s.Find("board: settled: ", remove)], @"settled: (\d+) pieces left");
        int taken = before - int.Parse(settled.Groups[1].Value);
        Assert.True(taken >= 2);
        Assert.StartsWith($"removal: {taken} pieces, ", s.Trace[removal]);
        if (page.isOver) return; // the removal ended the level: the board does not re-open
        Assert.True(page.CandyPressAble);
        var grid = s.Trace.Skip(removal).Where(l => l.StartsWith("grid: ", StringComparison.Ordinal)).Take(9)
            .Select(l => l["grid: ".Length..]).ToList();
        Assert.Equal(9, grid.Count);
        for (int r = 0; r < 9; r++) Assert.Equal(AutoplayBoard.RowText(page, r), grid[r]);
    }
}
