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
    private FileStamp stamp;

    private ConfigProvider(string path, ServerConfig config, FileStamp stamp)
    {
        FilePath = path;
        current = config;
        this.stamp = stamp;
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
        var stamp = FileStamp.Of(full);
        try
        {
            return new ConfigProvider(full, ConfigFileParser.Parse(File.ReadAllText(full)), stamp);
        }
        catch (IOException e)
        {
            throw new ConfigFileException($"{full}: {e.Message}", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ConfigFileException($"{full}: {e.Message}", e);
        }
        catch (ConfigFileException e)
        {
            throw new ConfigFileException($"{full}: {e.Message}", e);
        }
    }

    /// <summary>Parses the file again if its size or time changed since the last look.</summary>
    public ReloadOutcome CheckForChange()
    {
        lock (reloadLock)
        {
            FileStamp now;
            try
            {
                now = FileStamp.Of(FilePath);
            }
            catch (IOException e)
            {
                return ReloadOutcome.Failed(e.Message);
            }

            if (now == stamp)
            {
                return ReloadOutcome.Unchanged;
            }

            // Remember the stamp even when the parse fails: the error is reported once per edit
            // instead of once per check.
            stamp = now;
            try
            {
                current = ConfigFileParser.Parse(File.ReadAllText(FilePath));
                LastReloadError = null;
                return ReloadOutcome.Reloaded;
            }
            catch (Exception e) when (e is ConfigFileException or IOException or UnauthorizedAccessException)
            {
                LastReloadError = e.Message;
                return ReloadOutcome.Failed(e.Message);
            }
        }
    }
}
