namespace Quillex.Desktop.Tests.Window;

/// <summary>A scratch folder for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "quillex-window-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>
    /// An OpenAL configuration: with <paramref name="waveFile"/> everything played is mixed into
    /// that WAV file (no sound card needed); without, a driver that does not exist, so the sound
    /// system fails as it does on a machine with no device at all.
    /// </summary>
    public string AudioConfig(string? waveFile)
    {
        var conf = File("alsoft.conf");
        System.IO.File.WriteAllText(conf, waveFile == null
            ? "[general]\ndrivers=none-on-purpose\n"
            : $"[general]\ndrivers=wave\n[wave]\nfile={waveFile}\n");
        return conf;
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
