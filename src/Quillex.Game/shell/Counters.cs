namespace Quillex.Game.Shell;

/// <summary>
/// Adding to the game's counters (gems, scores, the start count). They are stored as 32-bit
/// integers, and a sum past the limit would wrap round to a large negative number that the next
/// start then resets to 0; a counter stops at the limit instead, and never goes below 0.
/// </summary>
public static class Counters
{
    /// <summary><paramref name="value"/> + <paramref name="add"/>, held within 0 .. <see cref="int.MaxValue"/>.</summary>
    public static int Add(int value, int add) => (int)Math.Clamp((long)value + add, 0L, int.MaxValue);
}
