namespace Quillex.Engine.Input;

/// <summary>
/// The current and the last reading of the keyboard and of one pad, turned into key presses for
/// the scene once a frame. A key counts when it goes down; a held direction (an arrow, the D-pad,
/// the stick) repeats after <see cref="RepeatDelay"/> every <see cref="RepeatInterval"/>, as arrows
/// do in a text field. The window uses it for the pad always and for the keyboard only when it
/// cannot watch SDL's key events; tests feed it recorded readings.
/// </summary>
public sealed class InputState
{
    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.12f;

    private readonly List<Key> _scratch = new();
    private Key _padHeld;
    private float _padHeldFor;
    private Key _keyHeld;
    private float _keyHeldFor;

    public PadState CurrentPad { get; private set; }
    public PadState LastPad { get; private set; }

    /// <summary>The keys held now and at the last reading, one bit per <see cref="Key"/>.</summary>
    public ulong CurrentKeys { get; private set; }
    public ulong LastKeys { get; private set; }

    public static ulong Bit(Key k) => 1UL << (int)k;

    public bool IsKeyDown(Key k) => (CurrentKeys & Bit(k)) != 0;

    public bool WentDown(Key k) => (CurrentKeys & Bit(k)) != 0 && (LastKeys & Bit(k)) == 0;

    /// <summary>Takes a pad reading <paramref name="dt"/> seconds after the last and queues what it means.</summary>
    public void UpdatePad(PadState now, float dt, PointerInput into)
    {
        LastPad = CurrentPad;
        CurrentPad = now;
        _scratch.Clear();
        PadMapping.ButtonsPressed(LastPad, now, _scratch);
        var dir = PadMapping.Direction(now, _padHeld);
        Repeat(dir, ref _padHeld, ref _padHeldFor, dt, _scratch);
        for (int i = 0; i < _scratch.Count; i++) into.KeyDown(_scratch[i], KeySource.Pad);
    }

    /// <summary>Takes a keyboard reading (bits of <see cref="Bit"/>) and queues the keys that went down.</summary>
    public void UpdateKeys(ulong held, float dt, PointerInput into)
    {
        LastKeys = CurrentKeys;
        CurrentKeys = held;
        _scratch.Clear();
        var dir = Key.None;
        for (int k = 1; k < 64; k++)
        {
            var key = (Key)k;
            if (!Enum.IsDefined(key)) break;
            if (key is Key.Left or Key.Right or Key.Up or Key.Down)
            {
                if (IsKeyDown(key) && dir == Key.None) dir = key;
                continue;
            }
            if (WentDown(key)) _scratch.Add(key);
        }
        Repeat(dir, ref _keyHeld, ref _keyHeldFor, dt, _scratch);
        for (int i = 0; i < _scratch.Count; i++) into.KeyDown(_scratch[i], KeySource.Keyboard);
    }

    private static int RepeatsBy(float t) => t < RepeatDelay ? 0 : (int)((t - RepeatDelay) / RepeatInterval) + 1;

    private static void Repeat(Key dir, ref Key held, ref float heldFor, float dt, List<Key> into)
    {
        if (dir == Key.None)
        {
            held = Key.None;
            heldFor = 0f;
            return;
        }
        if (dir != held)
        {
            held = dir;
            heldFor = 0f;
            into.Add(dir);
            return;
        }
        float before = heldFor;
        heldFor += dt;
        // Repeats fall at RepeatDelay, RepeatDelay + RepeatInterval, ... after the press.
        for (int i = RepeatsBy(before); i < RepeatsBy(heldFor); i++) into.Add(dir);
    }
}
