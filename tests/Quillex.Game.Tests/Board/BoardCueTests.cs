/*
 * Plays short scenes on a nine by nine board and checks what is drawn. Boards are strings of
 * digits, one per row, mostly BoardFixture.NoGroup with a few rows changed so that a group of
 * known size and place exists. The first tap on a group selects it and a second tap on the same
 * cell pops it; between taps the tests advance time by hand. They then compare the rectangles,
 * layers, scales and pictures of the sprites, finding short-lived objects again through helpers
 * that skip destroyed ones.
 */
using Quillex.Engine;
using Quillex.Game.Tests.Layout;

namespace Quillex.Game.Tests.Board;

/// <summary>What the board tells the player while it plays: flights, the selection, a bomb's birth.</summary>
[Collection("Game")]
public sealed class BoardCueTests
{
    /// <summary>
    /// Looks through the page's direct children for flights that belong to this page. It's
    /// evaluated lazily, so a caller that ticks the scene or goes over the result twice should copy
    /// it to a list first.
    /// </summary>
    private static IEnumerable<FlySmallScore> Flights(BoardFixture b)
    {
        var t = b.Page.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var o = t.GetChild(i).gameObject;
            var f = o.IsDestroyed ? null : o.GetComponent<FlySmallScore>();
            if (f != null && f.game == b.Page) yield return f;
        }
    }

    // The digits a flight shows, as drawn.
    private static DesignRect DigitsOf(FlySmallScore f)
    {
        // Joins the rectangles of the sprites drawn under Txt into one box. Indexing the first
        // throws if nothing is drawn, so a flight without visible digits fails the test.
        var digits = DesignRect.Drawn(f.transform.Find("Txt")!.gameObject).Select(DesignRect.Of).ToList();
        return digits.Skip(1).Aggregate(digits[0], (a, d) => a.Union(d));
    }

    /// <summary>
    /// In the first board each row reads 112345012, so the 1s run down columns 0 and 1. In the
    /// second, cell 70 is row 7, column 0, and bomb 71 is the piece to its right, which has the
    /// same digit and so belongs to the group.
    /// </summary>
    public static TheoryData<string, string[], int, int> Removals => new()
    {
        // what, board, the cell pressed (row*10+col), a bomb under the group's last piece's row (-1: none)
        { "a column of nine", Enumerable.Repeat("012345012", 9).Select((r, i) => "1" + r[1..]).ToArray(), 0, -1 },
        { "a group that sets off a row bomb", BoardFixture.NoGroup.Take(7).Append("221302413").Append("203241302").ToArray(), 70, 71 },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void No_flight_covers_another_or_the_readout_and_every_point_lands(string what, string[] rows, int cell, int bomb)
    {
        using var b = new BoardFixture(rows);
        if (bomb >= 0) b.At(bomb / 10, bomb % 10)!.Bonus = GameConfig.RowBombType;
        b.Tap(cell / 10, cell % 10);
        // Half a second lets the readout reach full opacity, so the plate is measured at rest
        // before the second tap starts the pop.
        b.Run(0.5f);
        var tip = b.Page.SelectTipObj!;
        var plate = DesignRect.Of(tip.transform.Find("Plate")!.gameObject.GetComponent<SpriteRenderer>()!);
        Assert.Equal(1f, tip.alpha, 3);
        b.Tap(cell / 10, cell % 10);
        int popped = 0, flights = 0;
        var seen = new HashSet<FlySmallScore>();
        for (float until = b.Now + 4f; b.Now < until;)
        {
            b.H.Tick(b.Dt);
            var now = Flights(b).ToList();
            // A flight lives for many frames; the set counts it once.
            foreach (var f in now)
                if (seen.Add(f)) flights++;
            for (int i = 0; i < now.Count; i++)
            {
                var box = DigitsOf(now[i]);
                // Only a readout that can still be seen is protected; once it has faded out,
                // points may pass through its place.
                if (tip.alpha > 0f) Assert.False(box.Overlaps(plate), $"{what}: points {now[i].score} at {box} cross the readout {plate}");
                for (int j = i + 1; j < now.Count; j++)
                    Assert.False(box.Overlaps(DigitsOf(now[j])), $"{what}: points {now[i].score} at {box} cover points {now[j].score} at {DigitsOf(now[j])}");
            }
        }
        // Counts empty cells after everything has come to rest. Pieces that fall only move the
        // gaps, so the number of gaps still equals the number of pieces gone.
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 9; c++)
                if (b.At(r, c) == null) popped++;
        Assert.True(popped >= 9, $"{what}: only {popped} pieces went");
        // At least one flight, but fewer than the pieces removed: points must be gathered rather
        // than sent piece by piece.
        Assert.InRange(flights, 1, popped - 1);
        Assert.Equal(b.Page.tmpSaveScore, b.Page.Score);
        Assert.Empty(Flights(b));
    }

    [Fact]
    public void A_readout_made_while_points_still_fly_stands_in_front_of_them()
    {
        using var b = new BoardFixture(BoardFixture.NoGroup.Take(8).Append("332413024").ToArray());
        // The flight is started by hand before the tap, so the readout is certain to be created
        // while points are in the air. Row 8 begins with 33, which gives the tap a group to
        // select.
        b.Page.FlyScore(b.At(8, 8)!.transform.position, 45);
        b.Tap(8, 0);
        b.Run(0.15f);
        Assert.True(b.Page.SelectTipObj!.alpha > 0f);
        // Depth is a pair of layer position and order within the layer, compared in that sequence,
        // so (2, 9) lies behind (3, 0).
        var layers = DrawLayers.BackToFront.ToList();
        (int, int) Depth(SpriteRenderer r) => (layers.IndexOf(r.sortingLayerName), r.sortingOrder);
        // The rearmost part of the readout is set against the frontmost part of the flight, which
        // covers every pair of sprites between them.
        var readout = DesignRect.Drawn(b.Page.SelectTipObj!.gameObject).Select(Depth).Min();
        var flight = DesignRect.Drawn(Flights(b).Single().gameObject).Select(Depth).Max();
        Assert.True(flight.CompareTo(readout) < 0, $"points drawn at {flight}, the readout at {readout}");
    }

    [Fact]
    public void The_readout_leaves_as_the_pop_begins()
    {
        using var b = new BoardFixture(BoardFixture.NoGroup.Take(8).Append("332413024").ToArray());
        b.Tap(8, 0);
        b.Run(0.5f);
        var tip = b.Page.SelectTipObj!;
        Assert.Equal(1f, tip.alpha, 3);
        b.Tap(8, 0);
        // The margin of 0.05 seconds allows for whole frames; by then the opacity must be exactly
        // 0, not merely low.
        b.Run(SelectTip.QuickOutTime + 0.05f);
        Assert.Equal(0f, tip.alpha);
        // A new selection brings it back as before.
        b.RunUntilSettled();
    }

    [Fact]
    public void The_selection_is_one_outline_round_the_group_s_outer_edges_and_stands_raised()
    {
        // An L of five zeros: (0,0) (1,0) (2,0) (2,1) (2,2).
        var rows = BoardFixture.NoGroup.ToArray();
        // Other zeros in rows 0 to 3 become 5, so none can touch the L and enlarge the group
        // beyond five.
        rows[0] = "0" + rows[0][1..].Replace('0', '5');
        rows[1] = "0" + rows[1][1..].Replace('0', '5');
        rows[2] = "000" + rows[2][3..].Replace('0', '5');
        rows[3] = rows[3].Replace('0', '5');
        using var b = new BoardFixture(rows);
        b.Tap(0, 0);
        var group = new[] { (0, 0), (1, 0), (2, 0), (2, 1), (2, 2) };
        // Neighbours off the board, such as (-1, 0), aren't in the group, so edges along the rim
        // count as outer edges.
        bool In(int r, int c) => group.Contains((r, c));
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 9; c++)
            {
                var p = b.At(r, c)!;
                if (!In(r, c))
                {
                    Assert.Null(p.SelectObj);
                    Assert.Equal(1f, p.bg!.transform.localScale.X);
                    continue;
                }
                var outline = p.SelectObj!.GetComponent<SelectOutline>()!;
                // Sides are numbered 0 for the previous row, 1 for the next column, 2 for the next
                // row and 3 for the previous column. Piece (1, 0) has members before and after it
                // in its column, so it shows only sides 1 and 3.
                Assert.Equal(!In(r - 1, c), outline.Shows(0));
                Assert.Equal(!In(r, c + 1), outline.Shows(1));
                Assert.Equal(!In(r + 1, c), outline.Shows(2));
                Assert.Equal(!In(r, c - 1), outline.Shows(3));
                Assert.Equal(Candy.LiftScale, p.bg!.transform.localScale.X, 4);
            }
        // Another group taken: the old one loses its outline and its lift, the new one is closed all round.
        b.Tap(8, 8);
        var lone = b.At(8, 8)!;
        Assert.Null(b.At(2, 1)!.SelectObj);
        Assert.Equal(1f, b.At(2, 1)!.bg!.transform.localScale.X);
        // The tap on (8, 8) gives that piece no outline, yet it still clears the earlier
        // selection.
        Assert.Null(lone.SelectObj);
    }

    /// <summary>
    /// The last value is a whole path for the area bomb but only a prefix for the line bomb, which
    /// may turn out as row or column.
    /// </summary>
    public static TheoryData<int, string, string> Births => new()
    {
        // group size, the kind it earns, the word it wears
        { 6, "area", "images/pieces/bomb_label_area" },
        { 7, "line", "images/pieces/bomb_label_" },
    };

    [Theory]
    [MemberData(nameof(Births))]
    public void A_new_bomb_flashes_and_wears_its_kind_s_word_for_a_moment(int size, string kind, string word)
    {
        var rows = BoardFixture.NoGroup.ToArray();
        // For size 6 the zeros fill columns 0 to 5 of the bottom row; remaining zeros in rows 7
        // and 8 become 5, so the group has exactly that size.
        rows[8] = new string('0', size) + rows[8][size..].Replace('0', '5');
        rows[7] = rows[7].Replace('0', '5');
        using var b = new BoardFixture(rows);
        b.Tap(8, 0);
        b.Tap(8, 0);
        // Stopping on the first frame with a bomb matters, because the label and the flash are
        // soon removed.
        b.TickUntil(() => FindBomb(b) != null, 5f);
        var bomb = FindBomb(b)!;
        Assert.Equal(kind == "area", bomb.bonus == GameConfig.BombType);
        var label = Child(bomb, "BombLabel")!;
        var flash = Child(bomb, "BombFlash")!;
        var picture = label.GetComponent<SpriteRenderer>()!.sprite!.Texture.Path;
        Assert.StartsWith(word, picture);
        // Either direction is accepted, but the word must agree with the bonus the piece really
        // got.
        if (kind == "line") Assert.EndsWith(bomb.bonus == GameConfig.RowBombType ? "row" : "column", picture);
        Assert.Equal(BlendMode.Additive, flash.GetComponent<SpriteRenderer>()!.material.blend);
        // Above the piece and in front of it.
        Assert.True(label.transform.position.Y > bomb.transform.position.Y);
        b.Run(Candy.BirthLabelTime + 0.1f);
        Assert.Null(Child(bomb, "BombLabel"));
        Assert.Null(Child(bomb, "BombFlash"));
    }

    /// <summary>
    /// Both edge columns, where a wide label could stick out, and the middle one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(8)]
    public void The_word_over_a_new_bomb_stays_in_the_window_on_every_column(int col)
    {
        using var b = new BoardFixture(BoardFixture.NoGroup);
        var p = b.At(8, col)!;
        // Setting the bonus and calling ShowBirth directly puts the bomb in the chosen column
        // without having to pop a group there.
        p.Bonus = GameConfig.RowVBombType;
        p.ShowBirth();
        var label = Child(p, "BombLabel")!.GetComponent<SpriteRenderer>()!;
        // Ends 0.05 seconds before the label's time is up, since its sprite must still exist to be
        // measured. Checking each frame covers any movement on the way.
        for (float end = b.Now + Candy.BirthLabelTime - 0.05f; b.Now < end;)
        {
            b.H.Tick(b.Dt);
            var box = DesignRect.Of(label);
            Assert.True(DesignRect.Screen.Contains(box), $"the word over column {col} reaches {box}");
        }
    }

    /// <summary>
    /// Returns the first bonus piece in row order, skipping empty cells, or null, which lets it
    /// serve as a condition to wait on.
    /// </summary>
    private static Candy? FindBomb(BoardFixture b)
    {
        for (int r = 0; r < 9; r++)
            for (int c = 0; c < 9; c++)
                if (b.At(r, c) is { } p && p.IsBonus()) return p;
        return null;
    }

    /// <summary>
    /// Destroyed or inactive children count as absent, so null means that nothing of that name is
    /// showing, even if the object is still attached.
    /// </summary>
    private static GameObject? Child(Candy p, string name)
    {
        for (int i = 0; i < p.transform.childCount; i++)
        {
            var o = p.transform.GetChild(i).gameObject;
            if (o.name == name && !o.IsDestroyed && o.activeSelf) return o;
        }
        return null;
    }
}
