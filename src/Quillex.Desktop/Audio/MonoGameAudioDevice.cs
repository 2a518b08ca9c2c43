using Microsoft.Xna.Framework.Audio;
using Quillex.Engine;

namespace Quillex.Desktop.Audio;

/// <summary>
/// The engine's sound device over MonoGame's sound effects (OpenAL underneath). Clips are decoded
/// the first time they play and kept on the clip. Should the sound system fail later on (a device
/// unplugged, say), the game goes on silent after one log line.
/// </summary>
public sealed class MonoGameAudioDevice : IAudioDevice, IDisposable
{
    private static readonly object Failed = new();

    private readonly EngineLog _log;
    private readonly Dictionary<int, SoundEffectInstance> _voices = new();
    private readonly List<int> _finished = new();
    private int _next = 1;
    private bool _broken;

    private MonoGameAudioDevice(EngineLog log) => _log = log;

    /// <summary>Voices currently held (playing, paused, or looping).</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>
    /// A working device, or a silent one when this machine has no sound output; the latter is said
    /// in exactly one log line.
    /// </summary>
    public static IAudioDevice Create(EngineLog log)
    {
        if (SoundSystemProbe.HasDevice() == false)
        {
            log.Warning("audio: no sound device, running silent");
            return new NoAudioDevice();
        }
        try
        {
            // Making a sound is what brings OpenAL up; should the device still refuse, it fails right here.
            using var probe = new SoundEffect(new byte[882], 44100, AudioChannels.Mono);
            return new MonoGameAudioDevice(log);
        }
        catch (Exception ex)
        {
            log.Warning($"audio: no sound device, running silent ({ex.GetType().Name}: {ex.Message})");
            return new NoAudioDevice();
        }
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        var effect = Effect(clip);
        if (effect == null) return;
        try { effect.Play(Math.Clamp(volume, 0f, 1f), 0f, 0f); }
        catch (Exception ex) { Break(ex); }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        SweepFinished();
        var effect = Effect(clip);
        if (effect == null) return 0;
        try
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(volume, 0f, 1f);
            instance.Play();
            int id = _next++;
            _voices[id] = instance;
            return id;
        }
        catch (Exception ex)
        {
            Break(ex);
            return 0;
        }
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var instance)) return;
        try
        {
            instance.Stop();
            instance.Dispose();
        }
        catch (Exception ex) { Break(ex); }
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var instance)) Guard(instance, static i => i.Pause());
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var instance) && instance.State == SoundState.Paused) Guard(instance, static i => i.Resume());
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var instance)) return;
        try { instance.Volume = Math.Clamp(volume, 0f, 1f); }
        catch (Exception ex) { Break(ex); }
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var instance) && instance.State == SoundState.Playing;

    private void Guard(SoundEffectInstance instance, Action<SoundEffectInstance> action)
    {
        try { action(instance); }
        catch (Exception ex) { Break(ex); }
    }

    private SoundEffect? Effect(AudioClip clip)
    {
        if (_broken) return null;
        if (clip.DeviceHandle is SoundEffect e && !e.IsDisposed) return e;
        if (ReferenceEquals(clip.DeviceHandle, Failed)) return null;
        try
        {
            if (clip.FilePath == null) throw new FileNotFoundException("the clip has no file");
            using var fs = File.OpenRead(clip.FilePath);
            e = SoundEffect.FromStream(fs);
            clip.DeviceHandle = e;
            return e;
        }
        catch (NoAudioHardwareException ex)
        {
            Break(ex);
            return null;
        }
        catch (Exception ex)
        {
            clip.DeviceHandle = Failed;
            _log.Error($"sound '{clip.Path}' could not be decoded: {ex.GetType().Name}: {ex.Message}");
            return null;
        }
    }

    // Voices of one-off plays that ran out are let go, so a long game does not pile them up.
    private void SweepFinished()
    {
        _finished.Clear();
        foreach (var (id, instance) in _voices)
            if (!instance.IsLooped && instance.State == SoundState.Stopped) _finished.Add(id);
        for (int i = 0; i < _finished.Count; i++)
            if (_voices.Remove(_finished[i], out var instance)) instance.Dispose();
    }

    private void Break(Exception ex)
    {
        if (_broken) return;
        _broken = true;
        _log.Warning($"audio: the sound device failed, running silent ({ex.GetType().Name}: {ex.Message})");
    }

    public void Dispose()
    {
        foreach (var instance in _voices.Values)
        {
            try { instance.Dispose(); }
            catch (Exception) { /* closing down: nothing left to tell */ }
        }
        _voices.Clear();
    }
}
