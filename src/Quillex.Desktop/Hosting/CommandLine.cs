/*
 * Turns the argument list into one HostOptions in a single pass from left to right, or stops at
 * the first bad argument with a CommandLineException. Parse owns the index; an option that takes a
 * value calls Value, which moves that index on, and usually hands the text to a Parse helper that
 * checks it and names the option in its error. Rules that join two options are checked only after
 * the loop, when everything has been read. Numbers are read with the invariant culture, so a
 * command line means the same under every system language.
 */
using System.Globalization;
using Quillex.Game;

namespace Quillex.Desktop.Hosting;

/// <summary>A command line we cannot run with; the message says which argument and why.</summary>
public sealed class CommandLineException(string message) : Exception(message);

/// <summary>Reads the program's arguments. Unknown or malformed arguments are refused, never guessed at.</summary>
public static class CommandLine
{
    /// <summary>
    /// Nothing ties this text to the switch in Parse: an option added, renamed or removed there has
    /// to be changed here by hand as well.
    /// </summary>
    public const string Usage =
        """
        usage: Quillex [options]
          --data-dir DIR                 where settings and caches live (default: $XDG_DATA_HOME/quillex
                                         on Linux, %APPDATA%\Quillex on Windows, ~/Library/Application
                                         Support/Quillex on macOS)
          --seed N                       seed of the game's random numbers (the same presses replay the same game)
          --trace                        print one line per game event to standard output
          --autoplay                     let the game play itself
          --server URL                   configuration server (http or https)
          --debug                        debug mode (debug log lines, stored settings cleared at start)
          --demo                         show the demonstration scene instead of the game
          --flights                      show the curved score flights and trails instead of the game
          --board ROWS                   start on a board in play: nine rows of colour digits 0-5
                                         ('.' empty) separated by '/', top row first
          --replay FILE                  watch the game a record file holds played out (docs/records.md)
          --daily [YYYY-MM-DD]           play the daily puzzle of that UTC day (today's by default)
          --replay FILE --verify         no window: play the record through the rules and print one line,
                                         exit 0 valid, 1 not a legal game or not the one claimed, 2 unreadable
          --screenshot-after SECONDS PNG save the window's picture at that game time (repeatable)
          --quit-after SECONDS           close the window at that game time
          --fixed-step                   advance game time by exactly 1/60 s per frame
          --bench-frames N               draw N frames as fast as possible, print the cost per frame, exit
          --bench-quads FILE             with --bench-frames: write the last frame's quads to FILE
          --frame-stats                  print the cost per frame of the whole run when the window closes
          --window-size WxH              open with this client size instead of the default
          --report-start                 print the wall clock once the first frame is shown, then close
          --version                      print the game's version and exit
          --help                         this text

        Keys: arrows move the board cursor or the focus, Space/Enter press, Tab/Shift+Tab walk the
        buttons, Escape backs out or pauses, H hammer, C colour pan, R refresh, P pause, F11 fullscreen.
        A game pad plays too. Every key and pad button: docs/desktop.md, section "Keys and game pad".
        """;

