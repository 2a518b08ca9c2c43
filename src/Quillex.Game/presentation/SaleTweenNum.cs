/*
 * Change writes the new score to the target display at once, then installs UpdateTween as the
 * enter-frame handler, which scales that display up and back over two timed phases and finally
 * removes itself.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>Jumps a display to its new value and makes it pulse: grow by half, then shrink back.</summary>
public class SaleTweenNum : NumEffect
{
    public const string StepHandler = "UpdateTween";

    public float SaledoTime = 0.3f;
    public float SaleCurTime;
    public bool DoBack;

    public SaleTweenNum()
    {
        Name = GameScoreScript.PulsingKind;
        DalayTime = 0.01f;
    }

    public new void init(GameScoreScript Target, int tScore, ParamTable? Value)
    {
        this.Target = Target;
        score = tScore;
    }

    public new void Change(ParamTable Value)
    {
        score = Value.GetInt("Score");
        ShowScore();
        DoBack = false;
        // Zero means "not stamped yet", so a Change during a pulse restarts it from normal size on
        // the next tick.
        SaleCurTime = 0f;
        onEnterFrame(StepHandler);
    }

    public void UpdateTween()
    {
        float now = scene.Time;
        if (SaleCurTime == 0f) SaleCurTime = now;
        float elapsed = now - SaleCurTime;
        var display = Target != null && Target.IsAlive() ? Target.transform : null;
        if (elapsed < SaledoTime)
        {
            // Halfway through growth, at 0.15 s, k is 0.25 and the scale 1.25.
            float k = DoBack ? linear(0.5f, 0f, elapsed / 0.3f) : linear(0f, 0.5f, elapsed / 0.3f);
            if (display != null) display.localScale = new Vector3(1f + k, 1f + k, 1f + k);
            return;
        }
        if (DoBack)
        {
            if (display != null) display.localScale = Vector3.One;
            RemoveEnterFrame();
            return;
        }
        // Clearing the stamp makes the next tick time the shrink from its own start.
        SaleCurTime = 0f;
        DoBack = true;
    }

    public float linear(float start, float end, float value) => BaseEase.linear(start, end, value);

    public new void reInit() => score = 0;
}
