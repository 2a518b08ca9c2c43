namespace Quillex.Engine.Audio;

/// <summary>
/// What the engine asks of the sound hardware. Voices are small integer handles; a handle that has
/// finished or was never valid is simply ignored by every call.
/// </summary>
public interface IAudioDevice
{
    /// <summary>Fire and forget.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Starts a voice (looping for music) and returns its handle.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);
}

/// <summary>
/// No sound and no memory of it: a machine without sound output, and a headless game that runs for
/// long (the monkey, the benchmarks), which must not keep a record of every sound it made.
/// </summary>
public sealed class NoAudioDevice : IAudioDevice
{
    private int _next = 1;

    public void PlayOneShot(AudioClip clip, float volume) { }

    public int Play(AudioClip clip, float volume, bool loop) => _next++;

    public void Stop(int voice) { }

    public void Pause(int voice) { }

    public void Resume(int voice) { }

    public void SetVolume(int voice, float volume) { }

    public bool IsPlaying(int voice) => false;
}

/// <summary>
/// No sound at all, but it remembers everything that was asked of it (and so grows with every
/// sound): for the tests, to see which sounds played.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private int _next = 1;
    private readonly Dictionary<int, (AudioClip Clip, bool Paused)> _voices = new();

    public List<(string Path, float Volume)> OneShots { get; } = new();
    public List<string> Started { get; } = new();

    public void PlayOneShot(AudioClip clip, float volume) => OneShots.Add((clip.Path, volume));

    public int Play(AudioClip clip, float volume, bool loop)
    {
        int id = _next++;
        _voices[id] = (clip, false);
        Started.Add(clip.Path);
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = (v.Clip, true);
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = (v.Clip, false);
    }

    public void SetVolume(int voice, float volume) { }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Paused;
}
