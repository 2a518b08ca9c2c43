using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// A firework: after its delay it bursts at a random spot in the sky above the board with its
/// sound, and clears itself away two seconds later.
/// </summary>
public class Paozhu : BaseSprite
{
    public const float BurstLife = 2f;

    /// <summary>The page whose sound player the burst is heard through.</summary>
    public PageInterface? Game;
    public Template? Timer_link;
    public Template[] Bombs = Array.Empty<Template>();
    public IntervalTimer? Time;
    public int soundId = 3;

    public void init(float delay, int soundId)
    {
        this.soundId = soundId;
        Time ??= IntervalTimer.Create(this, Timer_link ?? PresentationTemplates.Timer_link);
        Time.StartIntervalOneTime("DoEvent", null, gameObject, delay, 0f);
    }

    public void DoEvent()
    {
        Time?.ClearInterval();
        if (Bombs.Length > 0)
        {
            var burst = PoolSet.Spawn(Bombs[scene.CosmeticRandom.Range(0, Bombs.Length)], transform);
            _burst = burst;
            var r = burst.GetComponent<Renderer>();
            if (r != null) r.sortingLayerName = DrawLayers.Sky;
        }
        SetFlashPostion(scene.CosmeticRandom.Range(50, 430), scene.CosmeticRandom.Range(60, 300));
        Game?.Control?.Sound?.PlaySound(soundId, 1f, 0.4f);
        Time?.StartIntervalOneTime("Dispose", null, gameObject, BurstLife, 0f);
    }

    private GameObject? _burst;

    public new void Dispose()
    {
        Game = null;
        if (_burst.IsAlive()) _burst!.Destroy();
        _burst = null;
        Time?.Dispose();
        Time = null;
        base.Dispose();
    }
}
