/*
 * Tests the panel that repaints a piece: which colours it offers, where it stands, what a press or
 * a close does, and what Dispose clears. Each test builds a board with Board, opens the panel on
 * one piece with Open, then reads the panel's objects or taps them in world coordinates. Board
 * must come first, because Open needs its page and piece, and it also sets the static
 * GameConfig.CandyTypes to fit the level.
 */
using System.Numerics;
using Quillex.Engine;
using Quillex.Game.Tests.Board;

namespace Quillex.Game.Tests.Windows;

[Collection("Game")]
public sealed class SelectPanTests : IDisposable
{
    /// <summary>Columns 0 to 5 of every row hold colours 0 to 5, so each colour sits in a known column.</summary>
    private static readonly string[] SixColours = Enumerable.Repeat("012345012", 9).ToArray();

    /// <summary>
    /// Null until Board runs, so Dispose copes with a test that fails before its board exists.
    /// </summary>
    private BoardFixture? _b;

    public void Dispose() => _b?.Dispose();

    private BoardFixture Board(int level)
    {
        _b = new BoardFixture(SixColours, level);
        GameConfig.CandyTypes = level >= 6 ? 6 : 5; // the colours in play follow the level, not the layout
        return _b;
    }

    private SelectPan Open(BoardFixture b, int row, int col)
    {
        var pan = WindowColourPanel.SelectPan_link.Instantiate(b.Page.transform).GetComponent<SelectPan>()!;
        pan.Game = b.Page;
        pan.init(b.At(row, col)!);
        return pan;
    }

    /// <summary>
    /// Child order is kept and the callers rely on it: buttons are compared with positions from
    /// left to right and paired with the pictures by index. Pictures are passed over because their
    /// names start with colour_.
    /// </summary>
    private static List<GameButton> ColourButtons(SelectPan pan)
    {
        var list = new List<GameButton>();
        for (int i = 0; i < pan.transform.childCount; i++)
        {
            var child = pan.transform.GetChild(i);
            if (child.name.StartsWith(SelectPan.ButtonPrefix)) list.Add(child.gameObject.GetComponent<GameButton>()!);
        }
        return list;
    }

    /// <summary>
    /// Buttons stand 0.66 apart around the panel's middle, so the first lies at -0.66 * (n - 1) /
    /// 2. Level 1 has five colours; without the piece's own, n is 4 and the row starts at -0.99.
    /// Level 6 has six, so n is 5 and the row starts at -1.32.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "B_1 B_2 B_3 B_4", new[] { -0.99f, -0.33f, 0.33f, 0.99f })]
    [InlineData(1, 4, "B_0 B_1 B_2 B_3", new[] { -0.99f, -0.33f, 0.33f, 0.99f })]
    [InlineData(1, 2, "B_0 B_1 B_3 B_4", new[] { -0.99f, -0.33f, 0.33f, 0.99f })]
    [InlineData(6, 0, "B_1 B_2 B_3 B_4 B_5", new[] { -1.32f, -0.66f, 0f, 0.66f, 1.32f })]
    [InlineData(6, 5, "B_0 B_1 B_2 B_3 B_4", new[] { -1.32f, -0.66f, 0f, 0.66f, 1.32f })]
    public void The_other_colours_stand_centred_left_to_right_with_buttons_named_by_colour(
        int level, int colour, string names, float[] xs)
    {
        var b = Board(level);
        var pan = Open(b, 2, colour); // column c holds colour c
        var buttons = ColourButtons(pan);
        Assert.Equal(names, string.Join(" ", buttons.Select(x => x.name)));
        for (int i = 0; i < buttons.Count; i++)
        {
            var local = pan.transform.InverseTransformPoint(buttons[i].transform.position);
            Assert.Equal(xs[i], local.X, 3);
            Assert.Equal(0f, local.Y, 3);
            Assert.Equal(SelectPan.ButtonZ, buttons[i].transform.position.Z, 3);
            int t = ((EventButtom)buttons[i].Data!).Type;
            Assert.Equal(buttons[i].name, "B_" + t);
        }
        // Each picture lies under its button and draws by its colour.
        var pictures = Enumerable.Range(0, pan.transform.childCount).Select(pan.transform.GetChild)
            .Where(c => c.name.StartsWith("colour_")).ToList();
        Assert.Equal(buttons.Count, pictures.Count);
        for (int i = 0; i < pictures.Count; i++)
        {
            int t = ((EventButtom)buttons[i].Data!).Type;
            Assert.Equal("colour_" + t, pictures[i].name);
            Assert.Equal(SelectPan.PictureOrderBase + t, pictures[i].gameObject.GetComponent<SpriteRenderer>()!.sortingOrder);
            Assert.Equal(buttons[i].transform.position.X, pictures[i].position.X, 4);
        }
        Assert.Empty(pan.ButomAry!);
    }

