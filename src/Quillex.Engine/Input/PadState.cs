using System.Numerics;

namespace Quillex.Engine.Input;

/// <summary>The pad buttons the game reads; several may be held at once.</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    Start = 1 << 4,
    Back = 1 << 5,
    LeftShoulder = 1 << 6,
    RightShoulder = 1 << 7,
    DPadUp = 1 << 8,
    DPadDown = 1 << 9,
    DPadLeft = 1 << 10,
    DPadRight = 1 << 11,
}

/// <summary>
/// One reading of a game pad, free of any pad library: the buttons held and the left stick
/// (x right, y up, each -1..1). The window reads the real pad into this once a frame; tests
/// write recorded readings by hand.
/// </summary>
public readonly record struct PadState(bool Connected, PadButtons Buttons, Vector2 LeftStick)
{
    public static readonly PadState Disconnected = default;

    public bool IsDown(PadButtons b) => (Buttons & b) == b && b != PadButtons.None;
}
