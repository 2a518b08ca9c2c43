namespace Quillex.Desktop.Hosting;

/// <summary>
/// When the window's frames start and which of them may be shown. Frames are due at the display's
/// refresh rate (60 a second where the display does not say), on a fixed schedule, so a display
/// whose swap does not wait for the vertical blank never gets more pictures than it shows. A frame
/// that showed nothing new may be cut short by input, so a press on a still screen is answered at
/// once; after a frame that showed a picture the next one waits for its turn. An unfocused window
/// shows at most two pictures a second and a minimized one none; the frames themselves (the
/// scene's step) go on at the same rate in every state. Times are in seconds on any steady clock.
/// (Two, not ten: in software rendering one picture of the menu costs about 20 ms of CPU over all
/// of Mesa's threads, so ten a second would cost a sixth of what a plain 60-frame window does.)
/// </summary>
public sealed class FramePacer
{
    public const double DefaultRefreshRate = 60;

    /// <summary>The shortest time between two pictures of an unfocused window.</summary>
    public const double UnfocusedPicturePeriod = 0.5;

    private double _next = double.NaN;
    private double _lastPicture = double.NegativeInfinity;

    /// <param name="refreshRate">The display's refresh rate; anything outside 20..1000 counts as unknown.</param>
    /// <param name="wakeOnInput">Whether input may start a frame before its time (not with the virtual clock, whose game time follows the frame count).</param>
    /// <param name="catchUp">
    /// The virtual clock's frames are its game time: frames that fell behind (up to half a second)
    /// run back to back until the schedule is met again, as MonoGame's fixed step does.
    /// </param>
    public FramePacer(double refreshRate, bool wakeOnInput, bool catchUp = false)
    {
        RefreshRate = refreshRate is >= 20 and <= 1000 ? refreshRate : DefaultRefreshRate;
        Period = 1.0 / RefreshRate;
        WakeOnInput = wakeOnInput;
        _behindLimit = catchUp ? MaxCatchUp : Period;
    }

    /// <summary>How far behind the virtual clock's frames may fall and still be caught up with.</summary>
    public const double MaxCatchUp = 0.5;

    private readonly double _behindLimit;

    public double RefreshRate { get; }

    public double Period { get; }

    public bool WakeOnInput { get; }

    /// <summary>
    /// A frame starts. One on time keeps the schedule; one started early by input, or more than a
    /// frame late (half a second when catching up), starts it again from now.
    /// </summary>
    public void FrameStarts(double now)
    {
        if (double.IsNaN(_next) || now < _next - 0.0005 || now - _next >= _behindLimit) _next = now;
        _next += Period;
    }

    /// <summary>Whether the frame may show a picture: never while minimized, at most every half second while unfocused.</summary>
    public bool MayShow(double now, bool focused, bool minimized) =>
        !minimized && (focused || now - _lastPicture >= UnfocusedPicturePeriod - Period / 2);

    /// <summary>The frame showed a picture.</summary>
    public void Shown(double now) => _lastPicture = now;

    /// <summary>How long to wait after a frame, and whether input may end the wait (only after a frame that showed nothing).</summary>
    public (double Seconds, bool InputWakes) After(double now, bool shown) =>
        (Math.Max(0, _next - now), WakeOnInput && !shown);
}
