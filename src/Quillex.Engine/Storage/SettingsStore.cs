using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillex.Engine;

/// <summary>
/// Stored settings: integer and text values under text keys, kept in one JSON file in the user's
/// data directory. Every change reaches the disk at once, atomically (a temporary file in the same
/// folder, flushed, then renamed over the old one), so a crash or a kill in the middle of a write
/// leaves the previous file intact. A damaged or unreadable file is moved aside, reported in one
/// log line, and the game starts from the defaults.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly EngineLog _log;

    private SettingsStore(string? path, EngineLog log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>A store that never touches the disk (tests, tools).</summary>
    public static SettingsStore InMemory(EngineLog log) => new(null, log);

    /// <summary>Opens (or starts) the settings file at that path.</summary>
    public static SettingsStore Open(string path, EngineLog log)
    {
        var store = new SettingsStore(path, log);
        store.Load();
        return store;
    }

    public string? FilePath => _path;

    /// <summary>Number of writes that reached the disk (for tests of write-through).</summary>
    public int WriteCount { get; private set; }

    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;

    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value ?? "";
        Save();
    }

    public void DeleteKey(string key)
    {
        bool removed = _ints.Remove(key) | _strings.Remove(key);
        if (removed) Save();
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _strings.Clear();
        Save();
    }

    public IEnumerable<string> Keys => _ints.Keys.Concat(_strings.Keys);

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var text = File.ReadAllText(_path);
            var root = JsonNode.Parse(text) as JsonObject ?? throw new JsonException("settings root is not an object");
            if (root["int"] is JsonObject ints)
                foreach (var (k, v) in ints) _ints[k] = v!.GetValue<int>();
            if (root["str"] is JsonObject strs)
                foreach (var (k, v) in strs) _strings[k] = v!.GetValue<string>();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException or IOException or UnauthorizedAccessException or NullReferenceException)
        {
            _ints.Clear();
            _strings.Clear();
            string aside = DataFile.MoveAside(_path);
            _log.Warning($"settings file {_path} was unreadable ({ex.GetType().Name}: {ex.Message}); starting from defaults, old file kept as {aside}");
        }
    }

    private void Save()
    {
        if (_path == null) return;
        var root = new JsonObject();
        var ints = new JsonObject();
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) ints[k] = v;
        var strs = new JsonObject();
        foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) strs[k] = v;
        root["int"] = ints;
        root["str"] = strs;
        var bytes = JsonSerializer.SerializeToUtf8Bytes(root, new JsonSerializerOptions { WriteIndented = true });
        try
        {
            DataFile.WriteAtomically(_path, bytes);
            WriteCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Once("settings-write", LogLevel.Error, $"could not write settings to {_path}: {ex.Message}");
        }
    }
}
