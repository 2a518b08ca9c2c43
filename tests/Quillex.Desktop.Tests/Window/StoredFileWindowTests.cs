/*
 * Starts the real program on a data folder where the settings path is taken by a directory, then
 * checks that it reaches its start page, exits with code 0, warns once and leaves that directory
 * alone.
 */
namespace Quillex.Desktop.Tests.Window;

/// <summary>The real program on a data folder whose stored files are in a bad way.</summary>
public sealed class StoredFileWindowTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);

    [WindowFact]
    public void A_folder_named_like_the_settings_file_is_said_once_and_the_game_still_runs()
    {
        using var tmp = new TempFolder();
        string data = tmp.File("data");
        string settings = Path.Combine(data, DesktopPaths.SettingsFileName);
        // This also creates the data folder above it, so the program finds a directory at the
        // exact path of its settings file.
        Directory.CreateDirectory(settings);
        using var screen = VirtualScreen.Start(1024, 900);

        using var game = GameProcess.Start(screen, new[] { "--trace", "--fixed-step", "--quit-after", "3", "--data-dir", data },
            new Dictionary<string, string> { ["ALSOFT_CONF"] = tmp.AudioConfig(null) });

        game.WaitForTrace("^page: start 1", Wait);
        Assert.True(game.WaitForExit(Wait), "the program did not close itself");
        Assert.Equal(0, game.ExitCode);
        // Single fails on none as well as on two, so both silence and a repeated warning break the
        // test.
        var line = Assert.Single(game.Log, l => l.Contains("settings", StringComparison.OrdinalIgnoreCase));
        Assert.StartsWith("[warning]", line);
        Assert.Contains("is a folder", line);
        // Still empty means that nothing was saved inside the folder under another name.
        Assert.Empty(Directory.GetFileSystemEntries(settings));
    }
}
