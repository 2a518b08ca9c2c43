using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Shell.Windows;

/// <summary>
/// What makes a window modal: a touch area over the whole plane, drawn just under the window's
/// panel, so a press that misses the window's own buttons lands here and goes nowhere instead of
/// reaching the page under it. It covers every point, also ones far outside the screen or not
/// finite, whatever the window's scale while it grows or shrinks; it goes with the window.
/// A window that answers a touch anywhere (the level tip) hears it through
/// <see cref="WindowsBase.VeilPressed"/>.
/// </summary>
public sealed class WindowVeil : Collider2D
{
    public WindowsBase? Window;

    public override bool OverlapPoint(Vector2 world) => true;

    protected override void OnPointerDown(PointerEvent e)
    {
        if (Window.IsAlive()) Window!.VeilPressed();
    }
}
