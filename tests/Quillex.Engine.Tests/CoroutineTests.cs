/*
 * Runs the coroutines of a small Runner component inside a TestScene and moves scene time by hand
 * with Frames and Seconds. Each routine writes to Runner's journal as it advances, so the tests
 * compare the order and time of steps with what they expect. Between them they cover waits,
 * stopping by name, destroyed owners, nested routines and starting through SendMessage.
 */
using System.Collections;
using Quillex.Engine;

namespace Quillex.Engine.Tests;

public class CoroutineTests
{
    private sealed class Runner : Component
    {
        public List<string> Journal = new();

        public IEnumerator Pops(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // The scene time goes into the entry, so a step that runs too late fails the test
                // as surely as one that is missing.
                Journal.Add($"pop{i}@{scene.Time:0.00}");
                yield return new WaitForSeconds(0.08f);
            }
            Journal.Add($"settle@{scene.Time:0.00}");
        }

        public IEnumerator Outer()
        {
            Journal.Add("outer-a");
            // Yielding another enumerator holds this routine until that one is finished, its wait
            // included.
            yield return Inner();
            Journal.Add("outer-b");
        }

        private IEnumerator Inner()
        {
            Journal.Add("inner");
            yield return new WaitForSeconds(0.1f);
        }

        public IEnumerator Frames()
        {
            Journal.Add("f" + scene.FrameCount);
            yield return null;
            Journal.Add("f" + scene.FrameCount);
        }
    }

    [Fact]
    public void The_first_step_runs_at_once_and_waits_are_met_exactly_under_small_steps()
    {
        using var t = new TestScene();
        var r = new GameObject("page").AddComponent<Runner>();
        r.StartCoroutine("Pops", 3);
        Assert.Equal(new[] { "pop0@0.00" }, r.Journal);

        // 24 steps of 0.01 make 0.24 seconds, exactly three waits of 0.08. Rounding in the summed
        // floats must not push a wake-up to the step after, which would read 0.09.
        t.Frames(24, 0.01f);

        Assert.Equal(new[] { "pop0@0.00", "pop1@0.08", "pop2@0.16", "settle@0.24" }, r.Journal);
    }

    [Fact]
    public void Stopping_by_name_ends_every_waiting_run_of_that_name()
    {
        using var t = new TestScene();
        var r = new GameObject("page").AddComponent<Runner>();
        r.StartCoroutine("Pops", 5);
        r.StartCoroutine("Pops", 5);
        Assert.Equal(2, t.Scene.Coroutines.CountRunning(r, "Pops"));
        r.StopCoroutine("Pops");
        t.Frames(30);
        // Both runs wrote pop0 when they were started; nothing may follow in the 30 frames after
        // the stop.
        Assert.Equal(2, r.Journal.Count);
    }

    [Fact]
    public void A_run_of_a_destroyed_object_ends()
    {
        using var t = new TestScene();
        var r = new GameObject("page").AddComponent<Runner>();
        r.StartCoroutine("Pops", 5);
        r.gameObject.Destroy();
        t.Frames(30);
        Assert.Single(r.Journal);
        // The run must also leave the scene's list, not merely stay silent.
        Assert.Equal(0, t.Scene.Coroutines.Count);
    }

    [Fact]
    public void Nested_routines_and_plain_yields_wait_for_the_next_frame()
    {
        using var t = new TestScene();
        var r = new GameObject("page").AddComponent<Runner>();
        // One frame beforehand brings FrameCount to 1, so f1 comes from the start call itself and
        // f2 from the next frame.
        t.Frames(1);
        r.StartCoroutine(r.Frames(), "Frames");
        t.Frames(1);
        Assert.Equal(new[] { "f1", "f2" }, r.Journal);

        r.Journal.Clear();
        r.StartCoroutine("Outer");
        Assert.Equal(new[] { "outer-a", "inner" }, r.Journal);
        t.Seconds(0.1f);
        Assert.Equal(new[] { "outer-a", "inner", "outer-b" }, r.Journal);
    }

    [Fact]
    public void Sending_a_sequence_name_starts_it_and_an_unknown_sequence_is_logged()
    {
        using var t = new TestScene();
        var r = new GameObject("page").AddComponent<Runner>();
        r.gameObject.SendMessage("Pops", 1);
        Assert.Equal(new[] { "pop0@0.00" }, r.Journal);
        // An unknown name answers null and logs one error instead of throwing.
        Assert.Null(r.StartCoroutine("Missing"));
        Assert.Single(t.Errors);
    }
}
