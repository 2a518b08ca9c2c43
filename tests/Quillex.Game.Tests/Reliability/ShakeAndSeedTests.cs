/*
 * Taps lone pieces in mid-movement and compares where piece and picture come to rest with
 * Candy.CellWorld, then plays the same opening under different frame lengths and compares the
 * traces. The sliding case uses a hand-written board in a BoardFixture, the dropping case a real
 * level start in an AutoplayScene. Play drives a session from the sign-in window through two
 * removals and returns just the trace lines about the board, so that two runs can be compared as
 * lists. The last test leaves the board aside and draws numbers straight from two Scene objects of
 * one seed.
 */
using System.Numerics;
using Quillex.Engine;
using Quillex.Game.Tests.Board;

namespace Quillex.Game.Tests.Reliability;

/// <summary>
/// The "no" shake of a lone piece ends where the piece rests and reads without sound; a seed
/// replays the same game whatever the frames and however long the player looks at the menu.
/// </summary>
[Collection("Game")]
public sealed class ShakeAndSeedTests
{
    [Fact]
    public void A_lone_piece_tapped_while_it_still_slides_to_its_cell_shakes_widely_and_ends_on_the_cell()
    {
        // Taking off the two 0s at the bottom left drops the 1 from row 7 to row 8, where it has
        // no 1 beside it and so stays a lone piece.
        using var b = new BoardFixture(new[]
        {
            ".........", ".........", ".........", ".........", ".........",
            ".........", ".........", "1........", "00233....",
        });
        var lone = b.At(7, 0)!;
        b.Tap(8, 0);
        b.Tap(8, 0);
        // Waiting for the explosions first keeps the next wait from ending on the board as it was
        // before the removal.
        b.TickUntil(() => b.Page.tempExplisons.Count > 0, 1);
        b.TickUntil(() => b.Page.CandyPressAble, 3);
        // The board opens 0.3 s after the pieces were taken off, 0.1 s before the 0.4 s slide ends.
        Assert.Equal(8, lone.rowIndex);
        var cell = Candy.CellWorld(8, 0);
        // Checks the precondition: if the slide were over, the rest of the test would prove
        // nothing about a tap in mid-slide.
        Assert.True(Vector3.Distance(cell, lone.transform.position) > 1e-3f, "the piece is no longer sliding");
        // The tap goes where the piece is at this moment, not to the cell it is heading for.
        var at = lone.transform.position;
        b.TapWorld(at.X, at.Y);
        float widest = 0f;
        for (int i = 0; i < 150; i++)
        {
            b.H.Tick(b.Dt);
            // Measured from the piece's own transform, so the slide does not count as shaking.
            widest = MathF.Max(widest, MathF.Abs(lone.bg!.transform.position.X - lone.transform.position.X));
        }
        Assert.True(widest >= 0.1f, $"the shake moves the piece only {widest:0.000} units sideways");
        Assert.Equal(cell.X, lone.bg!.transform.position.X, 4);
        Assert.Equal(cell.Y, lone.bg.transform.position.Y, 4);
        Assert.Equal(cell.X, lone.transform.position.X, 4);
        Assert.Equal(cell.Y, lone.transform.position.Y, 4);
    }

    [Fact]
    public void A_lone_piece_tapped_while_it_still_drops_in_lands_and_its_shake_ends_on_the_cell()
    {
        using var s = new AutoplayScene(autoplay: false);
        var p = new HastyPlayer(s);
        var menu = p.ToIdleMenu();
        p.Tap(menu.PlayButton!);
        Assert.True(s.RunUntil(() => s.Find("level: 1 start") >= 0, 10));
        var page = s.Board!;
        // The board has only just been built: the top rows are dropping in, the rest wait their turn above.
        Candy? lone = null;
        // Takes the first piece without a partner in the top three rows; both loops end once one
        // is found.
        for (int r = 0; r < 3 && lone == null; r++)
            for (int c = 0; c < 9 && lone == null; c++)
                if (!page.HasPartner(page.GetCandy(r, c)!)) lone = page.GetCandy(r, c);
        Assert.NotNull(lone);
        var cell = Candy.CellWorld(lone!.rowIndex, lone.colIndex);
        s.Scene.Step(AutoplayScene.Dt);
        p.Tap(cell);
        // Proves that the tap reached this very piece and was judged as a lone one, so the resting
        // position below is that of a shaken piece.
        Assert.Contains($"board: lone piece at {lone.rowIndex}_{lone.colIndex}", s.Trace);
        p.Wait(2);
        Assert.Equal(cell.X, lone.bg!.transform.position.X, 4);
        Assert.Equal(cell.Y, lone.bg.transform.position.Y, 4);
    }

