namespace Quillex.Engine.Audio;

/// <summary>A sound player on a scene object: one-shots at a volume, or one clip played, paused and stopped; mutable.</summary>
public sealed class AudioSource : Component
{
    private int _voice;
    private bool _mute;
    private float _volume = 1f;

    public AudioClip? clip;
    public bool loop;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice != 0) scene.Audio.SetVolume(_voice, _mute ? 0 : _volume);
        }
    }

    /// <summary>A muted source plays nothing new and silences what it is playing.</summary>
    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            if (_voice != 0) scene.Audio.SetVolume(_voice, _mute ? 0 : _volume);
        }
    }

    public bool isPlaying => _voice != 0 && scene.Audio.IsPlaying(_voice);

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || _mute) return;
        scene.Audio.PlayOneShot(oneShot, Math.Clamp(volumeScale * _volume, 0f, 1f));
    }

    public void Play()
    {
        if (clip == null) return;
        Stop();
        _voice = scene.Audio.Play(clip, _mute ? 0 : _volume, loop);
    }

    public void Stop()
    {
        if (_voice == 0) return;
        scene.Audio.Stop(_voice);
        _voice = 0;
    }

    public void Pause()
    {
        if (_voice != 0) scene.Audio.Pause(_voice);
    }

    public void UnPause()
    {
        if (_voice != 0) scene.Audio.Resume(_voice);
    }

    protected override void OnDestroy() => Stop();
}
