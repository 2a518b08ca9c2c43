using System.Diagnostics;
using System.Globalization;

namespace Quillex.Desktop.Hosting;

/// <summary>
/// With --frame-stats: a line a second of how many frames ran and how many of them showed a
/// picture, and a line for every frame that took a press, release or key, saying whether a picture
/// answered it in that very frame.
/// <code>
/// frames: second 4: 60 frames, 0 pictures, focused
/// frames: press answered in the frame that took it, picture presented 1.9 ms after the press came in, at UNIX-MS 1767205000123.456
/// frames: press taken, nothing on the screen changed
/// </code>
/// </summary>
public sealed class FrameTally
{
    private readonly TextWriter _out;
    private long _secondStart = -1;
    private int _second, _frames, _pictures;

    public FrameTally(TextWriter output) => _out = output;

    public void Frame(long now, bool shown, bool tookPress, bool focused, bool hidden)
    {
        if (_secondStart < 0) _secondStart = now;
        _frames++;
        if (shown) _pictures++;
        if (tookPress && !shown) _out.WriteLine("frames: press taken, nothing on the screen changed");
        if (Stopwatch.GetElapsedTime(_secondStart, now).TotalSeconds < 1) return;
        _second++;
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames: second {_second}: {_frames} frames, {_pictures} pictures, {(hidden ? "minimized" : focused ? "focused" : "unfocused")}"));
        _secondStart += Stopwatch.Frequency;
        if (now - _secondStart >= Stopwatch.Frequency) _secondStart = now;
        _frames = _pictures = 0;
    }

    /// <summary>The picture of a frame that took a press is on the screen.</summary>
    public void Presented(long now, long pressAt)
    {
        double unixMs = (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames: press answered in the frame that took it, picture presented {Stopwatch.GetElapsedTime(pressAt, now).TotalMilliseconds:0.0} ms after the press came in, at UNIX-MS {unixMs:0.000}"));
    }
}
