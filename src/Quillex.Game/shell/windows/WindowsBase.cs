using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Shell.Windows;

/// <summary>
/// The life every window shares. The page creates the window as its child, sets <see cref="Game"/>
/// and calls <c>init</c>; the window animates in and then wires its buttons (<see cref="WindowsIn"/>),
/// so presses during the entrance do nothing; a button starts the exit with a result text
/// (<see cref="Hide"/>); when the exit has played the window hands that text to its page
/// (<see cref="WindowsOut"/>), and the page disposes it.
/// <para>
/// Both hooks are reached by name, as the completion handlers of the entrance and exit tweens on
/// the window's own object, so the tweening needs no reference to the window's class.
/// </para>
/// </summary>
public class WindowsBase : AdapteInterface
{
    /// <summary>Grows from nothing and shrinks back.</summary>
    public const int GrowStyle = 1;

    /// <summary>Slides in from the right and out to the left.</summary>
    public const int SlideStyle = 2;

    public const float GrowTime = 0.4f;
    public const float ShrinkTime = 0.4f;
    public const float SlideInTime = 0.5f;
    public const float SlideOutTime = 0.4f;
    public const float SlideOutDelay = 0.1f;

    public const string InHandler = "WindowsIn";
    public const string OutHandler = "WindowsOut";

    /// <summary>The page that opened the window; none after <see cref="Dispose"/>.</summary>
    public PageInterface? Game;

    /// <summary>Animation style: <see cref="GrowStyle"/> (the default) or <see cref="SlideStyle"/>; any other value never animates.</summary>
    public int IOType = GrowStyle;

    /// <summary>Lays the window over the open ones and starts the entrance.</summary>
    public new void init()
    {
        if (gameObject.GetComponentInChildren<WindowVeil>(true) != null)
        {
            RaiseOverOpenWindows();
            Game?.Control?.FlowAdsObject?.CoveredBy(this);
        }
        if (IOType == SlideStyle)
        {
            Tween.MoveFrom(gameObject, Tween.Params().Set("x", GameConfig.Game_Width).Set("easeType", "easeOutBack").Set("time", SlideInTime).Set("oncomplete", InHandler).Set("oncompletetarget", gameObject));
        }
        else if (IOType == GrowStyle)
        {
            Tween.ScaleFrom(gameObject, Tween.Params().Set("scale", Vector3.Zero).Set("easeType", "easeOutBack").Set("time", GrowTime).Set("oncompletetarget", gameObject).Set("oncomplete", InHandler));
        }
    }

    /// <summary>Drawing orders one window apart: every window draws its parts within orders 0 to 9.</summary>
    public const int StackStep = 10;

    /// <summary>
    /// A window that opens while others are open (the game-over window over a pause window) lifts
    /// all its parts above theirs. Presses go by drawing order, so without this the buttons of the
    /// window under it (order 2) would rise above this window's veil (order 0) and stay live,
    /// drawn over this window's panel.
    /// </summary>
    private void RaiseOverOpenWindows()
    {
        int below = 0;
        var all = scene.AllColliders;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not WindowVeil veil || !veil.enabled || !veil.gameObject.activeInHierarchy) continue;
            if (veil.Window == this || !veil.Window.IsAlive()) continue;
            below = Math.Max(below, veil.Window!.StackLevel + 1);
        }
        if (below == 0) return;
        StackLevel = below;
        _renderers.Clear();
        gameObject.GetComponentsInChildren(_renderers, includeInactive: true);
        for (int i = 0; i < _renderers.Count; i++) _renderers[i].sortingOrder += below * StackStep;
    }

    private readonly List<Renderer> _renderers = new();

    /// <summary>How many open windows this one was opened over (0 for the first).</summary>
    public int StackLevel { get; private set; }

    /// <summary>The entrance has played: the window's own version wires its buttons.</summary>
    public virtual void WindowsIn() { }

    /// <summary>Starts the exit; <see cref="WindowsOut"/> receives <paramref name="Type"/> ("" when none) when it has played.</summary>
    public void Hide(string? Type = null)
    {
        Type ??= "";
        if (IOType == SlideStyle)
        {
            Tween.MoveTo(gameObject, Tween.Params().Set("x", -GameConfig.Game_Width).Set("easeType", "easeInBack").Set("time", SlideOutTime).Set("delay", SlideOutDelay).Set("oncomplete", OutHandler).Set("oncompletetarget", gameObject).Set("oncompleteparams", Type));
        }
        else if (IOType == GrowStyle)
        {
            Tween.ScaleTo(gameObject, Tween.Params().Set("scale", Vector3.Zero).Set("easeType", "easeInBack").Set("time", ShrinkTime).Set("oncompleteparams", Type).Set("oncompletetarget", gameObject).Set("oncomplete", OutHandler));
        }
    }

    /// <summary>
    /// A press that missed the window's buttons landed on its veil (<see cref="WindowVeil"/>). It
    /// goes nowhere, except for a window that answers a touch anywhere.
    /// </summary>
    public virtual void VeilPressed() { }

    /// <summary>The exit has played: the window's own version tells its page.</summary>
    public virtual void WindowsOut(string Type) { }

    /// <summary>Forgets the page and destroys the window with everything on it.</summary>
    public new void Dispose()
    {
        Game?.Control?.FlowAdsObject?.Uncovered(this);
        Game = null;
        base.Dispose();
    }

    /// <summary>
    /// Hands a result to the page by the handler name the page answers to. The two page kinds are
    /// unrelated classes and each window knows only which handler its page offers, so the result
    /// travels as a named message like every other completion in the game.
    /// </summary>
    protected void TellPage(string handler, object? arg = null)
    {
        if (Game.IsAlive())
        {
            Game!.gameObject.SendMessage(handler, arg);
            return;
        }
        scene.Log.Warning($"window '{gameObject.name}' has no page to hand '{handler}' to");
    }

    /// <summary>The press sound of the window's buttons, on the page's effect player.</summary>
    protected void PlayBubble(float volume) => Game?.Control?.Sound?.PlaySound(GameConfig.BubbleClip, volume, 0f);

    /// <summary>Listens to a button's release; a button the scene did not provide is skipped.</summary>
    protected static void Wire(GameButton? button, Action handler) =>
        button?.addEventListener(UEvent.EVENT_MOUSE_UP, handler);
}
