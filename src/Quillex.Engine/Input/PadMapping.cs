namespace Quillex.Engine.Input;

/// <summary>
/// What a pad's buttons mean to the game, as keys, so the board and the windows read one stream:
/// the D-pad and the left stick are the arrows, A presses (Enter), B backs out (Escape), Start
/// pauses (P), the left shoulder takes the hammer (H), the right shoulder the colour pan (C), and
/// Y the refresh (R). Pure: the same two readings always give the same keys.
/// </summary>
public static class PadMapping
{
    /// <summary>How far the stick must lean before it counts as a direction.</summary>
    public const float StickPress = 0.5f;

    /// <summary>A leaning stick lets go only once it is back under this, so a stick near the threshold does not chatter.</summary>
    public const float StickRelease = 0.35f;

    private static readonly (PadButtons Button, Key Key)[] Buttons =
    {
        (PadButtons.A, Key.Enter),
        (PadButtons.B, Key.Escape),
        (PadButtons.Back, Key.Escape),
        (PadButtons.Start, Key.P),
        (PadButtons.LeftShoulder, Key.H),
        (PadButtons.RightShoulder, Key.C),
        (PadButtons.Y, Key.R),
    };

    /// <summary>The keys whose buttons went down between <paramref name="last"/> and <paramref name="now"/>, in a fixed order.</summary>
    public static void ButtonsPressed(in PadState last, in PadState now, List<Key> into)
    {
        if (!now.Connected) return;
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (b, k) = Buttons[i];
            if (now.IsDown(b) && !(last.Connected && last.IsDown(b))) into.Add(k);
        }
    }

    /// <summary>
    /// The direction held: the D-pad first, else the stick's stronger axis once it leans past
    /// <see cref="StickPress"/> (or, when it was already held that way, past <see cref="StickRelease"/>).
    /// </summary>
    public static Key Direction(in PadState now, Key held = Key.None)
    {
        if (!now.Connected) return Key.None;
        if (now.IsDown(PadButtons.DPadUp)) return Key.Up;
        if (now.IsDown(PadButtons.DPadDown)) return Key.Down;
        if (now.IsDown(PadButtons.DPadLeft)) return Key.Left;
        if (now.IsDown(PadButtons.DPadRight)) return Key.Right;
        var s = now.LeftStick;
        float ax = MathF.Abs(s.X), ay = MathF.Abs(s.Y);
        var lean = ax >= ay ? (s.X > 0 ? Key.Right : Key.Left) : (s.Y > 0 ? Key.Up : Key.Down);
        float amount = MathF.Max(ax, ay);
        float need = lean == held ? StickRelease : StickPress;
        return amount >= need ? lean : Key.None;
    }
}
