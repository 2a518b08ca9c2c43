using Quillex.Game;

namespace Quillex.Desktop.Hosting;

/// <summary>
/// Everything the command line asked for: the game's own start options plus the window's aids for
/// tests and measurements, which the game never sees.
/// </summary>
public sealed class HostOptions
{
    public GameOptions Game { get; } = new();

    /// <summary>Back-buffer pictures to save, each at the first frame whose game time reaches its second.</summary>
    public List<ScreenshotRequest> Screenshots { get; } = new();

    /// <summary>Game time in seconds after which the window closes itself; null keeps it open.</summary>
    public double? QuitAfter { get; set; }

    /// <summary>Step exactly 1/60 s of game time per frame, whatever the wall clock does.</summary>
    public bool FixedStep { get; set; }

    /// <summary>Run this many frames as fast as possible, print the window's cost per frame and exit.</summary>
    public int? BenchFrames { get; set; }

    /// <summary>With <see cref="BenchFrames"/>: a file that receives the quads of the last frame, for the bare benchmark window to copy.</summary>
    public string? BenchQuads { get; set; }

    /// <summary>Time every frame of the run (after the first 60 of the page) and print the costs when the window closes.</summary>
    public bool FrameStats { get; set; }

    /// <summary>Client size to open with instead of the default (tests of letterboxing).</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    /// <summary>Print the wall clock once the first frame is on the screen, then close (start-up timing).</summary>
    public bool ReportStart { get; set; }

    /// <summary>A game's record file to watch played out (docs/records.md).</summary>
    public string? ReplayPath { get; set; }

    /// <summary>With <see cref="ReplayPath"/>: no window, only whether the record holds up (<see cref="ReplayCheck"/>).</summary>
    public bool ReplayVerify { get; set; }

    public bool ShowHelp { get; set; }

    public bool ShowVersion { get; set; }
}

public readonly record struct ScreenshotRequest(double AtSeconds, string Path);
