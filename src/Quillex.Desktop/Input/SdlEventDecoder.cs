using System.Buffers.Binary;

namespace Quillex.Desktop.Input;

public enum RawInputKind { None, PointerDown, PointerMove, PointerUp, Escape, ToggleFullScreen }

/// <summary>One input the window cares about, decoded from an SDL event; positions in window pixels.</summary>
public readonly record struct RawInput(RawInputKind Kind, float X, float Y);

/// <summary>
/// Turns raw SDL events into pointer and key inputs. The left mouse button and the first finger on
/// a touch screen are one pointer: a second finger is ignored until the first lifts, and the mouse
/// events SDL makes up from touches are dropped because the touches themselves are read.
/// Offsets are those of SDL 2's event structures (x86-64 and every other 64-bit target alike).
/// </summary>
public sealed class SdlEventDecoder
{
    public const uint KeyDownEvent = 0x300;
    public const uint MouseMotionEvent = 0x400;
    public const uint MouseButtonDownEvent = 0x401;
    public const uint MouseButtonUpEvent = 0x402;
    public const uint FingerDownEvent = 0x700;
    public const uint FingerUpEvent = 0x701;
    public const uint FingerMotionEvent = 0x702;

    public const uint TouchMouseId = 0xFFFFFFFF;   // mouse events SDL synthesises from touches
    public const long MouseTouchId = -1;           // touch events SDL synthesises from the mouse
    public const int KeyEscape = 27;
    public const int KeyF11 = 0x40000044;
    public const int EventSize = 56;

    private long? _finger;
    private bool _mouseHeld;

    /// <summary>Client size in pixels, for touch positions (SDL gives those as 0..1 of the window).</summary>
    public volatile int ClientWidth = 1, ClientHeight = 1;

    public RawInput Decode(ReadOnlySpan<byte> e)
    {
        if (e.Length < 32) return default;
        uint type = BinaryPrimitives.ReadUInt32LittleEndian(e);
        switch (type)
        {
            case MouseButtonDownEvent:
            case MouseButtonUpEvent:
            {
                if (BinaryPrimitives.ReadUInt32LittleEndian(e[12..]) == TouchMouseId || e[16] != 1) return default;
                float x = BinaryPrimitives.ReadInt32LittleEndian(e[20..]), y = BinaryPrimitives.ReadInt32LittleEndian(e[24..]);
                if (type == MouseButtonDownEvent)
                {
                    _mouseHeld = true;
                    return new RawInput(RawInputKind.PointerDown, x, y);
                }
                _mouseHeld = false;
                return new RawInput(RawInputKind.PointerUp, x, y);
            }
            case MouseMotionEvent:
            {
                if (BinaryPrimitives.ReadUInt32LittleEndian(e[12..]) == TouchMouseId || !_mouseHeld) return default;
                return new RawInput(RawInputKind.PointerMove, BinaryPrimitives.ReadInt32LittleEndian(e[20..]), BinaryPrimitives.ReadInt32LittleEndian(e[24..]));
            }
            case FingerDownEvent:
            case FingerUpEvent:
            case FingerMotionEvent:
            {
                long touch = BinaryPrimitives.ReadInt64LittleEndian(e[8..]);
                if (touch == MouseTouchId) return default;
                long finger = BinaryPrimitives.ReadInt64LittleEndian(e[16..]);
                float x = BinaryPrimitives.ReadSingleLittleEndian(e[24..]) * ClientWidth;
                float y = BinaryPrimitives.ReadSingleLittleEndian(e[28..]) * ClientHeight;
                if (type == FingerDownEvent)
                {
                    if (_finger.HasValue) return default;
                    _finger = finger;
                    return new RawInput(RawInputKind.PointerDown, x, y);
                }
                if (_finger != finger) return default;
                if (type == FingerUpEvent)
                {
                    _finger = null;
                    return new RawInput(RawInputKind.PointerUp, x, y);
                }
                return new RawInput(RawInputKind.PointerMove, x, y);
            }
            case KeyDownEvent:
            {
                if (e[13] != 0) return default; // auto-repeat
                int sym = BinaryPrimitives.ReadInt32LittleEndian(e[20..]);
                if (sym == KeyEscape) return new RawInput(RawInputKind.Escape, 0, 0);
                if (sym == KeyF11) return new RawInput(RawInputKind.ToggleFullScreen, 0, 0);
                return default;
            }
        }
        return default;
    }
}
