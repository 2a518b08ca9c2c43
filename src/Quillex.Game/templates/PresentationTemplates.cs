using Quillex.Engine;

namespace Quillex.Game.Templates;

/// <summary>The presentation kit's own templates.</summary>
public static class PresentationTemplates
{
    /// <summary>A bare object carrying an interval timer; owners instantiate it under themselves.</summary>
    public static readonly Template Timer_link = new("Timer", scene =>
    {
        var obj = new GameObject(scene, "Timer");
        obj.AddComponent<IntervalTimer>();
        return obj;
    });

    /// <summary>The effect player: an audio source and every effect clip assigned. The game, its tests and
    /// the benchmarks all make it here.</summary>
    public static readonly Template Sound_link = new("Sound", scene =>
    {
        var obj = new GameObject(scene, "Sound");
        obj.AddComponent<AudioSource>();
        obj.AddComponent<SoundManage>().LoadClips(scene.Resources);
        return obj;
    });

    /// <summary>
    /// The music player. Its source loops the music and starts playing as soon as it is made:
    /// the game itself never starts the music, it only pauses and resumes it.
    /// </summary>
    public static readonly Template Music_link = new("Music", scene =>
    {
        var obj = new GameObject(scene, "Music");
        var source = obj.AddComponent<AudioSource>();
        source.clip = scene.Resources.LoadClip(SoundFiles.Music);
        source.loop = true;
        source.volume = 0.6f;
        obj.AddComponent<MusicManage>();
        source.Play();
        return obj;
    });
}
