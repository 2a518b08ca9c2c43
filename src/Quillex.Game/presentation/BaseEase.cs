/*
 * Turns a start, an end and a progress into an eased value with stateless functions, nearly all of
 * which scale a shape by end minus start and add start back. RegisterAll walks CurveNames, has Get
 * look up the function behind a name and hands the pair to the engine's Easing. The registration
 * flag is the one piece of changing state. A new curve needs its function, an entry in CurveNames
 * and a lower-case arm in Get; punch has another signature and stays out of both tables.
 */
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// The game's easing curves, (start, end, progress) → value, single precision throughout. The
/// same names are the tweening component's "easeType" values: <see cref="RegisterAll"/> hands
/// every curve to the engine, so a hand-made animation and a tween of the same name move alike.
/// Progress is not clamped except where a curve says so.
/// </summary>
public class BaseEase
{
    private const float PI = MathF.PI;
    /// <summary>
    /// 0 until the first RegisterAll, then 1; an int because it is swapped through
    /// Interlocked.Exchange.
    /// </summary>
    private static int _registered;

    /// <summary>The 33 curve names, in the order they are registered (punch takes other arguments).</summary>
    public static readonly string[] CurveNames =
    {
        "linear", "clerp", "spring",
        "easeInQuad", "easeOutQuad", "easeInOutQuad",
        "easeInCubic", "easeOutCubic", "easeInOutCubic",
        "easeInQuart", "easeOutQuart", "easeInOutQuart",
        "easeInQuint", "easeOutQuint", "easeInOutQuint",
        "easeInSine", "easeOutSine", "easeInOutSine",
        "easeInExpo", "easeOutExpo", "easeInOutExpo",
        "easeInCirc", "easeOutCirc", "easeInOutCirc",
        "easeInBounce", "easeOutBounce", "easeInOutBounce",
        "easeInBack", "easeOutBack", "easeInOutBack",
        "easeInElastic", "easeOutElastic", "easeInOutElastic",
    };

    /// <summary>Registers every curve with the engine's tweening; later calls do nothing.</summary>
    public static void RegisterAll()
    {
        // The swap returns the old value, so just one caller sees 0 and goes on, even when two
        // threads call together. The flag is set before the loop, so a second caller returns
        // without waiting for it.
        if (Interlocked.Exchange(ref _registered, 1) == 1) return;
        // The "!" only quiets the compiler: a name in CurveNames without an arm in Get would pass
        // null on.
        foreach (var name in CurveNames) Easing.Register(name, Get(name)!);
    }

    /// <summary>The curve of that name (letter case ignored), or null.</summary>
    public static EaseFunction? Get(string name) => name.ToLowerInvariant() switch
    {
        "linear" => linear,
        "clerp" => clerp,
        "spring" => spring,
        "easeinquad" => easeInQuad,
        "easeoutquad" => easeOutQuad,
        "easeinoutquad" => easeInOutQuad,
        "easeincubic" => easeInCubic,
        "easeoutcubic" => easeOutCubic,
        "easeinoutcubic" => easeInOutCubic,
        "easeinquart" => easeInQuart,
        "easeoutquart" => easeOutQuart,
        "easeinoutquart" => easeInOutQuart,
        "easeinquint" => easeInQuint,
        "easeoutquint" => easeOutQuint,
        "easeinoutquint" => easeInOutQuint,
        "easeinsine" => easeInSine,
        "easeoutsine" => easeOutSine,
        "easeinoutsine" => easeInOutSine,
        "easeinexpo" => easeInExpo,
        "easeoutexpo" => easeOutExpo,
        "easeinoutexpo" => easeInOutExpo,
        "easeincirc" => easeInCirc,
        "easeoutcirc" => easeOutCirc,
        "easeinoutcirc" => easeInOutCirc,
        "easeinbounce" => easeInBounce,
        "easeoutbounce" => easeOutBounce,
        "easeinoutbounce" => easeInOutBounce,
        "easeinback" => easeInBack,
        "easeoutback" => easeOutBack,
        "easeinoutback" => easeInOutBack,
        "easeinelastic" => easeInElastic,
        "easeoutelastic" => easeOutElastic,
        "easeinoutelastic" => easeInOutElastic,
        _ => null,
    };

