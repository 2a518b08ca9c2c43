/*
 * Exercises Sprite and BaseSprite in a GameHarness: positions, enter-frame calls, visibility,
 * opacity, rotation and scale, and also the moves of AdapteInterface. The enter-frame tests
 * install a handler by its method name with onEnterFrame, advance a number of frames, and compare
 * the frame numbers that the small receiver components wrote down. Frame numbers can be compared
 * outright because counting starts again at 1 with each new harness. DalayTime has to be set to 0
 * where a call on each frame is wanted.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Presentation;

/// <summary>Counts its enter-frame calls and the frames they came on.</summary>
public sealed class TickSprite : Sprite
{
    public readonly List<long> Frames = new();
    public readonly List<ParamTable?> Args = new();
    /// <summary>
    /// Makes the handler remove itself from inside its own call, the case in which the dispatcher
    /// loses its handler while it is running it.
    /// </summary>
    public bool StopOnFirst;

    public void OnTick(ParamTable? p)
    {
        Frames.Add(Time.frameCount);
        Args.Add(p);
        if (StopOnFirst) RemoveEnterFrame();
    }

    /// <summary>
    /// The minus sign marks calls of this second handler, so one list shows both which handler ran
    /// and when.
    /// </summary>
    public void OnOther() => Frames.Add(-Time.frameCount);
}

/// <summary>
/// Does for BaseSprite what TickSprite does for Sprite, so that the interval test can hold both
/// base classes to the same frames.
/// </summary>
public sealed class TickBaseSprite : BaseSprite
{
    public readonly List<long> Frames = new();
    public void OnTick() => Frames.Add(Time.frameCount);
}

/// <summary>A receiver with only a parameterless handler: the table must be ignored, not refused.</summary>
public sealed class PlainReceiver : Component
{
    public int Calls;
    public void OnTick() => Calls++;
}

[Collection("Game")]
public class DisplayObjectTests
{
    /// <summary>
    /// Compares by absolute difference, since world positions come from float divisions. A NaN
    /// fails as well, because no comparison with it is true.
    /// </summary>
    private static void Near(float expected, float actual, float tol = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Near(expected.X, actual.X, tol);
        Near(expected.Y, actual.Y, tol);
        Near(expected.Z, actual.Z, tol);
    }

    [Theory]
    [InlineData(0f, 0f, -2.4f, 4f)]
    [InlineData(240f, 400f, 0f, 0f)]
    [InlineData(480f, 800f, 2.4f, -4f)]
    [InlineData(100f, 700f, -1.4f, -3f)]
    public void Design_points_land_at_world_positions_with_z_zero(float fx, float fy, float wx, float wy)
    {
        using var h = new GameHarness();
        var s = h.Create("s").AddComponent<Sprite>();
        // Starting away from the origin at z 5 shows that the call overwrites z with 0 and does
        // not keep it.
        s.transform.position = new Vector3(9, 9, 5);
        s.SetFlashPostion(fx, fy);
        // World x is (fx - 240) / 100 and world y is (400 - fy) / 100, so (100, 700) lands at
        // (-1.4, -3).
        Near(new Vector3(wx, wy, 0), s.transform.position);
        Assert.Equal(fx, s.x);
        Assert.Equal(fy, s.y);
    }

    [Fact]
    public void Centred_positions_are_world_times_100_and_local_goes_against_the_parent()
    {
        using var h = new GameHarness();
        var parent = h.Create("p");
        parent.transform.position = new Vector3(1, 1, 3);
        var s = h.Create("s", parent.transform).AddComponent<BaseSprite>();
        s.SetPostion(50, -120);
        // The parent at (1, 1, 3) has no effect here, because SetPostion writes the world
        // position, z included.
        Near(new Vector3(0.5f, -1.2f, 0), s.transform.position);
        s.SetLocalPostion(50, -120);
        Near(new Vector3(0.5f, -1.2f, 0), s.transform.localPosition);
        // Here the parent counts: 0.5 + 1 = 1.5, -1.2 + 1 = -0.2, and z 0 becomes the parent's 3.
        Near(new Vector3(1.5f, -0.2f, 3), s.transform.position);
    }

    [Fact]
    public void Writing_Y_stores_without_moving_and_the_next_x_write_uses_it()
    {
        using var h = new GameHarness();
        var s = h.Create("s").AddComponent<Sprite>();
        s.SetFlashPostion(240, 400);
        // Capital Y only stores the value, and lower-case y reads it back. Writing x afterwards
        // places both axes: x 340 gives 1 and the stored 500 gives -1.
        s.Y = 500;
        Assert.Equal(500f, s.y);
        Near(Vector3.Zero, s.transform.position);
        s.x = 340;
        Near(new Vector3(1f, -1f, 0), s.transform.position);
    }

    [Fact]
    public void Design_position_is_not_read_back_from_the_object()
    {
        using var h = new GameHarness();
        var s = h.Create("s").AddComponent<Sprite>();
        s.x = 100;
        s.y = 200;
        // Moving the transform directly leaves x and y at the values last written, so the two can
        // differ from then on.
        s.transform.position = new Vector3(2, 2, 0);
        Assert.Equal(100f, s.x);
        Assert.Equal(200f, s.y);
    }

    // Counting the first frame on which the step runs as frame 1.
    [Theory]
    [InlineData(0.018f, 1f / 60f, new long[] { 3, 5, 7, 9 })]
    [InlineData(0.018f, 1f / 30f, new long[] { 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(0f, 1f / 60f, new long[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void Enter_frame_calls_come_at_the_minimum_interval(float dalay, float dt, long[] expected)
    {
        // One frame of 1/60 s is 0.0167 s, short of 0.018, so calls come every second frame, the
        // first on frame 3 since time counts from frame 1. At 1/30 s each frame after the first is
        // long enough, and an interval of 0 fires on frame 1 too.
        foreach (bool eventSource in new[] { true, false })
        {
            using var h = new GameHarness();
            List<long> frames;
            if (eventSource)
            {
                var s = h.Create("s").AddComponent<TickSprite>();
                s.DalayTime = dalay;
                s.onEnterFrame("OnTick");
                frames = s.Frames;
            }
            else
            {
                var s = h.Create("s").AddComponent<TickBaseSprite>();
                s.DalayTime = dalay;
                s.onEnterFrame("OnTick");
                frames = s.Frames;
            }
            h.Frames(9, dt);
            Assert.Equal(expected, frames.ToArray());
        }
    }

    [Fact]
    public void A_long_interval_is_measured_from_the_frame_of_the_previous_call()
    {
        using var h = new GameHarness();
        var s = h.Create("s").AddComponent<TickSprite>();
        s.DalayTime = 0.2f;
        s.onEnterFrame("OnTick");
        // A step of 1/64 s is exact in binary, so forty of them add up without rounding that could
        // shift a call by a frame.
        h.Frames(40, 1f / 64f);
        // 0.2 s is 12.8 frames of 1/64 s: the first call 13 frames after frame 1, then every 13 frames.
        Assert.Equal(new long[] { 14, 27, 40 }, s.Frames.ToArray());
    }

    [Fact]
    public void Handler_gets_the_table_and_a_parameterless_handler_ignores_it()
    {
        using var h = new GameHarness();
        var obj = h.Create("s");
        var s = obj.AddComponent<TickSprite>();
        var plain = obj.AddComponent<PlainReceiver>();
        s.DalayTime = 0;
        var table = ParamTable.Of("k", 1);
        // The handler name goes to the components of the whole object, so one tick calls both
        // receivers, and TickSprite gets the same table instance and not a copy.
        s.onEnterFrame("OnTick", table);
        h.Tick();
        Assert.Same(table, Assert.Single(s.Args));
        Assert.Equal(1, plain.Calls);
    }

    [Fact]
    public void A_target_in_the_table_redirects_the_handler_to_that_components_object()
    {
        using var h = new GameHarness();
        var source = h.Create("source").AddComponent<TickSprite>();
        var other = h.Create("other").AddComponent<TickSprite>();
        source.DalayTime = 0;
        // The source still does the timing with its own DalayTime; only the receiving object
        // changes, so the source's OnTick is not called.
        source.onEnterFrame("OnTick", ParamTable.Of("target", other));
        h.Frames(3);
        Assert.Empty(source.Frames);
        Assert.Equal(new long[] { 1, 2, 3 }, other.Frames.ToArray());
    }

    [Fact]
    public void Installing_replaces_removing_stops_and_pausing_suspends()
    {
        using var h = new GameHarness();
        var s = h.Create("s").AddComponent<TickSprite>();
        s.DalayTime = 0;
        s.onEnterFrame("OnTick");
        h.Frames(2);
        // Installing a second handler replaces the first: frame 3 is recorded once, as -3, with no
        // 3 beside it.
        s.onEnterFrame("OnOther");
        h.Frames(1);
        Assert.Equal(new long[] { 1, 2, -3 }, s.Frames.ToArray());

        // Pausing holds back the calls but keeps the handler installed, so isRunning stays true;
        // removing it clears UpdateHandle and makes isRunning false.
        s.PauseRuning = true;
        h.Frames(3);
        Assert.Equal(3, s.Frames.Count);
        Assert.True(s.isRunning());

        s.PauseRuning = false;
        s.RemoveEnterFrame();
        h.Frames(3);
        Assert.Equal(3, s.Frames.Count);
        Assert.False(s.isRunning());
        Assert.Null(s.UpdateHandle);
    }

    [Fact]
    public void A_handler_stops_itself_and_dispose_stops_and_destroys()
    {
        using var h = new GameHarness();
        var s = h.Create("s").AddComponent<TickSprite>();
        s.DalayTime = 0;
        s.StopOnFirst = true;
        s.onEnterFrame("OnTick");
        h.Frames(4);
        Assert.Single(s.Frames);

        var d = h.Create("d").AddComponent<TickSprite>();
        h.Create("child", d.transform);
        d.onEnterFrame("OnTick");
        // Dispose stops the sprite and marks its object destroyed at once, while the child is
        // looked up only after a tick.
        d.Dispose();
        Assert.False(d.Runing);
        Assert.True(d.gameObject.IsDestroyed);
        h.Tick();
        Assert.Null(h.Scene.Find("child"));
    }

    [Theory]
    // start alpha, collider enabled before, value written, collider enabled after, alpha after
    [InlineData(1f, true, false, false, 0f)]
    [InlineData(0f, true, false, true, 0f)]   // already invisible: nothing at all happens
    [InlineData(0f, false, true, true, 1f)]
    [InlineData(1f, false, true, true, 1f)]   // true always enables the collider
    [InlineData(0.5f, true, false, false, 0f)]
    public void Visible_drives_opacity_and_the_collider(float startAlpha, bool colliderOn, bool write, bool colliderAfter, float alphaAfter)
    {
        using var h = new GameHarness();
        var obj = h.Create("s");
        var r = obj.AddComponent<SpriteRenderer>();
        var col = obj.AddComponent<BoxCollider2D>();
        var s = obj.AddComponent<Sprite>();
        // The stored opacity and the material's alpha are set by hand so that they agree at the
        // start, without going through the setters under test.
        s._alpha = startAlpha;
        r.material.color = new Color(1, 1, 1, startAlpha);
        col.enabled = colliderOn;
        s.visible = write;
        Assert.Equal(colliderAfter, col.enabled);
        Assert.Equal(alphaAfter, s._alpha);
        Assert.Equal(alphaAfter, r.material.color.a);
        // Visible is not a flag of its own but is read from the opacity: above 0 counts as
        // visible.
        Assert.Equal(alphaAfter > 0, s.visible);
    }

    [Fact]
    public void Visible_without_a_collider_only_changes_opacity()
    {
        using var h = new GameHarness();
        var s = h.Create("s").AddComponent<BaseSprite>();
        // This object has neither a collider nor a renderer, so both writes have to cope with
        // finding none.
        s.visible = false;
        Assert.False(s.visible);
        s.visible = true;
        Assert.Equal(1f, s._alpha);
    }

    [Fact]
    public void Alpha_goes_to_every_descendant_as_white_and_replaces_tints()
    {
        using var h = new GameHarness();
        var root = h.Create("root");
        var s = root.AddComponent<Sprite>();
        var rootR = root.AddComponent<SpriteRenderer>();
        var bare = h.Create("bare", root.transform); // no renderer: skipped
        var deep = h.Create("deep", bare.transform).AddComponent<SpriteRenderer>();
        var text = h.Create("text", root.transform).AddComponent<TextRenderer>();
        deep.material.color = new Color(1, 0, 0, 1);
        rootR.color = new Color(0.5f, 0.5f, 0.5f, 1); // the renderer's own colour is not the material's

        // The walk goes on through the child without a renderer to the one below it. The red
        // material there turns white, because the whole colour is written and not just its alpha.
        s.alpha = 0.4f;

        foreach (var r in new Renderer[] { rootR, deep, text })
            Assert.Equal(new Color(1, 1, 1, 0.4f), r.material.color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), rootR.color);
        Assert.Equal(0.4f, s.alpha);

        s.alphaTo(root, 0.9f);
        Assert.Equal(0.9f, deep.material.color.a);
        Assert.Equal(0.4f, s._alpha); // alphaTo leaves the stored opacity alone
    }

    [Fact]
    public void Rotation_is_clockwise_and_a_value_that_is_not_a_number_changes_nothing()
    {
        using var h = new GameHarness();
        var s = h.Create("s").AddComponent<Sprite>();
        s.rotation = 30;
        Near(-30f, s.transform.eulerAngles.Z);
        Near(-30f, s.transform.localEulerAngles.Z);
        // The harness may have logged lines already, so only those added after this count are
        // examined.
        int before = h.Lines.Lines.Count;

        // The write is refused with one Debug line, and the angle set before stays in place.
        s.rotation = float.NaN;

        Near(-30f, s.transform.eulerAngles.Z);
        var added = h.Lines.Lines.Skip(before).ToList();
        var line = Assert.Single(added);
        Assert.Equal(LogLevel.Debug, line.Level);
        Assert.StartsWith("is Nan============", line.Line);
    }

    [Fact]
    public void Scale_reads_local_x_and_writes_all_three()
    {
        using var h = new GameHarness();
        var s = h.Create("s").AddComponent<Sprite>();
        s.transform.localScale = new Vector3(2, 3, 4);
        Assert.Equal(2f, s.scale);
        // The read took only the 2 from (2, 3, 4), but the write makes the scale uniform, so
        // uneven proportions are lost.
        s.scale = 0.5f;
        Assert.Equal(new Vector3(0.5f), s.transform.localScale);
    }

    [Fact]
    public void Adaptation_base_moves_objects_by_world_units()
    {
        using var h = new GameHarness();
        var page = h.Create("page").AddComponent<AdapteInterface>();
        page.transform.position = new Vector3(0, 1, 0);
        var obj = h.Create("o", page.transform);
        obj.transform.localPosition = new Vector3(1, 2, 3);
        // The page stands at y 1, so the object starts at world y 3 and moves to 3.5, which is
        // local 2.5. The local move by -1 then leaves 1.5, and neither call sets Adapted.
        page.MoveBy(obj, 0.5f);
        Near(new Vector3(1, 3.5f, 3), obj.transform.position);
        page.MoveLocalBy(obj, -1f);
        Near(new Vector3(1, 1.5f, 3), obj.transform.localPosition);
        Assert.False(page.Adapted);
    }
}
