using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// The desktop's leaderboard of games: one entry per game (its score when it ended or was left,
/// the level reached, the date), the best ten kept, best first and the newest first among equal
/// scores, in a small JSON file in the data directory. A game in progress updates its own entry
/// (<see cref="RecordGame"/>), so a score reached in a level the player leaves is kept too. Each change is written at once and atomically (a temporary file in the same
/// folder, flushed, then renamed over the old one). A damaged file is moved aside, reported once,
/// and the board starts empty; the game never fails because of it.
/// </summary>
public sealed class LocalLeaderboard
{
    public const string FileName = "leaderboard.json";

    /// <summary>How many games the board keeps (the overlay shows them all).</summary>
    public const int Capacity = 10;

    private readonly List<LeaderboardEntry> _entries = new();
    private readonly string? _path;
    private readonly EngineLog _log;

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

    /// <summary>
    /// The game <paramref name="game"/> now stands at <paramref name="score"/> in
    /// <paramref name="level"/>: its one entry is put in (or replaced) and the file written. A game
    /// with no points is no entry; a game that fell out of the best ten comes back if it climbs.
    /// </summary>
    public void RecordGame(int game, int score, int level, DateTime date)
    {
        if (score <= 0) return;
        if (game > _lastGame) _lastGame = game;
        int at = _entries.FindIndex(e => e.Game == game);
        var entry = new LeaderboardEntry(score, date, Math.Max(0, level), game);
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

    private void Sort() => _entries.Sort((a, b) =>
    {
        int c = b.Score.CompareTo(a.Score);
        return c != 0 ? c : b.Date.CompareTo(a.Date);
    });

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(_path)) as JsonObject
                       ?? throw new JsonException("the leaderboard is not an object");
            if (root["entries"] is not JsonArray list) throw new JsonException("no entry list");
            foreach (var item in list)
            {
                if (item is not JsonObject e) throw new JsonException("an entry is not an object");
                int score = e["score"]!.GetValue<int>();
                var date = DateTime.Parse(e["date"]!.GetValue<string>(), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
                // Files written before the board kept games have neither: each entry stands alone, level unknown.
                int level = e["level"] is JsonNode l ? Math.Max(0, l.GetValue<int>()) : 0;
                int game = e["game"] is JsonNode g ? g.GetValue<int>() : 0;
                if (score <= 0) continue;
                if (game <= 0) game = ++_lastGame;
                else _lastGame = Math.Max(_lastGame, game);
                _entries.Add(new LeaderboardEntry(score, date, level, game));
            }
            Sort();
            // An old file kept up to a hundred scores; the board keeps the best ten of them.
            if (_entries.Count > Capacity) _entries.RemoveRange(Capacity, _entries.Count - Capacity);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException
                                       or NullReferenceException or IOException or UnauthorizedAccessException)
        {
            _entries.Clear();
            _lastGame = 0;
            string aside = DataFile.MoveAside(_path);
            _log.Warning($"leaderboard file {_path} was unreadable ({ex.Message}); starting empty, old file kept as {aside}");
        }
    }

    private void Save()
    {
        if (_path == null) return;
        var list = new JsonArray();
        foreach (var e in _entries)
            list.Add(new JsonObject
            {
                ["score"] = e.Score,
                ["level"] = e.Level,
                ["game"] = e.Game,
                ["date"] = e.Date.ToString("s", CultureInfo.InvariantCulture),
            });
        var bytes = JsonSerializer.SerializeToUtf8Bytes(new JsonObject { ["entries"] = list },
            new JsonSerializerOptions { WriteIndented = true });
        try
        {
            DataFile.WriteAtomically(_path, bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Once("leaderboard-write", LogLevel.Error, $"could not write the leaderboard to {_path}: {ex.Message}");
        }
    }
}
