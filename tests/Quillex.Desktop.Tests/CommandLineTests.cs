/*
 * Covers what happens before the game's window opens: reading the command line, and choosing the
 * folders for data and assets. The parsing tests call CommandLine.Parse directly and check either
 * the options it returns or the exact message of its CommandLineException. Others run Program.Main
 * in this process and check its exit code and what it prints, which means swapping the console's
 * writers and putting them back afterwards. The path tests hand DesktopPaths the system,
 * environment and folders as arguments, so one machine can try the rules of all three systems.
 */
using Quillex.Desktop;

namespace Quillex.Desktop.Tests;

// It reads what the program prints by taking the console over, as ReplayCheckTests does: one at a time.
[Collection(ConsoleCollection.Name)]
public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // A value may begin with a single dash, as -42 does here, whereas a following option such
        // as --trace is not taken as a value (see the refused arguments below). --screenshot-after
        // takes two values, the seconds and the file, and may be repeated.
        var o = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/q", "--seed", "-42", "--trace", "--autoplay", "--server", "https://cfg.example.org/api",
            "--debug", "--demo", "--screenshot-after", "2.5", "b.png", "--screenshot-after", "0.5", "a.png",
            "--quit-after", "3", "--fixed-step", "--bench-frames", "600", "--window-size", "800x600",
            "--bench-quads", "/tmp/q/quads.txt", "--frame-stats", "--report-start", "--version",
            "--replay", "/tmp/q/records/game-000007.json", "--verify",
        });
        Assert.Equal("/tmp/q", o.Game.DataDirectory);
        Assert.Equal(-42, o.Game.Seed);
        Assert.True(o.Game.Trace);
        Assert.True(o.Game.Autoplay);
        Assert.Equal("https://cfg.example.org/api", o.Game.ServerUrl);
        Assert.True(o.Game.Debug);
        Assert.True(o.Game.Demo);
        // Taken in time order, whatever order they were given in.
        Assert.Equal(new[] { new ScreenshotRequest(0.5, "a.png"), new ScreenshotRequest(2.5, "b.png") }, o.Screenshots);
        Assert.Equal(3.0, o.QuitAfter);
        Assert.True(o.FixedStep);
        Assert.Equal(600, o.BenchFrames);
        Assert.Equal((800, 600), o.WindowSize);
        Assert.Equal("/tmp/q/quads.txt", o.BenchQuads);
        Assert.True(o.FrameStats);
        Assert.True(o.ReportStart);
        Assert.True(o.ShowVersion);
        Assert.False(o.ShowHelp);
        Assert.Equal("/tmp/q/records/game-000007.json", o.ReplayPath);
        Assert.True(o.ReplayVerify);
    }

    [Fact]
    public void No_arguments_means_the_game_with_defaults()
    {
        // Options that were not given stay null rather than zero, so a caller can tell "no seed"
        // from seed 0.
        var o = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(o.Game.DataDirectory);
        Assert.Null(o.Game.Seed);
        Assert.False(o.Game.Trace || o.Game.Demo || o.Game.Debug || o.Game.Autoplay || o.FixedStep || o.ReportStart || o.ShowVersion);
        Assert.Empty(o.Screenshots);
        Assert.Null(o.QuitAfter);
        Assert.Null(o.BenchFrames);
        Assert.Null(o.ReplayPath);
        Assert.False(o.ReplayVerify);
    }

    [Fact]
    public void A_replay_without_verify_is_only_noted_for_the_window()
    {
        var o = CommandLine.Parse(new[] { "--replay", "game.json" });
        Assert.Equal("game.json", o.ReplayPath);
        Assert.False(o.ReplayVerify);
    }

    [Fact]
    public void A_board_is_read_as_nine_rows_and_a_faulty_one_is_refused()
    {
        // Rows are separated by slashes and kept as text in the order given. The '.' is allowed
        // here because it stands in the first row, with no filled cell before it in its column.
        var o = CommandLine.Parse(new[] { "--flights", "--board", "00000000./111111111/222222222/333333333/444444444/000000000/111111111/222222222/333333333" });
        Assert.True(o.Game.Flights);
        Assert.Equal(9, o.Game.Board!.Count);
        Assert.Equal("00000000.", o.Game.Board[0]);

        var ex = Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { "--board", "0000/1111" }));
        Assert.StartsWith("--board: a board has 9 rows", ex.Message);
        // The same '.' in the last row comes after eight filled cells of its column, and that is
        // the gap being refused. All nine rows are present, so the row count cannot be the reason.
        ex = Assert.Throws<CommandLineException>(() => CommandLine.Parse(new[] { "--board", "000000000/000000000/000000000/000000000/000000000/000000000/000000000/000000000/.00000000" }));
        Assert.Contains("gap", ex.Message);
    }

    /// <summary>
    /// Each case gives the expected message first and then the arguments. Some are less plain than
    /// they look: 99999999999 is all digits but lies outside the 32-bit range, and NaN parses as a
    /// floating-point number yet is no usable time. An option that is valid alone can still be
    /// refused for lacking its partner, as --verify is without --replay.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--fly'", "--fly")]
    [InlineData("unexpected argument 'extra'", "extra")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("--seed needs a whole number, not 'abc'", "--seed", "abc")]
    [InlineData("--seed needs a whole number, not '99999999999'", "--seed", "99999999999")]
    [InlineData("--data-dir needs a value", "--data-dir", "--trace")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--data-dir needs a folder, not an empty name", "--data-dir", "")]
    [InlineData("--data-dir needs a folder, not an empty name", "--data-dir", "   ")]
    [InlineData("--data-dir: a folder name cannot hold a NUL character", "--data-dir", "a\0b")]
    [InlineData("--server needs an http or https URL, not 'ftp://x'", "--server", "ftp://x")]
    [InlineData("--server needs an http or https URL, not 'localhost'", "--server", "localhost")]
    [InlineData("--screenshot-after needs a value", "--screenshot-after", "1")]
    [InlineData("--screenshot-after needs a number of seconds (0 or more), not '-1'", "--screenshot-after", "-1", "x.png")]
    [InlineData("--quit-after needs a number of seconds (0 or more), not 'NaN'", "--quit-after", "NaN")]
    [InlineData("--bench-frames needs a positive whole number, not '0'", "--bench-frames", "0")]
    [InlineData("--window-size needs WIDTHxHEIGHT (64 to 16384 each), not '800'", "--window-size", "800")]
    [InlineData("--window-size needs WIDTHxHEIGHT (64 to 16384 each), not '10x10'", "--window-size", "10x10")]
    [InlineData("--bench-quads needs --bench-frames", "--bench-quads", "q.txt")]
    [InlineData("--replay needs a value", "--replay")]
    [InlineData("--replay needs a value", "--replay", "--verify")]
    [InlineData("--verify needs --replay FILE", "--verify")]
    public void Bad_arguments_are_refused_with_the_reason(string message, params string[] args)
    {
        var ex = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args));
        // The whole message is compared, so a change of wording in the parser has to be made in
        // the cases above too.
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void Bad_arguments_end_the_program_with_code_two_before_any_window_opens()
    {
        var err = new StringWriter();
        var old = Console.Error;
        // Console.Error belongs to the whole process, so the finally below must put it back even
        // when an assertion fails; otherwise later tests would write into this buffer.
        Console.SetError(err);
        try
        {
            // Main has to turn the parser's exception into an exit code; if it let the exception
            // out, this line would fail before the message is checked.
            Assert.Equal(2, Program.Main(new[] { "--seed", "x" }));
        }
        finally { Console.SetError(old); }
        Assert.Contains("--seed needs a whole number", err.ToString());
    }

    [Fact]
    public void Help_lists_every_option_and_exits_cleanly()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--help" }));
        }
        finally { Console.SetOut(old); }
        // The list is kept by hand: a new option is only checked for its help text once it is
        // added here.
        foreach (var option in new[] { "--data-dir", "--seed", "--trace", "--autoplay", "--server", "--debug", "--demo",
                     "--screenshot-after", "--quit-after", "--fixed-step", "--bench-frames", "--window-size", "--flights", "--board",
                     "--bench-quads", "--frame-stats", "--version", "--report-start", "--replay", "--verify" })
            Assert.Contains(option, output.ToString());
        // The keys are named where to find them all, and the section is there by that name.
        Assert.Contains("docs/desktop.md, section \"Keys and game pad\"", output.ToString());
        // The document is read from the repository, so renaming that heading fails this test until
        // the help text and both assertions agree again.
        var docs = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "desktop.md"));
        Assert.Contains("## Keys and game pad", docs);
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the nearest one holding Quillex.sln, and
    /// throws when it passes the top of the drive without finding it.
    /// </summary>
    private static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Quillex.sln"))) return d.FullName;
        throw new InvalidOperationException("no repository root above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void Version_prints_the_version_file_of_the_repository()
    {
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--version" }));
        }
        finally { Console.SetOut(old); }
        // Goes up to the nearest folder that holds a VERSION file, so the tests need to run from
        // somewhere below one.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(dir.FullName, "VERSION"))) dir = dir.Parent!;
        var version = File.ReadAllText(Path.Combine(dir.FullName, "VERSION")).Trim();
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Equal($"Quillex {version}", output.ToString().Trim());
        // The window title is held to the same text, so the printed version and the title cannot
        // drift apart.
        Assert.Equal($"Quillex {version}", DesktopGame.Title);
    }
}

