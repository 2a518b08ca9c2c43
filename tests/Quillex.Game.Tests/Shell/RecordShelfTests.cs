using System.Text;
using Quillex.Engine;

namespace Quillex.Game.Tests.Shell;

/// <summary>
/// The records/ folder: the game in progress is written as it goes and offered again at the next
/// start; a finished game offers nothing; a damaged newest record is kept aside with one line and
/// never stops the start.
/// </summary>
public sealed class RecordShelfTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-records-");
    private readonly MemoryLogSink _lines = new();
    private EngineLog Log => new() { Sink = _lines };

    public void Dispose() => _dir.Delete(recursive: true);

    private string Folder => Path.Combine(_dir.FullName, RecordShelf.FolderName);

    // A game of seed 5 played a few presses on: the largest group each time.
    private static GameRecord Played(int presses, bool toTheEnd = false) => RulesPlayer.Played(5, presses, toTheEnd);

    [Fact]
    public void A_game_written_as_it_goes_is_offered_again_where_it_stood_and_a_new_game_ends_the_offer()
    {
        var record = Played(12);
        using (var shelf = RecordShelf.Open(_dir.FullName, Log))
        {
            Assert.Null(shelf.Unfinished);
            int id = shelf.NewGame();
            shelf.Save(id, Played(3));
            shelf.Save(id, record);
            Assert.True(shelf.Flush(TimeSpan.FromSeconds(5)));
        }
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));

        using (var shelf = RecordShelf.Open(_dir.FullName, Log))
        {
            Assert.NotNull(shelf.Unfinished);
            Assert.Equal(record.Actions, shelf.Unfinished!.Actions);
            Assert.Equal(record.Score, shelf.UnfinishedState!.Score);
            Assert.Equal(1, shelf.UnfinishedId);
            // Plain Play: a new file, and the old game is offered no more, now or at the next start.
            int next = shelf.NewGame();
            Assert.Equal(2, next);
            Assert.Null(shelf.Unfinished);
            shelf.Save(next, Played(1));
        }
        using (var shelf = RecordShelf.Open(_dir.FullName, Log))
            Assert.Equal(2, shelf.UnfinishedId);
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void A_finished_game_offers_nothing()
    {
        var over = Played(0, toTheEnd: true);
        Assert.True(over.Finished);
        using (var shelf = RecordShelf.Open(_dir.FullName, Log)) shelf.Save(shelf.NewGame(), over);
        using (var shelf = RecordShelf.Open(_dir.FullName, Log)) Assert.Null(shelf.Unfinished);
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void Games_begun_one_after_another_each_keep_their_file()
    {
        using (var shelf = RecordShelf.Open(_dir.FullName, Log))
            for (int i = 0; i < 20; i++) shelf.Save(shelf.NewGame(), Played(i % 4));
        Assert.Equal(20, Directory.GetFiles(Folder, "game-*.json").Length);
    }

    public static TheoryData<string, string> Damage()
    {
        var good = Played(6).ToJson();
        var tooMany = new StringBuilder("{\"version\":1,\"mode\":\"game\",\"seed\":5,\"score\":0,\"level\":1,\"actions\":[");
        for (int i = 0; i < 1_000_000; i++) tooMany.Append(i == 0 ? "\"r\"" : ",\"r\"");
        tooMany.Append("]}");
        return new TheoryData<string, string>
        {
            { "truncated", good[..(good.Length / 2)] },
            { "hand-edited score", good.Replace("\"score\":", "\"score\":1") },
            { "newer version", good.Replace("\"version\":1", "\"version\":9") },
            { "an illegal action", good.Replace("\"actions\":[", "\"actions\":[\"p00\",\"p00\",\"p00\",") },
            { "a million actions", tooMany.ToString() },
            { "binary garbage", Encoding.Latin1.GetString(Enumerable.Range(0, 300).Select(i => (byte)(i * 37 % 256)).ToArray()) },
            { "empty", "" },
        };
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_newest_record_is_kept_aside_with_one_line_and_offers_nothing(string kind, string content)
    {
        Directory.CreateDirectory(Folder);
        string path = RecordShelf.PathOf(Folder, 3);
        File.WriteAllText(path, content, new UTF8Encoding(false));

        using var shelf = RecordShelf.Open(_dir.FullName, Log);

        Assert.Null(shelf.Unfinished);
        var line = Assert.Single(_lines.Lines).Line;
        Assert.Contains("record", line);
        Assert.False(File.Exists(path), kind);
        var aside = Assert.Single(Directory.GetFiles(Folder, "game-000003.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        // The next game takes the number after it: nothing of the damaged file is written over.
        Assert.Equal(4, shelf.NewGame());
    }
}
