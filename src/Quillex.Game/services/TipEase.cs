namespace Quillex.Game.Services;

/// <summary>
/// The three curves the tip banners animate with. Each banner offers them under its own name;
/// they live here once so the banners cannot drift apart.
/// </summary>
internal static class TipEase
{
    private const float Overshoot = 1.70158f;

    public static float OutBounce(float start, float end, float value)
    {
        float v = value;
        float f;
        if (v < 1f / 2.75f) f = 7.5625f * v * v;
        else if (v < 2f / 2.75f)
        {
            v -= 1.5f / 2.75f;
            f = 7.5625f * v * v + 0.75f;
        }
        // This one boundary has always been compared in double precision.
        else if (v < 2.5 / 2.75)
        {
            v -= 2.25f / 2.75f;
            f = 7.5625f * v * v + 0.9375f;
        }
        else
        {
            v -= 2.625f / 2.75f;
            f = 7.5625f * v * v + 0.984375f;
        }
        return start + (end - start) * f;
    }

    public static float OutBack(float start, float end, float value)
    {
        float v = value - 1f;
        return start + (end - start) * (v * v * ((Overshoot + 1f) * v + Overshoot) + 1f);
    }

    public static float InBack(float start, float end, float value)
    {
        float v = value;
        return start + (end - start) * (v * v * ((Overshoot + 1f) * v - Overshoot));
    }
}
