using System.Security.Cryptography;
using System.Text;

namespace Quillex.Desktop.Hosting;

/// <summary>The desktop systems the game is built for; each keeps a player's files in its own place.</summary>
public enum DesktopOs { Linux, Windows, MacOS }

/// <summary>
/// Where the desktop keeps its files, where it finds the pictures and sounds, and the identifier it
/// gives the game for this device. The game itself knows none of these places: the window hands
/// them over when it builds the scene.
/// </summary>
public static class DesktopPaths
{
    public const string SettingsFileName = "settings.json";

    /// <summary>Names the assets folder to use instead of the one next to the program (tests, artists).</summary>
    public const string AssetsVariable = "QUILLEX_ASSETS";

    /// <summary>The data folder's own name: lower case as Linux folders under the data home are, else the game's name.</summary>
    public static string AppFolder(DesktopOs os) => os == DesktopOs.Linux ? "quillex" : "Quillex";

    public static DesktopOs CurrentOs =>
        OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOS : DesktopOs.Linux;

    /// <summary>The data directory: the one given, else this system's usual place for it.</summary>
    public static string DataDirectory(string? given) =>
        DataDirectory(given, CurrentOs, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>
    /// The data directory on a given system: the folder given (made absolute), else $XDG_DATA_HOME
    /// (or ~/.local/share) on Linux, %APPDATA% on Windows and ~/Library/Application Support on macOS,
    /// each with the game's folder in it. A relative XDG_DATA_HOME or APPDATA is ignored, as the
    /// freedesktop rules ask.
    /// </summary>
    public static string DataDirectory(string? given, DesktopOs os, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(given)) return Path.GetFullPath(given);
        string parent = os switch
        {
            DesktopOs.Windows => Rooted(environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"),
            DesktopOs.MacOS => Path.Combine(home, "Library", "Application Support"),
            _ => Rooted(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"),
        };
        return Path.Combine(parent, AppFolder(os));
    }

    /// <summary>What a data folder is good for: refused (with the reason), or usable, written to or only read.</summary>
    public readonly record struct DataFolderCheck(string? Problem, bool Writable);

    /// <summary>
    /// Makes the data folder when it is not there yet and finds out what it is good for: a path
    /// that names a file (or lies under one), or that cannot be made, is refused with the reason;
    /// a folder the game may not write to (read-only, or another user's) can still be played from,
    /// but nothing the game keeps will outlive the run.
    /// </summary>
    public static DataFolderCheck CheckDataDirectory(string folder)
    {
        if (File.Exists(folder)) return new("is a file, not a folder", false);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            // An existing folder is fine even when its parents cannot be written.
            if (!Directory.Exists(folder)) return new($"cannot be made ({Reason(folder, ex)})", false);
        }
        return new(null, CanWrite(folder));
    }

    /// <summary>The reason a folder could not be made, in words: a file on the way, or the system's own message.</summary>
    private static string Reason(string folder, Exception ex)
    {
        for (var dir = Path.GetDirectoryName(folder); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            if (File.Exists(dir)) return $"{dir} is a file";
        return ex.Message.TrimEnd('.');
    }

    /// <summary>Whether a file can be made in the folder: the only sure answer is to make one (and remove it).</summary>
    public static bool CanWrite(string folder)
    {
        var probe = Path.Combine(folder, $".quillex-write-check-{Environment.ProcessId}.tmp");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string? Rooted(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;

    /// <summary>The assets folder for this run (null when there is none: the game then runs without pictures).</summary>
    public static string? AssetsDirectory() =>
        AssetsDirectory(Environment.GetEnvironmentVariable(AssetsVariable), AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary>
    /// Where the pictures and sounds are: the folder named by QUILLEX_ASSETS, else the one next to the
    /// program (an unpacked package, a build output), else the Resources folder of a macOS app bundle
    /// (the program sits in Contents/MacOS), else the nearest one above the program or the working
    /// folder (a checkout). The program's own folder wins over the working folder, so a package
    /// unpacked anywhere shows its own pictures.
    /// </summary>
    public static string? AssetsDirectory(string? variable, string programDirectory, string workingDirectory)
    {
        if (!string.IsNullOrEmpty(variable) && Directory.Exists(variable)) return Path.GetFullPath(variable);
        var besideProgram = Path.Combine(programDirectory, "assets");
        if (IsAssets(besideProgram)) return Path.GetFullPath(besideProgram);
        var inBundle = Path.Combine(programDirectory, "..", "Resources", "assets");
        if (IsAssets(inBundle)) return Path.GetFullPath(inBundle);
        foreach (var start in new[] { programDirectory, workingDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (IsAssets(candidate)) return candidate;
            }
        }
        return null;
    }

    private static bool IsAssets(string folder) => Directory.Exists(Path.Combine(folder, "images"));

    /// <summary>
    /// One stable identifier per user and machine, without giving away either: a hash of the
    /// machine's id and the user's name.
    /// </summary>
    public static string DeviceId()
    {
        string machine = Environment.MachineName;
        foreach (var file in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(file))
                {
                    machine = File.ReadAllText(file).Trim();
                    break;
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes("quillex|" + machine + "|" + Environment.UserName));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }
}