    /// <summary>
    /// Progress is clamped, so from 10 to 20 a progress of 1.3 still gives 20.
    /// </summary>
    public static float linear(float start, float end, float value) =>
        start + (end - start) * Math.Clamp(value, 0f, 1f);

    /// <summary>An angle in degrees on a 0..360 circle, the shorter way round.</summary>
    public static float clerp(float start, float end, float value)
    {
        // From 350 to 10 the difference is -340, so the value climbs 20 degrees and ends at 370,
        // not 10; from 10 to 350 it ends at -10. The result is not wrapped back into 0..360, and a
        // full turn is added just once, so both angles must start inside that circle. A difference
        // of exactly 180 takes the plain path.
        float c = end - start;
        if (c < -180f) return start + (360f - start + end) * value;
        if (c > 180f) return start - (360f - end + start) * value;
        return start + c * value;
    }

    public static float spring(float start, float end, float value)
    {
        // The clamp also keeps 1 - t from going negative, where the fractional power below would
        // give NaN.
        float t = Math.Clamp(value, 0f, 1f);
        // The sine wobble fades with (1 - t)^2.2 and the last factor stretches the early part: f
        // is 0 at t = 0, about 1.05 at 0.5, already past the end, and 1 at t = 1.
        float f = (MathF.Sin(t * PI * (0.2f + 2.5f * t * t * t)) * MathF.Pow(1f - t, 2.2f) + t) * (1f + 1.2f * (1f - t));
        return start + (end - start) * f;
    }

    public static float easeInQuad(float start, float end, float value)
    {
        float c = end - start;
        return c * value * value + start;
    }

    public static float easeOutQuad(float start, float end, float value)
    {
        float c = end - start;
        // Equals 1 - (1 - value)^2 of the way, so progress 0.5 is already at 0.75.
        return -c * value * (value - 2f) + start;
    }

    public static float easeInOutQuad(float start, float end, float value)
    {
        float c = end - start, u = value * 2f;
        // Doubled progress splits the curve: u below 1 covers the first half of the distance, the
        // rest the second. Both formulas give c / 2 at u = 1, so there is no jump.
        if (u < 1f) return c / 2f * u * u + start;
        float v = u - 1f;
        return -c / 2f * (v * (v - 2f) - 1f) + start;
    }

    public static float easeInCubic(float start, float end, float value)
    {
        float c = end - start;
        return c * value * value * value + start;
    }

    public static float easeOutCubic(float start, float end, float value)
    {
        float c = end - start, v = value - 1f;
        // v runs from -1 to 0, so the cube plus 1 runs from 0 to 1; progress 0.5 gives 0.875.
        return c * (v * v * v + 1f) + start;
    }

    public static float easeInOutCubic(float start, float end, float value)
    {
        float c = end - start, u = value * 2f;
        if (u < 1f) return c / 2f * u * u * u + start;
        // Shifting by 2 makes v run from -1 to 0, and v^3 + 2 from 1 to 2, which continues from
        // the midpoint.
        float v = u - 2f;
        return c / 2f * (v * v * v + 2f) + start;
    }

    public static float easeInQuart(float start, float end, float value)
    {
        float c = end - start;
        return c * value * value * value * value + start;
    }

    public static float easeOutQuart(float start, float end, float value)
    {
        float c = end - start, v = value - 1f;
        // An even power drops the sign of v, hence the negated c and the - 1, where the cubic and
        // quintic forms add 1.
        return -c * (v * v * v * v - 1f) + start;
    }

    public static float easeInOutQuart(float start, float end, float value)
    {
        float c = end - start, u = value * 2f;
        if (u < 1f) return c / 2f * u * u * u * u + start;
        float v = u - 2f;
        return -c / 2f * (v * v * v * v - 2f) + start;
    }

