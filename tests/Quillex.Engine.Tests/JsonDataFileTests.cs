using System.Text;
using Quillex.Engine;

namespace Quillex.Engine.Tests;

/// <summary>
/// The one rule for every JSON file the game reads: a file that cannot be used gives the
/// defaults (a file the game rewrites itself gives what it still holds whole), a value that
/// cannot be used gives its key's default, and in both cases the file is kept aside and one line
/// says so. Nothing throws past the load.
/// </summary>
public sealed class JsonDataFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("quillex-json-").FullName;
    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private (SettingsStore Store, MemoryLogSink Sink) OpenWith(string content)
    {
        // Written without a byte order mark, so the file holds just the given text; the test that
        // wants a mark puts it into the content itself.
        File.WriteAllText(FilePath, content, new UTF8Encoding(false));
        var sink = new MemoryLogSink();
        return (SettingsStore.Open(FilePath, new EngineLog { Sink = sink }), sink);
    }

    /// <summary>
    /// The end of a copy's name varies, so copies are found by pattern. Callers use Assert.Single
    /// on the result to insist on exactly one.
    /// </summary>
    private string[] Aside() => Directory.GetFiles(_dir, "settings.json.damaged-*");

    // Files that cannot be used at all, for a file the game only reads (no previous copy is kept):
    // the reader gives nothing, and the caller starts from its defaults.
    [Theory]
    [InlineData("{\"int\":{\"GemNum\":10,\"GemNum\":20},\"str\":{}}", "given twice")]
    [InlineData("{\"int\":{\"GemNum\":10},\"int\":{\"GemNum\":20}}", "given twice")]
    [InlineData("{\"int\":{},\"str\":{\"PhoneName\":\"a\",\"PhoneName\":\"b\"}}", "given twice")]
    [InlineData("{\"int\":{\"GemNum\":10,\"\\u0047emNum\":20}}", "given twice")]
    [InlineData("{\"int\":{\"GemNum\":10", "not JSON")]
    [InlineData("{\"int\":{\"GemNum\":010}}", "not JSON")]
    [InlineData("{\"int\":{\"GemNum\":NaN}}", "not JSON")]
    [InlineData("", "not JSON")]
    [InlineData("[1,2,3]", "top level")]
    [InlineData("null", "top level")]
    [InlineData("\"settings\"", "top level")]
    public void A_file_that_cannot_be_used_gives_nothing_is_kept_aside_and_said_in_one_line(string content, string said)
    {
        var path = Path.Combine(_dir, "host.json");
        File.WriteAllText(path, content, new UTF8Encoding(false));
        var sink = new MemoryLogSink();

        Assert.Null(JsonDataFile.Open(path, "host settings file", new EngineLog { Sink = sink }));

        var line = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(said, line.Line);
        Assert.Contains("damaged-", line.Line);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "host.json.damaged-*"))));
        Assert.False(File.Exists(path));
    }

    // The settings file is rewritten by the game and kept with a previous copy: a key given twice
    // is damage, but its last value still counts.
    [Theory]
    [InlineData("{\"int\":{\"GemNum\":10,\"GemNum\":20},\"str\":{}}", 20, "")]
    [InlineData("{\"int\":{\"GemNum\":10},\"int\":{\"GemNum\":20}}", 20, "")]
    [InlineData("{\"int\":{\"GemNum\":10,\"\\u0047emNum\":20}}", 20, "")]
    [InlineData("{\"int\":{\"GemNum\":20},\"str\":{\"PhoneName\":\"a\",\"PhoneName\":\"b\"}}", 20, "b")]
    public void A_key_given_twice_in_the_settings_keeps_its_last_value_and_is_said_once(string content, int gems, string name)
    {
        var (store, sink) = OpenWith(content);

        Assert.Equal(gems, store.GetInt("GemNum"));
        Assert.Equal(name, store.GetString("PhoneName"));
        Assert.Contains("given twice", Assert.Single(sink.Lines).Line);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Aside())));
        // The next start is a clean one.
        var sink2 = new MemoryLogSink();
        Assert.Equal(gems, SettingsStore.Open(FilePath, new EngineLog { Sink = sink2 }).GetInt("GemNum"));
        Assert.Empty(sink2.Lines);
    }

    [Fact]
    public void Deep_nesting_a_huge_file_and_broken_characters_are_refused_the_same_way()
    {
        // The first text nests 200 lists. The second has a value as long as the size limit, so the
        // text around it takes the file over.
        foreach (var content in new[]
                 {
                     "{\"int\":" + new string('[', 200) + new string(']', 200) + "}",
                     "{\"str\":{\"PhoneName\":\"" + new string('x', JsonDataFile.DefaultMaxBytes) + "\"}}",
                 })
        {
            // Starting each round with an empty folder lets the check below count this round's
            // copy alone.
            foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
            var (store, sink) = OpenWith(content);
            Assert.Empty(store.Keys);
            Assert.Single(sink.Lines);
            Assert.Single(Aside());
        }
        // Bytes that are not UTF-8 at all.
        foreach (var f in Directory.GetFiles(_dir)) File.Delete(f);
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 cannot continue one. Raw bytes are
        // needed, since encoding a string would only produce valid UTF-8.
        File.WriteAllBytes(FilePath, [(byte)'{', (byte)'"', 0xC3, 0x28, (byte)'"', (byte)':', (byte)'1', (byte)'}']);
        var bad = new MemoryLogSink();
        Assert.Empty(SettingsStore.Open(FilePath, new EngineLog { Sink = bad }).Keys);
        Assert.Contains("UTF-8", Assert.Single(bad.Lines).Line);
    }

    // Files that parse but hold values the store cannot use: those take their defaults, the rest stays.
    [Theory]
    [InlineData("{\"int\":\"x\",\"str\":{\"PhoneName\":\"pc\"}}", "\"int\" is the text \"x\"")]
    [InlineData("{\"int\":[1,2],\"str\":{\"PhoneName\":\"pc\"}}", "\"int\" is a list")]
    [InlineData("{\"int\":{\"logTime\":5,\"GemNum\":\"x\"},\"str\":{\"PhoneName\":\"pc\"}}", "\"GemNum\" is the text \"x\"")]
    [InlineData("{\"int\":{\"logTime\":5,\"GemNum\":2147483648},\"str\":{\"PhoneName\":\"pc\"}}", "the number 2147483648")]
    [InlineData("{\"int\":{\"logTime\":5,\"GemNum\":-2147483649},\"str\":{\"PhoneName\":\"pc\"}}", "the number -2147483649")]
    [InlineData("{\"int\":{\"logTime\":5,\"GemNum\":1.5},\"str\":{\"PhoneName\":\"pc\"}}", "the number 1.5")]
    [InlineData("{\"int\":{\"logTime\":5,\"GemNum\":1e3},\"str\":{\"PhoneName\":\"pc\"}}", "the number 1e3")]
    [InlineData("{\"int\":{\"logTime\":5,\"GemNum\":null},\"str\":{\"PhoneName\":\"pc\"}}", "null")]
    [InlineData("{\"int\":{\"logTime\":5,\"GemNum\":true},\"str\":{\"PhoneName\":\"pc\"}}", "true")]
    [InlineData("{\"int\":{\"logTime\":5,\"GemNum\":{}},\"str\":{\"PhoneName\":\"pc\"}}", "an object")]
    [InlineData("{\"int\":{\"logTime\":5},\"str\":{\"PhoneName\":\"pc\",\"IAdUnit\":7}}", "the number 7")]
    [InlineData("{\"int\":{\"logTime\":5,\"GemNum\":3},\"str\":{\"PhoneName\":\"pc\",\"GemNum\":\"3\"}}", "both")]
    [InlineData("{\"int\":{\"logTime\":5},\"str\":{\"PhoneName\":\"pc\"},\"extra\":1}", "\"extra\"")]
    public void A_value_that_cannot_be_used_takes_its_default_the_rest_is_kept_and_the_file_kept_aside(string content, string said)
    {
        // The number cases stand at the edges of int: 2147483648 is one above its largest value
        // and -2147483649 one below its smallest. 1e3 is refused too, although it equals a whole
        // number.
        var (store, sink) = OpenWith(content);

        Assert.Equal(0, store.GetInt("GemNum"));
        // A key found under both "int" and "str" is dropped from both, so GemNum reads 0 here and
        // empty text there, even though each value was fine alone.
        Assert.Equal("", store.GetString("GemNum"));
        Assert.Equal("pc", store.GetString("PhoneName"));
        // Where "int" itself is unusable the content has no logTime, so there is nothing to have
        // survived.
        if (content.Contains("logTime")) Assert.Equal(5, store.GetInt("logTime"));
        var line = Assert.Single(sink.Lines);
        Assert.Contains(said, line.Line);
        Assert.Equal(content, File.ReadAllText(Assert.Single(Aside())));

        // What could be used is already back on the disk, and it opens without a word.
        var sink2 = new MemoryLogSink();
        // Nothing was set in between, so the repaired file must have been written by the first
        // open.
        var again = SettingsStore.Open(FilePath, new EngineLog { Sink = sink2 });
        Assert.Equal("pc", again.GetString("PhoneName"));
        Assert.Empty(sink2.Lines);
    }

    [Fact]
    public void Comments_trailing_commas_and_a_byte_order_mark_are_fine()
    {
        // The mark, both comment styles and the trailing commas are all accepted without a log
        // line or a copy, unlike real damage.
        var (store, sink) = OpenWith("\uFEFF{ // written by hand\n \"int\": { \"GemNum\": 4, }, /* none */ \"str\": {}, }");
        Assert.Equal(4, store.GetInt("GemNum"));
        Assert.Empty(sink.Lines);
        Assert.Empty(Aside());
    }

    [Fact]
    public void A_file_the_game_only_reads_gets_its_usable_part_written_back()
    {
        var path = Path.Combine(_dir, "host.json");
        File.WriteAllText(path, "{\"good\":1,\"bad\":\"x\"}");
        var sink = new MemoryLogSink();
        // The file object is disposed at the end of this block, before the checks read the same
        // path again.
        using (var file = JsonDataFile.Open(path, "host settings", new EngineLog { Sink = sink })!)
        {
            Assert.True(file.TryInt(file.Root.GetProperty("good"), "good", out int good));
            Assert.Equal(1, good);
            // A value of the wrong kind answers false instead of throwing, so the caller can go on
            // with its other keys.
            Assert.False(file.TryInt(file.Root.GetProperty("bad"), "bad", out _, "bad"));
            // Comes after the reads, because they decide which values count as usable and so what
            // is written back.
            file.Finish(writeBackUsable: true);
        }
        Assert.Single(sink.Lines);
        Assert.Single(Directory.GetFiles(_dir, "host.json.damaged-*"));
        using var back = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(1, back.RootElement.GetProperty("good").GetInt32());
        // The bad key is left out of the rewritten file, not replaced by a default.
        Assert.False(back.RootElement.TryGetProperty("bad", out _));
    }

    [Fact]
    public void A_missing_file_is_no_problem()
    {
        var sink = new MemoryLogSink();
        // Absence is answered with null and no log line, so a caller has to check for null before
        // reading.
        Assert.Null(JsonDataFile.Open(Path.Combine(_dir, "none.json"), "x", new EngineLog { Sink = sink }));
        Assert.Empty(sink.Lines);
    }
}
