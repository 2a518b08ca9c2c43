using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Dev;

/// <summary>
/// Launches a flyer every <see cref="LaunchEvery"/> seconds, alternating a flying score and a
/// trail, and counts landed scores into the total. Stops launching after <see cref="Launches"/>
/// flights when that is set, so a test can watch a known number land.
/// </summary>
public class FxSplineDemoDriver : Component
{
    public GameScoreScript? Total;
    public Template? FlyScore_link;
    public Template? TrailLine1_link;
    public float LaunchEvery = 0.35f;
    public int Launches;

    public int Launched;
    public int Landed;
    public int LandedScore;

    private IntervalTimer? _timer;
    private Action<EventRecord>? _onLanded;

    protected override void Start()
    {
        Total?.init();
        _onLanded = OnLanded;
        _timer = IntervalTimer.Create(this);
        _timer.StartIntervalLoop(nameof(Launch), null, gameObject, LaunchEvery, 0f);
    }

    public void Launch()
    {
        if (Launches > 0 && Launched >= Launches)
        {
            _timer?.ClearInterval();
            return;
        }
        var rnd = scene.CosmeticRandom;
        var from = new Vector3(rnd.Range(-2f, 2f), rnd.Range(-3.5f, 0.5f), 0f);
        if (Launched % 2 == 0 && FlyScore_link != null)
        {
            var fly = FlyScore_link.Instantiate(transform).GetComponent<FlyScore_style>()!;
            fly.addEventListener(GameEvent.FLY_SCORE_END, _onLanded!);
            fly.init(5 * (rnd.Range(1, 20) * 2 - 1), from, FxSplineDemo.Target, ParamTable.Of("maxTime", 1.2f));
        }
        else if (TrailLine1_link != null)
        {
            var to = new Vector3(rnd.Range(-2f, 2f), rnd.Range(-3.5f, 3.5f), 0f);
            TrailLine1_link.Instantiate(transform).GetComponent<TrailLine1>()!.init(from, to);
        }
        Launched++;
    }

    private void OnLanded(EventRecord e)
    {
        if (e.data is not FlyEvent fly) return;
        Landed++;
        LandedScore += fly.Score;
        Total?.TweenToNumber(fly.Score, ParamTable.Of("addNum", 7));
    }
}
