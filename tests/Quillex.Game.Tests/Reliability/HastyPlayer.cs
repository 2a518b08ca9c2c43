using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Tests.Reliability;

/// <summary>
/// Presses on the real game scene as a quick player makes them: taps on whatever an object is
/// showing right now, taps at design points, and the waits between them, in game time.
/// </summary>
internal sealed class HastyPlayer
{
    private readonly AutoplayScene _s;

    public HastyPlayer(AutoplayScene s) => _s = s;

    public Scene Scene => _s.Scene;

    public MenuPage? Menu => _s.Control.CurGameView?.GetComponent<MenuPage>();

    /// <summary>Press, a frame, release, a frame, where the object stands now.</summary>
    public void Tap(Component target) => Tap(target.transform.position);

    public void Tap(Vector3 world)
    {
        Scene.Input.PointerDownWorld(new Vector2(world.X, world.Y));
        Scene.Step(AutoplayScene.Dt);
        Scene.Input.PointerUpWorld(new Vector2(world.X, world.Y));
        Scene.Step(AutoplayScene.Dt);
    }

    public void Wait(double seconds) => _s.Run(seconds);

    public bool Saw(string line) => _s.Trace.Contains(line);

    /// <summary>From the first start (sign-in window open) to the menu with nothing over it.</summary>
    public MenuPage ToIdleMenu()
    {
        Assert.True(_s.RunUntil(() => Saw("window: SigninWin ready"), 5));
        var menu = Menu!;
        Tap(menu.SignObj!.Close!);
        Assert.True(_s.RunUntil(() => Saw("window: SigninWin closed"), 3));
        return menu;
    }

    /// <summary>From the idle menu to a board in play.</summary>
    public MainPage ToBoard()
    {
        var menu = ToIdleMenu();
        Tap(menu.PlayButton!);
        Assert.True(_s.RunUntil(() => _s.Find("level: 1 start") >= 0, 10));
        var page = _s.Board!;
        Assert.True(_s.RunUntil(() => page.GameStart && page.CandyPressAble, 5));
        return page;
    }
}
