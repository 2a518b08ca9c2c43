using System.Text.Json;
using ReplyJson = Quillex.Game.Services.Online.ReplyJson;

namespace Quillex.Online.Tests;

/// <summary>
/// The game's <see cref="ReplyLimits"/> restate the configuration server's own limits (the game
/// does not build against the server); these checks hold the two copies together.
/// </summary>
public sealed class ReplyLimitsTests
{
    [Fact]
    public void The_games_limits_are_the_servers()
    {
        Assert.Equal(ReplyLimits.MaxGems, new LimitSettings().MaxGems);
        Assert.Equal(ReplyLimits.MaxIdLength, ConfigFileParser.MaxIdLength);
        Assert.Equal(ReplyLimits.MaxIconNameLength, ConfigFileParser.MaxIconNameLength);
        Assert.Equal((0, ReplyLimits.MaxRate), ConfigFileParser.IntReplyRanges["TuiRate"]);
        Assert.Equal((0, ReplyLimits.MaxSwitch), ConfigFileParser.IntReplyRanges["InAdShow"]);
        Assert.Equal((0, ReplyLimits.MaxSwitch), ConfigFileParser.IntReplyRanges["IAd_Show"]);
        Assert.Equal((0, int.MaxValue), ConfigFileParser.IntReplyRanges["updateVer"]);
        Assert.Equal((0, int.MaxValue), ConfigFileParser.IntReplyRanges["CongfigVersion"]);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(1_000_000, 1_000_000)]
    [InlineData(1_000_001, 1_000_000)]
    [InlineData(int.MaxValue, 1_000_000)]
    [InlineData(int.MinValue, 0)]
    public void Gems_are_held_between_none_and_the_servers_limit(int sent, int kept) => Assert.Equal(kept, ReplyLimits.Gems(sent));

    [Theory]
    // Raw JSON strings, escapes as sent, and whether they are text.
    [InlineData(@"a\u0000b\u202e\ud800", false)]
    [InlineData(@"\ud800", false)]
    [InlineData(@"\udc00\ud800", false)]
    [InlineData(@"x\udc00", false)]
    [InlineData(@"\ud83d\ude00", true)]
    [InlineData(@"a\u0000b\u202e", true)]
    [InlineData("", true)]
    public void Half_a_surrogate_pair_makes_a_field_unreadable_without_throwing_and_spares_its_neighbours(string raw, bool text)
    {
        using var doc = JsonDocument.Parse("{\"before\":\"b\",\"TuiAppId\":\"" + raw + "\",\"after\":\"a\",\"n\":3}");
        var data = (object)doc.RootElement;

        Assert.Equal(text, ReplyJson.TryText(data, "TuiAppId", out var value));
        Assert.Equal(text ? TextField.Text : TextField.Unreadable, ReplyJson.ReadText(data, "TuiAppId", out _));
        Assert.Equal(text ? TextField.Text : TextField.Unreadable, ReplyJson.ReadTextOrNull(data, "TuiAppId", out _, out var isNull));
        Assert.False(isNull);
        if (text) Assert.Equal(JsonSerializer.Deserialize<string>("\"" + raw + "\""), value);
        else Assert.Equal("", value);

        Assert.True(ReplyJson.TryText(data, "before", out var before) && before == "b");
        Assert.True(ReplyJson.TryText(data, "after", out var after) && after == "a");
        Assert.True(ReplyJson.TryInt(data, "n", out var n) && n == 3);
    }
}
