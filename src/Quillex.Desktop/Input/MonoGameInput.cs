using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Quillex.Engine;
using XnaButtons = Microsoft.Xna.Framework.Input.Buttons;

namespace Quillex.Desktop.Input;

/// <summary>
/// Reads MonoGame's pad and keyboard into the engine's plain readings, which
/// <see cref="InputState"/> turns into the game's keys. The first connected pad plays; a pad
/// plugged in later is found at the next reading.
/// </summary>
public static class MonoGameInput
{
    private static readonly (XnaButtons Xna, PadButtons Ours)[] ButtonMap =
    {
        (XnaButtons.A, PadButtons.A),
        (XnaButtons.B, PadButtons.B),
        (XnaButtons.X, PadButtons.X),
        (XnaButtons.Y, PadButtons.Y),
        (XnaButtons.Start, PadButtons.Start),
        (XnaButtons.Back, PadButtons.Back),
        (XnaButtons.LeftShoulder, PadButtons.LeftShoulder),
        (XnaButtons.RightShoulder, PadButtons.RightShoulder),
        (XnaButtons.DPadUp, PadButtons.DPadUp),
        (XnaButtons.DPadDown, PadButtons.DPadDown),
        (XnaButtons.DPadLeft, PadButtons.DPadLeft),
        (XnaButtons.DPadRight, PadButtons.DPadRight),
    };

    private static readonly (Keys Xna, Key Ours)[] KeyMap =
    {
        (Keys.Escape, Key.Escape),
        (Keys.Enter, Key.Enter),
        (Keys.Space, Key.Space),
        (Keys.Left, Key.Left),
        (Keys.Right, Key.Right),
        (Keys.Up, Key.Up),
        (Keys.Down, Key.Down),
        (Keys.H, Key.H),
        (Keys.C, Key.C),
        (Keys.R, Key.R),
        (Keys.P, Key.P),
    };

    /// <summary>The first connected pad's reading, or a disconnected one.</summary>
    public static PadState ReadPad()
    {
        int count = Math.Max(1, GamePad.MaximumGamePadCount);
        for (int i = 0; i < count; i++)
        {
            var s = GamePad.GetState(i);
            if (s.IsConnected) return ToPadState(s);
        }
        return PadState.Disconnected;
    }

    public static PadState ToPadState(GamePadState s)
    {
        if (!s.IsConnected) return PadState.Disconnected;
        var b = PadButtons.None;
        foreach (var (xna, ours) in ButtonMap)
            if (s.IsButtonDown(xna)) b |= ours;
        var stick = s.ThumbSticks.Left;
        return new PadState(true, b, new Vector2(stick.X, stick.Y));
    }

    /// <summary>The keyboard's held game keys as <see cref="InputState"/> bits; Tab with Shift is Shift+Tab.</summary>
    public static ulong KeyBits(KeyboardState k)
    {
        ulong bits = 0;
        foreach (var (xna, ours) in KeyMap)
            if (k.IsKeyDown(xna)) bits |= InputState.Bit(ours);
        if (k.IsKeyDown(Keys.Tab))
            bits |= InputState.Bit(k.IsKeyDown(Keys.LeftShift) || k.IsKeyDown(Keys.RightShift) ? Key.BackTab : Key.Tab);
        return bits;
    }
}
