/*
 * Checks how SdlEventDecoder turns raw SDL event bytes into RawInput values. The helpers at the
 * top build event buffers by hand, writing little-endian fields at the offsets of SDL's structs
 * and leaving the rest zero. The decoder remembers a held button or finger between calls, so the
 * pointer tests feed one instance a sequence whose order matters. The key and text tests use a
 * fresh decoder for each event.
 */
using System.Buffers.Binary;
using Quillex.Desktop;

namespace Quillex.Desktop.Tests;

public class SdlEventDecoderTests
{
    /// <summary>
    /// Byte 16 is the button number, where 1 is left, and byte 17 its pressed state. The which
    /// field names the mouse; passing TouchMouseId marks the event as one that SDL made from a
    /// touch.
    /// </summary>
    private static byte[] MouseButton(uint type, byte button, int x, int y, uint which = 0)
    {
        var e = new byte[SdlEventDecoder.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, type);
        BinaryPrimitives.WriteUInt32LittleEndian(e.AsSpan(12), which);
        e[16] = button;
        e[17] = (byte)(type == SdlEventDecoder.MouseButtonDownEvent ? 1 : 0);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), x);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(24), y);
        return e;
    }

    /// <summary>
    /// SDL's button mask at byte 16 is left zero, even for motion during a drag. The decoder
    /// therefore has to know from the earlier button event that the button is down.
    /// </summary>
    private static byte[] MouseMotion(int x, int y, uint which = 0)
    {
        var e = new byte[SdlEventDecoder.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, SdlEventDecoder.MouseMotionEvent);
        BinaryPrimitives.WriteUInt32LittleEndian(e.AsSpan(12), which);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), x);
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(24), y);
        return e;
    }

    /// <summary>
    /// The position is a fraction of the window from 0 to 1, not pixels. The default touch device
    /// id only has to differ from MouseTouchId, which marks touches made up from the mouse.
    /// </summary>
    private static byte[] Finger(uint type, long finger, float x, float y, long touch = 7)
    {
        var e = new byte[SdlEventDecoder.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, type);
        BinaryPrimitives.WriteInt64LittleEndian(e.AsSpan(8), touch);
        BinaryPrimitives.WriteInt64LittleEndian(e.AsSpan(16), finger);
        BinaryPrimitives.WriteSingleLittleEndian(e.AsSpan(24), x);
        BinaryPrimitives.WriteSingleLittleEndian(e.AsSpan(28), y);
        return e;
    }

    /// <summary>
    /// Byte 12 is the pressed state and byte 13 the auto-repeat flag. The scancode at byte 16 stays
    /// zero, so keys have to be recognised by the sym at byte 20.
    /// </summary>
    private static byte[] Key(int sym, byte repeat = 0, ushort mod = 0)
    {
        var e = new byte[SdlEventDecoder.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, SdlEventDecoder.KeyDownEvent);
        e[12] = 1;
        e[13] = repeat;
        BinaryPrimitives.WriteInt32LittleEndian(e.AsSpan(20), sym);
        BinaryPrimitives.WriteUInt16LittleEndian(e.AsSpan(24), mod);
        return e;
    }

    [Fact]
    public void A_quick_left_click_gives_a_press_and_a_release_at_its_pixel()
    {
        var d = new SdlEventDecoder();
        Assert.Equal(new RawInput(RawInputKind.PointerDown, 240, 600), d.Decode(MouseButton(SdlEventDecoder.MouseButtonDownEvent, 1, 240, 600)));
        Assert.Equal(new RawInput(RawInputKind.PointerUp, 241, 602), d.Decode(MouseButton(SdlEventDecoder.MouseButtonUpEvent, 1, 241, 602)));
    }

    /// <summary>
    /// The same kind of motion event is sent before, during and after the press, so only the
    /// remembered button state can change the result.
    /// </summary>
    [Fact]
    public void Motion_is_a_drag_only_while_the_button_is_held_and_otherwise_only_points()
    {
        var d = new SdlEventDecoder();
        Assert.Equal(new RawInput(RawInputKind.PointerHover, 10, 10), d.Decode(MouseMotion(10, 10)));
        d.Decode(MouseButton(SdlEventDecoder.MouseButtonDownEvent, 1, 10, 10));
        Assert.Equal(new RawInput(RawInputKind.PointerMove, 30, 40), d.Decode(MouseMotion(30, 40)));
        d.Decode(MouseButton(SdlEventDecoder.MouseButtonUpEvent, 1, 30, 40));
        Assert.Equal(new RawInput(RawInputKind.PointerHover, 50, 50), d.Decode(MouseMotion(50, 50)));
        // The mouse SDL makes up from a touch neither drags nor points.
        Assert.Equal(RawInputKind.None, d.Decode(MouseMotion(60, 60, SdlEventDecoder.TouchMouseId)).Kind);
    }

    [Theory]
    [InlineData(3)] // right button
    [InlineData(2)] // middle button
    public void Other_buttons_are_not_the_pointer(byte button)
    {
        var d = new SdlEventDecoder();
        Assert.Equal(RawInputKind.None, d.Decode(MouseButton(SdlEventDecoder.MouseButtonDownEvent, button, 5, 5)).Kind);
    }

    /// <summary>
    /// SDL can report one touch as a finger and a mouse event, or one click as both. Dropping the
    /// made-up twin on each side keeps one gesture from pressing twice.
    /// </summary>
    [Fact]
    public void Mouse_events_made_up_from_touches_are_dropped_because_the_touches_are_read()
    {
        var d = new SdlEventDecoder();
        Assert.Equal(RawInputKind.None, d.Decode(MouseButton(SdlEventDecoder.MouseButtonDownEvent, 1, 5, 5, SdlEventDecoder.TouchMouseId)).Kind);
        Assert.Equal(RawInputKind.None, d.Decode(Finger(SdlEventDecoder.FingerDownEvent, 1, 0.5f, 0.5f, SdlEventDecoder.MouseTouchId)).Kind);
    }

    [Fact]
    public void The_first_finger_is_the_pointer_in_window_pixels()
    {
        // The client size scales the fractions: 0.5 of 480 is 240 and 0.25 of 800 is 200. Without
        // it a finger position could not become a pixel.
        var d = new SdlEventDecoder { ClientWidth = 480, ClientHeight = 800 };
        Assert.Equal(new RawInput(RawInputKind.PointerDown, 240, 200), d.Decode(Finger(SdlEventDecoder.FingerDownEvent, 11, 0.5f, 0.25f)));
        // A second finger while the first is down is ignored, also when it lifts.
        Assert.Equal(RawInputKind.None, d.Decode(Finger(SdlEventDecoder.FingerDownEvent, 12, 0.1f, 0.1f)).Kind);
        // If this lift counted, the first finger's drag would end early and the move below would
        // no longer be a PointerMove.
        Assert.Equal(RawInputKind.None, d.Decode(Finger(SdlEventDecoder.FingerUpEvent, 12, 0.1f, 0.1f)).Kind);
        Assert.Equal(new RawInput(RawInputKind.PointerMove, 120, 400), d.Decode(Finger(SdlEventDecoder.FingerMotionEvent, 11, 0.25f, 0.5f)));
        Assert.Equal(new RawInput(RawInputKind.PointerUp, 120, 400), d.Decode(Finger(SdlEventDecoder.FingerUpEvent, 11, 0.25f, 0.5f)));
        // Now another finger may take over.
        Assert.Equal(RawInputKind.PointerDown, d.Decode(Finger(SdlEventDecoder.FingerDownEvent, 12, 0.1f, 0.1f)).Kind);
    }

    /// <summary>
    /// These keys act on the window and come back as their own kinds, while a key with no meaning
    /// here, such as 'a', gives None.
    /// </summary>
    [Theory]
    [InlineData(SdlEventDecoder.KeyEscape, 0, RawInputKind.Escape)]
    [InlineData(SdlEventDecoder.KeyF11, 0, RawInputKind.ToggleFullScreen)]
    [InlineData(SdlEventDecoder.KeyEscape, 1, RawInputKind.None)]   // held down: auto-repeat is not a new press
    [InlineData((int)'a', 0, RawInputKind.None)]
    public void Keys_the_window_answers(int sym, byte repeat, RawInputKind expected)
    {
        Assert.Equal(expected, new SdlEventDecoder().Decode(Key(sym, repeat)).Kind);
    }

    /// <summary>
    /// Repeat is treated by key: a held arrow keeps arriving, but a held Enter or letter gives
    /// nothing after its first press. Either Shift bit in mod turns Tab into BackTab.
    /// </summary>
    [Theory]
    [InlineData(SdlEventDecoder.KeyReturn, 0, 0, Quillex.Engine.Input.Key.Enter)]
    [InlineData(SdlEventDecoder.KeyPadEnter, 0, 0, Quillex.Engine.Input.Key.Enter)]
    [InlineData(SdlEventDecoder.KeySpace, 0, 0, Quillex.Engine.Input.Key.Space)]
    [InlineData(SdlEventDecoder.KeyTab, 0, 0, Quillex.Engine.Input.Key.Tab)]
    [InlineData(SdlEventDecoder.KeyTab, 0, 0x0001, Quillex.Engine.Input.Key.BackTab)] // left Shift
    [InlineData(SdlEventDecoder.KeyTab, 0, 0x0002, Quillex.Engine.Input.Key.BackTab)] // right Shift
    [InlineData(SdlEventDecoder.KeyLeft, 0, 0, Quillex.Engine.Input.Key.Left)]
    [InlineData(SdlEventDecoder.KeyRight, 1, 0, Quillex.Engine.Input.Key.Right)]   // a held arrow repeats
    [InlineData(SdlEventDecoder.KeyUp, 0, 0, Quillex.Engine.Input.Key.Up)]
    [InlineData(SdlEventDecoder.KeyDown, 0, 0, Quillex.Engine.Input.Key.Down)]
    [InlineData((int)'h', 0, 0, Quillex.Engine.Input.Key.H)]
    [InlineData((int)'c', 0, 0, Quillex.Engine.Input.Key.C)]
    [InlineData((int)'r', 0, 0, Quillex.Engine.Input.Key.R)]
    [InlineData((int)'p', 0, 0, Quillex.Engine.Input.Key.P)]
    [InlineData(SdlEventDecoder.KeyReturn, 1, 0, Quillex.Engine.Input.Key.None)]   // a held Enter presses once
    [InlineData((int)'h', 1, 0, Quillex.Engine.Input.Key.None)]
    public void The_game_keys_are_decoded(int sym, byte repeat, ushort mod, Quillex.Engine.Input.Key expected)
    {
        var raw = new SdlEventDecoder().Decode(Key(sym, repeat, mod));
        // An ignored key must leave both the kind and the key at None, so a caller may test either
        // one.
        Assert.Equal(expected == Quillex.Engine.Input.Key.None ? RawInputKind.None : RawInputKind.Key, raw.Kind);
        Assert.Equal(expected, raw.Key);
    }

    /// <summary>An SDL_TEXTINPUT event carrying <paramref name="utf8"/> (at most 31 bytes, then its NUL).</summary>
    private static byte[] TextInput(byte[] utf8)
    {
        var e = new byte[SdlEventDecoder.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, SdlEventDecoder.TextInputEvent);
        // The buffer starts out zeroed, so the byte after the copied text is already the NUL that
        // ends it.
        utf8.CopyTo(e.AsSpan(SdlEventDecoder.TextOffset));
        return e;
    }

    /// <summary>
    /// The non-ASCII rows check that whole UTF-8 sequences are read: "Zoë" is four bytes and "李"
    /// three. Empty text has its NUL first and must give no input at all, with Text null rather
    /// than empty.
    /// </summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("Zoë", "Zoë")]
    [InlineData("李", "李")]
    [InlineData("", null)]
    public void Typed_text_is_decoded_as_text(string typed, string? expected)
    {
        var raw = new SdlEventDecoder().Decode(TextInput(System.Text.Encoding.UTF8.GetBytes(typed)));
        Assert.Equal(expected == null ? RawInputKind.None : RawInputKind.Text, raw.Kind);
        Assert.Equal(expected, raw.Text);
    }

    /// <summary>
    /// Backspace arrives as a key event but comes out as the text "\b", so a text field gets
    /// deletions in the same stream as letters. Unlike Enter, it also passes when repeated, so
    /// holding it keeps deleting.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)] // held, it repeats
    public void Backspace_is_typed_text_not_a_key(byte repeat)
    {
        var raw = new SdlEventDecoder().Decode(Key(SdlEventDecoder.KeyBackspace, repeat));
        Assert.Equal((RawInputKind.Text, "\b"), (raw.Kind, raw.Text));
    }

    [Fact]
    public void Short_or_unknown_events_are_ignored()
    {
        var d = new SdlEventDecoder();
        // Eight bytes end before the fields that the helpers fill from byte 8 onward, so the
        // decoder must check the length and answer None instead of reading past the end.
        Assert.Equal(RawInputKind.None, d.Decode(new byte[8]).Kind);
        var other = new byte[SdlEventDecoder.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(other, 0x200); // a window event
        Assert.Equal(RawInputKind.None, d.Decode(other).Kind);
    }
}
