/*
 * Checks when QuadFrame calls two frames the same picture, and how it groups quads into runs.
 * Frame turns short Quad records into a begun and filled frame, and Board is the four-quad scene
 * used as the reference. Changes supplies that scene or its view with one alteration at a time,
 * and the theory requires each to be told apart from the unaltered frame. The fact then looks at
 * the runs directly and at a frame of 3000 quads.
 */
using Microsoft.Xna.Framework;
using XColor = Microsoft.Xna.Framework.Color;

namespace Quillex.Desktop.Tests;

public class QuadFrameTests
{
    /// <summary>
    /// Built at run time, not written as literals, so another new string('b', 1) has equal text but
    /// is a different object. The "another page" case relies on this: textures must be told apart
    /// by reference, not by content.
    /// </summary>
    private static readonly string PageA = new('a', 1), PageB = new('b', 1);
    private static readonly FrameView View = new(480, 800, 0, 0, 480, 800, Matrix.CreateOrthographicOffCenter(-2.4f, 2.4f, -4f, 4f, -1f, 1f));

    public sealed record Quad(string Texture, int Blend, float X, float Y, float U, XColor Color);

    private static QuadFrame<string> Frame(FrameView view, params Quad[] quads)
    {
        var f = new QuadFrame<string>();
        f.Begin(view);
        foreach (var q in quads)
            f.Add(q.Texture, q.Blend, new Vector2(q.X, q.Y), new Vector2(q.X + 1, q.Y), new Vector2(q.X, q.Y - 1), new Vector2(q.X + 1, q.Y - 1),
                q.U, 0, q.U + 0.25f, 0.25f, q.Color);
        return f;
    }

    /// <summary>
    /// Neighbours differ in texture or blend, so these four quads make four runs. The field must
    /// stay below PageA and PageB, because static fields are initialised in textual order.
    /// </summary>
    private static readonly Quad[] Board =
    {
        new(PageA, QuadBatch.Opaque, -2.4f, 4f, 0f, XColor.White),
        new(PageA, QuadBatch.Alpha, 0.5f, 1f, 0.25f, XColor.White),
        new(PageB, QuadBatch.Alpha, 0.5f, 1f, 0.5f, XColor.White),
        new(PageB, QuadBatch.Additive, 1.5f, 0f, 0.5f, new XColor(40, 40, 40, 40)),
    };

    public static TheoryData<string, Quad[], FrameView> Changes()
    {
        Quad[] With(int i, Quad q) { var c = (Quad[])Board.Clone(); c[i] = q; return c; }
        // In the first case BitIncrement adds 2^-24 to 0.5. The right corners, at X + 1, round
        // back to 1.5, so only the left corners carry the change.
        return new TheoryData<string, Quad[], FrameView>
        {
            { "a piece moved by the least a float can move", With(1, Board[1] with { X = MathF.BitIncrement(0.5f) }), View },
            { "a colour one step dimmer", With(3, Board[3] with { Color = new XColor(40, 40, 40, 39) }), View },
            { "another cell of the flip-book", With(2, Board[2] with { U = 0.75f }), View },
            { "the same picture from another page", With(2, Board[2] with { Texture = new string('b', 1) }), View },
            { "added instead of blended", With(2, Board[2] with { Blend = QuadBatch.Additive }), View },
            { "one quad more", Board.Append(Board[1]).ToArray(), View },
            { "one quad less", Board[..3], View },
            { "two quads drawn the other way round", new[] { Board[0], Board[2], Board[1], Board[3] }, View },
            { "the camera moved", Board, View with { Projection = Matrix.CreateOrthographicOffCenter(-2.4f, 2.4f, -3.99f, 4.01f, -1f, 1f) } },
            { "the window was resized", Board, View with { BufferWidth = 600 } },
            { "the letterbox moved", Board, View with { X = 60 } },
        };
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_to_what_reaches_the_screen_is_seen(string change, Quad[] quads, FrameView view)
    {
        var shown = Frame(View, Board);
        // Without this check, a comparison that answered "changed" to everything would pass all
        // the cases.
        Assert.True(Frame(View, Board).SamePicture(shown), "the same quads read as changed");
        Assert.False(Frame(view, quads).SamePicture(shown), change);
    }

    [Fact]
    public void Quads_of_one_texture_and_blend_make_one_run_and_a_frame_of_thousands_compares_whole()
    {
        var f = Frame(View, Board);
        // Each tuple holds the texture, the blend, the index of the run's first quad and its quad
        // count.
        Assert.Equal(new[] { (PageA, 0, 0, 1), (PageA, 1, 1, 1), (PageB, 1, 2, 1), (PageB, 2, 3, 1) },
            f.Runs.Select(r => (r.Texture, r.Blend, r.First, r.Count)));
        Assert.False(new QuadFrame<string>().SamePicture(new QuadFrame<string>()), "two frames never begun are no picture on the screen");

        var many = Enumerable.Range(0, 3000).Select(i => new Quad(PageA, QuadBatch.Alpha, i * 0.001f, 0, 0, XColor.White)).ToArray();
        var big = Frame(View, many);
        Assert.Equal(3000, big.QuadCount);
        Assert.Single(big.Runs);
        Assert.True(Frame(View, many).SamePicture(big));
        var last = (Quad[])many.Clone();
        last[2999] = last[2999] with { Y = 0.001f };
        Assert.False(Frame(View, last).SamePicture(big), "a change in the last quad of a long frame was missed");
    }
}
