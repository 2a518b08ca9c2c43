using System.Globalization;
using System.Text;

namespace Quillex.Rules;

/// <summary>
/// The names shown on the daily board: 1 to <see cref="MaxLength"/> characters of letters (of any
/// script), decimal digits, single spaces and the punctuation of <see cref="Punctuation"/>. Blanks
/// at either end are dropped. Nothing invisible gets through: no control or formatting character
/// (a NUL, a line break, a joiner, a direction override), no space but U+0020, no combining mark,
/// no private or unassigned character, and none of the letters that draw as nothing (the Hangul
/// fillers). A device that sends no name is shown as "Player" and the start of its id.
/// <para>
/// The one rule for a name: the settings take a name only when it passes here, and the server
/// checks every name it is sent again with the same code.
/// </para>
/// </summary>
public static class PlayerName
{
    public const int MaxLength = 16;

    public const string Punctuation = ".,'-_!?&()#@:+*/~";

    // Letters by Unicode's categories that draw as blanks.
    private static readonly int[] InvisibleLetters = [0x115F, 0x1160, 0x3164, 0xFFA0];

    /// <summary>How many characters of the device id the name of a device that gave none shows.</summary>
    public const int DefaultIdCharacters = 4;

    /// <summary>The name to show for a device that gave none.</summary>
    public static string Default(string deviceId) => "Player " + deviceId[..Math.Min(DefaultIdCharacters, deviceId.Length)];

    /// <summary>Whether <paramref name="given"/> is a name to keep as it is (no blanks at its ends to drop).</summary>
    public static bool IsKept(string given) => Check(given, out _) == given;

    /// <summary>The name as it is kept, or null with the problem.</summary>
    public static string? Check(string given, out string problem)
    {
        problem = "";
        // Refused before it is looked at character by character: a long text costs nothing more.
        if (given.Length > MaxLength * 2 + 8)
        {
            problem = $"name is longer than {MaxLength} characters";
            return null;
        }

        var name = given.Trim(' ');
        if (name.Length == 0)
        {
            problem = "name is blank";
            return null;
        }

        int count = 0;
        bool lastWasSpace = false;
        foreach (var part in name.AsSpan().EnumerateRunes())
        {
            // Half a surrogate pair comes as U+FFFD, which is no letter either.
            count++;
            bool space = part.Value == ' ';
            if (space && lastWasSpace)
            {
                problem = "name holds two spaces in a row";
                return null;
            }

            lastWasSpace = space;
            if (!space && !Allowed(part))
            {
                problem = $"name holds U+{part.Value:X4}, which is no letter, digit or common punctuation";
                return null;
            }
        }

        if (count > MaxLength)
        {
            problem = $"name is longer than {MaxLength} characters";
            return null;
        }

        return name;
    }

    private static bool Allowed(Rune rune)
    {
        if (rune.IsAscii)
        {
            var c = (char)rune.Value;
            return char.IsAsciiLetterOrDigit(c) || Punctuation.Contains(c);
        }

        if (Array.IndexOf(InvisibleLetters, rune.Value) >= 0)
        {
            return false;
        }

        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.DecimalDigitNumber => true,
            _ => false,
        };
    }
}
