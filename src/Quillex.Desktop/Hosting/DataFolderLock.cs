using System.Runtime.InteropServices;
using System.Text;

namespace Quillex.Desktop.Hosting;

/// <summary>
/// One copy of the game per data folder. Each save writes the game's whole in-memory copy of a
/// file, so two copies on one folder would overwrite each other's high score and leaderboard.
/// The first copy holds an operating-system lock on a file in the folder for as long as it runs
/// (an exclusive open with an advisory lock over it, which the system drops when the process
/// ends in any way, a crash or a kill included, so there is never a stale lock to clear by hand);
/// a second copy finds it held, says so on standard error and in a message window (only when a
/// player is there to close it, <see cref="PlayerPresent"/>), and exits before it writes anything.
/// A lock path that is not a plain file (a folder, a link, a pipe) could never be held: the game
/// refuses to start on it, in one line, rather than run without the lock.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "quillex.lock";

    /// <summary>The exit code of a copy that found its data folder held by another.</summary>
    public const int ExitFolderHeld = 3;

    private readonly FileStream? _file;

    private DataFolderLock(string folder, FileStream? file)
    {
        Folder = folder;
        _file = file;
    }

    public string Folder { get; }

    /// <summary>Whether the folder is really held (false when the lock could not be made, which was said).</summary>
    public bool Held => _file != null;

    /// <summary>The title of the message window of a second copy.</summary>
    public const string HeldTitle = "Quillex is already running";

    /// <summary>What a second copy tells the player, in short lines (the message window does not wrap them).</summary>
    public static string HeldMessage(string folder) =>
        $"Quillex is already running on the data folder\n{folder}\n\nClose that copy first, or start this one\nwith --data-dir and another folder.";

    /// <summary>
    /// Takes the lock on the data folder of this run; null, after saying so on
    /// <paramref name="err"/> and in a message window, when another copy holds it. When no lock
    /// can be made at all (a read-only folder), the run goes on unlocked and that is said too.
    /// </summary>
    public static DataFolderLock? TakeOrExplain(string? givenFolder, TextWriter err, bool showWindow = true)
    {
        string folder = DesktopPaths.DataDirectory(givenFolder);
        var result = TryTake(folder, out string? problem);
        if (result != null)
        {
            if (problem != null) err.WriteLine($"[warning] data folder {folder}: {problem}; running without the one-copy lock");
            return result;
        }
        if (problem != null)
        {
            err.WriteLine($"Quillex: the lock file {Path.Combine(folder, FileName)} {problem}, so this data folder cannot be locked; " +
                "remove it, or start with --data-dir and another folder. This copy exits without writing anything.");
            err.Flush();
            return null;
        }
        string message = HeldMessage(folder);
        err.WriteLine("Quillex: " + message.Replace("\n\n", " ").Replace('\n', ' ') + " This copy exits without writing anything.");
        err.Flush();
        if (showWindow) ShowMessageWindow(HeldTitle, message, err);
        return null;
    }

    /// <summary>
    /// Whether a player may be at the screen to close a message window: not in a run that plays or
    /// ends by itself, nor without a display. A second copy without one says its line and exits.
    /// <paramref name="environment"/> reads the environment (the process's own by default).
    /// </summary>
    public static bool PlayerPresent(HostOptions options, Func<string, string?>? environment = null)
    {
        if (options.QuitAfter != null || options.Game.Autoplay || options.BenchFrames != null || options.ReportStart) return false;
        environment ??= Environment.GetEnvironmentVariable;
        return !OperatingSystem.IsLinux()
            || !string.IsNullOrEmpty(environment("DISPLAY"))
            || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// The lock, or null when it cannot be had: another process holds it (<paramref name="problem"/>
    /// null), or the lock path is not a plain file (<paramref name="problem"/> says what it is).
    /// A returned lock with a <paramref name="problem"/> is not <see cref="Held"/>: no lock could
    /// be made there (a read-only folder).
    /// </summary>
    public static DataFolderLock? TryTake(string folder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, FileName);
        FileStream file;
        try
        {
            Directory.CreateDirectory(folder);
            problem = NotAPlainFile(path);
            if (problem != null) return null;
            // FileShare.None is the lock on every system .NET runs on; on Unix it is an flock,
            // taken again below so the lock holds even where .NET was told not to take it.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(path))
        {
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return new DataFolderLock(folder, null);
        }
        if (!file.CanSeek)
        {
            // A pipe or a device opens, but holds nothing.
            file.Dispose();
            problem = "is not a plain file (a pipe or a device)";
            return null;
        }
        if (!OperatingSystem.IsWindows() && !Flock.TryLock(file))
        {
            file.Dispose();
            return null;
        }
        // For a person who wonders who holds it; nothing reads it.
        try
        {
            var pid = Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            file.SetLength(0);
            file.Write(pid);
            file.Flush();
        }
        catch (IOException) { }
        return new DataFolderLock(folder, file);
    }

    /// <summary>What the lock path is when it is there and not a plain file; null for a plain file or none.</summary>
    private static string? NotAPlainFile(string path)
    {
        var info = new FileInfo(path);
        // A link, even to a plain file, is not taken: the lock would be on a file elsewhere, or
        // opening it would make a file where the link points.
        if (info.LinkTarget != null) return "is a link, not a plain file";
        if (Directory.Exists(path)) return "is a folder, not a plain file";
        return null;
    }

    /// <summary>The lock file stays; only the lock goes (a file left behind holds nothing).</summary>
    public void Dispose() => _file?.Dispose();

    private static void ShowMessageWindow(string title, string message, TextWriter err)
    {
        try
        {
            // SDL draws a message window without a game window (and without SDL_Init); with no
            // display it answers an error at once and the line on standard error is all there is.
            if (SdlMessage.Show(SdlMessage.Warning, title, message, IntPtr.Zero) != 0)
                err.WriteLine("Quillex: no message window could be shown (no display)");
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            err.WriteLine("Quillex: no message window could be shown (" + ex.Message + ")");
        }
    }

    private static partial class Flock
    {
        private const int LockExclusive = 2, LockNonBlocking = 4;

        [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
        private static partial int flock(int fd, int operation);

        public static bool TryLock(FileStream file)
        {
            try
            {
                int fd = (int)file.SafeFileHandle.DangerousGetHandle();
                // The same open file holding it already (as .NET's own lock) answers 0 again.
                return flock(fd, LockExclusive | LockNonBlocking) == 0;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return true; // FileShare.None stands alone then
            }
        }
    }

    private static partial class SdlMessage
    {
        public const uint Warning = 0x20;

        [LibraryImport(Sdl.Lib, EntryPoint = "SDL_ShowSimpleMessageBox", StringMarshalling = StringMarshalling.Utf8)]
        public static partial int Show(uint flags, string title, string message, IntPtr window);
    }
}
