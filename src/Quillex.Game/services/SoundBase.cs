using Quillex.Engine;

namespace Quillex.Game.Services;

/// <summary>
/// What the effect and music players share: their audio source, mute, stop/restart, and the
/// repeat rule that keeps a burst of identical sounds (pops, landings) from piling up. A sound
/// played with a wait holds back its id until the wait is over; the enter-frame handler
/// "updateTime" lets held ids go again, one per call, and stops itself when none is left.
/// </summary>
public class SoundBase : Sprite
{
    public const string ExpiryHandler = "updateTime";

    /// <summary>Held-back sound ids; only ids whose hold has not yet been let go.</summary>
    public Dictionary<int, SoundUO>? WaitHash;
    private readonly Stack<SoundUO> _freeRecords = new();

    private AudioSource? _source;

    /// <summary>The object's audio source (looked up once).</summary>
    public AudioSource? Source => _source ??= GetComponent<AudioSource>();

    protected override void Start()
    {
        DalayTime = 0.02f;
        WaitHash = new Dictionary<int, SoundUO>();
    }

    public bool CheckSoundById(int SoundId, float WaitTime)
    {
        // A request before the object has started still obeys the rule.
        WaitHash ??= new Dictionary<int, SoundUO>();
        if (WaitHash.ContainsKey(SoundId)) return false;
        // The held-back records are reused: a removal's pop sounds are held back dozens of times.
        var uo = _freeRecords.Count > 0 ? _freeRecords.Pop() : new SoundUO();
        uo.id = SoundId;
        uo.lastTime = scene.Time;
        uo.waitTime = WaitTime;
        WaitHash.Add(SoundId, uo);
        if (!isRunning()) onEnterFrame(ExpiryHandler);
        return true;
    }

    public void updateTime()
    {
        if (WaitHash == null || WaitHash.Count == 0)
        {
            RemoveEnterFrame();
            return;
        }
        float now = scene.Time;
        foreach (var entry in WaitHash)
        {
            var uo = entry.Value;
            if (now - uo.lastTime > uo.waitTime)
            {
                WaitHash.Remove(entry.Key);
                _freeRecords.Push(uo);
                break;
            }
        }
    }

    /// <summary>Stops the source and forgets every held-back id.</summary>
    public void Pause()
    {
        Source?.Stop();
        if (WaitHash == null) return;
        RemoveEnterFrame();
        WaitHash.Clear();
    }

    /// <summary>Plays the assigned clip again from its beginning.</summary>
    public void Resume() => Source?.Play();

    public void Mute()
    {
        if (Source != null) Source.mute = true;
    }

    public void UnMute()
    {
        if (Source != null) Source.mute = false;
    }
}