    public static float easeInQuint(float start, float end, float value)
    {
        float c = end - start;
        return c * value * value * value * value * value + start;
    }

    public static float easeOutQuint(float start, float end, float value)
    {
        float c = end - start, v = value - 1f;
        return c * (v * v * v * v * v + 1f) + start;
    }

    public static float easeInOutQuint(float start, float end, float value)
    {
        float c = end - start, u = value * 2f;
        if (u < 1f) return c / 2f * u * u * u * u * u + start;
        float v = u - 2f;
        return c / 2f * (v * v * v * v * v + 2f) + start;
    }

    public static float easeInSine(float start, float end, float value)
    {
        float c = end - start;
        // The cosine falls from 1 to 0, so c minus it rises from 0 to c; the end is met within
        // float rounding.
        return -c * MathF.Cos(value * (PI / 2f)) + c + start;
    }

    public static float easeOutSine(float start, float end, float value)
    {
        float c = end - start;
        return c * MathF.Sin(value * (PI / 2f)) + start;
    }

    public static float easeInOutSine(float start, float end, float value)
    {
        float c = end - start;
        // Half a cosine wave, from 1 to -1, eases both ends without a branch.
        return -c / 2f * (MathF.Cos(PI * value) - 1f) + start;
    }

    public static float easeInExpo(float start, float end, float value)
    {
        float c = end - start;
        // At progress 0 the power is 1/1024, not 0: from 0 to 100 the curve begins near 0.098 and
        // ends on 100.
        return c * MathF.Pow(2f, 10f * (value - 1f)) + start;
    }

    public static float easeOutExpo(float start, float end, float value)
    {
        float c = end - start;
        // The mirror case: it begins on start and at progress 1 is still c / 1024 short of end.
        return c * (-MathF.Pow(2f, -10f * value) + 1f) + start;
    }

    public static float easeInOutExpo(float start, float end, float value)
    {
        float c = end - start, u = value * 2f;
        // Halving the distance halves the gap as well, to c / 2048 at both ends.
        if (u < 1f) return c / 2f * MathF.Pow(2f, 10f * (u - 1f)) + start;
        return c / 2f * (-MathF.Pow(2f, -10f * (u - 1f)) + 2f) + start;
    }

    public static float easeInCirc(float start, float end, float value)
    {
        float c = end - start;
        // Progress must stay within -1..1, or the root is taken of a negative number and the
        // result is NaN.
        return -c * (MathF.Sqrt(1f - value * value) - 1f) + start;
    }

    public static float easeOutCirc(float start, float end, float value)
    {
        float c = end - start, v = value - 1f;
        // Here v is shifted by 1, so the root holds for progress 0..2 and gives NaN below 0.
        return c * MathF.Sqrt(1f - v * v) + start;
    }

    public static float easeInOutCirc(float start, float end, float value)
    {
        float c = end - start, u = value * 2f;
        if (u < 1f) return -c / 2f * (MathF.Sqrt(1f - u * u) - 1f) + start;
        float v = u - 2f;
        return c / 2f * (MathF.Sqrt(1f - v * v) + 1f) + start;
    }

    public static float easeOutBounce(float start, float end, float value)
    {
        float c = end - start, t = value;
        // Four parabolas share the steepness 7.5625, which is 2.75 squared, so the first reaches
        // the end exactly at progress 1 / 2.75. The later ones are centred between landings and
        // dip to 0.75, 0.9375 and 0.984375 of the distance; they meet at the full distance, so
        // changing one constant alone makes a jump.
        if (t < 1f / 2.75f) return c * (7.5625f * t * t) + start;
        if (t < 2f / 2.75f)
        {
            float v = t - 1.5f / 2.75f;
            return c * (7.5625f * v * v + 0.75f) + start;
        }
        if (t < 2.5f / 2.75f)
        {
            float v = t - 2.25f / 2.75f;
            return c * (7.5625f * v * v + 0.9375f) + start;
        }
        float w = t - 2.625f / 2.75f;
        return c * (7.5625f * w * w + 0.984375f) + start;
    }

