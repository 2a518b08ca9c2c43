using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// A number that pops in, drifts up while slowing down, flickers for a moment and shrinks away.
/// </summary>
public class PopScore_style : Sprite
{
    public const string StepHandler = "updateFrame";

    public GameScoreScript? Txt;
    public int frame;
    public float yJian = 0.015f;
    public float Jian_add = 0.0004f;
    /// <summary>Current height in world units (not the design y of the display object).</summary>
    public new float y;

    public void init(int score)
    {
        Txt?.init();
        Txt?.setNumber(score);
        y = transform.position.Y;
        DalayTime = 0.05f;
        Tween.ScaleFrom(gameObject, Tween.Params().Set("scale", Vector3.Zero).Set("easeType", "easeOutBack").Set("time", 0.3f).Set("oncompletetarget", gameObject).Set("oncomplete", "ScoreShow"));
    }

    public void ScoreShow() => onEnterFrame(StepHandler);

    public void updateFrame()
    {
        yJian -= Jian_add;
        y += yJian;
        var p = transform.position;
        transform.position = new Vector3(p.X, y, 0f);
        frame++;
        int n = frame;
        if (n >= 9 && n <= 11)
        {
            var rnd = scene.CosmeticRandom;
            float s = 0.95f + rnd.Range(-0.05f, 0.1f);
            alpha = 0.95f + rnd.Range(-0.05f, 0.05f);
            transform.localScale = new Vector3(s, s, s);
        }
        else if (n == 12)
        {
            RemoveEnterFrame();
            Tween.ScaleTo(gameObject, Tween.Params().Set("scale", Vector3.Zero).Set("easeType", "easeInBack").Set("time", 0.3f).Set("oncompletetarget", gameObject).Set("oncomplete", "Dispose"));
        }
    }

    public new void Dispose() => base.Dispose();
}
