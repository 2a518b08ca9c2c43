using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillex.Engine;

namespace Quillex.Desktop.Input;

/// <summary>
/// Watches SDL's event stream as events arrive, instead of polling the mouse once per frame: a
/// press and release that fall inside one frame (a quick click, a touchpad tap) would otherwise
/// be lost. Every press, drag and release is queued into the scene's pointer input, which hands
/// them out in order at the start of the next frame.
/// </summary>
public sealed unsafe class SdlInputWatch : IDisposable
{
    // SDL calls back into a static function; one window per process, so one watch.
    private static SdlInputWatch? _active;

    private readonly PointerInput _input;
    private volatile bool _fullScreenRequested;
    private volatile bool _repaint;
    private long _presses, _lastPressAt;

    public SdlInputWatch(PointerInput input) => _input = input;

    public SdlEventDecoder Decoder { get; } = new();

    /// <summary>True once F11 went down; reading it clears it.</summary>
    public bool TakeFullScreenRequest()
    {
        if (!_fullScreenRequested) return false;
        _fullScreenRequested = false;
        return true;
    }

    /// <summary>True once the window was shown, exposed, moved or resized since the last call; reading it clears it.</summary>
    public bool TakeRepaintRequest()
    {
        if (!_repaint) return false;
        _repaint = false;
        return true;
    }

    /// <summary>Presses, releases and keys fed in so far (pointing moves do not count).</summary>
    public long Presses => Interlocked.Read(ref _presses);

    /// <summary>The <see cref="System.Diagnostics.Stopwatch"/> time the latest press, release or key came in.</summary>
    public long LastPressAt => Interlocked.Read(ref _lastPressAt);

    /// <summary>Starts watching; false (and nothing watched) when this SDL cannot be reached.</summary>
    public bool Start(EngineLog log)
    {
        try
        {
            _active = this;
            Sdl.AddEventWatch(&OnEvent, IntPtr.Zero);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _active = null;
            log.Warning($"input: cannot watch SDL events ({ex.GetType().Name}); reading the mouse once per frame instead");
            return false;
        }
    }

    public void Dispose()
    {
        if (_active != this) return;
        try { Sdl.DelEventWatch(&OnEvent, IntPtr.Zero); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
        _active = null;
    }

    /// <summary>Feeds one decoded input to the scene (also the way tests and the polling fallback come in).</summary>
    public void Apply(RawInput raw)
    {
        if (raw.Kind is RawInputKind.PointerDown or RawInputKind.PointerUp or RawInputKind.Escape or RawInputKind.Key)
        {
            Interlocked.Exchange(ref _lastPressAt, System.Diagnostics.Stopwatch.GetTimestamp());
            Interlocked.Increment(ref _presses);
        }
        switch (raw.Kind)
        {
            case RawInputKind.PointerDown: _input.PointerDown(new Vector2(raw.X, raw.Y)); break;
            case RawInputKind.PointerMove: _input.PointerMove(new Vector2(raw.X, raw.Y)); break;
            case RawInputKind.PointerUp: _input.PointerUp(new Vector2(raw.X, raw.Y)); break;
            case RawInputKind.PointerHover: _input.PointerHover(new Vector2(raw.X, raw.Y)); break;
            case RawInputKind.Escape: _input.KeyDown(Key.Escape); break;
            case RawInputKind.Key: _input.KeyDown(raw.Key); break;
            case RawInputKind.ToggleFullScreen: _fullScreenRequested = true; break;
            case RawInputKind.Text: _input.TypeText(raw.Text ?? ""); break;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        var watch = _active;
        if (watch == null || sdlEvent == IntPtr.Zero) return 0;
        try
        {
            var e = new ReadOnlySpan<byte>((void*)sdlEvent, SdlEventDecoder.EventSize);
            if (SdlEventDecoder.NeedsRepaint(e)) watch._repaint = true;
            watch.Apply(watch.Decoder.Decode(e));
        }
        catch (Exception)
        {
            // An exception must never unwind into SDL's C code; a dropped event is the lesser harm.
        }
        return 1;
    }
}
