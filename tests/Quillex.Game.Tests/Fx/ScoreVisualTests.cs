/*
 * Checks the score pop and the digit display it belongs with, both through their public state in a
 * simulated scene. The pop test starts one effect and samples it on each tick, turning changes of
 * its frame counter into a timeline that is judged once the object is gone. The layout test sets a
 * number while a parent is scaled to zero, restores the parent, and only then reads where the
 * digits stand.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Fx;

[Collection("Game")]
public class ScoreVisualTests
{
    [Fact]
    public void A_score_pop_appears_rises_twelve_steps_flickers_and_vanishes()
    {
        using var h = new GameHarness();
        h.Tick();
        int baseline = h.Scene.ObjectCount;
        var obj = FxScores.PopScore_link.Instantiate(null);
        obj.transform.position = new Vector3(0.3f, -1f, 0f);
        var pop = obj.GetComponent<PopScore_style>()!;
        float start = h.Scene.Time;
        pop.init(120);
        Assert.Equal(120, pop.Txt!.crrrentScore);
        // The pop starts at zero size and stays out of sight until its 0.3 second delay has run.
        Assert.Equal(Vector3.Zero, obj.transform.localScale);

        float shown = -1, vanishing = -1;
        var stepTimes = new List<float>();
        int lastFrame = 0;
        while (obj.IsAlive() && h.Scene.Time < start + 3f)
        {
            h.Tick();
            if (shown < 0 && pop.isRunning()) shown = h.Scene.Time - start;
            if (pop.frame != lastFrame)
            {
                lastFrame = pop.frame;
                stepTimes.Add(h.Scene.Time);
                if (pop.frame >= 9 && pop.frame <= 11)
                {
                    Assert.InRange(pop.alpha, 0.9f, 1f);
                    Assert.InRange(obj.transform.localScale.X, 0.9f, 1.05f);
                }
                // The twelfth step starts the vanishing, so the 0.3 seconds checked below run from
                // here to the removal.
                if (pop.frame == 12) vanishing = h.Scene.Time;
            }
        }
        Assert.InRange(shown, 0.3f, 0.3f + 2 * GameHarness.Frame);
        Assert.Equal(12, stepTimes.Count);
        // Only a lower bound is set on the gaps, because a step due between two frames waits for
        // the next one.
        for (int i = 1; i < stepTimes.Count; i++) Assert.True(stepTimes[i] - stepTimes[i - 1] >= 0.05f - 1e-4f);
        // Twelve steps that average 0.0124 make the rise of 0.1488. The transform keeps its last
        // position after the removal.
        Assert.Equal(-1f + 0.1488f, obj.transform.position.Y, 4);
        Assert.InRange(h.Scene.Time - vanishing, 0.3f, 0.3f + 2 * GameHarness.Frame);
        h.Tick();
        Assert.Equal(baseline, h.Scene.ObjectCount);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    public void Digits_are_laid_out_even_while_their_display_is_collapsed(float scaleXY, float scaleZ)
    {
        using var h = new GameHarness();
        var holder = h.Create("holder");
        holder.transform.position = new Vector3(1f, 1f, 0f);
        // With a scale of zero on an axis, turning a world position into a local one would divide
        // by zero; the NaN check below guards against that.
        holder.transform.localScale = new Vector3(scaleXY, scaleXY, scaleZ);
        var obj = h.Create("display", holder.transform);
        var d = FxDigits.AddDisplay(obj, FxDigits.MainNum, 3, numWidth: 0.5f);
        d.init();
        d.setNumber(345);
        holder.transform.localScale = Vector3.One;
        var offsets = d.NumList!.Select(p => p.transform.position.X - 1f).ToArray();
        // Index 0 is the rightmost digit, and each further one lies a width of 0.5 to the left.
        Assert.Equal(new[] { 0.5f, 0f, -0.5f }, offsets.Select(o => MathF.Round(o, 4)));
        Assert.All(d.NumList!, p => Assert.Equal(1f, p.transform.position.Y, 4));
        var shown = d.NumList!.Select(p => p.NumberArray![p.currentNum]!.transform.position).ToArray();
        Assert.All(shown, s => Assert.False(float.IsNaN(s.X) || float.IsNaN(s.Y)));
        Assert.Equal(0.5f + 1f, shown[0].X, 4);
    }
}
