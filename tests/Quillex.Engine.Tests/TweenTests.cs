/*
 * Covers tweens from start to completion: where they end, how they replace or run beside each
 * other, and what they allocate. Each test starts tweens on objects of its own TestScene and moves
 * time on with Frames or Seconds, so results depend on stepped frames of 1/60 s and not on the
 * clock. Seconds rounds up to whole frames, and the waits are chosen to fall clearly before or
 * after a tween's end. Completions are seen through a Recorder's journal.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Engine.Tests;

public class TweenTests
{
    [Fact]
    public void After_a_reserve_that_many_tweens_start_at_once_without_making_anything()
    {
        using var t = new TestScene();
        var objects = Enumerable.Range(0, 300).Select(i => new GameObject("shard" + i)).ToArray();
        t.Scene.Tweens.Reserve(objects.Length);
        // One tween first, for what any first tween sets up (the shared parameter table, the curve).
        Tween.MoveTo(new GameObject("warm"), Tween.Params().Set("x", 1f).Set("time", 0.01f));
        // Three frames are 0.05 s, past the 0.01 s tween, so it is gone before measuring and is
        // not in the final count.
        t.Frames(3);

        // This counter covers the current thread only, so tests running on other threads do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var obj in objects)
        {
            Tween.MoveTo(obj, Tween.Params().Set("x", 1f).Set("time", 0.5f));
        }

        t.Frames(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two frames are about 0.033 s of 0.5 s, so all 300 must still be running.
        Assert.Equal(objects.Length, t.Scene.Tweens.Count);
    }

    [Fact]
    public void A_move_reaches_its_end_and_calls_the_completion_on_the_target_with_its_parameters()
    {
        using var t = new TestScene();
        var obj = new GameObject("piece");
        var page = new GameObject("page").AddComponent<Recorder>();
        // The keys are in mixed case here and lower case elsewhere; both must work. The completion
        // goes to page, not to the moved object.
        Tween.MoveTo(obj, ParamTable.Of("X", 1f, "Y", -2f, "Time", 0.5f, "EaseType", "linear",
            "oncomplete", "Done", "oncompletetarget", page.gameObject, "oncompleteparams", "p1"));

        t.Seconds(0.25f);
        // 0.25 s is 15 frames, half of the linear 0.5 s move, so x is 0.5.
        Assert.Equal(0.5f, obj.transform.position.X, 3);
        Assert.DoesNotContain(page.Journal, j => j.StartsWith("done"));
        // 0.26 s rounds up to 16 frames; 31 in all make about 0.517 s, just past the end.
        t.Seconds(0.26f);

        Assert.Equal(new Vector3(1, -2, 0), obj.transform.position);
        Assert.Single(page.Journal, j => j == "done:p1");
    }

    [Fact]
    public void A_new_move_replaces_the_running_one_which_never_completes()
    {
        using var t = new TestScene();
        var obj = new GameObject("piece");
        var rec = obj.AddComponent<Recorder>();
        Tween.MoveTo(obj, ParamTable.Of("x", 5f, "time", 1f, "oncomplete", "Done", "oncompleteparams", "first"));
        t.Seconds(0.2f);
        Tween.MoveTo(obj, ParamTable.Of("x", -1f, "time", 0.3f, "oncomplete", "Done", "oncompleteparams", "second"));
        // Runs to 1.7 s in all, beyond the 1 s at which the first move would have ended, so a
        // leftover completion would show in the journal.
        t.Seconds(1.5f);
        Assert.Equal(-1f, obj.transform.position.X, 4);
        Assert.Equal(new[] { "done:second" }, rec.Journal.Where(j => j.StartsWith("done")));
    }

    [Fact]
    public void Tweens_of_different_kinds_run_together_and_delay_postpones_the_start()
    {
        using var t = new TestScene();
        var obj = new GameObject("piece");
        obj.AddComponent<SpriteRenderer>();
        Tween.ScaleTo(obj, ParamTable.Of("scale", 2f, "time", 0.2f, "delay", 0.3f));
        Tween.FadeTo(obj, ParamTable.Of("alpha", 0f, "time", 0.2f));
        // At 0.25 s the fade (0.2 s) is over while the scale is still waiting out its 0.3 s delay.
        // The next 0.3 s reaches 0.55 s, past the scale's end at 0.5 s.
        t.Seconds(0.25f);
        Assert.Equal(Vector3.One, obj.transform.localScale);
        Assert.Equal(0f, obj.GetComponent<SpriteRenderer>()!.material.color.a);
        t.Seconds(0.3f);
        Assert.Equal(new Vector3(2), obj.transform.localScale);
    }

    [Fact]
    public void From_tweens_jump_to_the_given_values_and_return()
    {
        using var t = new TestScene();
        var obj = new GameObject("window");
        obj.transform.position = new Vector3(0, 1, 0);
        Tween.MoveFrom(obj, ParamTable.Of("x", 4.8f, "time", 0.5f, "easetype", "linear"));
        // Checked before any frame: the jump happens in the call itself. Y stays 1 because the
        // table gives only x.
        Assert.Equal(new Vector3(4.8f, 1, 0), obj.transform.position);
        Tween.ScaleFrom(obj, ParamTable.Of("scale", Vector3.Zero, "time", 0.4f));
        Assert.Equal(Vector3.Zero, obj.transform.localScale);
        t.Seconds(0.6f);
        Assert.Equal(new Vector3(0, 1, 0), obj.transform.position);
        Assert.Equal(Vector3.One, obj.transform.localScale);
    }

    [Fact]
    public void A_shake_ends_where_it_began()
    {
        using var t = new TestScene();
        var obj = new GameObject("piece");
        obj.transform.position = new Vector3(1, 1, 0);
        Tween.ShakePosition(obj, ParamTable.Of("x", 0.1f, "time", 0.3f));
        t.Frames(3);
        Assert.NotEqual(1f, obj.transform.position.X);
        Assert.InRange(obj.transform.position.X, 0.9f, 1.1f);
        t.Seconds(0.4f);
        // Exact equality: the shake must put back the starting position, not merely come near it.
        Assert.Equal(new Vector3(1, 1, 0), obj.transform.position);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly()
    {
        using var t = new TestScene();
        var obj = new GameObject("piece");
        Tween.MoveTo(obj, ParamTable.Of("x", 1f, "time", 0.5f, "oncomplete", "Done"));
        // Destroyed before the first frame, so the tween meets a dead target on its very first
        // step.
        obj.Destroy();
        t.Seconds(1f);
        Assert.Equal(0, t.Scene.Tweens.Count);
        Assert.Empty(t.Errors);
    }

    [Fact]
    public void Unknown_easing_falls_back_to_the_default_with_one_warning()
    {
        using var t = new TestScene();
        var obj = new GameObject("piece");
        Tween.MoveTo(obj, ParamTable.Of("x", 1f, "time", 0.1f, "easetype", "wobbly"));
        // The same bad name a second time must add no second log line.
        Tween.MoveTo(obj, ParamTable.Of("x", 1f, "time", 0.1f, "easetype", "wobbly"));
        t.Seconds(0.2f);
        Assert.Equal(1f, obj.transform.position.X, 4);
        Assert.Single(t.Sink.Lines, l => l.Line.Contains("wobbly"));
    }

    [Fact]
    public void Advancing_running_tweens_allocates_nothing()
    {
        using var t = new TestScene();
        for (int i = 0; i < 50; i++)
        {
            var o = new GameObject("o" + i);
            o.AddComponent<SpriteRenderer>();
            // At 100 s none of the tweens ends in the 65 frames stepped, so the measurement covers
            // plain advancing only.
            Tween.MoveTo(o, ParamTable.Of("x", 3f, "time", 100f, "looptype", "pingPong"));
            Tween.FadeTo(o, ParamTable.Of("alpha", 0.2f, "time", 100f));
        }
        // Lets the first frames do any one-time setup before counting starts.
        t.Frames(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
