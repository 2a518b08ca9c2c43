/*
 * Checks how a single board piece looks and moves: the selection hop, the hint pulse, the repaint,
 * the bomb marks and the popped state. Each test builds its own BoardFixture from the NoGroup
 * layout, takes a piece with At, changes it through a property or method, then advances time with
 * Run or H.Tick and reads the transforms back. Several animations act on the same transform, so
 * the tests check that starting one undoes what another had done. GameConfig.CandyTypes is static,
 * and the shared "Game" collection keeps xUnit from running these tests alongside others that use
 * it.
 */
using System.Numerics;
using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Game.Tests.Board;

[Collection("Game")]
public sealed class CandyViewTests
{
    [Fact]
    public void Selecting_hops_once_and_again_on_a_second_selection()
    {
        using var b = new BoardFixture(BoardFixture.NoGroup);
        var p = b.At(4, 4)!;
        float restY = p.transform.localPosition.Y;
        p.Select = true;
        Assert.NotNull(p.SelectObj);
        b.Run(0.15f);
        // The upper limit is a peak of 0.12 plus a little room for float rounding.
        Assert.InRange(p.transform.localPosition.Y - restY, 0.1f, 0.1201f);
        // A second selection restarts the hop from the rest height.
        p.Select = true;
        Assert.Equal(restY, p.transform.localPosition.Y);
        Assert.True(p.isAnim);
        b.Run(0.1f);
        // Deselecting takes the marker away at once but lets the hop finish.
        p.Select = false;
        Assert.Null(p.SelectObj);
        Assert.True(p.isAnim);
        // With the 0.1 s already run, the restarted hop has had 0.5 s and must have ended exactly
        // at the rest height.
        b.Run(0.4f);
        Assert.False(p.isAnim);
        Assert.Equal(restY, p.transform.localPosition.Y);
    }

    [Fact]
    public void Pulse_and_hop_restore_each_other()
    {
        using var b = new BoardFixture(BoardFixture.NoGroup);
        var p = b.At(2, 2)!;
        float restY = p.transform.localPosition.Y;
        p.Select = true;
        b.Run(0.1f);
        p.ShowHint();
        // ShowHint cuts into a hop that is 0.1 s old, so the piece must be put back at rest
        // height, not left hanging.
        Assert.Equal(restY, p.transform.localPosition.Y);
        b.Run(0.3f);
        // Proves that the pulse is under way; otherwise the reset to scale 1 after the next
        // selection would show nothing.
        Assert.NotEqual(1f, p.transform.localScale.X);
        p.Select = true;
        Assert.Equal(1f, p.transform.localScale.X);
        p.HideHint();
        b.Run(0.5f);
        Assert.Equal(restY, p.transform.localPosition.Y);
    }

    [Fact]
    public void Pulse_cycles_through_grow_and_shrink()
    {
        using var b = new BoardFixture(BoardFixture.NoGroup, dt: 0.005f);
        var p = b.At(0, 0)!;
        p.ShowHint();
        // Both start outside the range of the pulse, so the first sample replaces them.
        float max = 0f, min = 2f;
        // 280 ticks of 0.005 s make 1.4 s, so the samples span one whole cycle with both extremes.
        for (int i = 0; i < 280; i++)
        {
            b.H.Tick(b.Dt);
            max = MathF.Max(max, p.transform.localScale.X);
            min = MathF.Min(min, p.transform.localScale.X);
        }
        // Grows by up to 0.05, shrinks by up to 0.22, one cycle in 1.4 s.
        Assert.InRange(max, 1.045f, 1.0501f);
        Assert.InRange(min, 0.7799f, 0.79f);
        // Popping must end the pulse by itself, without a call to HideHint.
        p.Hide();
        Assert.Equal(1f, p.transform.localScale.X);
        Assert.False(p.isHint);
    }

    [Theory]
    [InlineData(5, 5, false)]
    [InlineData(9, 5, false)]
    [InlineData(-1, 5, false)]
    [InlineData(3, 5, true)]
    [InlineData(5, 6, true)]
    public void Repaint_only_to_a_colour_in_play(int colour, int colours, bool changes)
    {
        using var b = new BoardFixture(BoardFixture.NoGroup);
        // ChangeBg takes colours from 0 to CandyTypes - 1: 5 is refused while there are five
        // colours and accepted once there are six.
        GameConfig.CandyTypes = colours;
        var p = b.At(4, 4)!;
        int before = p.type;
        var oldBg = p.bg;
        p.ChangeBg(colour);
        Assert.Equal(changes ? colour : before, p.type);
        Assert.Equal(!changes, ReferenceEquals(oldBg, p.bg));
        b.Run(0.4f);
        // An accepted repaint swaps p.bg at once, but the old picture lives on until its shrink
        // ends, hence the wait.
        if (changes) Assert.False(oldBg.IsAlive());
    }

