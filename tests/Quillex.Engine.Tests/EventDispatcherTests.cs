/*
 * Checks the order and reach of EventDispatcher's listeners. Each test opens a TestScene, puts a
 * dispatcher on a fresh object and registers Listener methods that write to one shared journal;
 * after dispatchEvent the journal shows who was called, and in what order. Propagation control,
 * changes made during a dispatch and a listener that throws are covered too.
 */
using Quillex.Engine;

namespace Quillex.Engine.Tests;

public class EventDispatcherTests
{
    private sealed class Listener
    {
        /// <summary>
        /// Several listeners may share this list, which is what makes the order between them
        /// visible; Id tells their entries apart.
        /// </summary>
        public readonly List<string> Journal;
        public readonly string Id;
        public Listener(List<string> journal, string id) { Journal = journal; Id = id; }
        public void Plain() => Journal.Add(Id + ".plain");
        public void Data(EventRecord e) => Journal.Add(Id + ".data:" + e.data);
        public void Stop(EventRecord e) { Journal.Add(Id + ".stop"); e.stopPropagation(); }
        public void Lock(EventRecord e) { Journal.Add(Id + ".lock"); e.stopImmediatePropagation(); }
    }

    /// <summary>
    /// Needs a current scene, because creating a GameObject by name throws without one, so call it
    /// after the TestScene is made.
    /// </summary>
    private static EventDispatcher MakeSource() => new GameObject("button").AddComponent<EventDispatcher>();

    [Fact]
    public void Data_listeners_run_before_plain_ones_in_order_of_adding_and_twice_when_added_twice()
    {
        using var t = new TestScene();
        var src = MakeSource();
        var journal = new List<string>();
        var a = new Listener(journal, "a");
        src.addEventListener("mouse_up", a.Plain);
        src.addEventListener("mouse_up", a.Plain);
        // Added last yet expected first, since listeners that take the record go before those that
        // take nothing.
        src.addEventListener("mouse_up", a.Data);

        src.dispatchEvent("mouse_up", 3);

        Assert.Equal(new[] { "a.data:3", "a.plain", "a.plain" }, journal);
    }

    [Fact]
    public void Removing_takes_out_only_the_first_equal_listener_and_unknown_removal_is_harmless()
    {
        using var t = new TestScene();
        var src = MakeSource();
        var journal = new List<string>();
        var a = new Listener(journal, "a");
        var b = new Listener(journal, "b");
        src.addEventListener("mouse_up", a.Plain);
        src.addEventListener("mouse_up", b.Plain);
        src.addEventListener("mouse_up", a.Plain);
        // Each mention of a.Plain makes a new delegate, so removal has to match by target and
        // method. Taking the first match out of a, b, a leaves b, a; taking the last would leave
        // a, b.
        src.removeEventListener("mouse_up", a.Plain);
        // b is registered only with Plain, and "other" has no listeners at all; neither call may
        // throw or remove anything.
        src.removeEventListener("mouse_up", b.Data);
        src.removeEventListener("other", a.Plain);

        src.dispatchEvent("mouse_up");

        Assert.Equal(new[] { "b.plain", "a.plain" }, journal);
    }

    [Fact]
    public void Listeners_added_or_removed_during_a_dispatch_count_from_the_next_one()
    {
        using var t = new TestScene();
        var src = MakeSource();
        var journal = new List<string>();
        var late = new Listener(journal, "late");
        // Declared before it is assigned so that the lambda can name itself when it unregisters.
        Action? first = null;
        first = () =>
        {
            journal.Add("first");
            src.addEventListener("mouse_up", late.Plain);
            src.removeEventListener("mouse_up", first!);
        };
        src.addEventListener("mouse_up", first);

        // The first dispatch calls only "first", although late is added during it. By the second,
        // "first" is gone and late is heard.
        src.dispatchEvent("mouse_up");
        src.dispatchEvent("mouse_up");

        Assert.Equal(new[] { "first", "late.plain" }, journal);
    }

    [Fact]
    public void Stop_keeps_only_the_current_receivers_listeners_and_lock_stops_everything()
    {
        using var t = new TestScene();
        var src = MakeSource();
        var journal = new List<string>();
        var a = new Listener(journal, "a");
        var b = new Listener(journal, "b");
        // The receiver is the object a listener method belongs to. After a.Stop the remaining
        // listeners of a still run, while b.Data is skipped although it was added before a.Data.
        src.addEventListener("e", a.Stop);
        src.addEventListener("e", b.Data);
        src.addEventListener("e", a.Data);
        src.addEventListener("e", a.Plain);
        src.dispatchEvent("e", 1);
        Assert.Equal(new[] { "a.stop", "a.data:1", "a.plain" }, journal);

        journal.Clear();
        // Without this a.Stop and the others would still be registered for the second half.
        src.clearEvents();
        src.addEventListener("e", a.Lock);
        // The same receiver as the lock, so its absence from the journal shows that even the
        // current receiver is cut off.
        src.addEventListener("e", a.Data);
        src.dispatchEvent("e", 2);
        Assert.Equal(new[] { "a.lock" }, journal);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_rest_still_hear_the_event()
    {
        using var t = new TestScene();
        var src = MakeSource();
        var journal = new List<string>();
        // Registered first, so b can be heard only if the dispatch goes on after the exception.
        src.addEventListener("e", () => throw new InvalidOperationException("listener broke"));
        src.addEventListener("e", new Listener(journal, "b").Plain);
        src.dispatchEvent("e");
        Assert.Equal(new[] { "b.plain" }, journal);
        // The entry must carry both the exception's message and the name of the object, so the
        // failing button can be found.
        Assert.Contains(t.Errors, e => e.Contains("listener broke") && e.Contains("button"));
    }
}
