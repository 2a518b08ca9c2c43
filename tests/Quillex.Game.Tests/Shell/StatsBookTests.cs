using System.Text;
using System.Text.Json.Nodes;
using Quillex.Engine;

namespace Quillex.Game.Tests.Shell;

/// <summary>
/// The stats: each game folded in once as it ends, with the numbers its replay gives; kept in
/// stats.json across starts; brought up to date from the records at the start; rebuilt from them
/// when the file is missing or damaged; counters that stop at their limit; the daily streak.
/// </summary>
public sealed class StatsBookTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("quillex-stats-");
    private readonly MemoryLogSink _lines = new();
    private EngineLog Log => new() { Sink = _lines };

    public void Dispose() => _dir.Delete(recursive: true);

    private string StatsFile => Path.Combine(_dir.FullName, StatsBook.FileName);
    private string Folder => Path.Combine(_dir.FullName, RecordShelf.FolderName);

    /// <summary>A game of <paramref name="seed"/>, the largest group pressed each time, for some presses or to its end.</summary>
    internal static GameRecord Played(int seed, int presses, bool toTheEnd = false, int seconds = 30) =>
        RulesPlayer.Played(seed, presses, toTheEnd, seconds, started: "2024-03-10T10:00:00Z");

    private static GameState Run(GameRecord r) => new Replay().Run(r, out _)!;

    /// <summary>The numbers a book shows, in one comparable line.</summary>
    private static string Numbers(StatsBook b) =>
        $"through {b.Through}, games {b.GamesPlayed}, best {b.BestScore} on {b.BestLevel}, group {b.LargestGroup}, " +
        $"bombs {b.BombsSetOff}, total {b.TotalScore}, seconds {b.SecondsPlayed}, daily {b.DailyRun}/{b.LongestDailyStreak} {b.LastDailyDay}";

    private static readonly GameRecord Over = Played(5, 0, toTheEnd: true, seconds: 400);
    private static readonly GameRecord Short = Played(7, 8, seconds: 50);
    private static readonly GameRecord Newest = Played(9, 3, seconds: 20);

    [Fact]
    public void Each_game_is_folded_once_as_it_ends_with_its_replay_s_numbers_and_kept_across_starts()
    {
        Assert.True(Over.Finished);
        Assert.False(Short.Finished);
        var over = Run(Over);
        var shortState = Run(Short);
        Assert.True(over.BlastsSetOff > 0 && over.LargestGroup > 0);
        string expected;
        using (var shelf = RecordShelf.Open(_dir.FullName, Log))
        {
            var book = StatsBook.Open(_dir.FullName, shelf, Log);
            book.Follow(shelf);
            int first = shelf.NewGame();
            shelf.Save(first, Short);
            shelf.Left(first, Short);
            Assert.Equal(0, book.GamesPlayed); // left in play: not ended yet
            int second = shelf.NewGame(); // the first is given up
            Assert.Equal(1, book.GamesPlayed);
            shelf.Save(second, Over); // game over
            shelf.Save(second, Over); // written again: still one end
            book.GameDone(shelf.Folder, first, Short); // told twice: counted once

            Assert.Equal(2, book.GamesPlayed);
            Assert.Equal(second, book.Through);
            Assert.Equal(Math.Max(over.Score, shortState.Score), book.BestScore);
            Assert.Equal(Math.Max(over.Level, shortState.Level), book.BestLevel);
            Assert.Equal(Math.Max(over.LargestGroup, shortState.LargestGroup), book.LargestGroup);
            Assert.Equal(over.BlastsSetOff + shortState.BlastsSetOff, book.BombsSetOff);
            Assert.Equal((long)over.Score + shortState.Score, book.TotalScore);
            Assert.Equal((over.Score + shortState.Score) / 2, book.AverageScore);
            Assert.Equal(450, book.SecondsPlayed);
            expected = Numbers(book);

            // A new game in play at the next start is not counted.
            shelf.Save(shelf.NewGame(), Newest);
            Assert.True(shelf.Flush(TimeSpan.FromSeconds(5)));
        }
        using (var shelf = RecordShelf.Open(_dir.FullName, Log))
            Assert.Equal(expected, Numbers(StatsBook.Open(_dir.FullName, shelf, Log)));
        Assert.Empty(_lines.Lines);
    }

    /// <summary>Records 1 (over), 2 (given up for 3), 3 (in play, the newest) written by a shelf the stats did not follow.</summary>
    private void ShelfWithoutStats()
    {
        using var shelf = RecordShelf.Open(_dir.FullName, Log);
        shelf.Save(shelf.NewGame(), Over);
        shelf.Save(shelf.NewGame(), Short);
        shelf.Save(shelf.NewGame(), Newest);
        Assert.True(shelf.Flush(TimeSpan.FromSeconds(5)));
    }

    private StatsBook Reopen()
    {
        using var shelf = RecordShelf.Open(_dir.FullName, Log);
        return StatsBook.Open(_dir.FullName, shelf, Log);
    }

    /// <summary>The numbers of these games folded in, through game <paramref name="through"/>.</summary>
    private static string Expected(int through, params GameRecord[] games)
    {
        var book = StatsBook.InMemory(new EngineLog());
        foreach (var g in games) book.Fold(g);
        return Numbers(book).Replace("through 0,", $"through {through},");
    }

    [Fact]
    public void Games_whose_end_the_stats_missed_are_folded_in_at_the_start_but_not_the_newest_in_play()
    {
        // The stats stood at game 1 when the game last stopped.
        var one = StatsBook.Open(_dir.FullName, null, Log);
        one.GameDone(null, 1, Over);
        ShelfWithoutStats();

        var book = Reopen();
        Assert.Equal(Expected(2, Over, Short), Numbers(book));
        Assert.Equal(Numbers(book), Numbers(Reopen())); // written: nothing folded twice
        Assert.Empty(_lines.Lines);
    }

    public static TheoryData<string, string?> Damage() => new()
    {
        { "missing", null },
        { "not JSON", "{ \"through\": 3, \"games\": " },
        { "a list", "[1, 2, 3]" },
        { "binary", Encoding.Latin1.GetString(Enumerable.Range(0, 200).Select(i => (byte)(i * 53 % 256)).ToArray()) },
        { "a key missing", Good().Replace("\"bombs\": 0,", "") },
        { "a count below 0", Good().Replace("\"games\": 0", "\"games\": -4") },
        { "a text for a count", Good().Replace("\"bestScore\": 0", "\"bestScore\": \"lots\"") },
        { "a count past an int", Good().Replace("\"bestLevel\": 0", "\"bestLevel\": 4294967296") },
        { "a total past a long", Good().Replace("\"totalScore\": 0", "\"totalScore\": 99999999999999999999") },
        { "not a day", Good().Replace("\"dailyLast\": null", "\"dailyLast\": \"yesterday\"") },
        { "a run longer than the longest", Good().Replace("\"dailyRun\": 0", "\"dailyRun\": 3").Replace("\"dailyLast\": null", "\"dailyLast\": \"2024-03-01\"") },
        { "a key twice", Good().Replace("\"games\": 0", "\"games\": 0, \"games\": 9") },
    };

    /// <summary>The file as an empty book writes it.</summary>
    private static string Good()
    {
        var dir = Directory.CreateTempSubdirectory("quillex-stats-good-");
        try
        {
            StatsBook.Open(dir.FullName, null, new EngineLog()).GameDone(null, 1, new GameRecord { Mode = "none" });
            var json = JsonNode.Parse(File.ReadAllText(Path.Combine(dir.FullName, StatsBook.FileName)))!.AsObject();
            foreach (var key in json.Select(p => p.Key).ToList())
                if (key != "dailyLast") json[key] = 0;
            return json.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_missing_or_damaged_file_is_rebuilt_from_every_ended_record(string kind, string? content)
    {
        ShelfWithoutStats();
        // A record that cannot be read is passed over, for good.
        File.Copy(RecordShelf.PathOf(Folder, 3), RecordShelf.PathOf(Folder, 4));
        File.WriteAllText(RecordShelf.PathOf(Folder, 3), "{\"version\":1,\"mode\":");
        if (content != null) File.WriteAllText(StatsFile, content);

        var book = Reopen();

        Assert.Equal(Expected(3, Over, Short), Numbers(book));
        var warnings = _lines.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Line).ToList();
        Assert.Single(warnings, l => l.Contains("could not be read") && l.Contains("game-000003.json"));
        if (content == null) Assert.Single(warnings);
        else
        {
            Assert.Single(warnings, l => l.Contains("stats file"));
            Assert.Equal(2, warnings.Count);
            var aside = Assert.Single(Directory.GetFiles(_dir.FullName, StatsBook.FileName + ".damaged-*"));
            Assert.True(content == File.ReadAllText(aside), kind);
        }
        _lines.Lines.Clear();
        Assert.Equal(Numbers(book), Numbers(Reopen()));
        Assert.Empty(_lines.Lines);
    }

    [Fact]
    public void Counters_stop_at_their_limit()
    {
        var json = JsonNode.Parse(Good())!.AsObject();
        json["through"] = 1;
        json["games"] = int.MaxValue;
        json["bombs"] = int.MaxValue;
        json["totalScore"] = long.MaxValue - 5;
        json["seconds"] = long.MaxValue - 1;
        File.WriteAllText(StatsFile, json.ToJsonString());
        var book = StatsBook.Open(_dir.FullName, null, Log);
        Assert.Equal(int.MaxValue, book.GamesPlayed);

        book.GameDone(null, 2, Over);

        Assert.Equal(int.MaxValue, book.GamesPlayed);
        Assert.Equal(int.MaxValue, book.BombsSetOff);
        Assert.Equal(long.MaxValue, book.TotalScore);
        Assert.Equal(long.MaxValue, book.SecondsPlayed);
        Assert.Equal(int.MaxValue, book.AverageScore); // the total over the games is past an int
        var reopened = StatsBook.Open(_dir.FullName, null, Log);
        Assert.Equal(Numbers(book), Numbers(reopened));
        Assert.Empty(_lines.Lines);
    }

    private static GameRecord Daily(string started) => new() { Mode = StatsBook.DailyMode, Started = started, Seconds = 60 };

    // Days the daily puzzle was begun on (UTC times as the records write them), today being 2024-03-15.
    [Theory]
    [InlineData("", 0, 0)]
    [InlineData("2024-03-15T08:00:00Z", 1, 1)]
    [InlineData("2024-03-15T08:00:00Z 2024-03-15T21:00:00Z", 1, 1)]
    [InlineData("2024-03-13T08:00:00Z 2024-03-14T08:00:00Z 2024-03-14T20:00:00Z 2024-03-15T08:00:00Z", 3, 3)]
    [InlineData("2024-03-12T08:00:00Z 2024-03-13T08:00:00Z 2024-03-14T23:59:59Z", 3, 3)]
    [InlineData("2024-03-12T08:00:00Z 2024-03-13T08:00:00Z", 0, 2)]
    [InlineData("2024-03-08T08:00:00Z 2024-03-09T08:00:00Z 2024-03-10T08:00:00Z 2024-03-14T08:00:00Z 2024-03-15T00:00:01Z", 2, 3)]
    [InlineData("2024-02-28T08:00:00Z 2024-02-29T08:00:00Z 2024-03-01T08:00:00Z", 0, 3)]
    [InlineData("2024-03-15T01:00:00+02:00", 1, 1)] // the 14th at 23:00 UTC: yesterday
    [InlineData("2024-03-14T08:00:00Z not-a-time 2024-03-15T08:00:00Z", 2, 2)]
    public void The_daily_streak_counts_days_in_a_row_ending_today_or_yesterday(string days, int current, int longest)
    {
        var book = StatsBook.Open(_dir.FullName, null, Log);
        int id = 0;
        foreach (var day in days.Split(' ', StringSplitOptions.RemoveEmptyEntries)) book.GameDone(null, ++id, Daily(day));
        book.GameDone(null, ++id, Over); // a game from the menu is no daily puzzle

        var today = new DateOnly(2024, 3, 15);
        Assert.Equal(current, book.CurrentDailyStreak(today));
        Assert.Equal(longest, book.LongestDailyStreak);
        var reopened = StatsBook.Open(_dir.FullName, null, Log);
        Assert.Equal(current, reopened.CurrentDailyStreak(today));
        Assert.Equal(longest, reopened.LongestDailyStreak);
        // Two days on, the run has been missed.
        Assert.Equal(0, reopened.CurrentDailyStreak(today.AddDays(2)));
        Assert.Empty(_lines.Lines);
    }
}