    /// <summary>
    /// An option given twice keeps its last value, except --screenshot-after, which adds a request
    /// each time. --help and --version only set flags and reading goes on, so a bad argument after
    /// them still throws.
    /// </summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        // Value moves i on to the word it consumes, and i++ then steps past it. With "--seed 5
        // --trace", i goes from 0 to 1 inside Value and the loop resumes at 2.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--data-dir": o.Game.DataDirectory = ParseFolder(Value(args, ref i, a), a); break;
                // The minimum of int.MinValue switches the range check off, so negative seeds are
                // accepted.
                case "--seed": o.Game.Seed = ParseInt(Value(args, ref i, a), a, int.MinValue); break;
                case "--trace": o.Game.Trace = true; break;
                case "--autoplay": o.Game.Autoplay = true; break;
                case "--server": o.Game.ServerUrl = ParseServer(Value(args, ref i, a)); break;
                case "--debug": o.Game.Debug = true; break;
                case "--demo": o.Game.Demo = true; break;
                case "--flights": o.Game.Flights = true; break;
                case "--board": o.Game.Board = ParseBoard(Value(args, ref i, a), a); break;
                case "--replay": o.ReplayPath = Value(args, ref i, a); break;
                case "--daily":
                    // The day is optional: today's (UTC) when none follows.
                    if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        // The index moves before the parse, so args[i] in the message is the word
                        // just refused. Whatever follows without a leading "--" is taken as the
                        // day: "--daily -h" is an error about a day, not a call for help.
                        if (!DailyBoard.TryParseDate(args[++i], out var day)) throw new CommandLineException($"--daily: \"{args[i]}\" is not a day written YYYY-MM-DD");
                        o.Game.Daily = day;
                    }
                    else o.Game.Daily = DateOnly.FromDateTime(DateTime.UtcNow);
                    break;
                case "--verify": o.ReplayVerify = true; break;
                case "--screenshot-after":
                {
                    // This option takes two words, and the two Value calls must stay in this
                    // order: seconds first, then the path.
                    double at = ParseSeconds(Value(args, ref i, a), a);
                    string path = Value(args, ref i, a);
                    o.Screenshots.Add(new ScreenshotRequest(at, path));
                    break;
                }
                case "--quit-after": o.QuitAfter = ParseSeconds(Value(args, ref i, a), a); break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--bench-frames": o.BenchFrames = ParseInt(Value(args, ref i, a), a, 1); break;
                case "--bench-quads": o.BenchQuads = Value(args, ref i, a); break;
                case "--frame-stats": o.FrameStats = true; break;
                case "--window-size": o.WindowSize = ParseSize(Value(args, ref i, a), a); break;
                case "--version": o.ShowVersion = true; break;
                case "--report-start": o.ReportStart = true; break;
                case "--help":
                case "-h": o.ShowHelp = true; break;
                default:
                    throw new CommandLineException(a.StartsWith('-') ? $"unknown option '{a}'" : $"unexpected argument '{a}'");
            }
        }
        // Checked after the loop so that the two options may come in either order; the same holds
        // for --verify and --replay below.
        if (o.BenchQuads != null && o.BenchFrames == null) throw new CommandLineException("--bench-quads needs --bench-frames");
        if (o.ReplayVerify && o.ReplayPath == null) throw new CommandLineException("--verify needs --replay FILE");
        // Screenshots are taken in time order, whatever order they were asked in.
        o.Screenshots.Sort((x, y) => x.AtSeconds.CompareTo(y.AtSeconds));
        return o;
    }

    /// <summary>
    /// On entry i is at the option, on return at its value. A next word that starts with "--" and
    /// is longer than that counts as another option, so "--data-dir --trace" reports a missing
    /// value instead of using a folder called "--trace". A negative number, a bare "--" and an
    /// empty word all pass; judging them is left to the caller.
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string option)
    {
        if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
            throw new CommandLineException($"{option} needs a value");
        return args[++i];
    }

    /// <summary>A folder name: never empty or blank (which would quietly mean the player's own folder).</summary>
    private static string ParseFolder(string text, string option)
    {
        if (string.IsNullOrWhiteSpace(text)) throw new CommandLineException($"{option} needs a folder, not an empty name");
        // .NET's file calls throw ArgumentException on a NUL in a path; refusing it here gives an
        // error that names the option.
        if (text.Contains('\0')) throw new CommandLineException($"{option}: a folder name cannot hold a NUL character");
        return text;
    }

    private static IReadOnlyList<string> ParseBoard(string text, string option)
    {
        // Split keeps empty pieces, so a trailing '/' adds an empty row, which goes to CheckBoard
        // like the others.
        var rows = text.Split('/');
        try
        {
            // The board start is one of the development tools; they know what a board may hold.
            DevToolsLoader.Load().CheckBoard(rows);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            // Only the two exception types in the filter become command line errors; others pass
            // through unchanged.
            throw new CommandLineException($"{option}: {ex.Message}");
        }
        return rows;
    }

    /// <summary>
    /// min is the lowest value accepted and also picks the message: only 1 gives the "positive"
    /// wording. Spaces, separators and decimals are refused, and so is 2147483648, which overflows
    /// an int.
    /// </summary>
    private static int ParseInt(string text, string option, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min)
            throw new CommandLineException(min == 1 ? $"{option} needs a positive whole number, not '{text}'" : $"{option} needs a whole number, not '{text}'");
        return v;
    }

    private static double ParseSeconds(string text, string option)
    {
        // The IsFinite test is needed because "NaN" parses and is not below 0, so it would pass
        // the last check. "2.5" and "1e1" are accepted, "2,5" is not.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) || v < 0)
            throw new CommandLineException($"{option} needs a number of seconds (0 or more), not '{text}'");
        return v;
    }

    private static string ParseServer(string text)
    {
        // The scheme test does real work: "host:8080" parses as an absolute URI whose scheme is
        // "host". Uri lower-cases the scheme, so "HTTP" passes. The text is returned as typed.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            throw new CommandLineException($"--server needs an http or https URL, not '{text}'");
        return text;
    }

    private static (int, int) ParseSize(string text, string option)
    {
        // "1280x720" gives two parts, while "640x480x2" gives three and is refused.
        // NumberStyles.None allows digits only, so a sign or a space fails too. Both limits are
        // inclusive.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new CommandLineException($"{option} needs WIDTHxHEIGHT (64 to 16384 each), not '{text}'");
    }
}
