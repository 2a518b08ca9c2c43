/*
 * Feeds pad readings and held-key masks into `InputState`, which turns them into key presses on
 * the scene's `PointerInput`, and checks what components see while a frame runs. Input has to be
 * given before the frame that should see it, since presses and hovers are gone once that frame
 * ends. `Frames` therefore alternates one reading with one frame, while `KeyProbe` records one
 * string per update. Other tests call the input object directly to check taking keys, their source
 * and hovering.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Engine.Tests;

/// <summary>Pads and keys through the input layer: recorded pad readings in, the keys the scene sees out.</summary>
public class PadAndKeyTests
{
    private static PadState Pad(PadButtons b, float x = 0f, float y = 0f) => new(true, b, new Vector2(x, y));

    /// <summary>Runs readings one frame each and returns the keys the scene saw, frame by frame.</summary>
    private static List<string> Frames(IEnumerable<PadState> readings, float dt = 1f / 60f)
    {
        var t = new TestScene();
        var state = new InputState();
        var probe = new GameObject("probe").AddComponent<KeyProbe>();
        t.Frames(1, dt);
        // The first frame runs before any reading; dropping its entry makes index i of the result
        // belong to reading i.
        probe.Frames.Clear();
        foreach (var r in readings)
        {
            state.UpdatePad(r, dt, t.Scene.Input);
            t.Frames(1, dt);
        }
        return probe.Frames;
    }

    /// <summary>
    /// `Enum.GetValues` sorts by value, which fixes the order of names in a frame with several
    /// keys, such as "Enter,Left".
    /// </summary>
    private static readonly Key[] All = (Key[])Enum.GetValues(typeof(Key));

    /// <summary>Writes down the keys of each frame while the frame runs (they are gone once it has ended).</summary>
    private sealed class KeyProbe : Component
    {
        public readonly List<string> Frames = new();
        protected override void Update() => Frames.Add(Seen(scene.Input));
    }

    /// <summary>
    /// Reads without taking, so the probe does not change what other components see. A frame
    /// without presses gives an empty string, not a missing entry.
    /// </summary>
    internal static string Seen(PointerInput input)
    {
        var keys = new List<string>();
        foreach (var k in All) if (k != Key.None && input.GetKeyDown(k)) keys.Add(k.ToString());
        return string.Join(",", keys);
    }

    public static TheoryData<PadButtons, Key> ButtonMeanings => new()
    {
        { PadButtons.A, Key.Enter },
        { PadButtons.B, Key.Escape },
        { PadButtons.Back, Key.Escape },
        { PadButtons.Start, Key.P },
        { PadButtons.LeftShoulder, Key.H },
        { PadButtons.RightShoulder, Key.C },
        { PadButtons.Y, Key.R },
        { PadButtons.DPadUp, Key.Up },
        { PadButtons.DPadDown, Key.Down },
        { PadButtons.DPadLeft, Key.Left },
        { PadButtons.DPadRight, Key.Right },
    };

    [Theory]
    [MemberData(nameof(ButtonMeanings))]
    public void A_button_gives_its_key_once_when_it_goes_down_and_not_while_held(PadButtons button, Key key)
    {
        // Up, down, held, up, down: the key appears at the second and fifth readings, where the
        // button changes from up to down.
        var seen = Frames(new[] { Pad(PadButtons.None), Pad(button), Pad(button), Pad(PadButtons.None), Pad(button) });
        Assert.Equal(new[] { "", key.ToString(), "", "", key.ToString() }, seen);
    }

    [Fact]
    public void Pad_keys_are_marked_as_the_pad_s()
    {
        var t = new TestScene();
        var state = new InputState();
        Assert.False(t.Scene.Input.KeysUsed);
        state.UpdatePad(Pad(PadButtons.A), 1f / 60f, t.Scene.Input);
        t.Frames(1);
        // The source is still readable after the frame, unlike the presses themselves, and a later
        // key from elsewhere replaces it.
        Assert.Equal(KeySource.Pad, t.Scene.Input.LastKeySource);
        Assert.True(t.Scene.Input.KeysUsed);
        t.Scene.Input.KeyDown(Key.Space);
        t.Frames(1);
        Assert.Equal(KeySource.Keyboard, t.Scene.Input.LastKeySource);
    }

    [Fact]
    public void A_button_held_from_before_the_pad_was_seen_counts_when_it_connects()
    {
        // A disconnected reading counts as no buttons held, so A in the first connected one is a
        // change from up to down; the next reading is merely a hold.
        var seen = Frames(new[] { PadState.Disconnected, Pad(PadButtons.A), Pad(PadButtons.A) });
        Assert.Equal(new[] { "", "Enter", "" }, seen);
    }

    public static TheoryData<float, float, Key> Leans => new()
    {
        { 0.9f, 0.1f, Key.Right },
        { -0.6f, 0.2f, Key.Left },
        { 0.2f, 0.8f, Key.Up },   // y up, as pads report it
        { 0.1f, -0.7f, Key.Down },
        { 0.4f, 0.3f, Key.None }, // within the dead zone
    };

    [Theory]
    [MemberData(nameof(Leans))]
    public void The_stick_leaning_past_the_threshold_is_its_stronger_axis(float x, float y, Key expected)
    {
        // The axis with the larger absolute value wins and its sign picks the side: (-0.6, 0.2)
        // gives Left. At (0.4, 0.3) neither axis is far enough out, so the result is `Key.None`.
        Assert.Equal(expected, PadMapping.Direction(Pad(PadButtons.None, x, y)));
    }

    [Fact]
    public void A_stick_near_the_threshold_does_not_chatter()
    {
        // 0.55 presses, 0.45 stays held (above the release line), 0.3 lets go, 0.45 again is no new press.
        var seen = Frames(new[] { 0.55f, 0.45f, 0.4f, 0.3f, 0.45f, 0.6f }.Select(x => Pad(PadButtons.None, x)));
        // The six readings span only 0.1 s, too short for a held direction to repeat, so the
        // second "Right" must be a new press.
        Assert.Equal(new[] { "Right", "", "", "", "", "Right" }, seen);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_delay_at_a_steady_rate()
    {
        const float dt = 0.05f;
        // Rounding before the cast matters: a quotient just under 20 would be cut to 19 and lose
        // the last frame.
        int frames = (int)MathF.Round(1.0f / dt);
        var seen = Frames(Enumerable.Repeat(Pad(PadButtons.DPadDown), frames), dt);
        // Turns frame indexes into times, so index 3 becomes 0.15 s. Rounding to two decimals lets
        // both lists be compared exactly.
        var times = seen.Select((s, i) => (s, t: i * dt)).Where(p => p.s == "Down").Select(p => MathF.Round(p.t, 2)).ToArray();
        // The press at 0, then at the delay and every interval after it, up to 0.95 s.
        var expected = new List<float> { 0f };
        // A repeat can only show in the first frame at or after its due time, so that time is
        // rounded up to a whole frame: with 0.05 s frames, one due at 0.42 s would show at 0.45 s.
        // The 1e-4 margins keep float error from pushing an exact multiple to the next frame or
        // dropping the last repeat.
        for (float t = InputState.RepeatDelay; t <= (frames - 1) * dt + 1e-4f; t += InputState.RepeatInterval)
            expected.Add(MathF.Round(MathF.Ceiling(t / dt - 1e-4f) * dt, 2));
        Assert.Equal(expected.ToArray(), times);
    }

    [Fact]
    public void Held_keyboard_keys_count_once_and_arrows_repeat()
    {
        var t = new TestScene();
        var state = new InputState();
        var probe = new GameObject("probe").AddComponent<KeyProbe>();
        t.Frames(1);
        probe.Frames.Clear();
        ulong enter = InputState.Bit(Key.Enter), left = InputState.Bit(Key.Left);
        // Each value is the full set of keys held at that reading. The 0 releases Enter, which
        // makes it a new press in the fourth reading; held through the fifth and sixth, it does
        // not repeat as Left does.
        foreach (var held in new[] { enter, enter, 0UL, enter | left, enter | left, enter | left })
        {
            // Repeat timing follows the 0.25 s passed here, not the length of the scene's frame
            // below.
            state.UpdateKeys(held, 0.25f, t.Scene.Input);
            t.Frames(1);
        }
        // Left held for a second reading (0.25 s) has not reached the repeat delay; at the third (0.5 s) it has.
        Assert.Equal(new[] { "Enter", "", "", "Enter,Left", "", "Left" }, probe.Frames);
    }

    [Fact]
    public void A_taken_key_is_gone_for_everyone_after_in_the_frame_and_the_key_of_the_next_frame_is_not()
    {
        var t = new TestScene();
        var input = t.Scene.Input;
        input.KeyDown(Key.Escape);
        input.KeyDown(Key.Escape);
        // The taker is added before the reader, and the test relies on it updating first: it takes
        // one of the two presses and leaves one to be seen.
        var taker = new GameObject("taker").AddComponent<Taker>();
        var reader = new GameObject("reader").AddComponent<Reader>();
        t.Frames(1);
        Assert.Equal(1, taker.Taken);
        Assert.Equal(1, reader.Seen); // the second Escape of the frame is still there for the next reader
        t.Frames(1);
        // The press nobody took ended with its frame; had it been kept, the taker would have
        // counted 2.
        Assert.Equal(1, taker.Taken);
    }

    [Fact]
    public void Hovering_points_without_pressing_and_a_held_pointer_does_not_hover()
    {
        var t = new TestScene();
        var input = t.Scene.Input;
        input.PointerHoverWorld(new Vector2(1f, 2f));
        t.Frames(1);
        Assert.False(input.HoveredThisFrame); // read after the frame has ended
        var probe = new GameObject("probe").AddComponent<HoverProbe>();
        // The earlier hover ended with its frame, so it is sent again for the probe, which did not
        // exist then.
        input.PointerHoverWorld(new Vector2(1f, 2f));
        t.Frames(1);
        Assert.Equal(new Vector2(1f, 2f), probe.Last);
        Assert.False(input.IsHeld);

        input.PointerDownWorld(Vector2.Zero);
        input.PointerHoverWorld(new Vector2(3f, 3f));
        t.Frames(1);
        // The hover at (3, 3) came while the pointer was down and was ignored, so the probe keeps
        // its earlier point.
        Assert.Equal(new Vector2(1f, 2f), probe.Last);
    }

    private sealed class Taker : Component
    {
        public int Taken;
        protected override void Update() { if (scene.Input.TakeKeyDown(Key.Escape)) Taken++; }
    }

    private sealed class Reader : Component
    {
        public int Seen;
        protected override void Update() { if (scene.Input.GetKeyDown(Key.Escape)) Seen++; }
    }

    private sealed class HoverProbe : Component
    {
        public Vector2? Last;
        protected override void Update() { if (scene.Input.HoveredThisFrame) Last = scene.Input.HoverWorld; }
    }
}
