/*
 * Checks how `SendMessage` finds a handler by name on an object's components, what it passes on,
 * and how failures are reported. Each test builds a `TestScene`, adds small components that record
 * their calls, sends messages or runs frames, then reads the journal or the logged errors.
 * Handlers are plain public methods matched by name, so renaming one means changing the string
 * that sends to it.
 */
using Quillex.Engine;

namespace Quillex.Engine.Tests;

public class MessageTests
{
    private class Base : Component
    {
        public List<string> Journal = new();
        public void init() => Journal.Add("base.init");
    }

    private sealed class Derived : Base
    {
        /// <summary>
        /// `new` hides `Base.init` instead of overriding it, so the journal shows which of the two
        /// was picked: one `derived.init` and no `base.init`.
        /// </summary>
        public new void init() => Journal.Add("derived.init");
        public void Count(int n) => Journal.Add("count:" + n);
    }

    [Fact]
    public void Every_component_with_the_operation_is_called_with_or_without_the_table()
    {
        using var t = new TestScene();
        var obj = new GameObject("a");
        var r1 = obj.AddComponent<Recorder>();
        var r2 = obj.AddComponent<Recorder>();
        // Both recorders write to one list, so its order shows that each send reaches both
        // components before the next send begins.
        r2.Journal = r1.Journal;
        r1.Journal.Clear();

        obj.SendMessage("Ping", ParamTable.Of("n", 3));
        obj.SendMessage("Ping");

        Assert.Equal(new[] { "ping:3", "ping:3", "ping", "ping" }, r1.Journal);
    }

    [Fact]
    public void A_subclass_operation_hides_its_base_one_and_value_parameters_unbox()
    {
        using var t = new TestScene();
        var d = new GameObject("a").AddComponent<Derived>();
        d.gameObject.SendMessage("init");
        d.gameObject.SendMessage("Count", 4);
        // A string cannot become an `int`, yet the handler still runs and gets 0, hence `count:0`
        // in the journal.
        d.gameObject.SendMessage("Count", "not a number");
        Assert.Equal(new[] { "derived.init", "count:4", "count:0" }, d.Journal);
    }

    [Fact]
    public void An_unknown_name_is_logged_once_with_the_objects_name()
    {
        using var t = new TestScene();
        var obj = new GameObject("piece");
        obj.AddComponent<Recorder>();
        obj.SendMessage("Nope");
        obj.SendMessage("Nope");
        var err = Assert.Single(t.Errors);
        Assert.Contains("piece", err);
        Assert.Contains("Nope", err);
    }

    [Fact]
    public void An_exception_in_one_handler_is_logged_and_the_others_still_run()
    {
        using var t = new TestScene();
        var obj = new GameObject("piece");
        var rec = obj.AddComponent<Recorder>();
        // The thrower is added between the two recorders, so the second "ping" can only come from
        // a handler reached after the exception.
        obj.AddComponent<Thrower>();
        var after = obj.AddComponent<Recorder>();
        after.Journal = rec.Journal;
        obj.SendMessage("Ping");
        Assert.Equal(2, rec.Journal.Count(j => j == "ping"));
        Assert.Contains(t.Errors, e => e.Contains("piece") && e.Contains("boom"));
    }

    private sealed class Thrower : Component
    {
        public void Ping() => throw new InvalidOperationException("boom");
    }

    private sealed class Throwy : Component
    {
        protected override void Update() => throw new InvalidOperationException("update boom");
    }

    [Fact]
    public void An_exception_in_an_update_does_not_stop_the_frame()
    {
        using var t = new TestScene();
        var obj = new GameObject("bad");
        obj.AddComponent<Throwy>();
        var rec = new GameObject("good").AddComponent<Recorder>();
        t.Frames(3);
        Assert.Equal(3, rec.Journal.Count(j => j == "update"));
        // One error per frame gives 3: a repeated update failure is counted each time, unlike an
        // unknown message name, which is logged once.
        Assert.Equal(3, t.Scene.Log.ErrorCount);
    }

    [Fact]
    public void Sending_a_known_name_allocates_nothing_after_the_first_call()
    {
        using var t = new TestScene();
        var obj = new GameObject("a");
        obj.AddComponent<Silent>();
        var table = ParamTable.Of("n", 1);
        // Both forms are sent once before measuring, because the first call for a name may
        // allocate; only the later 2000 sends must cost nothing.
        obj.SendMessage("Tick", table);
        obj.SendMessage("Tick");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            obj.SendMessage("Tick", table);
            obj.SendMessage("Tick");
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Silent : Component
    {
        public int Calls;
        public void Tick() => Calls++;
        public void Tick(ParamTable p) => Calls += p.Count;
    }
}
