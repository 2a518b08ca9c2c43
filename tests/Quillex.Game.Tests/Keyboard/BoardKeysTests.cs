/*
 * Plays a small fixed board with key presses, pad readings and pointer moves, and checks the
 * cursor, the gems, the score and the focus that result. A test calls Open first, which builds the
 * board and adds the FocusNavigator; Cursor, Keys and _nav depend on it. Input is only queued when
 * it is sent, so Keys and the pad test's Reading step a frame after each one to have it handled.
 * The gem count is static, and the shared xunit collection keeps these tests from running beside
 * others of that collection.
 */
using System.Numerics;
using Quillex.Engine;
using Quillex.Game.Tests.Board;

namespace Quillex.Game.Tests.Keyboard;

/// <summary>The board from the keyboard: the cursor, pressing its piece, the props and the pause, through the scene's key queue.</summary>
[Collection("Game")]
public sealed class BoardKeysTests : IDisposable
{
    /// <summary>
    /// Null until Open runs, so Dispose has to allow for a test that failed before its board was
    /// built.
    /// </summary>
    private BoardFixture? _b;
    private FocusNavigator? _nav;

    public void Dispose() => _b?.Dispose();

    /// <summary>
    /// The fixture goes into _b before anything else happens, so Dispose still reaches it if a
    /// later step here throws. The gems are set once the fixture exists and before the first frame,
    /// and the navigator gets that frame before any key is sent.
    /// </summary>
    private BoardFixture Open(string[] rows, int gems = 0)
    {
        var b = _b = new BoardFixture(rows);
        GameConfig.GemsNum = gems;
        _nav = b.H.Create("Keys").AddComponent<FocusNavigator>();
        b.H.Tick(b.Dt);
        return b;
    }

    private BoardCursor Cursor => _b!.Page.GetComponent<BoardCursor>()!;

    /// <summary>
    /// One frame is stepped for each key, so a key acts on the result of the one before it: Left
    /// then Right goes out and back in two frames.
    /// </summary>
    private void Keys(params Key[] keys)
    {
        foreach (var k in keys)
        {
            _b!.H.Scene.Input.KeyDown(k);
            _b.H.Tick(_b.Dt);
        }
    }

    /// <summary>
    /// Row 0 is the top, row 8 the bottom, and a digit is a piece's type. Column 0 holds five 2s,
    /// column 1 three 3s and column 2 two 1s; the 0 at (8,3) has no like neighbour and column 8 is
    /// empty. Moves, scores and group sizes below count on these shapes, so changing a cell can
    /// change what several tests expect.
    /// </summary>
    private static readonly string[] Stairs =
    {
        ".........",
        ".........",
        ".........",
        ".........",
        "2........",
        "2........",
        "23.......",
        "231...4..",
        "23101234.",
    };

    /// <summary>
    /// The first Right does two things in one press: it shows the cursor and moves it from (8,0) to
    /// (8,1).
    /// </summary>
    [Fact]
    public void The_cursor_starts_on_the_bottom_left_piece_and_shows_only_once_a_key_is_used()
    {
        var b = Open(Stairs);
        Assert.Same(b.At(8, 0), Cursor.Piece);
        Assert.False(Cursor.Shown);
        Keys(Key.Right);
        Assert.Same(b.At(8, 1), Cursor.Piece);
        Assert.True(Cursor.Shown);
        Assert.True(_nav!.KeyMode);
        // A mouse press puts the marks away again.
        b.TapWorld(9f, 9f);
        // World (9, 9) is outside the design area, which by GameHarness.DesignToWorld reaches only
        // 2.4 across and 4 up, so the tap lands on no piece.
        Assert.False(Cursor.Shown);
    }

