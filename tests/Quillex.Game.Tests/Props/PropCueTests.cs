/*
 * Plays the drag tools and the refresh button through the pointer and checks the pictures that
 * answer: the lesson after a tap, the mark under a dragged tool, the cues on a repainted piece and
 * the tips for a refused use. Each test builds its own board with a chosen number of gems, acts,
 * then runs game time forward to see the cue both appear and go. Positions on screen are compared
 * as design boxes, where y grows downwards.
 */
using System.Numerics;
using Quillex.Engine;
using Quillex.Game.Tests.Layout;

namespace Quillex.Game.Tests.Props;

/// <summary>What the props tell the player: how a tool is used, where it will strike, what a repaint did, and a lack of gems.</summary>
[Collection("Game")]
public sealed class PropCueTests : IDisposable
{
    /// <summary>
    /// Set by each test as it builds its board, so that Dispose can tear the board down even when
    /// an assertion fails halfway.
    /// </summary>
    private PropsBoard? _p;

    public void Dispose() => _p?.Dispose();

    [Theory]
    [InlineData("Humber", "images/tips/drag_hammer")]
    [InlineData("ColorPan", "images/tips/drag_pan")]
    public void A_tap_on_a_drag_tool_gives_the_gem_back_and_shows_the_tool_dragged_onto_a_piece(string prop, string tip)
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 3);
        var tool = prop == "Humber" ? p.Hammer : p.ColorPan;
        p.Press(PropsBoard.At(tool));
        p.Release(PropsBoard.At(tool));
        // A press on a tool takes its gem at once; the release on the tool itself returns it, so
        // the count is 3 again.
        Assert.Equal(3, p.Gems);
        Assert.False(p.Page.Draging);
        var coach = tool.Coach!;
        Assert.True(coach.Showing);
        var tipObj = p.Page.transform.Find("PropTip")!.gameObject;
        Assert.True(tipObj.activeSelf);
        Assert.Equal(tip, tipObj.GetComponent<SpriteRenderer>()!.sprite!.Texture.Path);
        Assert.True(DesignRect.Screen.Contains(DesignRect.Of(tipObj.GetComponent<SpriteRenderer>()!)));
        // The ghost sets off from the tool and ends on the middle piece, where the mark shows.
        var ghost = p.Page.transform.Find("PropGhost")!;
        var target = p.B.At(4, 4)!.transform.position;
        // Measured in x and y alone, so a difference in depth between ghost and piece does not
        // count.
        float before = Vector2.Distance(new(ghost.position.X, ghost.position.Y), new(target.X, target.Y));
        p.B.Run(PropCoach.GlideTime * 0.7f);
        float after = Vector2.Distance(new(ghost.position.X, ghost.position.Y), new(target.X, target.Y));
        // After 70 percent of the glide time less than 30 percent of the way may be left: from 2
        // units off, under 0.6.
        Assert.True(after < before * 0.3f, $"the ghost went from {before} to {after} off the piece");
        // Nothing was struck or painted, and the lesson goes by itself.
        p.B.Run(PropCoach.ShowTime);
        Assert.False(coach.Showing);
        Assert.False(tipObj.activeSelf);
        Assert.False(ghost.gameObject.activeSelf);
        Assert.Equal(81, p.Pieces);
        Assert.Null(p.Page.SelectPanObj);
        Assert.Equal(3, p.Gems);
        p.B.AssertInvariants();
    }

    [Fact]
    public void The_piece_under_a_dragged_tool_is_marked_and_the_mark_goes_with_the_drag()
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 3);
        var hammer = p.Hammer;
        p.Press(PropsBoard.At(hammer));
        p.Move(PropsBoard.Cell(3, 6));
        Assert.Same(p.B.At(3, 6), hammer.Aimed);
        // Kept in a local because AimMark is null after the release, while the end of the test
        // still has to see this object destroyed.
        var mark = hammer.AimMark!;
        Assert.True(mark.activeSelf);
        Assert.Equal(p.B.At(3, 6)!.transform.position.X, mark.transform.position.X, 4);
        Assert.Equal(p.B.At(3, 6)!.transform.position.Y, mark.transform.position.Y, 4);
        p.Move(PropsBoard.Cell(5, 1));
        Assert.Same(p.B.At(5, 1), hammer.Aimed);
        Assert.Equal(p.B.At(5, 1)!.transform.position.X, mark.transform.position.X, 4);
        // Between two pieces: no piece would be hit, and none is marked.
        p.Move(PropsBoard.Gap(5, 1));
        Assert.Null(hammer.Aimed);
        Assert.False(mark.activeSelf);
        // Back onto a piece before letting go, since a release in the gap would strike nothing.
        p.Move(PropsBoard.Cell(5, 1));
        p.Release(PropsBoard.Cell(5, 1));
        Assert.Null(hammer.AimMark);
        Assert.True(mark.IsDestroyed);
        p.B.Run(1f);
        // The second that was run covers the strike, which takes the one piece aimed at and not
        // its whole colour group: 81 - 1 = 80.
        Assert.Equal(80, p.Pieces);
    }

    [Fact]
    public void A_repainted_piece_flashes_and_rings()
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 3);
        p.Drag(p.ColorPan, PropsBoard.Cell(4, 4));
        p.B.Run(0.5f);
        // The panel opens from the release on a piece and has had half a second before its button
        // is tapped.
        var panel = p.Page.SelectPanObj!;
        var piece = p.B.At(4, 4)!;
        var button = panel.DefaultButton!;
        p.Tap(button);
        p.B.Run(0.1f);
        // The whole board starts as colour 0, so any other type proves that the repaint took
        // place.
        Assert.NotEqual(0, piece.type);
        var cues = new List<string>();
        for (int i = 0; i < piece.transform.childCount; i++)
        {
            var o = piece.transform.GetChild(i).gameObject;
            // The cues are children of the piece, told apart from its other children by their
            // CueFade. One already destroyed is not counted, even if it is still listed.
            if (!o.IsDestroyed && o.GetComponent<CueFade>() != null) cues.Add(o.name);
        }
        Assert.Contains("PaintRing", cues);
        Assert.Contains("PaintFlash", cues);
        p.B.Run(1f);
        for (int i = 0; i < piece.transform.childCount; i++)
        {
            var o = piece.transform.GetChild(i).gameObject;
            Assert.False(!o.IsDestroyed && o.GetComponent<CueFade>() != null, $"{o.name} is still up");
        }
    }

    public static TheoryData<string, bool> Short => new()
    {
        // prop, the shop opens (else the text tip answers)
        { "Humber", true },
        { "ColorPan", false },
        { "Frush", true },
    };

    [Theory]
    [MemberData(nameof(Short))]
    public void Not_enough_gems_is_said_over_whatever_answers_it(string prop, bool shop)
    {
        // Refresh costs more than a tool: one gem is still too few for it, while the tools are
        // tried with none. The shop flag sets the earning offer here and is also the expected
        // answer below.
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: prop == "Frush" ? 1 : 0, earnOffer: shop);
        if (prop == "Frush") p.Tap(p.Page.FrushButtom!);
        else p.Drag(prop == "Humber" ? p.Hammer : p.ColorPan, PropsBoard.Cell(4, 4));
        var said = p.Page.NotEnoughGemsTip!;
        Assert.False(said.IsDestroyed);
        Assert.Equal("images/tips/not_enough_gems", said.GetComponent<SpriteRenderer>()!.sprite!.Texture.Path);
        Assert.Equal(shop, p.Page.ShopObj != null);
        p.B.Run(0.5f);
        var r = said.GetComponent<SpriteRenderer>()!;
        var box = DesignRect.Of(r);
        Assert.True(DesignRect.Screen.Contains(box), $"the words stand at {box}");
        // In front of every window the answer may open, and clear of the shop's panel.
        var layers = DrawLayers.BackToFront.ToList();
        // A higher index is drawn later, so in front. A layer missing from the list gives -1 and
        // fails.
        Assert.True(layers.IndexOf(r.sortingLayerName) > layers.IndexOf("PopWin"));
        if (shop)
        {
            var panel = DesignRect.Of(DesignRect.Drawn(p.Page.ShopObj!.gameObject)
                .First(d => d.sprite?.Texture.Path == "images/windows/panel_shop"));
            // With y growing downwards, the words may reach at most 40 design pixels into the
            // panel: for a panel top at 200, down to 240.
            Assert.True(box.Bottom <= panel.Top + 40f, $"the words {box} sit on the shop {panel}");
        }
        p.B.Run(2f);
        Assert.True(said.IsDestroyed);
    }

    [Fact]
    public void A_refresh_refused_on_a_nearly_empty_board_says_why_and_costs_nothing()
    {
        // Nine pieces of five colours: too few for a shuffle to help.
        var rows = Enumerable.Repeat(".........", 8).Append("001122334").ToArray();
        // The bottom row still holds four pairs and a lone 4, so moves remain when refresh is
        // pressed.
        var p = _p = new PropsBoard(rows, gems: 3);
        string before = string.Join("/", p.B.Grid());
        p.Tap(p.Page.FrushButtom!);
        p.B.Run(0.3f);
        Assert.Equal(3, p.Gems);
        Assert.Equal(before, string.Join("/", p.B.Grid()));
        var said = p.Page.ShuffleRefusedTip!;
        Assert.False(said.IsDestroyed);
        var r = said.GetComponent<SpriteRenderer>()!;
        Assert.Equal("images/tips/too_few_to_shuffle", r.sprite!.Texture.Path);
        Assert.True(DesignRect.Screen.Contains(DesignRect.Of(r)), $"the words stand at {DesignRect.Of(r)}");
        p.B.Run(2f);
        Assert.True(said.IsDestroyed);
    }

    [Fact]
    public void A_second_press_of_refresh_during_its_shuffle_says_nothing_of_too_few_pieces()
    {
        var p = _p = new PropsBoard(PropsBoard.AllZero, gems: 3);
        p.Tap(p.Page.FrushButtom!);
        // Runs just past the wait, so that the second tap lands while the first shuffle is under
        // way. The board is full, so a tip about too few pieces would be false.
        p.B.Run(MainPage.RefreshWait + 0.05f);
        p.Tap(p.Page.FrushButtom!);
        Assert.Null(p.Page.ShuffleRefusedTip);
    }
}
