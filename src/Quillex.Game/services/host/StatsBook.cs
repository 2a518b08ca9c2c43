using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillex.Engine;

namespace Quillex.Game.Services.Host;

/// <summary>
/// The player's numbers over every game: games played, the best score and level, the largest
/// group taken off, the bombs set off, the average score, the time played and the daily streak.
/// Each game is folded in once, when it ends (<see cref="RecordShelf.GameDone"/>): its record is
/// run through the rules again, so what counts is what the rules give, not what the record claims.
/// The numbers live in the data folder's stats.json with the number of the last game folded in
/// ("through"); at the start the games that ended after it (a finished record, or one that is not
/// the newest) are folded in too, so a game whose stats write was lost still counts. A missing or
/// damaged stats.json is rebuilt from the records. Counters stop at their limit, never wrap.
/// </summary>
public sealed class StatsBook
{
    public const string FileName = "stats.json";

    /// <summary>The mode of the daily puzzle's records: the streak counts the days they began on.</summary>
    public const string DailyMode = "daily";

    private readonly string? _path;
    private readonly EngineLog _log;

    private StatsBook(string? path, EngineLog log)
    {
        _path = path;
        _log = log;
    }

    public int GamesPlayed { get; private set; }
    public int BestScore { get; private set; }
    public int BestLevel { get; private set; }
    public int LargestGroup { get; private set; }
    public int BombsSetOff { get; private set; }

    /// <summary>The scores of all games added up (for the average).</summary>
    public long TotalScore { get; private set; }

    /// <summary>Seconds of play over all games, the pauses left out.</summary>
    public long SecondsPlayed { get; private set; }

    /// <summary>The highest game number folded in.</summary>
    public int Through { get; private set; }

    /// <summary>The last day (UTC) a daily puzzle was played, and the run of days in a row ending on it.</summary>
    public DateOnly? LastDailyDay { get; private set; }

    public int DailyRun { get; private set; }

    public int LongestDailyStreak { get; private set; }

    public int AverageScore => GamesPlayed > 0 ? (int)Math.Min(int.MaxValue, TotalScore / GamesPlayed) : 0;

    /// <summary>The days in a row with a daily puzzle, ending today or yesterday (<paramref name="todayUtc"/>); 0 once a day was missed.</summary>
    public int CurrentDailyStreak(DateOnly todayUtc) =>
        LastDailyDay is { } last && last <= todayUtc && last.DayNumber >= todayUtc.DayNumber - 1 ? DailyRun : 0;

    public string? FilePath => _path;

    public static StatsBook InMemory(EngineLog log) => new(null, log);

    /// <summary>
    /// The stats of the data folder: stats.json, brought up to date from the shelf's records (all
    /// of them when the file is missing or damaged).
    /// </summary>
    public static StatsBook Open(string dataDirectory, RecordShelf? shelf, EngineLog log)
    {
        var book = new StatsBook(Path.Combine(dataDirectory, FileName), log);
        // A file that cannot be used is kept aside by the reading: the book starts empty and takes every ended record.
        book.Load();
        if (shelf != null && book.CatchUp(shelf.Folder, shelf.LastId)) book.Save();
        return book;
    }

    /// <summary>Subscribes to the shelf's games' ends.</summary>
    public void Follow(RecordShelf shelf) => shelf.GameDone += (id, record) => GameDone(shelf.Folder, id, record);

    /// <summary>
    /// Game <paramref name="id"/> has ended: it is folded in (with any earlier game after
    /// <see cref="Through"/> whose end was never told, read from its file) and the file written.
    /// A game already folded in is not counted again.
    /// </summary>
    public void GameDone(string? folder, int id, GameRecord record)
    {
        if (id <= Through) return;
        if (folder != null)
            for (int gap = Through + 1; gap < id; gap++)
                if (ReadRecord(folder, gap) is { } earlier) Fold(earlier);
        Fold(record);
        Through = id;
        Save();
    }

    /// <summary>Adds one game: its numbers as the rules give them; a record the rules cannot play counts as a game and its time only.</summary>
    public void Fold(GameRecord record)
    {
        GamesPlayed = Counters.Add(GamesPlayed, 1);
        SecondsPlayed = AddSaturated(SecondsPlayed, Math.Max(0, record.Seconds));
        if (record.Mode == DailyMode) CountDaily(record.Started);
        var state = new Replay().Run(record, out _);
        if (state == null) return;
        TotalScore = AddSaturated(TotalScore, Math.Max(0, state.Score));
        BestScore = Math.Max(BestScore, state.Score);
        BestLevel = Math.Max(BestLevel, state.Level);
        LargestGroup = Math.Max(LargestGroup, state.LargestGroup);
        BombsSetOff = Counters.Add(BombsSetOff, state.BlastsSetOff);
    }

    private static long AddSaturated(long value, long add) => add > long.MaxValue - value ? long.MaxValue : value + add;

    /// <summary>A daily puzzle begun at <paramref name="started"/>: the day extends the run, starts a new one, or was counted already.</summary>
    private void CountDaily(string started)
    {
        if (!DateTime.TryParse(started, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when))
            return;
        var day = DateOnly.FromDateTime(when);
        if (LastDailyDay is { } last)
        {
            // Records are folded in the order the games began; a day before the last one is past the run.
            if (day <= last) return;
            DailyRun = day.DayNumber == last.DayNumber + 1 ? Counters.Add(DailyRun, 1) : 1;
        }
        else DailyRun = 1;
        LastDailyDay = day;
        LongestDailyStreak = Math.Max(LongestDailyStreak, DailyRun);
    }

