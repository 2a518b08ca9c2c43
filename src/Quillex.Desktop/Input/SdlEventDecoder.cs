using System.Buffers.Binary;
using Quillex.Engine;

namespace Quillex.Desktop.Input;

public enum RawInputKind { None, PointerDown, PointerMove, PointerUp, Escape, ToggleFullScreen, Key, PointerHover, Text }

/// <summary>
/// One input the window cares about, decoded from an SDL event; positions in window pixels, the
/// key for <see cref="RawInputKind.Key"/>, the text typed for <see cref="RawInputKind.Text"/>
/// ('\b' for a Backspace).
/// </summary>
public readonly record struct RawInput(RawInputKind Kind, float X, float Y, Key Key = Key.None, string? Text = null);

/// <summary>
/// Turns raw SDL events into pointer and key inputs. The left mouse button and the first finger on
/// a touch screen are one pointer: a second finger is ignored until the first lifts, and the mouse
/// events SDL makes up from touches are dropped because the touches themselves are read.
/// Offsets are those of SDL 2's event structures (x86-64 and every other 64-bit target alike).
/// </summary>
public sealed class SdlEventDecoder
{
    public const uint WindowEvent = 0x200;
    public const uint KeyDownEvent = 0x300;
    public const uint TextInputEvent = 0x303;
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
    public const int KeyReturn = 13, KeyTab = 9, KeySpace = 32, KeyBackspace = 8;

    /// <summary>Where SDL_TextInputEvent keeps its text: up to 32 bytes of UTF-8, ended by a NUL.</summary>
    public const int TextOffset = 12, TextBytes = 32;
    public const int KeyRight = 0x4000004F, KeyLeft = 0x40000050, KeyDown = 0x40000051, KeyUp = 0x40000052;
    public const int KeyPadEnter = 0x40000058;
    public const int ShiftMask = 0x0003;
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
                if (BinaryPrimitives.ReadUInt32LittleEndian(e[12..]) == TouchMouseId) return default;
                // With no button held the mouse only points (the board's cursor follows it).
                return new RawInput(_mouseHeld ? RawInputKind.PointerMove : RawInputKind.PointerHover, BinaryPrimitives.ReadInt32LittleEndian(e[20..]), BinaryPrimitives.ReadInt32LittleEndian(e[24..]));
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
                bool repeat = e[13] != 0;
                int sym = BinaryPrimitives.ReadInt32LittleEndian(e[20..]);
                int mod = BinaryPrimitives.ReadUInt16LittleEndian(e[24..]);
                // Backspace edits typed text (held, it repeats); it is no key of the game's.
                if (sym == KeyBackspace) return new RawInput(RawInputKind.Text, 0, 0, Text: "\b");
                var key = GameKey(sym, (mod & ShiftMask) != 0);
                // A held arrow repeats at the system's rate, as in any list; other keys count once.
                if (repeat && key is not (Key.Left or Key.Right or Key.Up or Key.Down)) return default;
                if (sym == KeyEscape) return new RawInput(RawInputKind.Escape, 0, 0);
                if (sym == KeyF11) return new RawInput(RawInputKind.ToggleFullScreen, 0, 0);
                return key == Key.None ? default : new RawInput(RawInputKind.Key, 0, 0, key);
            }
            case TextInputEvent:
            {
                var bytes = e.Slice(TextOffset, Math.Min(TextBytes, e.Length - TextOffset));
                int end = bytes.IndexOf((byte)0);
                if (end < 0) end = bytes.Length;
                return end == 0 ? default : new RawInput(RawInputKind.Text, 0, 0, Text: System.Text.Encoding.UTF8.GetString(bytes[..end]));
            }
        }
        return default;
    }

    // SDL_WINDOWEVENT kinds after which the window's picture must be drawn again.
    private const byte Shown = 1, Exposed = 3, Moved = 4, Resized = 5, SizeChanged = 6, Maximized = 8, Restored = 9;

    /// <summary>
    /// Whether the event leaves the window's picture to be drawn again: shown, exposed, moved,
    /// resized, maximized or restored (an X server without a compositor keeps nothing of a window
    /// that was covered or unmapped).
    /// </summary>
    public static bool NeedsRepaint(ReadOnlySpan<byte> e) =>
        e.Length >= 16 && BinaryPrimitives.ReadUInt32LittleEndian(e) == WindowEvent
        && e[12] is Shown or Exposed or Moved or Resized or SizeChanged or Maximized or Restored;

    /// <summary>The game's key for an SDL key code (letters come lower case); none for the keys the game does not use.</summary>
    public static Key GameKey(int sym, bool shift) => sym switch
    {
        KeyReturn or KeyPadEnter => Key.Enter,
        KeySpace => Key.Space,
        KeyTab => shift ? Key.BackTab : Key.Tab,
        KeyLeft => Key.Left,
        KeyRight => Key.Right,
        KeyUp => Key.Up,
        KeyDown => Key.Down,
        'h' => Key.H,
        'c' => Key.C,
        'r' => Key.R,
        'p' => Key.P,
        _ => Key.None,
    };
}
