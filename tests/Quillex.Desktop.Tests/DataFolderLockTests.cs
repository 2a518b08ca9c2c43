/*
 * Exercises DataFolderLock in two ways: by calling TryTake, TakeOrExplain and PlayerPresent
 * directly, and by starting real copies of the program on a folder that is held or whose lock path
 * is unusable. Runs meant to end by themselves go through RunProgram, which returns the exit code
 * and standard error; where writing matters, Snapshot is taken before and after and the two are
 * compared. The window tests need a virtual screen, where FindMessageWindow looks for the message.
 * xunit makes a new instance for each test case, so each has its own temporary folder, and
 * whatever holds the lock must stay in scope until the last assertion that relies on it.
 */
using System.Diagnostics;
using Quillex.Desktop.Tests.Window;

namespace Quillex.Desktop.Tests;

/// <summary>
/// One copy of the game per data folder: the folder's lock is held for the life of the process,
/// a second copy says so and exits without writing, and a lock file left behind holds nothing.
/// </summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    private string Data => _tmp.File("data");

    [Fact]
    public void A_held_folder_cannot_be_taken_again_until_it_is_let_go()
    {
        using (var first = DataFolderLock.TryTake(Data, out var problem))
        {
            Assert.NotNull(first);
            Assert.True(first!.Held);
            Assert.Null(problem);
            // Asked twice because a refused attempt must not loosen the hold: if the first refusal
            // let the lock go on its way out, the second attempt would succeed.
            Assert.Null(DataFolderLock.TryTake(Data, out _));
            Assert.Null(DataFolderLock.TryTake(Data, out _));
        }
        // The lock file stays behind, and holds nothing.
        Assert.True(File.Exists(Path.Combine(Data, DataFolderLock.FileName)));
        // Taken over the file left by the first holder, which shows that the hold, not the file's
        // presence, is what refuses a copy.
        using var again = DataFolderLock.TryTake(Data, out _);
        Assert.True(again!.Held);
    }

    [Fact]
    public void A_second_copy_says_so_on_standard_error_and_is_refused()
    {
        // Not read again, but the using keeps the folder held until the method ends.
        using var first = DataFolderLock.TryTake(Data, out _)!;
        var err = new StringWriter();
        Assert.Null(DataFolderLock.TakeOrExplain(Data, err, showWindow: false));
        Assert.Contains("already running on the data folder", err.ToString());
        Assert.Contains(Path.GetFullPath(Data), err.ToString());
        // TrimEnd drops the closing line break, so a one-line message splits into one element; a
        // second line would make two and fail.
        Assert.Single(err.ToString().TrimEnd().Split('\n'));
    }

    /// <summary>Every file of the folder with its bytes and time, to show that nothing was written.</summary>
    private static string Snapshot(string dir) => string.Join("\n", Directory.GetFileSystemEntries(dir, "*", SearchOption.AllDirectories)
        .Order(StringComparer.Ordinal)
        .Select(f => !File.Exists(f) ? f + "/"
            // The lock file itself cannot be read while it is held; its time shows any write.
            : Path.GetFileName(f) == DataFolderLock.FileName ? $"{f} {File.GetLastWriteTimeUtc(f).Ticks}"
            : $"{f} {File.GetLastWriteTimeUtc(f).Ticks} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))}"));

    /// <summary>
    /// Runs the program to its end and returns its exit code with all of its standard error. A null
    /// display leaves the child without any display, whatever the test's own environment has.
    /// </summary>
    private static (int Exit, string Err) RunProgram(IEnumerable<string> args, string? display)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.ArgumentList.Add(GameProcess.ProgramDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The child inherits the test's environment, so both variables go first; otherwise a
        // developer's own desktop could be used in place of the display asked for.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both pipes are drained from the start, before the wait: a child that fills an unread
        // pipe blocks on its write and would never exit. The standard output is thrown away.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            // The whole process tree goes, so nothing keeps the error pipe open and reading
            // stderr.Result below can finish.
            p.Kill(true);
            throw new TimeoutException("the second copy did not exit: " + stderr.Result);
        }
        p.WaitForExit();
        // Result waits for the end of the stream, so the text is complete even when the exit is
        // noticed before the last bytes are read.
        return (p.ExitCode, stderr.Result);
    }

    [Fact]
    public void The_real_program_on_a_held_folder_exits_at_once_without_writing_anything()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Path.Combine(Data, "settings.json"), "{\"int\":{\"GemNum\":10,\"GemNum\":20},\"str\":{}}");
        File.WriteAllText(Path.Combine(Data, "leaderboard.json"), "{\"entries\":[]}");
        using var held = DataFolderLock.TryTake(Data, out _)!;
        // Taken after the lock, so the lock file is already in the listing; taken earlier, its
        // appearance would count as a change.
        string before = Snapshot(Data);

        // No display: the line on standard error is all there can be.
        var (exit, err) = RunProgram(new[] { "--data-dir", Data, "--trace" }, display: null);

        Assert.Equal(DataFolderLock.ExitFolderHeld, exit);
        Assert.Contains("already running on the data folder " + Path.GetFullPath(Data), err);
        // Names, write times and hashes are compared, so even a file rewritten with the same bytes
        // shows up through its time.
        Assert.Equal(before, Snapshot(Data));
    }

    /// <summary>Makes the lock path something other than a plain file.</summary>
    public static TheoryData<string> NotPlainFiles() => new() { "folder", "link to a file", "dangling link", "pipe" };

    /// <summary>
    /// Handles the kinds listed in NotPlainFiles. A kind without a case here would leave the lock
    /// path missing, and the test would then meet an ordinary free folder.
    /// </summary>
    private void MakeLockPath(string kind)
    {
        string path = Path.Combine(Data, DataFolderLock.FileName);
        Directory.CreateDirectory(Data);
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "link to a file":
                // The target is a real, empty file, so the link alone is what makes the path
                // unfit.
                File.WriteAllText(_tmp.File("elsewhere"), "");
                File.CreateSymbolicLink(path, _tmp.File("elsewhere"));
                break;
            case "dangling link":
                // The target is never created here: opening the path in a creating mode would
                // follow the link and make it, which the test checks for afterwards.
                File.CreateSymbolicLink(path, _tmp.File("nowhere"));
                break;
            case "pipe":
                // The exit code of mkfifo is not looked at; the assertion below is what shows that
                // the pipe was made.
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                Assert.True(File.Exists(path));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(NotPlainFiles))]
    public void A_lock_path_that_is_not_a_plain_file_refuses_the_start_in_one_line(string kind)
    {
        MakeLockPath(kind);
        var err = new StringWriter();

        Assert.Null(DataFolderLock.TakeOrExplain(Data, err, showWindow: false));

        string line = Assert.Single(err.ToString().TrimEnd().Split('\n'));
        Assert.Contains(Path.Combine(Path.GetFullPath(Data), DataFolderLock.FileName), line);
        Assert.Contains("not a plain file", line);
        Assert.Contains("exits without writing anything", line);
        // Checked for each kind, though only the dangling link points at this name.
        Assert.False(File.Exists(_tmp.File("nowhere")), "the dangling link made a file where it points");
    }

    [Fact]
    public void The_real_program_on_a_folder_where_the_lock_file_belongs_refuses_to_start_without_writing()
    {
        MakeLockPath("folder");
        File.WriteAllText(Path.Combine(Data, "settings.json"), "{\"int\":{\"GemNum\":20},\"str\":{}}");
        string before = Snapshot(Data);

        var (exit, err) = RunProgram(new[] { "--data-dir", Data, "--quit-after", "1" }, display: null);

        // The same exit code as for a held folder, so only the line on standard error tells the
        // two refusals apart.
        Assert.Equal(DataFolderLock.ExitFolderHeld, exit);
        Assert.Contains("is a folder, not a plain file", Assert.Single(err.TrimEnd().Split('\n')));
        Assert.Equal(before, Snapshot(Data));
    }

    /// <summary>
    /// The first four rows each carry an option that makes the run unattended; the last has only
    /// options that leave a player in front of it.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--quit-after", "30" }, false)]
    [InlineData(new[] { "--autoplay" }, false)]
    [InlineData(new[] { "--bench-frames", "10" }, false)]
    [InlineData(new[] { "--report-start" }, false)]
    [InlineData(new[] { "--trace", "--seed", "4" }, true)]
    public void Only_a_run_a_player_sits_at_may_wait_on_a_message_window(string[] args, bool player)
    {
        var options = CommandLine.Parse(args);
        // The environment comes in as a lookup function, so each display variable can be set alone
        // without touching the test process's own.
        Assert.Equal(player, DataFolderLock.PlayerPresent(options, name => name == "DISPLAY" ? ":99" : null));
        Assert.Equal(player, DataFolderLock.PlayerPresent(options, name => name == "WAYLAND_DISPLAY" ? "wayland-0" : null));
        // Without a display nobody is there (on Linux; elsewhere there always is one).
        Assert.Equal(player && !OperatingSystem.IsLinux(), DataFolderLock.PlayerPresent(options, name => name == "DISPLAY" ? "" : null));
    }

    /// <summary>
    /// The two strings are simply the next two arguments: --fixed-step is an option of its own, not
    /// a value for --autoplay.
    /// </summary>
    [WindowTheory]
    [InlineData("--quit-after", "30")]
    [InlineData("--autoplay", "--fixed-step")]
    public void A_second_copy_that_runs_without_a_player_says_its_line_and_exits_without_a_message_window(string flag, string value)
    {
        // The child gets a working display on purpose, so that only its options can keep the
        // message window away.
        using var screen = VirtualScreen.Start(800, 600);
        Directory.CreateDirectory(Data);
        using var held = DataFolderLock.TryTake(Data, out _)!;

        // A message window would wait for a press that never comes: the run would not end.
        var (exit, err) = RunProgram(new[] { "--data-dir", Data, flag, value }, screen.Display);

        Assert.Equal(DataFolderLock.ExitFolderHeld, exit);
        Assert.Contains("already running on the data folder", Assert.Single(err.TrimEnd().Split('\n')));
    }

    [WindowFact]
    public void A_second_copy_beside_a_running_one_shows_a_message_window_and_exits_when_it_is_closed()
    {
        using var screen = VirtualScreen.Start(1024, 900);
        var env = new Dictionary<string, string> { ["ALSOFT_CONF"] = _tmp.AudioConfig(null) };
        using var first = GameProcess.Start(screen, new[] { "--trace", "--fixed-step", "--data-dir", Data }, env);
        // The first copy must be up before the second starts, or the two would race for the folder
        // and either could be refused.
        screen.FindWindow("Quillex", TimeSpan.FromSeconds(60));
        first.WaitForTrace("^page: start 1", TimeSpan.FromSeconds(60));

        using var second = GameProcess.Start(screen, new[] { "--trace", "--data-dir", Data }, env);
        var (box, centreX, centreY) = FindMessageWindow(screen, DataFolderLock.HeldTitle, TimeSpan.FromSeconds(60));
        var shot = _tmp.File("held.png");
        var image = screen.Grab(box, shot);
        // The picture outlives the temporary folder only when this variable names a folder to keep
        // it in.
        var keep = Environment.GetEnvironmentVariable("QUILLEX_SCREENSHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            Directory.CreateDirectory(keep);
            File.Copy(shot, Path.Combine(keep, "second-copy.png"), overwrite: true);
        }
        Assert.True(image.DistinctColours() > 2, "the message window shows its text");
        Assert.Contains(second.Log, l => l.Contains("already running on the data folder"));
        // Checked before the key press, so the exit seen later can be put down to the closing of
        // the message.
        Assert.False(second.HasExited, "the message stays until the player closes it");

        // The running game holds the keyboard; the player gives it to the message and presses Return.
        screen.Run("xdotool", "mousemove", centreX.ToString(), centreY.ToString());
        // Must come before the key: xdotool sends it to whichever window has the focus, which
        // until now is the game's.
        screen.Run("xdotool", "windowfocus", box);
        screen.Run("xdotool", "key", "Return");
        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(30)), "the second copy is gone once its message is closed");
        Assert.Equal(DataFolderLock.ExitFolderHeld, second.ExitCode);
        Assert.Empty(second.Trace); // it never started a scene
        Assert.False(first.HasExited);
    }

    /// <summary>
    /// The message window by its title, with its centre on the screen. xdotool does not match the
    /// title of SDL's message window (it stores it with an encoding xdotool skips), xwininfo does.
    /// </summary>
    private static (string Id, int X, int Y) FindMessageWindow(VirtualScreen screen, string title, TimeSpan timeout)
    {
        // Matches one line of the window tree. Groups: 1 the id, 2 and 3 the size, 4 and 5 the
        // position on the screen; the offsets within the parent are skipped. A line with
        // 0x1c00007, the title and 400x200+0+0 +312+350 gives 0x1c00007 with centre (312 + 200,
        // 350 + 100) = (512, 450).
        var line = new System.Text.RegularExpressions.Regex(
            @"(0x[0-9a-f]+) """ + System.Text.RegularExpressions.Regex.Escape(title) + @""".*?(\d+)x(\d+)\+-?\d+\+-?\d+\s+\+(-?\d+)\+(-?\d+)");
        var until = DateTime.UtcNow + timeout;
        // Looks first and checks the deadline afterwards, so even a zero timeout gets one look.
        while (true)
        {
            var m = line.Match(screen.Run("xwininfo", "-root", "-tree"));
            if (m.Success)
            {
                int w = int.Parse(m.Groups[2].Value), h = int.Parse(m.Groups[3].Value);
                int x = int.Parse(m.Groups[4].Value), y = int.Parse(m.Groups[5].Value);
                return (m.Groups[1].Value, x + w / 2, y + h / 2);
            }
            if (DateTime.UtcNow > until) throw new TimeoutException($"no window titled '{title}' appeared");
            Thread.Sleep(100);
        }
    }
}
