using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// One star particle: it drifts along one axis, spins and shrinks until it is gone. Most of its
/// look is drawn at random when it starts, so a spray of them never looks like a stamp.
/// </summary>
public class Effect_starDis : Sprite
{
    public const string StepHandler = "UpdateEffectBegin";

    public float pos_tmp;
    public float Rot;
    public float Rot_add = 12f;
    public float Scale = 1f;
    public float Scale_add = 0.04f;
    public float pos_add = -0.04f;
    public Template[] Bg = Array.Empty<Template>();
    public GameObject? BG;
    public int power_direct = 1;

    public void init(ParamTable Para)
    {
        var rnd = scene.CosmeticRandom;
        int type = Para.GetInt("Type");
        int showPer = Para.GetInt("ShowPer", 5);
        if (Para.ContainsKey("power_direct"))
        {
            power_direct = Para.GetInt("power_direct");
            pos_add = Para.GetFloat("power_add", pos_add);
        }
        float scaleBegin = Para.GetFloat("Scale_begin", 0.25f);
        float scaleCha = Para.GetFloat("Scale_Cha", 0.16f);
        Scale = scaleBegin + rnd.Range(-scaleBegin / 2f, scaleBegin / 2f);

        var here = transform.position;
        if (type >= 0 && type < Bg.Length)
        {
            BG = PoolSet.Spawn(Bg[type], transform);
            BG.transform.position = new Vector3(here.X, here.Y, 0f);
            var r = BG.GetComponent<Renderer>();
            if (r != null) r.sortingLayerName = "Effect";
        }

        Scale_add = rnd.Range(0f, scaleCha) + 0.02f;
        pos_add += pos_add > 0f ? rnd.Range(0f, pos_add / 2f) : rnd.Range(pos_add / 2f, 0f);
        Rot_add = rnd.Range(1f, 6f) + 8f;
        transform.localScale = new Vector3(Scale, Scale, Scale);

        if (rnd.Range(0, 10) <= showPer)
        {
            Dispose();
            return;
        }

        float ox = MathF.Sin(rnd.Range(0f, 1f) * MathF.PI) * 0.3f;
        float oy = MathF.Sin(rnd.Range(0f, 1f) * MathF.PI) * 0.3f;
        float x = here.X + ox, y = here.Y + oy;
        pos_tmp = power_direct == 1 ? y : x;
        transform.position = new Vector3(x, y, 0f);
        onEnterFrame(StepHandler);
    }

    public void UpdateEffectBegin()
    {
        pos_tmp += pos_add;
        var p = transform.position;
        transform.position = power_direct == 1 ? new Vector3(p.X, pos_tmp, 0f) : new Vector3(pos_tmp, p.Y, 0f);
        Rot += Rot_add;
        transform.eulerAngles = new Vector3(0f, 0f, Rot);
        Scale -= Scale_add;
        transform.localScale = new Vector3(Scale, Scale, Scale);
        if (Scale < 0.01f)
        {
            RemoveEnterFrame();
            Dispose();
        }
    }

    public new void Dispose()
    {
        // The picture goes back to its own pool before the particle goes back to its pool.
        if (BG.IsAlive()) BG!.Destroy();
        BG = null;
        base.Dispose();
    }
}
