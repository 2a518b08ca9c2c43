using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillex.Engine;

namespace Quillex.Game.Services.Host;

/// <summary>
/// The desktop's leaderboard of games: one entry per game (its score when it ended or was left,
/// the level reached, the date), the best ten kept, best first and the newest first among equal
/// scores, in a small JSON file in the data directory. A game in progress updates its own entry
/// (<see cref="RecordGame"/>), so a score reached in a level the player leaves is kept too. Each
/// change is written at once and atomically (a temporary file in the same folder, flushed, then
/// renamed over the old one), the copy before it kept beside it (<c>.prev</c>). A damaged file
/// gives every entry it still holds whole (<see cref="JsonDataFile.OpenKept"/>), an entry that
/// cannot be used is left out alone, and the entries of the previous copy fill in the rest; the
/// damaged file is kept aside and reported in one line, and the game never fails because of it.
/// </summary>
public sealed class LocalLeaderboard
{
    public const string FileName = "leaderboard.json";

    /// <summary>How many games the board keeps (the overlay shows them all).</summary>
    public const int Capacity = 10;

    private readonly List<LeaderboardEntry> _entries = new();
    private readonly string? _path;
    private readonly EngineLog _log;

    // What the file on the disk holds (the previous copy of the next write); null when unknown.
    private byte[]? _onDisk;
    private bool _cannotSave;

    private LocalLeaderboard(string? path, EngineLog log)
    {
        _path = path;
        _log = log;
    }

    public static LocalLeaderboard InMemory(EngineLog log) => new(null, log);

    public static LocalLeaderboard Open(string dataDirectory, EngineLog log)
    {
        var board = new LocalLeaderboard(Path.Combine(dataDirectory, FileName), log);
        board.Load();
        return board;
    }

    public string? FilePath => _path;

    public IReadOnlyList<LeaderboardEntry> Entries => _entries;

    public int Best => _entries.Count > 0 ? _entries[0].Score : 0;

    /// <summary>The best <paramref name="count"/> entries, best first (equal scores: the newer first).</summary>
    public IEnumerable<LeaderboardEntry> Top(int count) => _entries.Take(count);

    private int _lastGame;

    /// <summary>A number for a new game, never one already on the board (nor in its file).</summary>
    public int NewGame() => ++_lastGame;

    /// <summary>A finished game of unknown level, as one entry.</summary>
    public void Record(int score, DateTime date) => RecordGame(NewGame(), score, 0, date);

    /// <summary>The same, with the number of the game's record file, so the board can show the game again.</summary>
    public void RecordGame(int game, int score, int level, DateTime date, int record)
    {
        if (score <= 0) return;
        if (game > _lastGame) _lastGame = game;
        int at = _entries.FindIndex(e => e.Game == game);
        var entry = new LeaderboardEntry(score, date, Math.Max(0, level), game, Math.Max(0, record));
        if (at >= 0)
        {
            if (_entries[at] == entry) return;
            _entries[at] = entry;
        }
        else _entries.Add(entry);
        Sort();
        if (_entries.Count > Capacity) _entries.RemoveRange(Capacity, _entries.Count - Capacity);
        Save();
    }

    /// <summary>
    /// The game <paramref name="game"/> now stands at <paramref name="score"/> in
    /// <paramref name="level"/>: its one entry is put in (or replaced) and the file written. A game
    /// with no points is no entry; a game that fell out of the best ten comes back if it climbs.
    /// </summary>
    public void RecordGame(int game, int score, int level, DateTime date) => RecordGame(game, score, level, date, 0);

    private void Sort() => _entries.Sort((a, b) =>
    {
        int c = b.Score.CompareTo(a.Score);
        return c != 0 ? c : b.Date.CompareTo(a.Date);
    });

    private void Load()
    {
        if (_path == null) return;
        using var file = JsonDataFile.OpenKept(_path, "leaderboard file", _log);
        if (file.NotAFile)
        {
            _cannotSave = true;
            return;
        }
        ReadEntries(file, _entries);
        if (file.Damaged)
        {
            using var previous = file.OpenPrevious();
            if (previous != null)
            {
                var older = new List<LeaderboardEntry>();
                ReadEntries(previous, older);
                // A game on both keeps its newer entry.
                foreach (var e in older)
                    if (!_entries.Exists(x => x.Game == e.Game || (x.Score == e.Score && x.Date == e.Date))) _entries.Add(e);
            }
        }
        Sort();
        // An old file kept up to a hundred scores; the board keeps the best ten of them.
        if (_entries.Count > Capacity) _entries.RemoveRange(Capacity, _entries.Count - Capacity);
        _onDisk = file.WholeBytes;
        file.Finish();
        if (file.Damaged) Save();
    }

    private void ReadEntries(JsonDataFile file, List<LeaderboardEntry> entries)
    {
        if (file.ArrayAt(file.Root, "entries", "\"entries\"") is JsonElement list)
        {
            int i = 0;
            foreach (var item in list.EnumerateArray())
            {
                string name = $"entry {++i}";
                if (item.ValueKind != JsonValueKind.Object)
                {
                    file.Reject($"{name} is {JsonDataFile.Describe(item)}, not an entry");
                    continue;
                }
                if (!item.TryGetProperty("score", out var s) || !item.TryGetProperty("date", out var d))
                {
                    file.Reject($"{name} lacks its score or date");
                    continue;
                }
                if (!file.TryInt(s, name + "'s score", out int score) || !file.TryText(d, name + "'s date", out string text)) continue;
                if (!DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var date))
                {
                    file.Reject($"{name}'s date {JsonDataFile.Describe(d)} is not a date");
                    continue;
                }
                if (score <= 0)
                {
                    file.Reject($"{name}'s score {score} is not above 0");
                    continue;
                }
                // Files written before the board kept games have neither: each entry stands alone, level unknown.
                int level = 0, game = 0, record = 0;
                if (item.TryGetProperty("level", out var l) && !file.TryInt(l, name + "'s level", out level)) continue;
                if (item.TryGetProperty("game", out var g) && !file.TryInt(g, name + "'s game", out game)) continue;
                // Entries written before games kept records have none; a bad one only costs the replay.
                if (item.TryGetProperty("record", out var rec) && !file.TryInt(rec, name + "'s record", out record)) record = 0;
                if (game <= 0) game = ++_lastGame;
                else _lastGame = Math.Max(_lastGame, game);
                entries.Add(new LeaderboardEntry(score, date, Math.Max(0, level), game, Math.Max(0, record)));
            }
        }
        else if (file.HadFile && !file.Root.TryGetProperty("entries", out _)) file.Reject("there is no \"entries\" list");
    }

    private void Save()
    {
        if (_path == null || _cannotSave) return;
        var list = new JsonArray();
        foreach (var e in _entries)
            list.Add(new JsonObject
            {
                ["score"] = e.Score,
                ["level"] = e.Level,
                ["game"] = e.Game,
                ["record"] = e.Record,
                ["date"] = e.Date.ToString("s", CultureInfo.InvariantCulture),
            });
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["entries"] = list },
            new JsonSerializerOptions { WriteIndented = true });
        try
        {
            if (DataFile.WriteKeepingPrevious(_path, bytes, _onDisk) is string copyProblem)
                _log.Once("leaderboard-previous", LogLevel.Warning, "leaderboard file: " + copyProblem);
            _onDisk = bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Once("leaderboard-write", LogLevel.Error, $"could not write the leaderboard to {_path}: {ex.Message}");
        }
    }
}
