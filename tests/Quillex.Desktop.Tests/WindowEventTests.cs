/*
 * Builds raw SDL event buffers byte by byte and checks for which of them
 * SdlEventDecoder.NeedsRepaint answers true.
 */
using System.Buffers.Binary;

namespace Quillex.Desktop.Tests;

public class WindowEventTests
{
    private static byte[] Event(uint type, byte kind)
    {
        // The type fills bytes 0 to 3 and a window event's kind is byte 12; the rest stays zero.
        var e = new byte[SdlEventDecoder.EventSize];
        BinaryPrimitives.WriteUInt32LittleEndian(e, type);
        e[12] = kind;
        return e;
    }

    [Theory]
    [InlineData(1, true)]    // shown
    [InlineData(2, false)]   // hidden: nothing to draw into
    [InlineData(3, true)]    // exposed
    [InlineData(4, true)]    // moved
    [InlineData(5, true)]    // resized
    [InlineData(6, true)]    // size changed
    [InlineData(7, false)]   // minimized
    [InlineData(8, true)]    // maximized
    [InlineData(9, true)]    // restored
    [InlineData(10, false)]  // the mouse came in
    [InlineData(12, false)]  // focus gained
    [InlineData(13, false)]  // focus lost
    public void The_window_events_after_which_the_picture_is_drawn_again(byte kind, bool repaint)
    {
        Assert.Equal(repaint, SdlEventDecoder.NeedsRepaint(Event(SdlEventDecoder.WindowEvent, kind)));
    }

    [Fact]
    public void Other_events_and_short_ones_ask_for_nothing()
    {
        // Kind 3 asks for a repaint in a window event, so here the type alone must refuse it;
        // below, 12 bytes end just before the kind at index 12.
        Assert.False(SdlEventDecoder.NeedsRepaint(Event(SdlEventDecoder.MouseMotionEvent, 3)));
        Assert.False(SdlEventDecoder.NeedsRepaint(Event(SdlEventDecoder.WindowEvent, 3).AsSpan(0, 12)));
    }
}
