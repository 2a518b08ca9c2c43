/*
 * Drives windows through their opening, closing and disposal on a simulated clock and checks what
 * they show and report at each moment. A test creates a window under the scene's page, calls init
 * to start its entrance, steps time, then calls Hide or CloseHandle and steps again. The timing
 * tests use a bare probe window whose hook list shows when the entrance and the exit finished. The
 * later ones use real windows for disposal, a missing page and the dimming veil behind the
 * buttons.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Windows;

/// <summary>
/// Tests of one xUnit collection never run in parallel, which matters because each scene resets and
/// fills the game's statics.
/// </summary>
[Collection("Game")]
public sealed class WindowLifeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each one starts with its own scene and
    /// clock.
    /// </summary>
    private readonly WindowScene _s = new();

    public void Dispose() => _s.Dispose();

    private static readonly Template Probe_link = new("Probe", scene =>
    {
        var obj = new GameObject(scene, "Probe");
        obj.AddComponent<ProbeWindow>();
        return obj;
    });

    /// <summary>
    /// The style has to be set before init, which places the window for it at once: at zero scale,
    /// or one game width to the right.
    /// </summary>
    private ProbeWindow Open(int ioType)
    {
        var w = _s.Create<ProbeWindow>(Probe_link);
        w.IOType = ioType;
        w.init();
        return w;
    }

    [Fact]
    public void A_window_grows_from_nothing_comes_in_after_0_4_s_and_shrinks_at_once_when_hidden()
    {
        var w = Open(WindowsBase.GrowStyle);
        Assert.Equal(Vector3.Zero, w.transform.localScale);
        _s.H.Step(0.38f);
        Assert.Empty(w.Hooks);
        _s.H.Step(0.04f);
        Assert.Equal(new[] { "in" }, w.Hooks);
        Assert.Equal(Vector3.One, w.transform.localScale);

        w.Hide("done");
        _s.H.Tick();
        Assert.NotEqual(Vector3.One, w.transform.localScale); // no delay: the shrink is under way
        // With the tick above, 0.36 s is still short of the 0.4 s shrink; the next 0.03 s carries
        // it past.
        _s.H.Step(0.36f);
        Assert.Equal(new[] { "in" }, w.Hooks);
        _s.H.Step(0.03f);
        Assert.Equal(new[] { "in", "out:done" }, w.Hooks);
        Assert.Equal(Vector3.Zero, w.transform.localScale);
        Assert.True(w.IsAlive()); // it stays, shrunk, until its page disposes it
    }

    [Fact]
    public void A_slide_window_comes_in_from_the_right_in_0_5_s_and_waits_0_1_s_before_leaving_to_the_left()
    {
        var w = Open(WindowsBase.SlideStyle);
        Assert.Equal(GameConfig.Game_Width, w.transform.position.X, 4);
        Assert.Equal(Vector3.One, w.transform.localScale);
        _s.H.Step(0.48f);
        Assert.Empty(w.Hooks);
        _s.H.Step(0.04f);
        Assert.Equal(new[] { "in" }, w.Hooks);
        Assert.Equal(0f, w.transform.position.X, 4);

        w.Hide("gone");
        _s.H.Step(0.09f);
        Assert.Equal(0f, w.transform.position.X, 4); // still waiting
        // 0.09 + 0.38 = 0.47 s, short of the 0.1 s wait plus 0.4 s slide; 0.05 s more makes 0.52
        // s.
        _s.H.Step(0.38f);
        Assert.Equal(new[] { "in" }, w.Hooks);
        _s.H.Step(0.05f);
        Assert.Equal(new[] { "in", "out:gone" }, w.Hooks);
        Assert.Equal(-GameConfig.Game_Width, w.transform.position.X, 4);
    }

    [Theory]
    [InlineData(WindowsBase.GrowStyle)]
    [InlineData(WindowsBase.SlideStyle)]
    public void Hide_without_a_result_hands_on_an_empty_text(int ioType)
    {
        var w = Open(ioType);
        _s.H.Step(0.6f);
        w.Hide();
        _s.H.Step(0.6f);
        Assert.Equal(new[] { "in", "out:" }, w.Hooks);
    }

    /// <summary>
    /// Neither value is a known style, so even the result given to Hide never reaches WindowsOut.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Any_other_style_neither_animates_nor_ever_comes_in_or_goes(int ioType)
    {
        var w = Open(ioType);
        _s.H.Step(1f);
        w.Hide("x");
        _s.H.Step(1f);
        Assert.Empty(w.Hooks);
        Assert.Equal(Vector3.One, w.transform.localScale);
        Assert.Equal(Vector3.Zero, w.transform.position);
    }

    [Fact]
    public void Dispose_forgets_the_page_and_takes_the_window_out_with_its_children()
    {
        var w = _s.Create<PauseWins>(WindowTemplates.PauseWins_link);
        w.init(1);
        var button = w.ReumseBtn!.gameObject;
        w.Dispose();
        Assert.Null(w.Game);
        Assert.True(w.gameObject.IsDestroyed);
        Assert.True(button.IsDestroyed);
        // A frame after the disposal shows that nothing left behind still updates the destroyed
        // objects.
        _s.H.Tick();
    }

    [Fact]
    public void A_result_for_a_window_without_page_is_logged_not_thrown()
    {
        var w = _s.Create<Shop>(WindowTemplates.Shop_link);
        // Create has already set the page, so it is taken away here.
        w.Game = null;
        w.init();
        _s.H.Step(0.5f);
        w.CloseHandle();
        _s.H.Step(0.5f);
        Assert.Contains(_s.H.Lines.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("no page"));
    }

    [Fact]
    public void The_veil_covers_the_screen_at_every_window_scale_and_fades_with_it()
    {
        var w = _s.Create<Shop>(WindowTemplates.Shop_link);
        w.init();
        var veil = w.gameObject.GetComponentInChildren<WindowDimmer>()!;
        var sr = veil.GetComponent<SpriteRenderer>()!;
        _s.H.Tick();
        _s.H.Tick();
        // The scale must be caught in mid-growth: at 1 the checks below would hold without any
        // compensation by the veil.
        float s = w.transform.localScale.X;
        Assert.InRange(s, 0.01f, 0.99f);
        Assert.Equal(1f, veil.transform.lossyScale.X, 4);
        Assert.Equal(s, sr.color.a, 4);

        _s.H.Step(0.5f);
        Assert.Equal(1f, veil.transform.lossyScale.X, 4);
        Assert.Equal(1f, sr.color.a, 4);
        // It covers the whole design area and takes every press that misses the window's buttons,
        // on the screen or far off it.
        Assert.Equal(CoordinateSystem.Game_Width, sr.Size.X, 3);
        Assert.Equal(CoordinateSystem.Game_Height, sr.Size.Y, 3);
        var taker = veil.GetComponent<WindowVeil>();
        Assert.NotNull(taker);
        Assert.Same(taker, _s.H.Scene.HitTest(new Vector2(-2.3f, 3.9f)));
        // No comparison with NaN is true, so an ordinary bounds check could not accept this point.
        Assert.Same(taker, _s.H.Scene.HitTest(new Vector2(1e7f, float.NaN)));
        var close = w.Close!.transform.position;
        Assert.Same(w.Close.GetComponent<Collider2D>(), _s.H.Scene.HitTest(new Vector2(close.X, close.Y)));

        w.CloseHandle();
        _s.H.Step(0.5f);
        Assert.False(sr.enabled); // shrunk to nothing: not drawn
    }
}
