/*
 * Checks `ParamTable`, the case-insensitive table of named values that tweens take as settings,
 * and then the tweens and coroutines that reuse their objects. The table tests set values typed or
 * boxed and read them back through getters and the indexer. The tween tests fill the table from
 * `Tween.Params()`, start tweens and run frames, with `ValueSink` receiving callbacks by name. The
 * coroutine tests run `DelayedCall` sequences on a `Steps` component. Allocation tests warm up
 * first and then expect exactly zero bytes.
 */
using System.Collections;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Engine.Tests;

/// <summary>Takes the eased number of a value tween.</summary>
internal sealed class ValueSink : Component
{
    public float Last;
    public int Calls;

    public int Arrivals;

    public void Arrived() => Arrivals++;

    /// <summary>
    /// Called by name from a tween's `onupdate`; the `float` parameter receives the eased value.
    /// </summary>
    public void Took(float v)
    {
        Last = v;
        Calls++;
    }
}

public sealed class ParamTableTests
{
    [Fact]
    public void Typed_values_read_back_through_every_getter_and_as_objects()
    {
        var p = new ParamTable()
            .Set("time", 0.5f).Set("Count", 3).Set("islocal", true)
            .Set("position", new Vector3(1f, 2f, 3f)).Set("xy", new Vector2(4f, 5f)).Set("easeType", "linear");

        Assert.Equal((0.5f, 3, 3f, true), (p.GetFloat("TIME"), p.GetInt("count"), p.GetFloat("count"), p.GetBool("IsLocal")));
        Assert.Equal(0, p.GetInt("time"));
        Assert.True(p.TryGetVector("Position", out var v3) && v3 == new Vector3(1f, 2f, 3f));
        // A `Vector2` reads as a `Vector3` with z 0, while `IsVector2` still tells it apart from a
        // real three-part value.
        Assert.True(p.TryGetVector("xy", out var v2) && v2 == new Vector3(4f, 5f, 0f) && p.IsVector2("xy"));
        Assert.False(p.TryGetVector("time", out _));
        Assert.True(p.TryGetNumber("time", out var n) && n == 0.5f);
        Assert.False(p.TryGetNumber("easetype", out _));
        Assert.Equal("linear", p.GetString("EASETYPE"));
        Assert.Equal(0.5f, p["time"]);
        Assert.Equal(new Vector2(4f, 5f), p["xy"]);
        Assert.Equal(6, p.Count);
    }

    [Fact]
    public void Boxed_values_from_old_code_read_like_typed_ones()
    {
        // An `int` and a `double` are passed as plain objects here, and both must read back as
        // `float`.
        var p = ParamTable.Of("x", 2, "y", 2.5, "scale", new Vector3(2f), "flag", true);

        Assert.Equal((2f, 2.5f, true), (p.GetFloat("x"), p.GetFloat("y"), p.GetBool("flag")));
        Assert.True(p.TryGetVector("scale", out var s) && s == new Vector3(2f));
        Assert.Equal(2, p.GetInt("x"));
    }

    [Fact]
    public void Setting_a_key_again_in_any_casing_replaces_its_value_and_its_kind()
    {
        var p = new ParamTable().Set("Alpha", 1f);
        p["ALPHA"] = "half";
        // The key has now held a number, a string and a vector. Only the last may remain:
        // `GetString` gives null, `GetFloat` gives 0, and the count stays 1 despite three casings.
        p.Set("alpha", new Vector3(1f));

        Assert.Equal(1, p.Count);
        Assert.Null(p.GetString("alpha"));
        Assert.Equal(0f, p.GetFloat("alpha"));
        Assert.True(p.TryGetVector("alpha", out _));
    }

    [Fact]
    public void Removing_adding_and_emptying_keep_the_rest_in_order()
    {
        var p = new ParamTable(1).Set("a", 1).Set("b", 2).Set("c", 3);
        Assert.True(p.Remove("B"));
        Assert.False(p.Remove("b"));
        Assert.Equal(["a", "c"], p.Keys.ToArray());
        // `Add` refuses a key already present in another casing, where `Set` would replace its
        // value.
        Assert.Throws<ArgumentException>(() => p.Add("A", 9));
        p.Add("d", 4);
        Assert.Equal(4, p.GetInt("d"));
        Assert.Equal(0, p.Clear().Count);
        Assert.False(p.ContainsKey("a"));
        // The indexer throws for a missing key, so code that is unsure of a key should ask
        // `ContainsKey` first.
        Assert.Throws<KeyNotFoundException>(() => p["a"]);
    }

