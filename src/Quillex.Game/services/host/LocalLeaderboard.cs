using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// The desktop's leaderboard: the scores the game submits, kept best first in a small JSON file in
/// the data directory. Each change is written at once and atomically (a temporary file in the same
/// folder, flushed, then renamed over the old one). A damaged file is moved aside, reported once,
/// and the board starts empty; the game never fails because of it.
/// </summary>
public sealed class LocalLeaderboard
{
    public const string FileName = "leaderboard.json";

    /// <summary>How many entries the file keeps; the overlay shows the first ten.</summary>
    public const int Capacity = 100;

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

    /// <summary>The best <paramref name="count"/> entries, best first (equal scores: the earlier first).</summary>
    public IEnumerable<LeaderboardEntry> Top(int count) => _entries.Take(count);

    public void Record(int score, DateTime date)
    {
        if (score <= 0) return;
        _entries.Add(new LeaderboardEntry(score, date));
        Sort();
        if (_entries.Count > Capacity) _entries.RemoveRange(Capacity, _entries.Count - Capacity);
        Save();
    }

    private void Sort() => _entries.Sort((a, b) =>
    {
        int c = b.Score.CompareTo(a.Score);
        return c != 0 ? c : a.Date.CompareTo(b.Date);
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
                if (score > 0) _entries.Add(new LeaderboardEntry(score, date));
            }
            Sort();
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidOperationException
                                       or NullReferenceException or IOException or UnauthorizedAccessException)
        {
            _entries.Clear();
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