    /// <summary>
    /// Rows count from the top, so 6 to 8 are the bottom three; rows 5 and 6 test both sides of the
    /// switch.
    /// </summary>
    [Theory]
    [InlineData(5, 3, false)]
    [InlineData(6, 3, true)]
    [InlineData(0, 0, false)]
    [InlineData(8, 8, true)]
    public void The_panel_stands_above_pieces_of_the_bottom_three_rows_and_below_the_others_with_the_arrow_at_the_piece(
        int row, int col, bool above)
    {
        var b = Board(1);
        var arrowStart = WindowColourPanel.ArrowY;
        var pan = Open(b, row, col);
        var piece = b.At(row, col)!.transform.position;
        // Design Y grows downwards with 100 units to a world unit, and world zero lies at 400. A
        // piece at world Y -2 has design Y 600, so a panel above it stands at 535.
        float pieceDesignY = 400f - piece.Y * 100f;

        Assert.Equal(240f, pan.x, 3);
        Assert.Equal(above ? pieceDesignY - 65f : pieceDesignY + 65f, pan.y, 3);
        Assert.Equal(0f, pan.transform.position.X, 4);

        var arrow = pan.SelectJian!.transform;
        Assert.Equal(piece.X, arrow.position.X, 4);
        Assert.Equal(above ? 0f : 180f, arrow.eulerAngles.Z, 3);
        float arrowLocalY = arrow.position.Y - pan.transform.position.Y;
        Assert.Equal(above ? arrowStart : arrowStart + SelectPan.ArrowFlipRise, arrowLocalY, 4);
        // Either way the arrow sits between the panel and the piece.
        Assert.Equal(above, arrow.position.Y > piece.Y);
        Assert.Equal(above, arrow.position.Y < pan.transform.position.Y);
    }

    /// <summary>
    /// Column 1 holds colour 1, so B_3 is on offer and the press must turn the piece from 1 to 3.
    /// The sound count is read just before the tap, so the difference belongs to this press.
    /// </summary>
    [Fact]
    public void A_press_on_a_colour_repaints_the_piece_and_reports_success()
    {
        var b = Board(1);
        int gems = GameConfig.GemsNum;
        var pan = Open(b, 4, 1);
        var target = ColourButtons(pan).Single(x => x.name == "B_3");
        b.H.Tick(b.Dt);
        int before = b.Plays(SoundFiles.Bubble);
        b.TapWorld(target.transform.position.X, target.transform.position.Y);
        Assert.Equal(3, b.At(4, 1)!.type);
        Assert.Equal(before + 1, b.Plays(SoundFiles.Bubble));
        Assert.True(b.Page.CandyPressAble);
        Assert.Equal(gems, GameConfig.GemsNum); // nothing refunded
    }

    /// <summary>
    /// The gems are read before the panel opens, and opening it directly charges nothing, so the
    /// refund shows as a net gain of Color_UseNum.
    /// </summary>
    [Fact]
    public void Closing_the_panel_changes_nothing_and_has_the_page_refund_the_pan()
    {
        var b = Board(1);
        int gems = GameConfig.GemsNum;
        var pan = Open(b, 4, 1);
        b.H.Tick(b.Dt);
        int before = b.Plays(SoundFiles.Bubble);
        b.TapWorld(pan.Close!.transform.position.X, pan.Close.transform.position.Y);
        Assert.Equal(1, b.At(4, 1)!.type);
        Assert.Equal(before + 1, b.Plays(SoundFiles.Bubble));
        Assert.Equal(gems + GameConfig.Color_UseNum, GameConfig.GemsNum);
        Assert.True(b.Page.CandyPressAble);
    }

    /// <summary>
    /// The piece belongs to the board and must outlive the panel; the last frame checks that the
    /// scene runs on.
    /// </summary>
    [Fact]
    public void Dispose_forgets_the_page_and_the_piece_and_takes_the_panel_out()
    {
        var b = Board(1);
        var pan = Open(b, 4, 1);
        var piece = b.At(4, 1)!;
        pan.Dispose();
        Assert.Null(pan.Game);
        Assert.Null(pan.Target);
        Assert.True(pan.gameObject.IsDestroyed);
        Assert.True(piece.IsAlive());
        b.H.Tick(b.Dt);
    }
}