    [Fact]
    public void Starting_tweens_from_the_reused_table_allocates_nothing()
    {
        using var t = new TestScene();
        var objects = Enumerable.Range(0, 20).Select(i =>
        {
            var o = new GameObject("o" + i);
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<ValueSink>();
            return o;
        }).ToArray();
        void StartAll()
        {
            foreach (var o in objects)
            {
                // Each `Tween.Params()` call refills the shared table while earlier tweens still
                // run, so a tween has to take its values when it starts and cannot go back to the
                // table later.
                Tween.MoveTo(o, Tween.Params().Set("x", 1f).Set("y", 2f).Set("time", 0.2f).Set("easeType", "linear").Set("oncomplete", nameof(ValueSink.Arrived)));
                Tween.ScaleTo(o, Tween.Params().Set("scale", new Vector3(2f, 2f, 1f)).Set("time", 0.2f).Set("delay", 0.1f));
                Tween.FadeTo(o, Tween.Params().Set("alpha", 0f).Set("time", 0.2f).Set("includechildren", false));
                Tween.ShakePosition(o, Tween.Params().Set("amount", new Vector3(0.1f, 0.1f, 0f)).Set("time", 0.2f));
            }
        }
        // Three rounds of 80 starts (20 objects, four tweens each) fill whatever is kept for reuse
        // before bytes are counted.
        for (int i = 0; i < 3; i++)
        {
            StartAll();
            t.Frames(1);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            StartAll();
            t.Frames(1);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Tweens_read_the_reused_table_as_they_did_a_built_one()
    {
        using var t = new TestScene();
        var a = new GameObject("a");
        var b = new GameObject("b");
        Tween.MoveTo(a, ParamTable.Of("position", new Vector2(1f, 2f), "time", 0.1f, "easetype", "linear"));
        Tween.MoveTo(b, Tween.Params().Set("position", new Vector2(1f, 2f)).Set("time", 0.1f).Set("easetype", "linear"));
        // Set after both tweens were started. The target has only x and y, so the z of 5 given
        // here must survive to the end position.
        a.transform.position = b.transform.position = new Vector3(0f, 0f, 5f);
        t.Seconds(0.2f);

        Assert.Equal(new Vector3(1f, 2f, 5f), a.transform.position);
        Assert.Equal(a.transform.position, b.transform.position);
    }

    [Fact]
    public void A_value_tween_sends_its_number_every_frame_without_allocating()
    {
        using var t = new TestScene();
        var o = new GameObject("counter");
        var sink = o.AddComponent<ValueSink>();
        Tween.ValueTo(o, Tween.Params().Set("from", 0f).Set("to", 10f).Set("time", 10f).Set("easetype", "linear").Set("onupdate", nameof(ValueSink.Took)));
        t.Frames(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Frames(60);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        // The 3 warm-up frames and 60 measured ones give 63 calls. The value rises by 1 per
        // second, so 63 frames of 1/60 s bring it to about 1.05.
        Assert.Equal(63, sink.Calls);
        Assert.InRange(sink.Last, 1.04f, 1.06f);
    }
}

public sealed class ReusedSequenceTests
{
    private sealed class Steps : Component
    {
        public int Calls;
        /// <summary>
        /// Keeps one delegate for all runs, so passing it to `DelayedCall.After` creates nothing
        /// new inside a measured loop.
        /// </summary>
        public Action? Count;

        public Coroutine? Target;

        /// <summary>
        /// Idles until `Target` is set, then waits for that coroutine. Adding 100 rather than 1
        /// keeps the waiter's mark distinct from calls made through `Count`.
        /// </summary>
        public IEnumerator WaitForTarget()
        {
            while (Target == null) yield return null;
            yield return Target;
            Calls += 100;
        }
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_time_and_not_when_stopped_by_name()
    {
        using var t = new TestScene();
        var steps = new GameObject("s").AddComponent<Steps>();
        steps.Count = () => steps.Calls++;
        steps.StartCoroutine(DelayedCall.After(0.5f, steps.Count), "Later");
        steps.StartCoroutine(DelayedCall.After(0.5f, steps.Count), "Stopped");
        t.Seconds(0.4f);
        // Stopped at about 0.4 s, before its 0.5 s are up, so only "Later" can raise the count to
        // 1.
        steps.StopCoroutine("Stopped");
        Assert.Equal(0, steps.Calls);
        t.Seconds(0.2f);
        Assert.Equal(1, steps.Calls);
        t.Seconds(1f);
        Assert.Equal(1, steps.Calls);
    }

    [Fact]
    public void Sequences_started_again_and_again_allocate_nothing_once_warm()
    {
        using var t = new TestScene();
        var steps = new GameObject("s").AddComponent<Steps>();
        steps.Count = () => steps.Calls++;
        for (int i = 0; i < 4; i++) steps.StartCoroutine(DelayedCall.After(0.05f, steps.Count), "Warm");
        // All four warm-up runs last 0.05 s, so they have ended by now and can be reused.
        t.Seconds(0.2f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            steps.StartCoroutine(DelayedCall.After(0.02f, steps.Count), "Again");
            // Three frames take 0.05 s, longer than the 0.02 s delay, so each run ends before the
            // next starts. All 50 are therefore counted, and with the 4 warm-up calls make 54.
            t.Frames(3);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(54, steps.Calls);
    }

    [Fact]
    public void Waiting_for_a_sequence_ends_when_its_object_is_reused_for_another_run()
    {
        using var t = new TestScene();
        var steps = new GameObject("s").AddComponent<Steps>();
        steps.Count = () => { };
        // The waiter runs ahead of what it waits for, so the awaited run ends, and its object is
        // reused for a long run, before the waiter looks again.
        steps.StartCoroutine(steps.WaitForTarget(), "Waiter");
        steps.Target = steps.StartCoroutine(DelayedCall.After(0.1f, steps.Count), "Awaited");
        var awaited = steps.Target;
        while (!awaited.IsDone) t.Frames(1);
        // Several runs are started so that one of them picks up the ended object, which the next
        // assertion confirms. `ToList` makes them start here rather than when the sequence is
        // first read.
        var longRuns = Enumerable.Range(0, 3).Select(_ => steps.StartCoroutine(DelayedCall.After(100f, steps.Count), "Long")).ToList();
        Assert.Contains(awaited, longRuns);
        Assert.Equal(0, steps.Calls);

        // Two frames let the waiter look again. If it judged by the reused object alone, it would
        // now wait out the new 100 s run and `Calls` would stay 0.
        t.Frames(2);
        Assert.Equal(100, steps.Calls);
    }
}