    [Fact]
    public void A_second_repaint_during_the_first_lets_each_old_picture_shrink_away_and_leaves_one()
    {
        using var b = new BoardFixture(BoardFixture.NoGroup);
        GameConfig.CandyTypes = 5;
        var p = b.At(4, 4)!;
        var first = p.bg!;
        // The modulo gives a colour that is in play and differs from the current one, so neither
        // repaint is refused. The type changes at once, so the second call steps on from the new
        // colour.
        p.ChangeBg((p.type + 1) % 5);
        var second = p.bg!;
        b.Run(0.1f);
        p.ChangeBg((p.type + 1) % 5);
        var third = p.bg!;

        // The first old picture finishes its shrink; the second, still shrinking, stays until its own ends.
        b.Run(0.22f);
        // The first picture has had 0.32 s since its repaint, the second only 0.22 s.
        Assert.False(first.IsAlive());
        Assert.True(second.IsAlive());
        b.Run(0.2f);

        Assert.False(second.IsAlive());
        Assert.True(third.IsAlive());
        Assert.Equal(Vector3.One, third.transform.localScale);
        var pictures = new List<string>();
        for (int i = 0; i < p.transform.childCount; i++)
        {
            var child = p.transform.GetChild(i).gameObject;
            // Other children may hang on the piece, so only live ones whose name starts with that
            // of an entry in bgs count as pictures.
            if (child.IsAlive() && p.bgs.Any(t => child.name.StartsWith(t.Name, StringComparison.Ordinal))) pictures.Add(child.name);
        }

        Assert.Single(pictures);
    }

    [Theory]
    [InlineData("area", 0)]
    [InlineData("row", 2)]
    [InlineData("column", 2)]
    public void Bomb_looks_keep_the_colour_and_sit_centred_on_their_own_piece(string kind, int arrows)
    {
        using var b = new BoardFixture(BoardFixture.NoGroup);
        var p = b.At(3, 5)!;
        int colour = p.type;
        p.Bonus = kind switch { "area" => GameConfig.BombType, "row" => GameConfig.RowBombType, _ => GameConfig.RowVBombType };
        Assert.Equal("Fire3_5", p.gameObject.name);
        Assert.Equal(colour, p.type);
        Assert.True(p.IsBonus());
        var pos = p.transform.position;
        var marks = new List<Transform>();
        for (int i = 0; i < p.transform.childCount; i++)
        {
            var child = p.transform.GetChild(i);
            // FireBomb is collected only so that the check for its absence below has something to
            // find.
            if (child.name is "Direct" or "AreaMark" or "FireBomb") marks.Add(child);
        }
        // Also guards the averages below, since Average throws on an empty sequence.
        Assert.NotEmpty(marks);
        // No fuse over the top edge any more: it read as the mark of the piece above.
        Assert.DoesNotContain(marks, m => m.name == "FireBomb");
        Assert.Equal(arrows, marks.Count(m => m.name == "Direct"));
        Assert.Equal(kind == "area" ? 1 : 0, marks.Count(m => m.name == "AreaMark"));
        // Centred: the marks together balance on the piece's centre, and each stays on its square.
        Assert.Equal(pos.X, marks.Average(m => m.position.X), 4);
        Assert.Equal(pos.Y, marks.Average(m => m.position.Y), 4);
        foreach (var m in marks)
        {
            var sr = m.gameObject.GetComponent<SpriteRenderer>()!;
            Assert.Equal("Effect", sr.sortingLayerName);
            // The lossy scale includes the parents, so this is the larger half side in world
            // units.
            float half = MathF.Max(sr.Size.X * m.lossyScale.X, sr.Size.Y * m.lossyScale.Y) * 0.5f;
            if (m.name == "AreaMark") Assert.True(half <= 0.26f, $"the ring reaches {half} from the centre");
            else
            {
                // The arrow's tip is 10 of its picture's 56 px past the picture's centre (5 design px at full size).
                float off = MathF.Abs(m.position.X - pos.X) + MathF.Abs(m.position.Y - pos.Y);
                // An arrow is shifted along one axis only, so the sum in off is its true distance:
                // 0.2 plus 0.05 at scale 1 gives the limit of 0.25.
                float tip = off + 0.05f * m.lossyScale.X;
                Assert.True(tip <= 0.25f, $"an arrow's tip at {tip} reaches off its piece");
            }
        }
        if (kind == "row")
        {
            // The angle goes with the side: 0 below, 90 right, 180 above and 270 left, so each
            // arrow points away from the centre.
            Assert.Contains(marks, a => MathF.Abs(a.position.X - (pos.X + 0.2f)) < 1e-4f && MathF.Abs(a.eulerAngles.Z - 90f) < 1e-3f);
            Assert.Contains(marks, a => MathF.Abs(a.position.X - (pos.X - 0.2f)) < 1e-4f && MathF.Abs(a.eulerAngles.Z - 270f) < 1e-3f);
        }
        if (kind == "column")
        {
            Assert.Contains(marks, a => MathF.Abs(a.position.Y - (pos.Y - 0.2f)) < 1e-4f && MathF.Abs(a.eulerAngles.Z) < 1e-3f);
            Assert.Contains(marks, a => MathF.Abs(a.position.Y - (pos.Y + 0.2f)) < 1e-4f && MathF.Abs(a.eulerAngles.Z - 180f) < 1e-3f);
        }
        // A bomb still belongs to its colour's groups.
        Assert.Single(b.Page.searchConnectable(p));
    }

    [Fact]
    public void A_popped_piece_neither_slides_nor_jumps()
    {
        using var b = new BoardFixture(BoardFixture.NoGroup);
        var p = b.At(4, 4)!;
        var at = p.transform.position;
        p.Hide();
        // A new row would normally call for a move; as the piece is already popped, both calls
        // below must leave it in place.
        p.rowIndex = 8;
        p.TweentoPosition();
        p.updatePosition();
        b.Run(0.5f);
        Assert.Equal(at, p.transform.position);
        Assert.Equal(0f, p.bg!.GetComponent<SpriteRenderer>()!.material.color.a);
        // Puts the piece's row back in line with its cell before the fixture is disposed.
        p.rowIndex = 4;
    }
}
