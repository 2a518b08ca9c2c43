using System.Security.Cryptography;
using System.Text;

namespace Quillex.Desktop.Hosting;

/// <summary>Where the desktop keeps its files, and the identifier it gives the game for this device.</summary>
public static class DesktopPaths
{
    public const string SettingsFileName = "settings.json";

    /// <summary>The data directory: the one given, else the engine's default ($XDG_DATA_HOME/quillex, else ~/.local/share/quillex).</summary>
    public static string DataDirectory(string? given) =>
        string.IsNullOrWhiteSpace(given) ? Quillex.Engine.Storage.SettingsStore.DefaultDataDirectory() : Path.GetFullPath(given);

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