    public static float easeInBounce(float start, float end, float value)
    {
        float c = end - start;
        // The out curve played backwards and subtracted from c; it is called with start 0 because
        // start is added here.
        return c - easeOutBounce(0f, c, 1f - value) + start;
    }

    public static float easeInOutBounce(float start, float end, float value)
    {
        float c = end - start;
        if (value < 0.5f) return easeInBounce(0f, c, value * 2f) * 0.5f + start;
        // The second half begins at c * 0.5, where the first half's in-bounce ends.
        return easeOutBounce(0f, c, value * 2f - 1f) * 0.5f + c * 0.5f + start;
    }

    public static float easeInBack(float start, float end, float value)
    {
        const float s = 1.70158f;
        float c = end - start;
        // The bracket is negative until value reaches s / (s + 1), about 0.63, so the curve first
        // backs away from start, by some 10% of the distance near progress 0.42.
        return c * value * value * ((s + 1f) * value - s) + start;
    }

    public static float easeOutBack(float start, float end, float value)
    {
        const float s = 1.70158f;
        float c = end - start, v = value - 1f;
        // Mirrors the in form: it passes the end by about 10% near progress 0.58, then returns.
        return c * (v * v * ((s + 1f) * v + s) + 1f) + start;
    }

    public static float easeInOutBack(float start, float end, float value)
    {
        // Each half covers only half the distance, so the larger s keeps the overshoot near 10% of
        // the whole; the plain constant would give about 5%.
        const float s = 1.70158f * 1.525f;
        float c = end - start, u = value * 2f;
        if (u < 1f) return c / 2f * (u * u * ((s + 1f) * u - s)) + start;
        float v = u - 2f;
        return c / 2f * (v * v * ((s + 1f) * v + s) + 2f) + start;
    }

    /// <summary>A decaying wobble around 0, for knocks: 0 at both ends.</summary>
    public static float punch(float amplitude, float value)
    {
        // The sine is not at a zero crossing at progress 1, so without this return about amplitude
        // / 1200 would be left over.
        if (value == 0f || value == 1f) return 0f;
        const float period = 0.3f;
        return amplitude * MathF.Pow(2f, -10f * value) * MathF.Sin(value * (2f * PI) / period);
    }

    public static float easeInElastic(float start, float end, float value)
    {
        // s is a quarter period, which puts the sine at -1 when v is 0, so the swing arrives at
        // the full distance.
        const float p = 0.3f, s = p / 4f;
        float c = end - start;
        // The formula would give c / 2048 below start here, so the ends are returned directly.
        if (value == 0f) return start;
        if (value == 1f) return start + c;
        float v = value - 1f;
        return -(c * MathF.Pow(2f, 10f * v) * MathF.Sin((v - s) * (2f * PI) / p)) + start;
    }

    public static float easeOutElastic(float start, float end, float value)
    {
        const float p = 0.3f, s = p / 4f;
        float c = end - start;
        if (value == 0f) return start;
        if (value == 1f) return start + c;
        // Crosses the end first at progress 0.075 and is about 35% past it at 0.15, then swings
        // around it with shrinking size.
        return c * MathF.Pow(2f, -10f * value) * MathF.Sin((value - s) * (2f * PI) / p) + c + start;
    }

    public static float easeInOutElastic(float start, float end, float value)
    {
        // The period stays 0.3 for the in-out form as well; the motion is tuned to that.
        const float p = 0.3f, s = p / 4f;
        float c = end - start, u = value * 2f;
        if (value == 0f) return start;
        // Doubling a float is exact, so this is true just when value is 1.
        if (u == 2f) return start + c;
        float v = u - 1f;
        // Both branches give c / 2 at u = 1: the growing swing hands over to the fading one there.
        if (u < 1f) return -0.5f * (c * MathF.Pow(2f, 10f * v) * MathF.Sin((v - s) * (2f * PI) / p)) + start;
        return c * MathF.Pow(2f, -10f * v) * MathF.Sin((v - s) * (2f * PI) / p) * 0.5f + c + start;
    }
}
