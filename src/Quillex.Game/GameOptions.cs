namespace Quillex.Game;

/// <summary>What the program was started with; the window fills it from its command line, tests by hand.</summary>
public sealed class GameOptions
{
    /// <summary>Where settings, caches and the local leaderboard live (default: the XDG data home).</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Seed of the one random source; a whole game replays with the same seed.</summary>
    public int? Seed { get; set; }

    /// <summary>Print one line per game event to standard output.</summary>
    public bool Trace { get; set; }

    /// <summary>Let the game play itself level after level.</summary>
    public bool Autoplay { get; set; }

    /// <summary>Base URL of the configuration server (http or https only).</summary>
    public string? ServerUrl { get; set; }

    /// <summary>Debug mode: debug log lines, stored settings cleared at start, host calls skipped.</summary>
    public bool Debug { get; set; }

    /// <summary>Start on the demonstration scene instead of the game.</summary>
    public bool Demo { get; set; }

    /// <summary>Start on the scene of curved score flights and trails instead of the game.</summary>
    public bool Flights { get; set; }

    /// <summary>The UTC day whose daily puzzle opens as soon as the game starts (the menu follows when it ends).</summary>
    public DateOnly? Daily { get; set; }

    /// <summary>A game's record to watch on the board as soon as the game starts (the menu follows when it is left).</summary>
    public GameRecord? Watch { get; set; }

    /// <summary>The data folder cannot be written: the game plays, and the menu says that nothing will be kept.</summary>
    public bool ProgressNotKept { get; set; }

    /// <summary>Start on a board page in play with these nine rows of colour digits (0-5, '.' empty).</summary>
    public IReadOnlyList<string>? Board { get; set; }
}
