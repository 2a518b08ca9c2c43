/*
 * Writes damaged or odd JSON into a temporary folder, opens it through LocalLeaderboard,
 * HostSettings or OnlineSettings, and checks three traces: the values that survive, the log lines,
 * and the copy set aside under a ".damaged-" name. Several tests then open the folder again as a
 * next start would, to show that what was recovered also reached the disk. The leaderboard has one
 * more source to recover from, a ".prev" file beside it, and the longest test damages the file
 * byte by byte to check how the two are combined.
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
    /// <summary>
    /// xUnit builds a new instance for each test and each theory case, so the folder and the
    /// collected lines always start empty.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-files-");
    private readonly MemoryLogSink _lines = new();
    /// <summary>
    /// Gives a new log on each use but always the same sink, so line counts add up over all opens
    /// made with it. Opens that should stay out of the count take their own EngineLog.
    /// </summary>
    private EngineLog Log => new() { Sink = _lines };

    public void Dispose() => _dir.Delete(recursive: true);

    private string PathOf(string name) => Path.Combine(_dir.FullName, name);

    private string[] Aside(string name) => Directory.GetFiles(_dir.FullName, name + ".damaged-*");

    /// <summary>
    /// A constant, because attribute arguments such as the InlineData below accept nothing else.
    /// </summary>
    private const string Good = "{\"score\":300,\"date\":\"2026-01-02T10:00:00\"}";

    /// <summary>
    /// With a repeated key the last one counts: a second, empty "entries" gives 0, and a second
    /// score gives 900. An entry is whole only once its closing brace is there, so the one with
    /// score 900, level and date all present but no brace is dropped and 300 stays the best. A root
    /// that is a list or a number yields no entries.
    /// </summary>
    [Theory]
    [InlineData("{\"entries\":[" + Good + "],\"entries\":[]}", 0)]
    [InlineData("{\"entries\":[{\"score\":300,\"score\":900,\"date\":\"2026-01-02T10:00:00\"}]}", 900)]
    [InlineData("{\"entries\":[" + Good + "]", 300)]
    [InlineData("{\"entries\":[" + Good + ",{\"score\":900,\"date\":\"2026-01-0", 300)]
    [InlineData("{\"entries\":[" + Good + ",{\"score\":900,\"level\":4,\"date\":\"2026-01-02T10:00:00\"", 300)]
    [InlineData("[" + Good + "]", 0)]
    [InlineData("7", 0)]
    public void A_damaged_leaderboard_without_a_previous_copy_keeps_every_whole_entry_and_is_kept_aside(string content, int best)
    {
        File.WriteAllText(PathOf(LocalLeaderboard.FileName), content);

        var board = LocalLeaderboard.Open(_dir.FullName, Log);

        Assert.Equal(best, board.Best);
        Assert.True(board.Entries.Count <= 1);
        Assert.Contains("leaderboard file", Assert.Single(_lines.Lines).Line);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Aside(LocalLeaderboard.FileName))));
        // The board must still accept and save games after the damage: from a best of 0 the
        // reopened board shows 50, from 300 it still shows 300.
        board.Record(50, new DateTime(2026, 1, 3));
        Assert.Equal(Math.Max(best, 50), LocalLeaderboard.Open(_dir.FullName, new EngineLog()).Best);
    }

    /// <summary>Ten games on the board, then an eleventh, the best: the file and its previous copy as that last write leaves them.</summary>
    private (byte[] Current, byte[] Previous, LeaderboardEntry[] Last, LeaderboardEntry[] Before) TenGamesAndOneMore()
    {
        var board = LocalLeaderboard.Open(_dir.FullName, new EngineLog());
        for (int game = 1; game <= 10; game++)
            board.RecordGame(game, game * 100, game, new DateTime(2026, 1, game, 10, 0, 0));
        // Copied before the next game is recorded, so it holds the board that the ".prev" file
        // should describe, with a best of 10 * 100 = 1000.
        var before = board.Entries.ToArray();
        board.RecordGame(11, 1500, 12, new DateTime(2026, 1, 11, 10, 0, 0));
        string path = PathOf(LocalLeaderboard.FileName);
        return (File.ReadAllBytes(path), File.ReadAllBytes(path + ".prev"), board.Entries.ToArray(), before);
    }

    /// <summary>Where each entry of the file ends (just past its closing brace), in file order.</summary>
    private static List<int> EntryEnds(byte[] file)
    {
        var ends = new List<int>();
        var reader = new Utf8JsonReader(file);
        // The root object is at depth 0, the "entries" list at 1 and its objects at 2, so the
        // depth test skips the root's own closing brace. BytesConsumed then points just past the
        // entry's brace.
        while (reader.Read())
            if (reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == 2) ends.Add((int)reader.BytesConsumed);
        return ends;
    }

    [Fact]
    public void A_leaderboard_cut_anywhere_or_hit_by_a_bad_byte_keeps_every_whole_entry_and_takes_the_rest_from_its_previous_copy()
    {
        // The loops below damage the good file at each offset in turn. The entries before the
        // damage must come from the file itself, and anything else on the board must come from one
        // of the two writes.
        var (good, previous, last, before) = TenGamesAndOneMore();
        var ends = EntryEnds(good);
        Assert.Equal(LocalLeaderboard.Capacity, ends.Count);
        string path = PathOf(LocalLeaderboard.FileName);

        void Check(byte[] damaged, int wholeUpTo, string what)
        {
            // Opening a damaged file leaves more files behind, so each round starts from an
            // emptied folder holding just the damaged file and the previous copy.
            foreach (var f in Directory.GetFiles(_dir.FullName)) File.Delete(f);
            File.WriteAllBytes(path, damaged);
            File.WriteAllBytes(path + ".prev", previous);
            var lines = new MemoryLogSink();
            var board = LocalLeaderboard.Open(_dir.FullName, new EngineLog { Sink = lines });
            // 1500 is the eleventh game's score. When its entry is lost, the previous copy still
            // supplies 1000, so no other best is possible.
            Assert.True(board.Best is 1500 or 1000, $"{what}: the best is {board.Best}");
            // The bytes before wholeUpTo are untouched, so an entry is whole if its end is at or
            // before it. For an entry ending at 80, a cut at 80 keeps it and a cut at 79 takes its
            // brace. This relies on the file listing entries in the same order as last.
            int whole = ends.Count(e => e <= wholeUpTo);
            for (int i = 0; i < whole; i++)
                Assert.True(board.Entries.Contains(last[i]), $"{what}: the whole entry {last[i]} is gone");
            foreach (var e in board.Entries)
                Assert.True(last.Contains(e) || before.Contains(e), $"{what}: {e} was never written");
            Assert.True(lines.Lines.Count <= 1, $"{what}: {lines.Lines.Count} lines");
        }

        for (int cut = 0; cut < good.Length; cut++) Check(good[..cut], cut, $"cut at {cut}");
        // A control character, a byte that never occurs in UTF-8, and a quote that opens or closes
        // a string in the wrong place. None of them turns one digit into another, so a changed
        // score cannot pass for a real one.
        foreach (byte bad in new byte[] { 0x00, 0xFF, (byte)'"' })
            for (int at = 0; at < good.Length; at++)
            {
                // Writing the same byte back would leave the file undamaged, which happens at the
                // quotes already in it.
                if (good[at] == bad) continue;
                var damaged = (byte[])good.Clone();
                damaged[at] = bad;
                Check(damaged, at, $"0x{bad:X2} at {at}");
            }
        // Nothing readable at all: the previous copy's board, whole.
        Check([], 0, "empty");
        // Check has already opened this folder once, so this is a second start, and it must give
        // the same entries in the same order.
        Assert.Equal(before, LocalLeaderboard.Open(_dir.FullName, new EngineLog()).Entries.ToArray());
    }

    [Fact]
    public void Each_leaderboard_write_keeps_the_one_before_it()
    {
        // Compares bytes, not entries: after the second write, ".prev" must be exactly the file
        // that the first write left.
        var board = LocalLeaderboard.Open(_dir.FullName, Log);
        board.RecordGame(1, 100, 1, new DateTime(2026, 1, 1));
        string path = PathOf(LocalLeaderboard.FileName);
        byte[] first = File.ReadAllBytes(path);
        board.RecordGame(1, 200, 2, new DateTime(2026, 1, 1));
        Assert.Equal(first, File.ReadAllBytes(path + ".prev"));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_folder_where_the_leaderboards_previous_copy_belongs_never_holds_a_write_back()
    {
        string path = PathOf(LocalLeaderboard.FileName);
        // A directory under that name keeps the previous copy from being stored as a file. The
        // three games must be saved all the same, and the trouble reported in one line, not once
        // per write.
        Directory.CreateDirectory(path + ".prev");
        var board = LocalLeaderboard.Open(_dir.FullName, Log);
        for (int game = 1; game <= 3; game++) board.RecordGame(game, game * 100, 1, new DateTime(2026, 1, game));

        Assert.Equal(300, LocalLeaderboard.Open(_dir.FullName, new EngineLog()).Best);
        Assert.Contains("previous copy", Assert.Single(_lines.Lines).Line);
    }

    /// <summary>
    /// Here the JSON itself is well formed and only the second entry is unusable. The line names it
    /// by position, counting from 1, and says what was found. 2147483648 is one more than an int
    /// can hold.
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
        Assert.Equal(content, File.ReadAllText(Assert.Single(Aside(LocalLeaderboard.FileName))));
        // The good entry is on the disk again, and the next start reads it without a word.
        var quiet = new MemoryLogSink();
        Assert.Equal(300, LocalLeaderboard.Open(_dir.FullName, new EngineLog { Sink = quiet }).Best);
        Assert.Empty(quiet.Lines);
    }

    /// <summary>
    /// A repeated key, a missing closing brace or a list as the root makes the whole file unusable.
    /// Unlike the leaderboard, nothing is salvaged: the address readable before the missing brace
    /// is given up as well.
    /// </summary>
    [Theory]
    [InlineData("{\"MoreGamesUrl\":\"https://example.org/a\",\"MoreGamesUrl\":\"https://example.org/b\"}")]
    [InlineData("{\"MoreGamesUrl\":\"https://example.org/a\"")]
    [InlineData("[\"https://example.org/a\"]")]
    public void Host_settings_that_cannot_be_used_give_the_defaults_and_are_kept_aside(string content)
    {
        File.WriteAllText(PathOf(HostSettings.FileName), content);

        var s = HostSettings.Load(_dir.FullName, Log);

        Assert.Equal(new HostSettings().MoreGamesUrl, s.MoreGamesUrl);
        Assert.Single(_lines.Lines);
        Assert.Single(Aside(HostSettings.FileName));
    }

    /// <summary>
    /// In a well-formed file the settings are judged one by one, so a wrong type, a null, an
    /// address that is not http or https, or an unknown name costs only that setting.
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

        // The second load has to be silent, so the first must leave a file without the bad setting
        // but with the good address still in it.
        var quiet = new MemoryLogSink();
        var again = HostSettings.Load(_dir.FullName, new EngineLog { Sink = quiet });
        Assert.Equal("https://example.org/more", again.MoreGamesUrl);
        Assert.Empty(quiet.Lines);
    }

    /// <summary>
    /// Comments and a trailing comma are accepted in both files without a line.
    /// </summary>
    [Fact]
    public void Host_and_online_settings_are_read_with_the_same_leniency()
    {
        const string commented = "{ // by hand\n \"MoreGamesUrl\": \"https://example.org/more\", }";
        File.WriteAllText(PathOf(HostSettings.FileName), commented);
        Assert.Equal("https://example.org/more", HostSettings.Load(_dir.FullName, Log).MoreGamesUrl);

        File.WriteAllText(PathOf(OnlineSettings.FileName), "{ // by hand\n \"ServerHost\": \"https://config.example\", }");
        // The host comes back with a closing slash that the file did not have.
        Assert.Equal("https://config.example/", OnlineSettings.Load(_dir.FullName, Log).ServerHost);

        File.WriteAllText(PathOf(OnlineSettings.FileName), "{\"ServerHost\":\"https://a.example/\",\"ServerHost\":\"https://b.example/\"}");
        Assert.Null(OnlineSettings.Load(_dir.FullName, Log).ServerHost);
        Assert.Single(Aside(OnlineSettings.FileName));
        // The three loads share one sink, so this single line belongs to the repeated ServerHost,
        // and the two commented files added none.
        Assert.Single(_lines.Lines);
    }
}