/// <summary>
/// Tests where the program keeps its data, where it finds its assets and how its device id looks.
/// The environment comes in as a lookup function and the home folder as a string, so the machine's
/// own settings do not affect the data folder cases.
/// </summary>
public class DesktopPathsTests
{
    [Theory]
    [InlineData(DesktopOs.Linux, "some/dir")]
    [InlineData(DesktopOs.Windows, "some/dir")]
    [InlineData(DesktopOs.MacOS, "some/dir")]
    public void A_given_data_directory_is_used_as_a_full_path_on_every_system(DesktopOs os, string given)
    {
        // The lookup answers "/elsewhere" for any variable, so the result can only be right if the
        // given folder wins over the environment. A relative folder is resolved against the
        // working folder.
        Assert.Equal(Path.GetFullPath(given), DesktopPaths.DataDirectory(given, os, _ => "/elsewhere", "/home/p"));
    }

    /// <summary>
    /// A variable counts only when it holds an absolute path: unset, blank and relative values all
    /// fall back to the folder under home. Each system looks at its own variable alone, which is
    /// why several rows also set one that must be ignored. The last folder is "quillex" on Linux
    /// and "Quillex" on the other two.
    /// </summary>
    public static TheoryData<DesktopOs, string?, string?, string> Defaults => new()
    {
        // system, XDG_DATA_HOME, APPDATA, expected folder (home is /home/p)
        { DesktopOs.Linux, "/data/xdg", null, "/data/xdg/quillex" },
        { DesktopOs.Linux, null, null, "/home/p/.local/share/quillex" },
        { DesktopOs.Linux, "relative/xdg", null, "/home/p/.local/share/quillex" },
        { DesktopOs.Linux, "  ", "/roaming", "/home/p/.local/share/quillex" },
        { DesktopOs.Windows, "/data/xdg", "/Users/p/AppData/Roaming", "/Users/p/AppData/Roaming/Quillex" },
        { DesktopOs.Windows, null, null, "/home/p/AppData/Roaming/Quillex" },
        { DesktopOs.Windows, null, "relative", "/home/p/AppData/Roaming/Quillex" },
        { DesktopOs.MacOS, "/data/xdg", "/roaming", "/home/p/Library/Application Support/Quillex" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Without_a_given_folder_each_system_keeps_the_data_in_its_own_place(DesktopOs os, string? xdg, string? appData, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        Assert.Equal(expected, DesktopPaths.DataDirectory(null, os, k => env.GetValueOrDefault(k), "/home/p"));
        // A blank folder counts as none given at this level, although the command line refuses a
        // blank --data-dir before it gets this far.
        Assert.Equal(expected, DesktopPaths.DataDirectory("  ", os, k => env.GetValueOrDefault(k), "/home/p"));
    }

    [Fact]
    public void Assets_next_to_the_program_win_over_a_checkout_above_the_working_folder()
    {
        var root = Directory.CreateTempSubdirectory("quillex-assets-").FullName;
        try
        {
            // Returns the folder that contains assets, not the assets folder itself, since that is
            // what the lookup is handed.
            string Make(string folder)
            {
                Directory.CreateDirectory(Path.Combine(root, folder, "assets", "images"));
                return Path.Combine(root, folder);
            }
            var unpacked = Make("unpacked");
            var checkout = Make("checkout");
            // Two levels below the checkout, so its assets are found only by climbing from the
            // working folder.
            var work = Path.Combine(checkout, "src", "deep");
            Directory.CreateDirectory(work);
            var elsewhere = Path.Combine(root, "bare");
            Directory.CreateDirectory(elsewhere);

            // The arguments are the variable's value, the program's folder and the working folder,
            // and they are tried in that order.
            Assert.Equal(Path.Combine(unpacked, "assets"), DesktopPaths.AssetsDirectory(null, unpacked, work));
            // A program without assets beside it (a build output in a checkout) finds the checkout's.
            Assert.Equal(Path.Combine(checkout, "assets"), DesktopPaths.AssetsDirectory(null, elsewhere, work));
            // The variable wins over both; one naming a folder that is not there is ignored.
            Assert.Equal(Path.Combine(checkout, "assets"), DesktopPaths.AssetsDirectory(Path.Combine(checkout, "assets"), unpacked, work));
            Assert.Equal(Path.Combine(unpacked, "assets"), DesktopPaths.AssetsDirectory(Path.Combine(root, "gone"), unpacked, work));
            // Nothing found gives null rather than an exception. The climb from the bare folder
            // also passes the temporary folder, so this relies on there being no assets folder
            // above it.
            Assert.Null(DesktopPaths.AssetsDirectory(null, elsewhere, elsewhere));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void A_mac_app_bundle_finds_its_assets_in_its_resources_folder()
    {
        var root = Directory.CreateTempSubdirectory("quillex-bundle-").FullName;
        try
        {
            var contents = Path.Combine(root, "Quillex.app", "Contents");
            Directory.CreateDirectory(Path.Combine(contents, "MacOS"));
            Directory.CreateDirectory(Path.Combine(contents, "Resources", "assets", "images"));
            // The program sits in Contents/MacOS and the assets in its sibling Resources. The
            // separator is added at the end because AppContext.BaseDirectory ends in one too, and
            // going up a level must not be thrown off by it. No system is passed in, so the bundle
            // layout is recognised wherever the test runs.
            var found = DesktopPaths.AssetsDirectory(null, Path.Combine(contents, "MacOS") + Path.DirectorySeparatorChar, root);
            Assert.Equal(Path.Combine(contents, "Resources", "assets"), found);
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Fact]
    public void The_device_id_is_stable_and_gives_nothing_away()
    {
        var id = DesktopPaths.DeviceId();
        // Asking twice must give the same id, which rules out one made at random on each call.
        Assert.Equal(id, DesktopPaths.DeviceId());
        Assert.Matches("^[0-9a-f]{32}$", id);
        // The id holds only lower-case hex digits, so the user name is lowered first; otherwise a
        // capital letter in it would make this pass for the wrong reason.
        Assert.DoesNotContain(Environment.UserName.ToLowerInvariant(), id);
    }
}