    /// <summary>
    /// Folds in the records after <see cref="Through"/> that have ended: every one but the newest,
    /// and the newest when it is finished (an unfinished newest game is still to be played on).
    /// Unreadable records are passed over, with one line for them all.
    /// </summary>
    private bool CatchUp(string folder, int newest)
    {
        int from = Through;
        if (newest <= from) return false;
        int unreadable = 0;
        string? firstProblem = null;
        for (int id = from + 1; id <= newest; id++)
        {
            string path = RecordShelf.PathOf(folder, id);
            if (!File.Exists(path)) continue;
            var record = ReadRecord(path, out string problem);
            if (record == null)
            {
                unreadable++;
                firstProblem ??= $"{path}: {problem}";
                if (id != newest) Through = id;
                continue;
            }
            if (id == newest && !record.Finished) break;
            Fold(record);
            Through = id;
        }
        if (unreadable > 0)
            _log.Warning($"stats: {unreadable} game record{(unreadable == 1 ? "" : "s")} could not be read and {(unreadable == 1 ? "is" : "are")} not counted ({firstProblem})");
        return Through != from;
    }

    private static GameRecord? ReadRecord(string folder, int id)
    {
        string path = RecordShelf.PathOf(folder, id);
        return File.Exists(path) ? ReadRecord(path, out _) : null;
    }

    private static GameRecord? ReadRecord(string path, out string problem)
    {
        try
        {
            if (new FileInfo(path).Length > GameRecord.MaxBytes)
            {
                problem = $"larger than {GameRecord.MaxBytes} bytes";
                return null;
            }
            return GameRecord.Read(File.ReadAllBytes(path), out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }

    // ---- the file ----

    private static readonly string[] IntKeys = { "through", "games", "bestScore", "bestLevel", "largestGroup", "bombs", "dailyRun", "dailyLongest" };

    /// <summary>Reads stats.json; when there is none or it cannot be used (then it is kept aside with one line) the book starts empty.</summary>
    private void Load()
    {
        if (_path == null) return;
        var file = JsonDataFile.Open(_path, "stats file", _log);
        if (file == null) return;
        var ints = new int[IntKeys.Length];
        long total = 0, seconds = 0;
        DateOnly? lastDaily = null;
        using (file)
        {
            var root = file.Root;
            for (int i = 0; i < IntKeys.Length; i++)
            {
                if (!root.TryGetProperty(IntKeys[i], out var v)) file.Reject($"there is no \"{IntKeys[i]}\"");
                else if (file.TryInt(v, JsonDataFile.KeyName(IntKeys[i]), out ints[i]) && ints[i] < 0)
                    file.Reject($"{JsonDataFile.KeyName(IntKeys[i])} is {ints[i]}, below 0");
            }
            total = ReadLong(file, "totalScore");
            seconds = ReadLong(file, "seconds");
            if (root.TryGetProperty("dailyLast", out var d) && d.ValueKind != JsonValueKind.Null)
            {
                if (d.ValueKind == JsonValueKind.String
                    && DateOnly.TryParseExact(d.GetString(), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
                    lastDaily = day;
                else file.Reject($"\"dailyLast\" is {JsonDataFile.Describe(d)}, not a day");
            }
            if (file.Problems.Count == 0 && (ints[6] > ints[7] || (lastDaily == null) != (ints[6] == 0)))
                file.Reject($"the daily run {ints[6]} does not fit the longest {ints[7]} and the last day");
            if (file.Problems.Count > 0)
            {
                // Numbers that are partly wrong would be wrong from here on: the records give them all again.
                file.Finish();
                return;
            }
        }
        Through = ints[0];
        GamesPlayed = ints[1];
        BestScore = ints[2];
        BestLevel = ints[3];
        LargestGroup = ints[4];
        BombsSetOff = ints[5];
        DailyRun = ints[6];
        LongestDailyStreak = ints[7];
        TotalScore = total;
        SecondsPlayed = seconds;
        LastDailyDay = lastDaily;
    }

    private static long ReadLong(JsonDataFile file, string key)
    {
        if (!file.Root.TryGetProperty(key, out var v))
        {
            file.Reject($"there is no \"{key}\"");
            return 0;
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) && n >= 0) return n;
        file.Reject($"{JsonDataFile.KeyName(key)} is {JsonDataFile.Describe(v)}, not a whole number from 0");
        return 0;
    }

    private void Save()
    {
        if (_path == null) return;
        var obj = new JsonObject
        {
            ["through"] = Through,
            ["games"] = GamesPlayed,
            ["bestScore"] = BestScore,
            ["bestLevel"] = BestLevel,
            ["largestGroup"] = LargestGroup,
            ["bombs"] = BombsSetOff,
            ["totalScore"] = TotalScore,
            ["seconds"] = SecondsPlayed,
            ["dailyLast"] = LastDailyDay?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            ["dailyRun"] = DailyRun,
            ["dailyLongest"] = LongestDailyStreak,
        };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(obj, new JsonSerializerOptions { WriteIndented = true });
        try
        {
            DataFile.WriteAtomically(_path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Once("stats-write", LogLevel.Error, $"could not write the stats to {_path}: {ex.Message}");
        }
    }
}
