using System.Globalization;

namespace Quillex.Rules;

/// <summary>
/// The daily puzzle's board: one for each UTC day, the same for every player and every machine
/// that plays this rules version, drawn from the date alone. The date is mixed into a seed
/// (<see cref="SeedFor"/>), and the seed's stream draws the board exactly as it draws a new
/// game's level 1: 81 colours of five, in row order. See docs/records.md, "The daily puzzle".
/// </summary>
public static class DailyBoard
{
    /// <summary>The colours of the daily board: level 1's.</summary>
    public static int Colours => Scoring.Colours(1);

    /// <summary>
    /// The most presses a daily game can hold: each takes off two pieces or more, and the board
    /// has no props, so 81 pieces end it in 40 presses at the latest.
    /// </summary>
    public const int MaxActions = GameState.Cells / 2;

    /// <summary>What the date is XORed with before it is mixed, so that its seed is no small number a game could have.</summary>
    public const uint Salt = 0x0DA1_1E55u;

    /// <summary>
    /// The seed of a day's board: the date as the number YYYYMMDD (20261231 for the last day of
    /// 2026), XORed with <see cref="Salt"/>, then mixed by MurmurHash3's 32-bit finaliser
    /// (x ^= x >> 16; x *= 0x85EBCA6B; x ^= x >> 13; x *= 0xC2B2AE35; x ^= x >> 16), read as a
    /// signed 32-bit number. Neighbouring days get unrelated seeds.
    /// </summary>
    public static int SeedFor(DateOnly date)
    {
        uint x = (uint)(date.Year * 10000 + date.Month * 100 + date.Day) ^ Salt;
        x ^= x >> 16;
        x *= 0x85EBCA6Bu;
        x ^= x >> 13;
        x *= 0xC2B2AE35u;
        x ^= x >> 16;
        return unchecked((int)x);
    }

    /// <summary>The date as records and the server write it: "YYYY-MM-DD".</summary>
    public static string DateText(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads "YYYY-MM-DD" and nothing else: ten characters, four digits of year, two of month and
    /// two of day, a real day of the calendar; no blanks, signs, times or other separators.
    /// </summary>
    public static bool TryParseDate(ReadOnlySpan<char> text, out DateOnly date)
    {
        date = default;
        if (text.Length != 10 || text[4] != '-' || text[7] != '-') return false;
        for (int i = 0; i < text.Length; i++)
            if (i != 4 && i != 7 && !char.IsAsciiDigit(text[i])) return false;
        return DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out date);
    }

    /// <summary>The UTC day of a moment: the board a player at that moment plays, wherever they are.</summary>
    public static DateOnly DayOf(DateTimeOffset moment) => DateOnly.FromDateTime(moment.UtcDateTime);
}
