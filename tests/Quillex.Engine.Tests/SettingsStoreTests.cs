/*
 * Runs the settings store against real files in a temporary folder that belongs to one test case.
 * The usual path is to open a store, change values through its setters, then open a second store
 * on the same path, which has just the file to go by, so what it returns is what reached the disk.
 * The tests on failures first put something in the way (broken text, a folder, a small size limit)
 * and count the lines in a memory sink, because how often a problem is reported matters as much as
 * the values that survive.
 */
using Quillex.Engine;

namespace Quillex.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// This only composes a path. xUnit builds a new instance for each test case, so the Guid keeps
    /// cases apart; a test that puts a file here before any store has written must create the
    /// folder itself.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "quillex-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a folder that was never made, or
        // one still in use, doesn't fail the test during cleanup.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Every_write_reaches_the_disk_and_a_new_store_reads_it_back()
    {
        var log = new EngineLog();
        var store = SettingsStore.Open(FilePath, log);
        store.SetInt("HighScore", 1200);
        store.SetString("DeviceId", "a\"b\\c é");
        // Two setters, two writes: changes aren't gathered up for a later save.
        Assert.Equal(2, store.WriteCount);

        var again = SettingsStore.Open(FilePath, log);
        Assert.Equal(1200, again.GetInt("HighScore"));
        Assert.Equal("a\"b\\c é", again.GetString("DeviceId"));
        Assert.Equal(-1, again.GetInt("Missing", -1));
        // The temporary file is gone once a write has finished, since it's renamed over the real
        // one.
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void The_file_is_indented_json_in_key_order_with_text_escaped_as_before()
    {
        var store = SettingsStore.Open(FilePath, new EngineLog());
        // Set in the order b, a, so the expected a, b can only come from sorting and not from
        // insertion order.
        store.SetInt("b", -3);
        store.SetInt("a", 7);
        store.SetString("Name", "<é\"\\>");
        // The same bytes the serializer wrote for this file, so files of earlier builds and this one compare equal.
        var expected = new System.Text.Json.Nodes.JsonObject
        {
            ["int"] = new System.Text.Json.Nodes.JsonObject { ["a"] = 7, ["b"] = -3 },
            ["str"] = new System.Text.Json.Nodes.JsonObject { ["Name"] = "<é\"\\>" },
        };
        Assert.Equal(System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(expected, new System.Text.Json.JsonSerializerOptions { WriteIndented = true }),
            File.ReadAllBytes(FilePath));
    }

    [Fact]
    public void A_key_holds_one_type_and_delete_all_empties_the_file()
    {
        var store = SettingsStore.Open(FilePath, new EngineLog());
        store.SetInt("k", 1);
        store.SetString("k", "text");
        // Storing text under k dropped its number, so the int lookup falls back to 0.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("text", store.GetString("k"));
        store.DeleteAll();
        Assert.False(SettingsStore.Open(FilePath, new EngineLog()).HasKey("k"));
    }

    /// <summary>
    /// The cases fail at different depths: text that isn't JSON, JSON whose root is an array, and a
    /// proper root with text where a number belongs.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"int\":{\"HighScore\":\"lots\"}}")]
    [InlineData("")]
    public void A_damaged_file_gives_defaults_is_kept_aside_and_is_reported_once(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var sink = new MemoryLogSink();
        var log = new EngineLog { Sink = sink };

        var store = SettingsStore.Open(FilePath, log);

        Assert.Equal(0, store.GetInt("HighScore"));
        Assert.Single(sink.Lines);
        Assert.Single(Directory.GetFiles(_dir, "settings.json.damaged-*"));
        // Damage must not leave the store read-only: the next write produces a file that opens
        // normally.
        store.SetInt("HighScore", 5);
        Assert.Equal(5, SettingsStore.Open(FilePath, new EngineLog()).GetInt("HighScore"));
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_readable()
    {
        var store = SettingsStore.Open(FilePath, new EngineLog());
        store.SetInt("GemNum", 7);
        // What a kill between writing the temporary file and renaming it leaves behind.
        File.WriteAllText(FilePath + ".tmp", "{\"int\":{\"GemNum\":");
        // The cut-off temporary file must be ignored, as settings.json still holds the last
        // finished write.
        var reopened = SettingsStore.Open(FilePath, new EngineLog());
        Assert.Equal(7, reopened.GetInt("GemNum"));
    }

    [Fact]
    public void A_change_that_would_grow_the_file_past_what_the_reader_takes_is_refused_and_the_rest_still_saves()
    {
        const int max = 600;
        var sink = new MemoryLogSink();
        var store = SettingsStore.Open(FilePath, new EngineLog { Sink = sink }, max);
        store.SetInt("GemNum", 4324);
        store.SetString("Name", "old");

        // The value alone is 600 characters, so with the JSON around it the file would pass the
        // limit; the next line does the same through the key.
        store.SetString("Name", new string('x', max));
        store.SetInt(new string('k', max), 1);

        // A refused change must not stay in memory either, or each later write would carry it and
        // be refused as well.
        Assert.Equal("old", store.GetString("Name"));
        Assert.False(store.HasKey(new string('k', max)));
        // Two refusals give a single line in the log.
        Assert.Equal(LogLevel.Error, Assert.Single(sink.Lines).Level);
        store.SetInt("GemNum", 4325);
        Assert.True(new FileInfo(FilePath).Length <= max);
        // A fresh sink shows that the file reopens under the same limit without any complaint.
        var quiet = new MemoryLogSink();
        var again = SettingsStore.Open(FilePath, new EngineLog { Sink = quiet }, max);
        Assert.Equal(4325, again.GetInt("GemNum"));
        Assert.Equal("old", again.GetString("Name"));
        Assert.Empty(quiet.Lines);
    }

    [Fact]
    public void A_folder_where_the_previous_copy_belongs_never_holds_a_write_back()
    {
        // Creating this folder also creates its parent, and it occupies the path where the
        // previous copy would go.
        Directory.CreateDirectory(FilePath + ".prev");
        var sink = new MemoryLogSink();
        var store = SettingsStore.Open(FilePath, new EngineLog { Sink = sink });

        store.SetInt("GemNum", 3);
        store.SetInt("GemNum", 4);
        store.SetInt("GemNum", 5);

        Assert.Equal(5, SettingsStore.Open(FilePath, new EngineLog()).GetInt("GemNum"));
        var line = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("previous copy", line.Line);
    }

    [Fact]
    public void A_folder_where_the_file_belongs_is_said_once_at_the_start_and_nothing_more()
    {
        // The folder stands at the settings path itself, so no file can take that name.
        Directory.CreateDirectory(FilePath);
        var sink = new MemoryLogSink();

        var store = SettingsStore.Open(FilePath, new EngineLog { Sink = sink });
        store.SetInt("GemNum", 3);
        store.SetInt("GemNum", 4);

        var line = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("is a folder", line.Line);
        Assert.Contains("nothing will be saved", line.Line);
        // Values still change in memory for the running program even though none are saved.
        Assert.Equal(4, store.GetInt("GemNum"));
        Assert.Empty(Directory.GetFileSystemEntries(FilePath));
    }
}