    /// <summary>
    /// Each entry is the start cell, the arrow and the expected cell. The same row wins over a
    /// nearer column: from (7,2) Right goes to (7,6), though columns 3 to 5 have pieces in row 8.
    /// From (4,0) Right finds row 4 empty, so it takes column 1, whose rows 6 to 8 are filled, at
    /// row 6. Up from (6,1) stays put, although column 0 has higher pieces.
    /// </summary>
    public static TheoryData<int, int, Key, int, int> Moves => new()
    {
        { 8, 3, Key.Right, 8, 4 },
        // straight on, over the empty cells of a row
        { 7, 2, Key.Right, 7, 6 },
        { 7, 6, Key.Left, 7, 2 },
        // no piece straight on: the nearest column that way, at the row closest to ours
        { 4, 0, Key.Right, 6, 1 },
        // nothing that way at all: the cursor stays
        { 6, 1, Key.Up, 6, 1 },
        { 4, 0, Key.Up, 4, 0 },
        { 8, 7, Key.Right, 8, 7 },
        { 7, 6, Key.Down, 8, 6 },
        { 6, 1, Key.Left, 6, 0 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Arrows_move_to_the_nearest_piece_that_way_and_skip_empty_cells(int r, int c, Key arrow, int toR, int toC)
    {
        var b = Open(Stairs);
        Cursor.MoveTo(b.At(r, c));
        Keys(arrow);
        Assert.Equal((toR, toC), (Cursor.Row, Cursor.Column));
        Assert.Same(b.At(toR, toC), Cursor.Piece);
    }

    /// <summary>
    /// The first press marks the five 2s of column 0 and the second removes them for 125 points.
    /// Column 0 is then empty, so the columns to its right shift left and the 3s of column 1 arrive
    /// under (8,0).
    /// </summary>
    [Fact]
    public void Space_selects_the_group_under_the_cursor_and_a_second_press_removes_it()
    {
        var b = Open(Stairs);
        Keys(Key.Space);
        Assert.True(b.At(8, 0)!.selected);
        Assert.Equal(5, CountSelected(b));
        Keys(Key.Enter);
        b.RunUntilSettled();
        Assert.Equal(5 * 25, b.Page.tmpSaveScore);
        // Its piece popped: the cursor went to the nearest piece left, which closed into column 0.
        Assert.NotNull(Cursor.Piece);
        Assert.Equal((8, 0), (Cursor.Row, Cursor.Column));
        Assert.Equal(3, Cursor.Piece!.type);
    }

    [Fact]
    public void The_cursor_rides_along_with_its_piece_when_a_column_closes()
    {
        var b = Open(Stairs);
        var piece = b.At(8, 3)!; // the lone 0
        Cursor.MoveTo(piece);
        // Pressed past the pointer, which would itself move the cursor to the pressed piece.
        b.Page.PressCandy(b.At(8, 0)!, 1);
        b.Page.PressCandy(b.At(8, 0)!, 1);
        b.RunUntilSettled();
        // Removing the five 2s empties column 0, so the lone 0 moves from column 3 to column 2.
        Assert.Equal(2, piece.colIndex);
        Assert.Same(piece, Cursor.Piece);
        // Left reaches (8,1) and Right returns to (8,2). A cursor still counting from column 3
        // would end on another piece.
        Keys(Key.Left, Key.Right); // round trip from where the piece is now
        Assert.Same(piece, Cursor.Piece);
        Assert.Equal((8, 2), (Cursor.Row, Cursor.Column));
    }

    [Fact]
    public void A_lone_piece_under_the_cursor_shakes_as_a_touch_would()
    {
        var b = Open(Stairs);
        Cursor.MoveTo(b.At(8, 3));
        // Counted before the press and compared as a difference, so an error sound played earlier
        // cannot satisfy the test.
        int errors = b.Plays(SoundFiles.Error);
        Keys(Key.Space);
        Assert.Equal(errors + 1, b.Plays(SoundFiles.Error));
        Assert.Equal(0, CountSelected(b));
    }

    [Fact]
    public void The_mouse_pointing_at_a_piece_moves_the_cursor_there()
    {
        var b = Open(Stairs);
        var w = BoardFixture.CellWorld(7, 6);
        // Only a hover is sent, with no press, so pointing alone has to move the cursor.
        b.H.Scene.Input.PointerHoverWorld(w);
        b.H.Tick(b.Dt);
        Assert.Same(b.At(7, 6), Cursor.Piece);
        // Between pieces it stays where it was.
        b.H.Scene.Input.PointerHoverWorld(new Vector2(9f, 9f));
        b.H.Tick(b.Dt);
        Assert.Same(b.At(7, 6), Cursor.Piece);
    }

    [Fact]
    public void H_strikes_the_hammer_on_the_cursor_piece_and_pays_for_it()
    {
        var b = Open(Stairs, gems: 3);
        Cursor.MoveTo(b.At(8, 6));
        Keys(Key.H);
        Assert.Equal(2, GameConfig.GemsNum); // the hammer costs one gem
        b.Run(0.5f);
        b.RunUntilSettled();
        Assert.Equal("4", b.Grid()[8].Substring(6, 1)); // the 4 above fell into the struck cell
        Assert.Null(b.At(7, 6));
        // The single struck piece scores 5, while the group of five in the Space test scores 125.
        Assert.Equal(5, b.Page.tmpSaveScore);
        Assert.False(b.Page.Draging);
    }

    [Fact]
    public void C_opens_the_colour_panel_on_the_cursor_piece_chosen_with_arrows_and_enter()
    {
        var b = Open(Stairs, gems: 3);
        var piece = b.At(8, 3)!;
        Cursor.MoveTo(piece);
        Keys(Key.C);
        b.Run(0.3f);
        var panel = Assert.IsType<SelectPan>(b.Page.SelectPanObj);
        Assert.Same(panel.gameObject, _nav!.Layer);
        Assert.Same(panel.DefaultButton, _nav.Focus);
        Keys(Key.Right);
        // The type is read from the focused button instead of being written as a number, so the
        // test does not depend on the order of the colours. It is read before Enter closes the
        // panel.
        var chosen = (EventButtom)_nav.Focus!.Data!;
        Keys(Key.Enter);
        b.Run(0.2f);
        Assert.Null(b.Page.SelectPanObj);
        Assert.Equal(chosen.Type, piece.type);
        Assert.Equal(3 - GameConfig.Color_UseNum, GameConfig.GemsNum);
    }

    [Fact]
    public void Escape_closes_the_colour_panel_and_the_pan_is_refunded()
    {
        var b = Open(Stairs, gems: 3);
        var piece = b.At(8, 3)!;
        Cursor.MoveTo(piece);
        Keys(Key.C);
        b.Run(0.3f);
        Assert.NotNull(b.Page.SelectPanObj);
        Keys(Key.Escape);
        b.Run(0.2f);
        Assert.Null(b.Page.SelectPanObj);
        // The piece keeps its starting type 0, and all three gems are back.
        Assert.Equal(0, piece.type);
        Assert.Equal(3, GameConfig.GemsNum);
        Assert.False(b.Page.isPaused); // the Escape was the panel's, not the board's
        Assert.Null(b.Page.PauseWinObj);
    }

    [Fact]
    public void Escape_on_the_board_opens_the_pause_and_a_second_escape_resumes()
    {
        var b = Open(Stairs);
        Keys(Key.Escape);
        Assert.True(b.Page.isPaused);
        var pause = Assert.IsType<PauseWins>(b.Page.PauseWinObj);
        // The paused flag is set in the key's own frame, but the window's layer and focus are
        // checked after 0.6 seconds.
        b.Run(0.6f);
        Assert.Same(pause.gameObject, _nav!.Layer);
        Assert.Same(pause.ReumseBtn, _nav.Focus);
        Assert.True(_nav.RingShown);
        Keys(Key.Escape);
        b.Run(0.6f);
        Assert.Null(b.Page.PauseWinObj);
        Assert.False(b.Page.isPaused);
        Assert.False(_nav.RingShown);
    }

    [Fact]
    public void Tab_walks_the_pause_window_buttons_and_enter_presses_the_focused_one()
    {
        var b = Open(Stairs);
        Keys(Key.P);
        b.Run(0.6f);
        var pause = b.Page.PauseWinObj!;
        Assert.Equal(2, _nav!.Buttons.Count);
        Keys(Key.Tab);
        Assert.Same(pause.MenuBtn, _nav.Focus);
        Keys(Key.Tab);
        Assert.Same(pause.ReumseBtn, _nav.Focus);
        Keys(Key.BackTab);
        Assert.Same(pause.MenuBtn, _nav.Focus);
        // With two buttons the focus cycles, so BackTab from the menu button lands on resume, and
        // Enter in the next frame presses it.
        Keys(Key.BackTab, Key.Enter);
        b.Run(0.6f);
        Assert.False(b.Page.isPaused);
    }

    [Fact]
    public void A_pad_plays_the_board_through_the_input_layer_from_recorded_readings()
    {
        var b = Open(Stairs, gems: 3);
        var pad = new InputState();
        // Hands one pad reading to the input layer, which turns it into presses on the scene's
        // input, then steps the frame that handles them. The empty readings between buttons
        // release one before the next goes down.
        void Reading(PadButtons buttons, float x = 0f, float y = 0f)
        {
            pad.UpdatePad(new PadState(true, buttons, new Vector2(x, y)), b.Dt, b.H.Scene.Input);
            b.H.Tick(b.Dt);
        }
        Reading(PadButtons.None);
        Reading(PadButtons.DPadRight);           // (8,0) -> (8,1)
        Reading(PadButtons.None);
        Reading(PadButtons.None, 0f, 0.9f);      // the stick up: (8,1) -> (7,1)
        Reading(PadButtons.None);
        Assert.Equal((7, 1), (Cursor.Row, Cursor.Column));
        Reading(PadButtons.A);                   // select the 3s
        Assert.True(b.At(7, 1)!.selected);
        Reading(PadButtons.None);
        Reading(PadButtons.B);                   // back out: the pause
        Assert.True(b.Page.isPaused);
        b.Run(0.6f);
        Reading(PadButtons.Start);               // Start in the pause window resumes
        b.Run(0.6f);
        Assert.False(b.Page.isPaused);
        Reading(PadButtons.None);
        Cursor.MoveTo(b.At(8, 6));
        Reading(PadButtons.LeftShoulder);        // the hammer on the cursor's piece
        Assert.Equal(2, GameConfig.GemsNum); // the hammer costs one gem
        Assert.Equal(KeySource.Pad, b.H.Scene.Input.LastKeySource);
        Assert.Contains("ToolHumber=LB", Cursor.Hints);
    }

    [Fact]
    public void The_prop_buttons_show_their_keys_once_the_keyboard_is_used_and_the_pad_names_with_a_pad()
    {
        var b = Open(Stairs);
        Assert.Empty(Cursor.Hints);
        Keys(Key.Right);
        Assert.Contains("ToolHumber=H", Cursor.Hints);
        Assert.Contains("ToolColorPan=C", Cursor.Hints);
        Assert.Contains("FrushButtom=R", Cursor.Hints);
        // Queued directly as a pad key, without any pad reading: the source of the latest key
        // decides the names shown, so H becomes LB and R becomes Y.
        b.H.Scene.Input.KeyDown(Key.Left, KeySource.Pad);
        b.H.Tick(b.Dt);
        Assert.Contains("ToolHumber=LB", Cursor.Hints);
        Assert.Contains("FrushButtom=Y", Cursor.Hints);
    }

    /// <summary>
    /// An empty cell gives null, which the comparison with true counts as not selected.
    /// </summary>
    private static int CountSelected(BoardFixture b)
    {
        int n = 0;
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 9; c++)
                if (b.At(r, c)?.selected == true) n++;
        return n;
    }
}
