/*
 * Drives GameButton with simulated presses, moves and releases, and checks its feedback, the
 * events it dispatches and when its collider is locked. MakeButton builds a button at the origin
 * and runs a frame so that it has started, and Tap gives it a press and a release on separate
 * frames. Tests set the pointer, tick the harness so that the button sees it, and then read the
 * button or the ButtonListener that collected the calls. The last test needs no harness: it checks
 * the payload classes and the event name strings.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Presentation;

/// <summary>Listeners of a button, as a page would hold them.</summary>
public sealed class ButtonListener
{
    /// <summary>
    /// Plain counts the calls made without an argument, and Records keeps the records passed to
    /// OnUpData. OnDrag stores only the payload and casts it, so a drag event carrying another type
    /// of data throws.
    /// </summary>
    public int Plain;
    public readonly List<EventRecord> Records = new();
    public readonly List<DEvent> Drags = new();
    public void OnUp() => Plain++;
    public void OnUpData(EventRecord e) => Records.Add(e);
    public void OnDrag(EventRecord e) => Drags.Add((DEvent)e.data!);
}

[Collection("Game")]
public class GameButtonTests
{
    /// <summary>
    /// Runs setup after the component is added but before the first tick, so options such as
    /// onceClick are already set when the button starts. The 1 by 1 collider on an object at the
    /// origin is what makes a press at (0, 0) hit.
    /// </summary>
    private static GameButton MakeButton(GameHarness h, int animType = 0, Action<GameButton>? setup = null)
    {
        var obj = h.Create("button");
        var sr = obj.AddComponent<SpriteRenderer>();
        obj.AddComponent<BoxCollider2D>().size = new Vector2(1, 1);
        var b = obj.AddComponent<GameButton>();
        b.Anim_type = animType;
        setup?.Invoke(b);
        h.Tick(); // the button starts and takes its renderer
        Assert.Same(sr, b.sr);
        return b;
    }

    /// <summary>
    /// The tick between press and release lets the button see the pointer down before it goes up.
    /// Both happen at the world origin, so this suits only a button that is still there.
    /// </summary>
    private static void Tap(GameHarness h)
    {
        h.PressWorld(0, 0);
        h.Tick();
        h.ReleaseWorld(0, 0);
        h.Tick();
    }

    [Fact]
    public void A_fading_button_shows_the_press_alpha_then_opaque_white_and_dispatches_once()
    {
        using var h = new GameHarness();
        var b = MakeButton(h, 0);
        var l = new ButtonListener();
        b.addEventListener(UEvent.EVENT_MOUSE_UP, l.OnUp);

        h.PressWorld(0, 0);
        h.Tick();
        Assert.Equal(new Color(1, 1, 1, 0.95f), b.sr!.color);
        Assert.True(b.Draging);
        // Nothing is dispatched while the pointer is down; the count rises on the release below.
        Assert.Equal(0, l.Plain);

        h.ReleaseWorld(2, 2); // released away from the button: still its release
        h.Tick();
        Assert.Equal(Color.white, b.sr.color);
        Assert.False(b.Draging);
        Assert.Equal(1, l.Plain);
    }

    [Fact]
    public void A_sinking_button_goes_down_a_tenth_in_a_fifth_of_a_second_and_back()
    {
        using var h = new GameHarness();
        var b = MakeButton(h, 1);
        // Moved after the tick in MakeButton, so the 0.5 expected in source_y below shows that the
        // rest height is read later than the start, by the tick of the press.
        b.transform.position = new Vector3(0, 0.5f, 0);
        h.PressWorld(0, 0.5f);
        h.Tick();
        Assert.Equal(0.5f, b.source_y);
        // The press moves the button from 0.5 to 0.4 in 0.2 s, and after the release the same time
        // brings it back to source_y.
        h.Step(0.2f);
        Assert.Equal(0.4f, b.transform.position.Y, 4);
        Assert.Equal(Color.white, b.sr!.color); // no fade with this style
        h.ReleaseWorld(0, 0.4f);
        h.Tick();
        h.Step(0.2f);
        Assert.Equal(0.5f, b.transform.position.Y, 4);
    }

    [Fact]
    public void Other_styles_give_no_feedback_but_still_dispatch()
    {
        using var h = new GameHarness();
        var b = MakeButton(h, 2);
        var l = new ButtonListener();
        b.addEventListener(UEvent.EVENT_MOUSE_UP, l.OnUp);
        h.PressWorld(0, 0);
        // Holds the press for several frames, so that a fade or a movement would have time to
        // show.
        h.Frames(15);
        Assert.Equal(Color.white, b.sr!.color);
        Assert.Equal(Vector3.Zero, b.transform.position);
        h.ReleaseWorld(0, 0);
        h.Tick();
        Assert.Equal(1, l.Plain);
    }

    [Fact]
    public void A_once_only_button_stays_locked_until_it_is_shown_again()
    {
        using var h = new GameHarness();
        var b = MakeButton(h, 0, x => x.onceClick = true);
        var l = new ButtonListener();
        b.addEventListener(UEvent.EVENT_MOUSE_UP, l.OnUp);
        var col = b.GetComponent<Collider2D>()!;

        Tap(h);
        Assert.False(col.enabled);
        // Time alone must not unlock the button when ButtonWait is unset. The tap that follows
        // meets a disabled collider, so the count stays at 1.
        h.Step(3f);
        Tap(h);
        Assert.Equal(1, l.Plain);

        // Switching the object off and on again is what enables the collider; the next tap then
        // brings the count to 2.
        b.gameObject.SetActive(false);
        b.gameObject.SetActive(true);
        Assert.True(col.enabled);
        Tap(h);
        Assert.Equal(2, l.Plain);
    }

    [Fact]
    public void With_a_wait_a_once_only_button_unlocks_itself_after_the_wait()
    {
        using var h = new GameHarness();
        var b = MakeButton(h, 0, x => { x.onceClick = true; x.ButtonWait = true; });
        // A listener is needed here although its count is not read: a release that nobody acts on
        // does not lock the button.
        b.addEventListener(UEvent.EVENT_MOUSE_UP, new ButtonListener().OnUp);
        var col = b.GetComponent<Collider2D>()!;
        Tap(h);
        Assert.False(col.enabled);
        // The two steps bracket the wait: still locked 0.95 s after the release, unlocked by 1.05
        // s.
        h.Step(0.95f);
        Assert.False(col.enabled);
        h.Step(0.1f);
        Assert.True(col.enabled);
    }

    [Theory]
    [InlineData("nobody", true)]
    [InlineData("refuses", true)]
    [InlineData("acts", false)]
    public void A_once_only_button_locks_only_after_a_release_that_something_acted_on(string listener, bool liveAfter)
    {
        using var h = new GameHarness();
        var b = MakeButton(h, 0, x => x.onceClick = true);
        int heard = 0;
        // StayLive is called from inside the dispatch, which is how a listener tells the button
        // that its release was not acted on. With "nobody" neither line adds a listener, and the
        // button stays live as well.
        if (listener == "refuses") b.addEventListener(UEvent.EVENT_MOUSE_UP, () => { heard++; b.StayLive(); });
        if (listener == "acts") b.addEventListener(UEvent.EVENT_MOUSE_UP, () => heard++);
        Tap(h);
        Assert.Equal(liveAfter, b.GetComponent<Collider2D>()!.enabled);
        // Refused once, the next release that is acted on locks it as usual.
        if (listener == "refuses")
        {
            // The refusing listener has to go first, or it would call StayLive again on the second
            // tap. The count reaches 2 with one call from each listener.
            b.clearEvents();
            b.addEventListener(UEvent.EVENT_MOUSE_UP, () => heard++);
            Tap(h);
            Assert.False(b.GetComponent<Collider2D>()!.enabled);
            Assert.Equal(2, heard);
        }
    }

    [Fact]
    public void A_listener_that_hides_the_button_keeps_its_collider_as_it_was()
    {
        using var h = new GameHarness();
        var b = MakeButton(h, 0, x => x.onceClick = true);
        // The button is deactivated in the middle of its own dispatch. The lock that normally
        // follows an acted-on release must then be left out, so the collider is still enabled.
        b.addEventListener(UEvent.EVENT_MOUSE_UP, () => b.gameObject.SetActive(false));
        Tap(h);
        Assert.True(b.GetComponent<Collider2D>()!.enabled);
    }

    [Fact]
    public void Listeners_twice_run_twice_and_one_removal_leaves_one()
    {
        using var h = new GameHarness();
        var b = MakeButton(h);
        var l = new ButtonListener();
        b.addEventListener(UEvent.EVENT_MOUSE_UP, l.OnUp);
        // Event and UEvent hold the same string for this name, so both calls add to one list. Two
        // entries give 2 calls on the first tap; with one removed, the second tap adds 1 and makes
        // 3.
        b.addEventListener(Event.EVENT_MOUSE_UP, l.OnUp);
        Tap(h);
        Assert.Equal(2, l.Plain);
        b.removeEventListener(UEvent.EVENT_MOUSE_UP, l.OnUp);
        Tap(h);
        Assert.Equal(3, l.Plain);
    }

    [Fact]
    public void A_listener_added_during_a_dispatch_runs_from_the_next_one()
    {
        using var h = new GameHarness();
        var b = MakeButton(h);
        var late = new ButtonListener();
        bool added = false;
        b.addEventListener(UEvent.EVENT_MOUSE_UP, () =>
        {
            // Keeps the late listener to a single registration, since this handler runs again on
            // the second tap.
            if (added) return;
            added = true;
            b.addEventListener(UEvent.EVENT_MOUSE_UP, late.OnUp);
        });
        Tap(h);
        Assert.Equal(0, late.Plain);
        Tap(h);
        Assert.Equal(1, late.Plain);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Data_listeners_get_the_buttons_payload_and_plain_ones_nothing(bool withData)
    {
        using var h = new GameHarness();
        var payload = new EventButtom(3);
        var b = MakeButton(h, 0, x => { if (withData) x.Data = payload; });
        var l = new ButtonListener();
        b.addEventListener(UEvent.EVENT_MOUSE_UP, l.OnUp);
        b.addEventListener(UEvent.EVENT_MOUSE_UP, l.OnUpData);
        Tap(h);
        // Both listeners sit on the same event, and the form of the handler decides what it gets.
        // Without Data the record is still delivered, with its name and target set and its data
        // null.
        var rec = Assert.Single(l.Records);
        Assert.Equal(1, l.Plain);
        Assert.Equal("mouse_up", rec.name);
        Assert.Same(b, rec.target);
        if (withData) Assert.Equal(3, Assert.IsType<EventButtom>(rec.data).Type);
        else Assert.Null(rec.data);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)] // the owner ended drag reporting
    public void Drags_are_reported_in_world_units_only_when_asked(bool look, bool keepDrag, int expected)
    {
        using var h = new GameHarness();
        var b = MakeButton(h, 2, x => x.LookDraging = look);
        var l = new ButtonListener();
        // Despite the UP in the constant's name, its value is "mouse_draging" and the event comes
        // while the pointer moves; this test never releases it.
        b.addEventListener(DEvent.EVENT_MOUSE_DRAG_UP, l.OnDrag);
        h.PressWorld(0, 0);
        h.Tick();
        // Comes after the tick of the press because that tick is what sets Draging.
        if (!keepDrag) b.SetDrag(false);
        h.MoveWorld(0.3f, -0.2f);
        h.Tick();
        Assert.Equal(expected, l.Drags.Count);
        if (expected > 0)
        {
            Assert.Equal(0.3f, l.Drags[0].xx, 4);
            Assert.Equal(-0.2f, l.Drags[0].yy, 4);
        }
    }

    [Fact]
    public void Payload_classes_take_their_fields_in_order()
    {
        var u = new UpdateEvent("error", 4);
        Assert.Equal(("error", 4), (u.state, u.type));
        Assert.Equal("", new UpdateEvent().state);
        Assert.Equal(12, new FlyEvent(12).Score);
        Assert.Equal("hi", new TxtEvent("hi").txt);
        // Made without a text, the event carries an empty one rather than none.
        Assert.Equal("", new TxtEvent().txt);
        var d = new DEvent(1.5f, -2f);
        Assert.Equal((1.5f, -2f), (d.xx, d.yy));
        Assert.IsAssignableFrom<BaseEvent>(new EventButtom(1));
        // Pins the strings themselves, because listeners are matched by them. The two mouse_up
        // constants must stay equal for a listener added under one to be removable under the
        // other.
        Assert.Equal(("mouse_up", "mouse_up", "mouse_draging", "flyscoreend"),
            (Event.EVENT_MOUSE_UP, UEvent.EVENT_MOUSE_UP, DEvent.EVENT_MOUSE_DRAG_UP, GameEvent.FLY_SCORE_END));
    }
}
