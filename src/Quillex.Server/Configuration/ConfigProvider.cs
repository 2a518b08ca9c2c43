namespace Quillex.Server.Configuration;

/// <summary>
/// Holds the parsed configuration file and swaps in a new parse when the file changes. Requests
/// read <see cref="Current"/> without locking; a reload that fails keeps the last good file, so
/// a half-saved edit never takes the game's configuration away.
/// </summary>
internal sealed class ConfigProvider
{
    private readonly object reloadLock = new();
    private volatile ServerConfig current;
    private string lastText;

    private ConfigProvider(string path, ServerConfig config, string text)
    {
        FilePath = path;
        current = config;
        lastText = text;
    }

    public string FilePath { get; }

    public string Directory => Path.GetDirectoryName(FilePath)!;

    public ServerConfig Current => current;

    /// <summary>Why the latest edit was not taken, or null when the file in force is the latest one.</summary>
    public string? LastReloadError { get; private set; }

    /// <summary>Reads the file at start; a broken file stops the server here with the reason.</summary>
    public static ConfigProvider Load(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            var text = File.ReadAllText(full);
            return new ConfigProvider(full, ConfigFileParser.Parse(text), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ConfigFileException)
        {
            throw new ConfigFileException($"{full}: {e.Message}", e);
        }
    }

    /// <summary>
    /// Parses the file again if its text changed since the last look. The whole text is compared
    /// rather than the file's time or size: the file is small, and an edit saved twice within the
    /// clock's resolution, or one that keeps the length, is still seen.
    /// </summary>
    public ReloadOutcome CheckForChange()
    {
        lock (reloadLock)
        {
            string text;
            try
            {
                text = File.ReadAllText(FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail(e.Message);
            }

            if (text == lastText)
            {
                return ReloadOutcome.Unchanged;
            }

            // Remember the text even when the parse fails: the error is reported once per edit
            // instead of once per check.
            lastText = text;
            try
            {
                current = ConfigFileParser.Parse(text);
                LastReloadError = null;
                return ReloadOutcome.Reloaded;
            }
            catch (ConfigFileException e)
            {
                return Fail(e.Message);
            }
        }
    }

    private ReloadOutcome Fail(string error)
    {
        // A file that stays unreadable is reported when the reason first appears, not every check.
        if (error == LastReloadError)
        {
            return ReloadOutcome.Unchanged;
        }

        LastReloadError = error;
        return ReloadOutcome.Failed(error);
    }
}
