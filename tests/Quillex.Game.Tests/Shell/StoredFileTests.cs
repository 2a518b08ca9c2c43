/*
 * Writes a leaderboard, host settings or online settings file into a temporary folder, loads it
 * through the class under test, and checks the outcomes together: the values that come back, the
 * lines logged and the copy whose name carries ".damaged-". xUnit builds a new instance for each
 * test case, so the folder and the log sink start empty and the counts of lines and copies belong
 * to that case alone. Loads that are expected to complain go through the Log property. A second
 * load with a log of its own then shows what the first one left on the disk.
 */
using System.Text.Json;
using Quillex.Engine;

namespace Quillex.Game.Tests.Shell;

/// <summary>
/// The leaderboard and host settings files read by the one rule every JSON file of the game
/// follows: nothing in them stops the start, what cannot be used takes its default, the damaged
/// file is kept aside and one line says what was wrong.
/// </summary>
public sealed class StoredFileTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-files-");
    private readonly MemoryLogSink _lines = new();
    /// <summary>
    /// Each read gives a new EngineLog, but they write to the same sink, so a count on _lines
    /// covers the loads made through this property over the whole test.
    /// </summary>
    private EngineLog Log => new() { Sink = _lines };

    public void Dispose() => _dir.Delete(recursive: true);

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    /// <summary>
    /// The pattern needs ".damaged-" right after the file name, so the live file, which may have
    /// been written again under its plain name, is not counted among the copies.
    /// </summary>
    private string[] Aside(string name) => Directory.GetFiles(_dir.FullName, name + ".damaged-*");

    /// <summary>
    /// One usable entry with score 300. It is a const because attribute arguments must be
    /// compile-time constants, and the cases below splice it into their JSON.
    /// </summary>
    private const string Good = "{\"score\":300,\"date\":\"2026-01-02T10:00:00\"}";

    /// <summary>
    /// In order: a repeated "entries" key, a repeated "score" inside one entry, a missing closing
    /// brace, a list at the root and a bare number. The second case matters most: a key repeated
    /// within a single entry costs the whole file, whereas the faults in the next test cost only
    /// their own entry.
    /// </summary>
    [Theory]
    [InlineData("{\"entries\":[" + Good + "],\"entries\":[]}")]
    [InlineData("{\"entries\":[{\"score\":300,\"score\":900,\"date\":\"2026-01-02T10:00:00\"}]}")]
    [InlineData("{\"entries\":[" + Good + "]")]
    [InlineData("[" + Good + "]")]
    [InlineData("7")]
    public void A_leaderboard_that_cannot_be_used_starts_empty_and_is_kept_aside(string content)
    {
        File.WriteAllText(PathOf(LocalLeaderboard.FileName), content);

        var board = LocalLeaderboard.Open(_dir.FullName, Log);

        Assert.Empty(board.Entries);
        Assert.Contains("leaderboard file", Assert.Single(_lines.Lines).Line);
        // The inner Assert.Single also proves that just one copy was made, and the copy must hold
        // the text exactly as it was written.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Aside(LocalLeaderboard.FileName))));
        // An empty start must not leave the board unable to save: 50 is recorded, and a second
        // Open on the same folder has to find it in the file.
        board.Record(50, new DateTime(2026, 1, 3));
        Assert.Equal(50, LocalLeaderboard.Open(_dir.FullName, new EngineLog()).Best);
    }

    /// <summary>
    /// The bad entry is spliced in after the good one, and the messages count from 1, hence "entry
    /// 2". The score 2147483648 is one more than int.MaxValue, so it is a valid JSON number that
    /// still cannot be held as an int.
    /// </summary>
    [Theory]
    [InlineData("\"x\"", "entry 2 is the text")]
    [InlineData("{\"score\":\"900\",\"date\":\"2026-01-02T10:00:00\"}", "entry 2's score is the text")]
    [InlineData("{\"score\":2147483648,\"date\":\"2026-01-02T10:00:00\"}", "entry 2's score is the number 2147483648")]
    [InlineData("{\"score\":-5,\"date\":\"2026-01-02T10:00:00\"}", "not above 0")]
    [InlineData("{\"score\":900,\"date\":\"yesterday\"}", "is not a date")]
    [InlineData("{\"score\":900,\"date\":17}", "entry 2's date is the number")]
    [InlineData("{\"score\":900}", "lacks")]
    public void A_leaderboard_entry_that_cannot_be_used_is_left_out_and_the_others_are_kept(string bad, string said)
    {
        string content = "{\"entries\":[" + Good + "," + bad + "]}";
        File.WriteAllText(PathOf(LocalLeaderboard.FileName), content);

        var board = LocalLeaderboard.Open(_dir.FullName, Log);

        Assert.Equal(300, Assert.Single(board.Entries).Score);
        Assert.Contains(said, Assert.Single(_lines.Lines).Line);
        // Even with one entry rescued, the copy keeps the full text, bad entry included, so
        // nothing the player had is lost.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Aside(LocalLeaderboard.FileName))));
        // The good entry is on the disk again, and the next start reads it without a word.
        var quiet = new MemoryLogSink();
        Assert.Equal(300, LocalLeaderboard.Open(_dir.FullName, new EngineLog { Sink = quiet }).Best);
        Assert.Empty(quiet.Lines);
    }

    /// <summary>
    /// A repeated key, a missing closing brace and a list at the root are faults of the whole file,
    /// so even the readable address in it is given up.
    /// </summary>
    [Theory]
    [InlineData("{\"MoreGamesUrl\":\"https://example.org/a\",\"MoreGamesUrl\":\"https://example.org/b\"}")]
    [InlineData("{\"MoreGamesUrl\":\"https://example.org/a\"")]
    [InlineData("[\"https://example.org/a\"]")]
    public void Host_settings_that_cannot_be_used_give_the_defaults_and_are_kept_aside(string content)
    {
        File.WriteAllText(PathOf(HostSettings.FileName), content);

        var s = HostSettings.Load(_dir.FullName, Log);

        // Compared with a fresh HostSettings instead of a literal, so the test keeps its meaning
        // when the default address changes.
        Assert.Equal(new HostSettings().MoreGamesUrl, s.MoreGamesUrl);
        Assert.Single(_lines.Lines);
        Assert.Single(Aside(HostSettings.FileName));
    }

    /// <summary>
    /// No value is coerced: 0 does not pass for false, "5" does not pass for a number, and null is
    /// reported instead of being taken as absent. A name that is not a setting counts as damage
    /// too, with its own line and a copy.
    /// </summary>
    [Theory]
    [InlineData("\"EarnGemOffer\":\"no\"", "\"EarnGemOffer\" is the text \"no\"")]
    [InlineData("\"EarnGemOffer\":0", "\"EarnGemOffer\" is the number 0")]
    [InlineData("\"ToastSeconds\":\"5\"", "\"ToastSeconds\" is the text")]
    [InlineData("\"NetworkTimeoutSeconds\":null", "\"NetworkTimeoutSeconds\" is null")]
    [InlineData("\"FaceBookUrl\":\"file:///etc/passwd\"", "\"FaceBookUrl\" is not an http or https address")]
    [InlineData("\"TwitterUrl\":[1]", "\"TwitterUrl\" is a list")]
    [InlineData("\"Colour\":\"blue\"", "\"Colour\" is not a host setting")]
    public void A_host_setting_that_cannot_be_used_keeps_its_default_and_the_good_ones_survive_the_next_start(string bad, string said)
    {
        string content = "{\"MoreGamesUrl\":\"https://example.org/more\"," + bad + "}";
        File.WriteAllText(PathOf(HostSettings.FileName), content);

        var s = HostSettings.Load(_dir.FullName, Log);

        Assert.Equal("https://example.org/more", s.MoreGamesUrl);
        var defaults = new HostSettings();
        Assert.Equal((defaults.EarnGemOffer, defaults.NetworkTimeoutSeconds, defaults.FaceBookUrl, defaults.TwitterUrl),
            (s.EarnGemOffer, s.NetworkTimeoutSeconds, s.FaceBookUrl, s.TwitterUrl));
        Assert.Contains(said, Assert.Single(_lines.Lines).Line);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Aside(HostSettings.FileName))));

        // This load has its own sink, so its silence shows that the file left by the first load no
        // longer holds the rejected member while the good address is still there.
        var quiet = new MemoryLogSink();
        var again = HostSettings.Load(_dir.FullName, new EngineLog { Sink = quiet });
        Assert.Equal("https://example.org/more", again.MoreGamesUrl);
        Assert.Empty(quiet.Lines);
    }

    [Fact]
    public void Host_and_online_settings_are_read_with_the_same_leniency()
    {
        // The comment and the trailing comma are both errors in strict JSON, so this text loads
        // only if the reader has been told to accept them.
        const string commented = "{ // by hand\n \"MoreGamesUrl\": \"https://example.org/more\", }";
        File.WriteAllText(PathOf(HostSettings.FileName), commented);
        Assert.Equal("https://example.org/more", HostSettings.Load(_dir.FullName, Log).MoreGamesUrl);

        File.WriteAllText(PathOf(OnlineSettings.FileName), "{ // by hand\n \"ServerHost\": \"https://config.example\", }");
        // The host is written without a final slash and comes back with one, so the expected value
        // differs from the text in the file on purpose.
        Assert.Equal("https://config.example/", OnlineSettings.Load(_dir.FullName, Log).ServerHost);

        // With two different hosts under one key neither is picked: the setting falls back to null
        // and the file is set aside.
        File.WriteAllText(PathOf(OnlineSettings.FileName), "{\"ServerHost\":\"https://a.example/\",\"ServerHost\":\"https://b.example/\"}");
        Assert.Null(OnlineSettings.Load(_dir.FullName, Log).ServerHost);
        Assert.Single(Aside(OnlineSettings.FileName));
        // Counts the lines of all three loads together, so a line logged for either commented file
        // on top of the one for the repeated key would fail here.
        Assert.Single(_lines.Lines);
    }
}
