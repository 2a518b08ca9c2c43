/*
 * Drives one row or column blast from a timer. init stores the direction, spawns the band under
 * this object and starts the timer, which calls OnMoveFonting by name with its progress. Each tick
 * eases that progress once and uses the result both for the band's scale and for how far from the
 * centre one new star may appear. When the time is up, OnMoveFontComplete disposes the band, the
 * timer and then the object itself.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// The sweep of a line bomb: a bright band stretches along its row or column for 0.4 s while it
/// throws star particles outwards along the line, then fades.
/// </summary>
public class Effect_RowBomb : Sprite
{
    /// <summary>
    /// Handed to the timer as text, so it must stay equal to the method's name.
    /// </summary>
    public const string TickHandler = "OnMoveFonting";
    public const string CompleteHandler = "OnMoveFontComplete";
    public const float SweepTime = 0.4f;

    public Template? StarDis_link;
    public Template? TimerLink;
    public Template? RowBomb_BG_link;
    public IntervalTimer? moving2;
    public BaseSprite? RowBomb_BG_Obj;
    public float MaxScaleX = 2f;
    public float MaxScaleY = 1.2f;
    public float InitScaleX = 0.5f;
    public float InitScaleY = 1f;
    public float rowBom_width = 500f;
    public int Bomb_direct = 1;

    // One table for every star this blast throws: the particle reads it at once and keeps nothing,
    // and the values are boxed once here instead of once per frame.
    private readonly ParamTable _starPara = new(4);
    private readonly ParamTable _sweepPara = new(2);
    private static readonly object BoxedOne = 1, BoxedTwo = 2, BoxedZero = 0;
    private static readonly object PowerOut = 0.06f, PowerIn = -0.06f;

    public void init(int Direct)
    {
        Bomb_direct = Direct;
        moving2 = IntervalTimer.Create(this, TimerLink ?? PresentationTemplates.Timer_link);
        moving2.Ease = 1;
        if (RowBomb_BG_link != null)
        {
            var band = PoolSet.Spawn(RowBomb_BG_link, transform);
            var here = transform.position;
            band.transform.position = new Vector3(here.X, here.Y, 0f);
            // A quarter turn makes the band's local X run along the column, so the tick can scale
            // both directions alike.
            if (Direct == 2) band.transform.eulerAngles = new Vector3(0f, 0f, 90f);
            RowBomb_BG_Obj = band.GetComponent<BaseSprite>() ?? band.AddComponent<BaseSprite>();
        }
        _sweepPara.Clear();
        moving2.StartIntervalLoopInTimer(TickHandler, _sweepPara, gameObject, CompleteHandler, _sweepPara, SweepTime, 0f);
    }

    public void OnMoveFonting(ParamTable Para)
    {
        float p = Para.GetFloat(IntervalTimer.PercentKey);
        var band = RowBomb_BG_Obj;
        if (p > 0.6f && band.IsAlive()) band!.alpha = (1f - p) / 0.6f;
        // The curve gives about 0.72 at p = 0.25, reaches 1 at 0.5, peaks near 1.04 at two thirds
        // and settles on 1. Stars therefore scatter over the full 3 units each way by halfway
        // through.
        float e = easeOutBack(0f, 1f, p);
        var rnd = scene.CosmeticRandom;
        var here = transform.position;
        float dx, dy;
        object power;
        if (Bomb_direct == 1)
        {
            dx = rnd.Range(-3f * e, 3f * e);
            dy = rnd.Range(-0.25f, 0.05f);
            // The drift takes the sign of the offset, so a star moves away from the centre.
            power = dx > 0f ? PowerOut : PowerIn;
        }
        else
        {
            dx = rnd.Range(-0.25f, 0.05f);
            dy = rnd.Range(-3f * e, 3f * e);
            power = dy > 0f ? PowerOut : PowerIn;
        }
        CreateDisStar(here.X + dx, here.Y + dy, power);
        if (band.IsAlive())
            band!.transform.localScale = new Vector3(InitScaleX - e * (InitScaleX - MaxScaleX), InitScaleY - e * (InitScaleY - MaxScaleY), 0f);
    }

    public void OnMoveFontComplete(ParamTable? Para) => Dispose();

    /// <summary>The blast's own back-out curve: a gentler overshoot (1) than the shared one.</summary>
    public float easeOutBack(float start, float end, float value)
    {
        const float s = 1f;
        float v = value - 1f;
        return (end - start) * (v * v * ((s + 1f) * v + s) + 1f) + start;
    }

    public void CreateDisStar(float tmp_x, float tmp_y, float pow_add) => CreateDisStar(tmp_x, tmp_y, (object)pow_add);

    private void CreateDisStar(float tmp_x, float tmp_y, object powAdd)
    {
        if (StarDis_link == null) return;
        // Stars hang under the blast's parent rather than the blast, so they are not children of
        // the object that goes away when the sweep ends.
        var obj = transform.parent != null ? PoolSet.Spawn(StarDis_link, transform.parent) : StarDis_link.Instantiate(null);
        obj.transform.position = new Vector3(tmp_x, tmp_y, 0f);
        var star = obj.GetComponent<Effect_starDis>();
        if (star == null) return;
        _starPara.Clear();
        _starPara["Type"] = BoxedOne;
        _starPara["ShowPer"] = BoxedZero;
        // The particle drifts in y for 1 and in x otherwise, so a row blast (1) has to send 2.
        _starPara["power_direct"] = Bomb_direct == 1 ? BoxedTwo : BoxedOne;
        _starPara["power_add"] = powAdd;
        star.init(_starPara);
    }

    /// <summary>
    /// Both fields are set to null, so a second call skips the band and the timer.
    /// </summary>
    public new void Dispose()
    {
        if (RowBomb_BG_Obj.IsAlive()) RowBomb_BG_Obj!.gameObject.Destroy();
        RowBomb_BG_Obj = null;
        if (moving2.IsAlive()) moving2!.Dispose();
        moving2 = null;
        base.Dispose();
    }
}
