/*
 * Checks the curve functions of BaseEase against worked values, at their two ends, and through the
 * routes by which a tween reaches them. The Values table feeds a theory that looks a curve up by
 * name, while two facts walk BaseEase.CurveNames to test the end points and to compare the curves
 * with what Easing holds after RegisterAll. The last test runs a real tween in a GameHarness and
 * reads where the object went.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Presentation;

[Collection("Game")]
public class EasingTests
{
    /// <summary>
    /// The clerp rows turn the short way round a circle: 350 to 10 is 20 degrees forward, so half
    /// way is 360, and 10 to 350 is 20 back, giving 0. The rows with progress outside 0 to 1 show
    /// that linear and spring hold it to that range. The last row proves that overshoot scales with
    /// the span: 10 + 10 * 1.0877 = 20.877.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Values => new()
    {
        // curve, start, end, progress, value
        { "easeOutBounce", 0, 1, 1, 1f },
        { "easeOutBack", 0, 1, 0.5f, 1.0877f },
        { "clerp", 350, 10, 0.5f, 360f },
        { "clerp", 10, 350, 0.5f, 0f },
        { "clerp", 10, 50, 0.5f, 30f },
        { "linear", 0, 10, 1.5f, 10f },
        { "linear", 0, 10, -1f, 0f },
        { "spring", 0, 1, 0.5f, 1.05102f },
        { "spring", 0, 1, 2f, 1f },
        { "easeInQuad", 0, 1, 0.5f, 0.25f },
        { "easeOutQuad", 0, 1, 0.5f, 0.75f },
        { "easeInOutQuad", 0, 1, 0.25f, 0.125f },
        { "easeInOutQuad", 0, 1, 0.75f, 0.875f },
        { "easeInCubic", 0, 1, 0.5f, 0.125f },
        { "easeOutCubic", 0, 1, 0.5f, 0.875f },
        { "easeInOutCubic", 0, 1, 0.25f, 0.0625f },
        { "easeInQuart", 0, 1, 0.5f, 0.0625f },
        { "easeOutQuart", 0, 1, 0.5f, 0.9375f },
        { "easeInQuint", 0, 1, 0.5f, 0.03125f },
        { "easeOutQuint", 0, 1, 0.5f, 0.96875f },
        { "easeInSine", 0, 1, 0.5f, 0.29289f },
        { "easeOutSine", 0, 1, 0.5f, 0.70711f },
        { "easeInOutSine", 0, 1, 0.5f, 0.5f },
        { "easeInExpo", 0, 1, 0.5f, 0.03125f },
        { "easeOutExpo", 0, 1, 0.5f, 0.96875f },
        { "easeInOutExpo", 0, 1, 0.5f, 0.5f },
        { "easeInCirc", 0, 1, 0.5f, 0.13397f },
        { "easeOutCirc", 0, 1, 0.5f, 0.86603f },
        { "easeInOutCirc", 0, 1, 0.25f, 0.06699f },
        { "easeOutBounce", 0, 1, 0.5f, 0.765625f },
        { "easeInBounce", 0, 1, 0.5f, 0.234375f },
        { "easeInOutBounce", 0, 1, 0.25f, 0.1171875f },
        { "easeInBack", 0, 1, 0.5f, -0.0876975f },
        { "easeInOutBack", 0, 1, 0.25f, -0.0996818f },
        { "easeInElastic", 0, 1, 0.5f, -0.015625f },
        { "easeOutElastic", 0, 1, 0.5f, 1.015625f },
        { "easeInOutElastic", 0, 1, 0.5f, 0.5f },
        { "easeOutBack", 10, 20, 0.5f, 20.877f },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Curves_give_the_listed_values(string curve, float start, float end, float t, float expected)
    {
        var f = BaseEase.Get(curve)!;
        // The last argument is a number of decimal places, not a tolerance.
        Assert.Equal(expected, f(start, end, t), 4);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -0.0270633f)]
    public void Punch_is_still_at_both_ends(float t, float expected) =>
        Assert.Equal(expected, BaseEase.punch(1f, t), 5);

    [Fact]
    public void Every_curve_starts_at_start_and_ends_at_end()
    {
        // Pins the length of the list, since a curve dropped from CurveNames would otherwise just
        // be skipped by the loop.
        Assert.Equal(33, BaseEase.CurveNames.Length);
        foreach (var name in BaseEase.CurveNames)
        {
            var f = BaseEase.Get(name)!;
            // The exponential curves never quite touch their ends (2^-10 of the way short).
            float tol = name.Contains("Expo") ? 0.006f : 1e-4f;
            // A start other than 0 and a span other than 1 catch a curve that ignores either. The
            // exponential gap here is 5 / 1024, about 0.0049, which fits under 0.006.
            Assert.True(MathF.Abs(f(2, 7, 0) - 2) <= tol, $"{name}(0) = {f(2, 7, 0)}");
            Assert.True(MathF.Abs(f(2, 7, 1) - 7) <= tol, $"{name}(1) = {f(2, 7, 1)}");
        }
    }

    [Fact]
    public void Every_curve_name_reaches_the_tweening_component()
    {
        BaseEase.RegisterAll();
        BaseEase.RegisterAll(); // a second call is harmless
        foreach (var name in BaseEase.CurveNames)
        {
            Assert.True(Easing.TryGet(name, out var registered), name);
            // Compared without tolerance, so the registered curve must compute exactly the same
            // value.
            Assert.Equal(BaseEase.Get(name)!(0, 1, 0.3f), registered(0, 1, 0.3f));
            Assert.True(Easing.TryGet(name.ToUpperInvariant(), out _), "names are read without regard to case");
        }
    }

    [Fact]
    public void A_tween_eases_with_the_named_curve()
    {
        using var h = new GameHarness();
        var obj = h.Create("o");
        Tween.MoveTo(obj, ParamTable.Of("x", 1f, "time", 1f, "easetype", "easeinquad"));
        // 32 frames of 1/64 s are 0.5 s of a 1 s tween, and 0.5 squared is 0.25. Linear movement
        // would give 0.5.
        h.Frames(32, 1f / 64f); // half way
        Assert.Equal(0.25f, obj.transform.position.X, 3);
        Assert.Equal(0, h.Lines.Lines.Count(l => l.Line.Contains("unknown easing")));
    }
}
