using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillex.Engine.Storage;

/// <summary>
/// Stored settings: integer and text values under text keys, kept in one JSON file in the user's
/// data directory. Every change reaches the disk at once, atomically (a temporary file in the same
/// folder, flushed, then renamed over the old one), so a crash or a kill in the middle of a write
/// leaves the previous file intact. The file is read by the one rule of <see cref="JsonDataFile"/>:
/// a file that cannot be used gives the defaults; a value that cannot be used (a text where a
/// number belongs, a number out of range) gives its key's default while the others are kept; in
/// both cases the damaged file is moved aside and one log line says so.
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
        if (_path == null) return;
        using var file = JsonDataFile.Open(_path, "settings file", _log);
        if (file == null) return;
        var root = file.Root;
        if (file.ObjectAt(root, "int", "\"int\"") is JsonElement ints)
            foreach (var p in ints.EnumerateObject())
                if (file.TryInt(p.Value, "\"int\"." + JsonDataFile.KeyName(p.Name), out int v)) _ints[p.Name] = v;
        if (file.ObjectAt(root, "str", "\"str\"") is JsonElement strs)
            foreach (var p in strs.EnumerateObject())
            {
                if (!file.TryText(p.Value, "\"str\"." + JsonDataFile.KeyName(p.Name), out string v)) continue;
                if (_ints.Remove(p.Name)) file.Reject($"{JsonDataFile.KeyName(p.Name)} is both a number and a text");
                else _strings[p.Name] = v;
            }
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("int" or "str")) file.Reject($"{JsonDataFile.KeyName(p.Name)} is not a section of the settings", p.Name);
        file.Finish();
        // The damaged file went aside: what could be used is written at once, so nothing of it
        // hangs on a later change that may never come.
        if (file.MovedTo != null) Save();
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
        // Written node by node: the serializer would first build its reflection tables (about
        // 8 ms on the first save, which falls in the menu's first frame) for the same bytes.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true })) root.WriteTo(writer);
        var bytes = buffer.WrittenSpan;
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
