/*
 * Runs a table of names through PlayerName.Check and compares the kept text or the reason, then
 * holds IsKept to the same results. A second test checks that the name made up for a device passes
 * that rule too.
 */
namespace Quillex.Rules.Tests;

/// <summary>
/// The one rule for display names, which the settings and the server both run: the names kept
/// (blanks at the ends dropped) and the ones refused, with the words of the reason.
/// </summary>
public class PlayerNameTests
{
    /// <summary>
    /// Each row is the text given, the name kept or null, and a part of the reason. Sixteen
    /// characters pass and seventeen do not. A lone half of a surrogate pair is reported as U+FFFD,
    /// the replacement character, while whole pairs are accepted.
    /// </summary>
    public static TheoryData<string, string?, string> Names => new()
    {
        { "Ann", "Ann", "" },
        { "A", "A", "" },
        { "  Zoë  ", "Zoë", "" },
        { "李小龍", "李小龍", "" },
        { "O'Neil-2 (ok)!", "O'Neil-2 (ok)!", "" },
        { "Sixteen chars 16", "Sixteen chars 16", "" },
        { "a.b,c_d&e#f@g:h+", "a.b,c_d&e#f@g:h+", "" },
        { "*/~?", "*/~?", "" },
        { "\U00020000 and 𝔄", "\U00020000 and 𝔄", "" },
        { "", null, "blank" },
        { "   ", null, "blank" },
        { "Seventeen chars17", null, "longer than 16 characters" },
        { new string('a', 10_000), null, "longer than 16 characters" },
        { "Bell\u0007", null, "U+0007" },
        { "Nul\u0000", null, "U+0000" },
        { "Tab\tname", null, "U+0009" },
        { "Line\nbreak", null, "U+000A" },
        { "Del\u007F", null, "U+007F" },
        { "Zero\u200Bwidth", null, "U+200B" },
        { "Join\u200Ded", null, "U+200D" },
        { "Turn\u202Eabout", null, "U+202E" },
        { "Filler\u3164", null, "U+3164" },
        { "\u115F", null, "U+115F" },
        { "No\u00A0break", null, "U+00A0" },
        { "Accent\u0301", null, "U+0301" },
        { "Private\uE000", null, "U+E000" },
        { "Half\uD800", null, "U+FFFD" },
        { "<b>", null, "U+003C" },
        { "100%", null, "U+0025" },
        { "Two  spaces", null, "two spaces in a row" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_is_kept_without_its_end_blanks_or_refused_with_its_reason(string given, string? kept, string problem)
    {
        var result = PlayerName.Check(given, out var why);

        Assert.Equal(kept, result);
        if (kept == null) Assert.Contains(problem, why);
        else Assert.Equal("", why);
        // IsKept asks for more than Check: "  Zoë  " is accepted once trimmed, but is not kept as
        // given.
        Assert.Equal(kept != null && kept == given, PlayerName.IsKept(given));
    }

    [Theory]
    [InlineData("3f2a9c0d11e84b7a", "Player 3f2a")]
    [InlineData("ab", "Player ab")]
    public void A_device_without_a_name_is_player_and_the_start_of_its_id(string device, string shown)
    {
        // The first four characters of the id are used, or the whole id when it is shorter.
        Assert.Equal(shown, PlayerName.Default(device));
        Assert.NotNull(PlayerName.Check(shown, out _));
    }
}