    /// <summary>Sign-in closed after <paramref name="menuIdle"/> s, Play, then two removals; the boards as traced.</summary>
    private static List<string> Play(int seed, Func<float> frame, double menuIdle)
    {
        using var s = new AutoplayScene(seed, autoplay: false);
        // Steps frames until the condition holds, or gives false once max seconds of scene time
        // have passed. The condition is tested before the clock, so one met in the last frame
        // still counts.
        bool Until(Func<bool> done, double max)
        {
            double end = s.Scene.TimeExact + max;
            while (!done())
            {
                if (s.Scene.TimeExact > end) return false;
                s.Scene.Step(frame());
            }
            return true;
        }
        // Press and release fall in separate frames, each with a length of its own from frame().
        void Tap(Vector3 w)
        {
            s.Scene.Input.PointerDownWorld(new Vector2(w.X, w.Y));
            s.Scene.Step(frame());
            s.Scene.Input.PointerUpWorld(new Vector2(w.X, w.Y));
            s.Scene.Step(frame());
        }
        Assert.True(Until(() => s.Trace.Contains("window: SigninWin ready"), 5));
        double idleEnd = s.Scene.TimeExact + menuIdle;
        // Ends by its condition, as the limit lies one second beyond the idle time: 4.3 s of
        // idling has a limit of 5.3 s.
        Until(() => s.Scene.TimeExact >= idleEnd, menuIdle + 1);
        var menu = s.Control.CurGameView!.GetComponent<MenuPage>()!;
        Tap(menu.SignObj!.Close!.transform.position);
        Assert.True(Until(() => s.Trace.Contains("window: SigninWin closed"), 3));
        Tap(menu.PlayButton!.transform.position);
        Assert.True(Until(() => s.Find("level: 1 start") >= 0, 10));
        var page = s.Board!;
        var model = new AutoplayBoard();
        for (int move = 0; move < 2; move++)
        {
            Assert.True(Until(() => page.GameStart && page.CandyPressAble, 10));
            // The move is worked out from the pieces now on the board, so the same steps can play
            // any seed.
            model.Read(page);
            Assert.True(model.Choose(null, 0f, out int row, out int col, out _));
            var at = Candy.CellWorld(row, col);
            // Counted before the taps, because the first move's removal line is still in the trace
            // during the second.
            int removals = s.Trace.Count(l => l.StartsWith("removal: ", StringComparison.Ordinal));
            Tap(at);
            Tap(at);
            Assert.True(Until(() => s.Trace.Count(l => l.StartsWith("removal: ", StringComparison.Ordinal)) > removals, 10));
        }
        // The second removal may end the level, and then the board does not open again.
        Assert.True(Until(() => page.GameStart && page.CandyPressAble || page.isOver, 10));
        return s.Trace.Where(l => l.StartsWith("grid: ", StringComparison.Ordinal) || l.StartsWith("removal: ", StringComparison.Ordinal)
                                  || l.StartsWith("board: remove ", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void The_same_seed_and_presses_give_the_same_boards_whatever_the_frames_and_the_time_on_the_menu()
    {
        var steady = Play(11, () => 1f / 60f, menuIdle: 0.5);
        var rnd = new Random(3);
        // Frames last from 0.002 s to just under 0.202 s, mostly short ones because two draws are
        // multiplied: 0.5 and 0.5 give 0.052 s. The fixed seed 3 makes the uneven run repeatable.
        var uneven = Play(11, () => (float)(0.002 + rnd.NextDouble() * rnd.NextDouble() * 0.2), menuIdle: 4.3);
        // Three boards of nine lines make 27: one at the start and one after each removal. Fewer
        // would mean the comparison covers too little.
        Assert.True(steady.Count >= 27, string.Join("\n", steady));
        Assert.Equal(steady, uneven);
        var other = Play(12, () => 1f / 60f, menuIdle: 0.5);
        // The first nine lines are the starting board, which has to differ for another seed.
        Assert.NotEqual(steady.Take(9), other.Take(9));
    }

    [Fact]
    public void The_look_draws_and_the_game_draws_are_separate_streams_of_one_seed()
    {
        var a = new Scene(new SceneServices { Seed = 7 });
        var b = new Scene(new SceneServices { Seed = 7 });
        // However many look draws one scene makes, its game draws stay those of the seed.
        for (int i = 0; i < 1000; i++) a.CosmeticRandom.NextUInt();
        // Scene b has made no look draws, so it supplies the undisturbed sequence.
        for (int i = 0; i < 20; i++) Assert.Equal(b.Random.NextUInt(), a.Random.NextUInt());
        Assert.Equal(b.CosmeticRandom.Seed, a.CosmeticRandom.Seed);
        // Equal seeds would make both streams run through the same numbers.
        Assert.NotEqual(a.Random.Seed, a.CosmeticRandom.Seed);
    }
}
