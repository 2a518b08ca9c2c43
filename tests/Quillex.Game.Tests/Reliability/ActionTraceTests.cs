/*
 * Carries out one refresh or one repaint with autoplay off, waits for the board to come to rest,
 * then compares the traced board with the page's and checks the kind of the last recorded action.
 */
using Quillex.Engine;

namespace Quillex.Game.Tests.Reliability;

/// <summary>Every action that changes the board leaves the board in the trace: a refresh and a repaint too, not only a removal.</summary>
[Collection("Game")]
public sealed class ActionTraceTests
{
    /// <summary>
    /// Searches from the trace length noted before the action, so an older board cannot pass for
    /// the new one. Nine lines are taken, one per row, each without its prefix.
    /// </summary>
    private static List<string> GridAfter(AutoplayScene s, int from)
    {
        int at = s.Find("grid: ", from);
        Assert.True(at >= 0, "no board traced after the action");
        return s.Trace.Skip(at).Take(9).Select(l => l["grid: ".Length..]).ToList();
    }

    private static List<string> Shown(MainPage page) => Enumerable.Range(0, 9).Select(r => AutoplayBoard.RowText(page, r)).ToList();

    [Theory]
    [InlineData("refresh")]
    [InlineData("paint")]
    public void The_board_an_action_leaves_is_traced(string action)
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var page = p.ToBoard();
        GameConfig.GemsNum = 10;
        int from = s.Trace.Count;
        if (action == "refresh") p.Tap(page.FrushButtom!);
        else
        {
            var tools = new List<ToolDragObject>();
            page.gameObject.GetComponentsInChildren(tools);
            Assert.True(tools.Single(t => t.DragName == PropPrices.ColorPan).StrikeAt(page.GetCandy(8, 0)));
            // The colour is chosen once the panel has grown to nearly full size.
            Assert.True(s.RunUntil(() => page.SelectPanObj != null && page.SelectPanObj.transform.localScale.X > 0.999f, 5));
            ((SelectPan)page.SelectPanObj!).Choose((page.GetCandy(8, 0)!.type + 1) % GameConfig.CandyTypes);
        }
        Assert.True(s.RunUntil(() => page.CandyPressAble && page.SelectPanObj == null, 10));
        // Leaves a moment for the board to reach the trace after input is free again.
        s.Run(0.1);

        Assert.Equal(Shown(page), GridAfter(s, from));
        Assert.Equal(action == "refresh" ? ActionKind.Refresh : ActionKind.Paint, page.Record!.Actions[^1].Kind);
    }
}
