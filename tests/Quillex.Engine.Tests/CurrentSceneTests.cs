/*
 * Pins down which scene the static facades such as Time, Screen and Prefs reach. Enter makes a
 * scene current, and disposing what it returns brings back the one before, so the tests nest using
 * blocks and look at Scene.Current between them. Scenes come from NewScene, which enters nothing,
 * leaving each test to decide when a scene is current.
 */
using Quillex.Engine;

namespace Quillex.Engine.Tests;

public class CurrentSceneTests
{
    private static Scene NewScene(int seed = 1)
    {
        var log = new EngineLog();
        // The loader gets no root folder; these tests load no resources.
        return new Scene(new SceneServices { Log = log, Seed = seed, Resources = new ResourceLoader(null, log) });
    }

    [Fact]
    public void Building_stepping_or_broadcasting_to_another_scene_leaves_the_current_one_alone()
    {
        var host = NewScene();
        using var current = host.Enter();

        var other = NewScene(2);
        Assert.Same(host, Scene.Current);
        other.Step(1f / 60f);
        Assert.Same(host, Scene.Current);
        // Whatever these calls need while they run, the host must be current again when they
        // return.
        other.NotifyApplicationPause(true);
        other.Broadcast("Anything", null);
        Assert.Same(host, Scene.Current);
    }

    [Fact]
    public void Entering_nests_and_leaving_puts_back_the_scene_before()
    {
        var outer = NewScene();
        var inner = NewScene(2);
        Assert.Null(Scene.Current);
        using (outer.Enter())
        {
            using (inner.Enter()) Assert.Same(inner, Scene.Current);
            Assert.Same(outer, Scene.Current);
        }
        Assert.Null(Scene.Current);
    }

    [Fact]
    public void The_facades_speak_to_the_entered_scene()
    {
        var a = NewScene();
        var b = NewScene(2);
        a.ScreenWidth = 300;
        b.ScreenWidth = 640;
        // Only b is stepped, so the 0 and 0.5 read below show that each scene keeps its own clock.
        using (b.Enter()) b.Step(0.5f);
        using (a.Enter())
        {
            Assert.Equal(300, Screen.width);
            Assert.Equal(0f, Time.time);
            // Written while a is current; b must not see the key.
            Prefs.SetInt("k", 1);
        }
        using (b.Enter())
        {
            Assert.Equal(640, Screen.width);
            Assert.Equal(0.5f, Time.time);
            Assert.False(Prefs.HasKey("k"));
        }
    }

    /// <summary>
    /// Each pair holds the name the error must start with and a use of that facade. The uses are
    /// delegates, so nothing is touched until the test invokes them.
    /// </summary>
    public static TheoryData<string, Action> Facades => new()
    {
        { "Time", () => _ = Time.time },
        { "Time", () => _ = Time.deltaTime },
        { "Screen", () => _ = Screen.width },
        { "Prefs", () => Prefs.GetInt("x") },
        { "Rand", () => Rand.Range(0, 3) },
        { "LocalTime", () => _ = LocalTime.Now },
        { "Log", () => Log.Info("x") },
        { "Trace", () => _ = Trace.Enabled },
        { "Trace", () => Trace.Write("c", "x") },
        { "Camera.main", () => _ = Camera.main },
        { "new GameObject(name)", () => _ = new GameObject("x") },
    };

    [Theory]
    [MemberData(nameof(Facades))]
    public void Every_facade_fails_the_same_way_with_no_scene(string facade, Action use)
    {
        // A scene left current by an earlier test would let the facades work, so this is checked
        // before the use.
        Assert.Null(Scene.Current);
        var ex = Assert.Throws<InvalidOperationException>(use);
        Assert.StartsWith(facade + " was used with no current scene", ex.Message);
    }
}
