namespace Quillex.Engine.Audio;

/// <summary>A sound file known to the engine; the audio device decodes it the first time it plays it.</summary>
public sealed class AudioClip
{
    public AudioClip(string path, string? filePath, float length)
    {
        Path = path; FilePath = filePath; this.length = length;
    }

    public string Path { get; }
    public string? FilePath { get; }
    public float length { get; }
    public object? DeviceHandle { get; set; }
    public override string ToString() => Path;
}
