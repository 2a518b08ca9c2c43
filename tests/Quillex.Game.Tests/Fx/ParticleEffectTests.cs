/*
 * Checks the board's visual effects: star particles, line blasts, fireworks, flip books, pops and
 * the closing star ring. A test makes an effect from its FxEffects template, calls init where the
 * effect has one, then ticks the harness frame by frame and compares positions, scales, alphas and
 * lifetimes with the expected figures. Random draws are checked by ranges over repeated runs, and
 * durations get a few frames of slack because time advances in whole frames. Many tests also note
 * the scene's object count first and require it again at the end, so an effect that leaves a child
 * or particle behind fails.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Fx;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps these tests apart from the
/// others that play on the game's static state.
/// </summary>
[Collection("Game")]
public class ParticleEffectTests
{
    /// <summary>
    /// The position must be set before init, which adds its random start offset to wherever the
    /// object stands and keeps the moving coordinate in pos_tmp. The keys are alternating names and
    /// values for the parameter table. The particle returned may already be dead, since init itself
    /// can drop it.
    /// </summary>
    private static Effect_starDis Star(GameHarness h, Vector3 at, params object?[] keys)
    {
        var obj = FxEffects.StarDis_link.Instantiate(null);
        obj.transform.position = at;
        var star = obj.GetComponent<Effect_starDis>()!;
        star.init(ParamTable.Of(keys));
        return star;
    }

    /// <summary>
    /// The two ends are certain, so an exact count is possible: 9 drops all forty and -1 drops
    /// none. Values between them leave it to chance.
    /// </summary>
    [Theory]
    [InlineData(9, 0)]
    [InlineData(-1, 40)]
    public void ShowPer_decides_how_many_particles_are_dropped_at_once(int showPer, int survivors)
    {
        using var h = new GameHarness();
        int alive = 0;
        for (int i = 0; i < 40; i++)
            if (Star(h, Vector3.Zero, "Type", 1, "ShowPer", showPer).IsAlive()) alive++;
        Assert.Equal(survivors, alive);
    }

    [Fact]
    public void With_ShowPer_zero_about_nine_in_ten_survive()
    {
        using var h = new GameHarness();
        int alive = 0;
        for (int i = 0; i < 400; i++)
            if (Star(h, Vector3.Zero, "Type", 1, "ShowPer", 0).IsAlive()) alive++;
        // Nine in ten of 400 is 360 with a standard deviation of 6, so the bounds lie five
        // deviations away on either side and chance alone hardly ever fails the test.
        Assert.InRange(alive, 330, 390);
    }

    [Fact]
    public void A_particle_draws_its_start_within_the_stated_ranges()
    {
        using var h = new GameHarness();
        var at = new Vector3(1f, -1f, 0f);
        for (int i = 0; i < 50; i++)
        {
            // power_direct 2 moves the particle along x and 1 along y, which is why pos_tmp is
            // compared with X here and with Y for the inward star below.
            var s = Star(h, at, "Type", 1, "ShowPer", -1, "power_direct", 2, "power_add", 0.06f, "Scale_begin", 0.4f, "Scale_Cha", 0.1f);
            var p = s.transform.position;
            Assert.InRange(p.X - at.X, 0f, 0.3f + 1e-5f);
            Assert.InRange(p.Y - at.Y, 0f, 0.3f + 1e-5f);
            Assert.Equal(p.X, s.pos_tmp);
            // The bounds are Scale_begin 0.4 plus or minus twice Scale_Cha 0.1.
            Assert.InRange(s.Scale, 0.2f, 0.6f);
            Assert.Equal(s.Scale, s.transform.localScale.X);
            Assert.InRange(s.Scale_add, 0.02f, 0.12f);
            // The step per move lies between power_add and one and a half times it. A negative
            // power_add keeps its sign, so the inward star gets -0.09 to -0.06.
            Assert.InRange(s.pos_add, 0.06f, 0.09f);
            Assert.InRange(s.Rot_add, 9f, 14f);
            Assert.Equal("Effect", s.BG!.GetComponent<Renderer>()!.sortingLayerName);
        }
        var inward = Star(h, at, "Type", 0, "ShowPer", -1, "power_direct", 1, "power_add", -0.06f);
        Assert.InRange(inward.pos_add, -0.09f, -0.06f);
        Assert.Equal(inward.transform.position.Y, inward.pos_tmp);
    }

    [Fact]
    public void A_particle_moves_on_its_axis_spins_and_is_gone_after_its_last_shrink()
    {
        using var h = new GameHarness();
        int baseline = h.Scene.ObjectCount;
        var s = Star(h, Vector3.Zero, "Type", 1, "ShowPer", -1, "power_direct", 2, "power_add", 0.05f);
        // Overwriting the random draws makes the number of steps predictable: 0.25 shrinks to
        // 0.15, 0.05 and then below zero, so the third step is the last.
        s.Scale = 0.25f;
        s.Scale_add = 0.1f;
        float y0 = s.transform.position.Y, x0 = s.transform.position.X;
        int steps = 0;
        float last = s.Scale;
        while (s.IsAlive() && h.Scene.Time < 1f)
        {
            h.Tick();
            // A change of scale marks a step, so the count does not depend on how many frames pass
            // between steps.
            if (s.Scale != last)
            {
                steps++;
                last = s.Scale;
                // The last step removes the particle, so its position and turn are checked after
                // the first two steps only.
                if (!s.IsAlive()) break;
                Assert.Equal(y0, s.transform.position.Y, 5);
                Assert.Equal(x0 + steps * s.pos_add, s.transform.position.X, 4);
                // The angle is compared within one full turn, as Euler angles wrap at 360.
                Assert.Equal(steps * s.Rot_add % 360f, s.transform.eulerAngles.Z, 2);
            }
        }
        Assert.Equal(3, steps);
        Assert.False(s.IsAlive());
        h.Tick();
        Assert.Equal(baseline, h.Scene.ObjectCount);
    }

    [Fact]
    public void The_blast_curve_overshoots_gently_and_lands_on_one()
    {
        using var h = new GameHarness();
        var blast = h.Create("b").AddComponent<Effect_RowBomb>();
        // The four points fit 1 + 2u³ + u² with u = t - 1. At t = 0.5 that is 1 - 0.25 + 0.25 = 1,
        // so the curve first reaches its target halfway, peaks at 1.037 at two thirds and comes
        // back to 1 at the end.
        Assert.Equal(0f, blast.easeOutBack(0, 1, 0), 5);
        Assert.Equal(1f, blast.easeOutBack(0, 1, 0.5f), 5);
        Assert.Equal(1.037f, blast.easeOutBack(0, 1, 2f / 3f), 3);
        Assert.Equal(1f, blast.easeOutBack(0, 1, 1), 5);
    }

    /// <summary>
    /// Direction 1 leaves the band unturned and its stars move along x (axis 2); direction 2 turns
    /// it by 90 degrees and they move along y (axis 1).
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 2)]
    [InlineData(2, 90f, 1)]
    public void A_line_blast_turns_its_band_by_direction_and_throws_stars_along_its_line(int direct, float turn, int starAxis)
    {
        using var h = new GameHarness();
        var page = h.Create("page");
        h.Tick();
        int baseline = h.Scene.ObjectCount;
        var obj = FxEffects.RowBomb_link.Instantiate(page.transform);
        obj.transform.position = new Vector3(0.5f, -1f, 0f);
        var blast = obj.GetComponent<Effect_RowBomb>()!;
        blast.init(direct);
        var band = blast.RowBomb_BG_Obj!;
        Assert.Equal(turn, band.transform.eulerAngles.Z, 3);
        Assert.Equal(new Vector3(0.5f, -1f, 0f), band.transform.position);

        // Calling the tween's update handler by hand gives exact percentages, which frame stepping
        // would hit only roughly.
        blast.OnMoveFonting(ParamTable.Of("Percent", 0.5f));
        Assert.Equal(2.0f, band.transform.localScale.X, 4);
        Assert.Equal(1.2f, band.transform.localScale.Y, 4);
        blast.OnMoveFonting(ParamTable.Of("Percent", 0.7f));
        Assert.Equal(0.5f, band.alpha, 4);

        var stars = new List<Effect_starDis>();
        float end = FxScene.StepUntilGone(h, obj, 1f);
        // StepUntilGone returns scene time, not a duration, so the three frames of slack also
        // cover the frame ticked before the blast was made.
        Assert.InRange(end, 0.4f, 0.4f + 3 * GameHarness.Frame);
        // The stars are found under the page after the blast has gone, so they must not be
        // parented to the blast, or they would vanish with it.
        page.GetComponentsInChildren(stars);
        Assert.NotEmpty(stars);
        Assert.All(stars, s => Assert.Equal(starAxis, s.power_direct));
        // Stars may fly either way along the line, so only the size of the step is checked.
        Assert.All(stars, s => Assert.InRange(MathF.Abs(s.pos_add), 0.06f, 0.09f + 1e-5f));
        // Waiting for the last star and then one more second lets the others finish before the
        // objects are counted.
        FxScene.StepUntilGone(h, stars[^1].gameObject, 3f);
        h.Step(1f);
        Assert.Equal(baseline, h.Scene.ObjectCount);
    }

    [Fact]
    public void A_firework_bursts_after_its_delay_with_its_sound_in_the_sky_and_clears_away_two_seconds_later()
    {
        using var h = new GameHarness();
        var page = FxScene.PageWithSound(h);
        h.Tick();
        int baseline = h.Scene.ObjectCount;
        // The place in the sky is drawn at random, so five runs sample it; each must also finish
        // and clear away before the next begins.
        for (int run = 0; run < 5; run++)
        {
            var obj = FxEffects.Paozhu_link.Instantiate(page.transform);
            var fw = obj.GetComponent<Paozhu>()!;
            fw.Game = page;
            float started = h.Scene.Time;
            int plays = h.Audio.OneShots.Count;
            // The object has one child from the start, and the burst arrives as the second, so a
            // child count of two marks the moment of bursting. The time limit stops the loop if it
            // never comes.
            fw.init(1.5f, GameConfig.Firebomb2Clip);
            while (obj.transform.childCount < 2 && h.Scene.Time < started + 3f) h.Tick();
            float burst = h.Scene.Time - started;
            Assert.InRange(burst, 1.5f, 1.5f + 2 * GameHarness.Frame + 1e-4f);
            Assert.InRange(fw.x, 50f, 429f);
            Assert.InRange(fw.y, 60f, 299f);
            Assert.Equal(fw.x, MathF.Round(fw.x));
            var burstArt = obj.transform.GetChild(1).gameObject.GetComponent<Renderer>()!;
            // Under the board's panel and the HUD's plates and numbers, so no burst covers them.
            Assert.Equal(DrawLayers.Sky, burstArt.sortingLayerName);
            int sky = Array.IndexOf(DrawLayers.BackToFront, DrawLayers.Sky);
            Assert.True(sky < Array.IndexOf(DrawLayers.BackToFront, "GroundLayer") && sky < Array.IndexOf(DrawLayers.BackToFront, "UI"));
            var sparks = new List<Renderer>();
            obj.transform.GetChild(1).gameObject.GetComponentsInChildren(sparks, includeInactive: true);
            Assert.All(sparks, r => Assert.Equal(DrawLayers.Sky, r.sortingLayerName));
            Assert.Equal(plays + 1, h.Audio.OneShots.Count);
            Assert.Equal(SoundFiles.Firework2, h.Audio.OneShots[^1].Path);
            // If the firework outlives the limit, StepUntilGone returns -1 and the difference
            // falls below the range, so the test fails rather than hangs.
            float gone = FxScene.StepUntilGone(h, obj, 3f) - started;
            Assert.InRange(gone, 1.5f + 2f, 1.5f + 2f + 3 * GameHarness.Frame + 1e-4f);
        }
        h.Tick();
        Assert.Equal(baseline, h.Scene.ObjectCount);
    }

    [Fact]
    public void The_flip_book_shows_sixteen_cells_row_by_row_and_then_removes_itself()
    {
        using var h = new GameHarness();
        h.Tick();
        int baseline = h.Scene.ObjectCount;
        var obj = FxEffects.BombExplosion.Instantiate(null);
        var r = obj.GetComponent<SpriteRenderer>()!;
        // A quarter of the texture each way means a sheet of four by four cells.
        Assert.Equal(new Vector2(0.25f, 0.25f), r.material.mainTextureScale);
        var cells = new List<Vector2>();
        float first = -1;
        while (obj.IsAlive() && h.Scene.Time < 3f)
        {
            h.Tick();
            var off = r.material.mainTextureOffset;
            // A cell stays up for several frames, so only changes of offset are recorded.
            if (cells.Count == 0 || cells[^1] != off)
            {
                if (first < 0) first = h.Scene.Time;
                cells.Add(off);
            }
        }
        // The column is k % 4 and the row k / 4 in whole numbers: cell 6 sits at (0.5, 0.25).
        // Multiples of a quarter are exact in floating point, so plain equality works.
        var expected = Enumerable.Range(0, 16).Select(k => new Vector2(k % 4 * 0.25f, k / 4 * 0.25f)).ToList();
        Assert.Equal(expected, cells);
        float life = h.Scene.Time - first;
        // Sixteen cells of 0.08 s make 1.28 s, counted from the first recorded cell. The slack is
        // one frame per cell and one more.
        Assert.InRange(life, 1.28f, 1.28f + 17 * GameHarness.Frame);
        Assert.Equal(baseline, h.Scene.ObjectCount);
    }

    [Fact]
    public void A_turning_flip_book_turns_two_degrees_a_frame_about_x()
    {
        using var h = new GameHarness();
        var obj = FxEffects.ExplosionTemplate("spin", 1f, rotate: true).Instantiate(null);
        h.Frames(10);
        Assert.Equal(20f, obj.transform.localEulerAngles.X, 2);
    }

    [Theory]
    [InlineData("pop")]
    [InlineData("firework")]
    public void A_pooled_pop_or_firework_throws_its_pieces_again_each_time_the_pool_hands_it_out(string kind)
    {
        using var h = new GameHarness();
        var pools = PoolSet.On(h.Create("page"));
        var template = kind == "pop" ? FxEffects.Exp[0] : FxEffects.Bursts[0];
        for (int use = 1; use <= 3; use++)
        {
            var fx = pools.Rent(template);
            h.Step(0.45f);
            // The firework has grown from a third of its size; the pieces are well off the centre,
            // and a pop's shards have faded out by now.
            Assert.True(fx.transform.localScale.X > 0.9f, $"use {use}: the picture is at {fx.transform.localScale.X:0.##} of its size");
            Assert.True(fx.transform.childCount >= 5);
            for (int i = 0; i < fx.transform.childCount; i++)
            {
                var piece = fx.transform.GetChild(i);
                Assert.True(piece.localPosition.Length() > 0.3f, $"use {use}: piece {i} still at {piece.localPosition}");
                if (kind == "pop") Assert.True(piece.gameObject.GetComponent<Renderer>()!.material.color.a < 0.5f, $"use {use}: shard {i} has not faded");
            }
            // Destroying a rented object gives it back to its pool, so the next turn of the loop
            // gets the same one. The single object made, checked at the end, proves that reuse.
            fx.Destroy();
            h.Tick();
        }
        Assert.Equal(1, pools.PoolOf(template).Made);
    }

    [Fact]
    public void A_pop_plays_its_frames_and_is_removed_after_its_life()
    {
        using var h = new GameHarness();
        h.Tick();
        int baseline = h.Scene.ObjectCount;
        for (int c = 0; c < FxEffects.PopColours; c++)
        {
            var obj = FxEffects.Exp[c].Instantiate(null);
            var seq = obj.GetComponent<FrameSequence>()!;
            var r = obj.GetComponent<SpriteRenderer>()!;
            Assert.Equal(BlendMode.Additive, r.material.blend);
            var seen = new List<string>();
            float start = h.Scene.Time;
            while (obj.IsAlive() && h.Scene.Time < start + 3f)
            {
                h.Tick();
                // A picture is noted only while the renderer is enabled and only when it differs
                // from the last, giving the order of frames whatever time each is shown.
                if (r.enabled && (seen.Count == 0 || seen[^1] != r.sprite!.Texture.Path)) seen.Add(r.sprite!.Texture.Path);
            }
            Assert.Equal(Enumerable.Range(0, 5).Select(f => $"images/effects/pop_{c}_{f}"), seen);
            Assert.True(seq.Finished);
            Assert.InRange(h.Scene.Time - start, RemoveExplision.Life, RemoveExplision.Life + 3 * GameHarness.Frame);
        }
        Assert.Equal(baseline, h.Scene.ObjectCount);
    }

    [Fact]
    public void The_star_ring_closes_in_eighteen_steps_fades_its_centre_in_four_and_is_gone()
    {
        using var h = new GameHarness();
        h.Tick();
        int baseline = h.Scene.ObjectCount;
        var obj = FxEffects.StarRadius_link.Instantiate(null);
        obj.transform.position = new Vector3(-1f, 1f, 0f);
        var ring = obj.GetComponent<Effect_StarRadius>()!;
        ring.init();
        int begin = 0, end = 0;
        float radius = ring.radius;
        // Any comparison with NaN is false, so no fading step is counted while there is no earlier
        // alpha to compare with.
        float centreAlpha = float.NaN;
        bool checkedPlacement = false;
        while (obj.IsAlive() && h.Scene.Time < 2f)
        {
            h.Tick();
            // A frame counts as a closing step if the radius changed, and as a fading step only if
            // the radius stood still while the centre's alpha fell. Alpha changes made during the
            // closing are therefore not counted as fading.
            if (ring.radius != radius)
            {
                begin++;
                radius = ring.radius;
            }
            else if (begin > 0 && ring.center != null && ring.center._alpha < centreAlpha)
            {
                end++;
            }
            centreAlpha = ring.center?._alpha ?? float.NaN;
            // The third step can stay current for several frames, so the flag limits the placement
            // check to once. It is asserted after the loop, or a ring that skipped this step would
            // pass unchecked.
            if (begin == 3 && !checkedPlacement)
            {
                checkedPlacement = true;
                // One child is the centre; the other sixteen are the ring's stars.
                Assert.Equal(16, obj.transform.childCount - 1);
                for (int k = 1; k <= 16; k++)
                {
                    var star = (Star_Small)ring.NameTable!["obj_" + k]!;
                    Assert.Equal("obj_" + k, star.name);
                    Assert.Equal(ring.radius, star.transform.localPosition.Length(), 3);
                    Assert.Equal(ring.radius / 2.5f, star.alpha, 4);
                    Assert.Equal(0.3f, star.transform.localScale.X);
                    Assert.Equal("Effect", star.GetComponent<Renderer>()!.sortingLayerName);
                }
                Assert.Equal(new Vector3(-1f, 1f, 0f), ring.center!.transform.position);
                Assert.Equal(0.6f - ring.radius, ring.center.alpha, 4);
            }
        }
        Assert.True(checkedPlacement);
        Assert.Equal(18, begin);
        Assert.Equal(0.234f, radius, 3);
        Assert.Equal(4, end);
        h.Tick();
        Assert.Equal(baseline, h.Scene.ObjectCount);
    }
}
