using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillex.Engine.Storage;

/// <summary>
/// Stored settings: integer and text values under text keys, kept in one JSON file in the user's
/// data directory. Every change reaches the disk at once, atomically (a temporary file in the same
/// folder, flushed, then renamed over the old one), so a crash or a kill in the middle of a write
/// leaves the previous file intact; the copy before each write is kept too (<c>.prev</c>).
/// Damage costs at most the last write: a damaged file gives every value it still holds whole
/// (<see cref="JsonDataFile.OpenKept"/>), a value of the wrong shape loses only itself, and what is
/// missing comes from the previous copy; the damaged file is moved aside and one log line says so.
/// No change may make the file larger than the reader takes: such a change is refused and said.
/// </summary>
public sealed class SettingsStore
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly EngineLog _log;
    private readonly int _maxBytes;

    // What the file on the disk holds (the previous copy of the next write); null when unknown.
    private byte[]? _onDisk;

    // The path is a folder or so: nothing can be saved there, which was said once at the start.
    private bool _cannotSave;

    private SettingsStore(string? path, EngineLog log, int maxBytes)
    {
        _path = path;
        _log = log;
        _maxBytes = maxBytes;
    }

    /// <summary>A store that never touches the disk (tests, tools).</summary>
    public static SettingsStore InMemory(EngineLog log) => new(null, log, JsonDataFile.DefaultMaxBytes);

    /// <summary>
    /// Opens (or starts) the settings file at that path. <paramref name="maxBytes"/> is the largest
    /// file it reads, and so the largest it writes.
    /// </summary>
    public static SettingsStore Open(string path, EngineLog log, int maxBytes = JsonDataFile.DefaultMaxBytes)
    {
        var store = new SettingsStore(path, log, maxBytes);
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
        bool hadText = _strings.Remove(key, out var oldText);
        bool hadInt = _ints.TryGetValue(key, out int oldInt);
        _ints[key] = value;
        if (Save()) return;
        // Refused: the store keeps what the disk keeps.
        if (hadInt) _ints[key] = oldInt;
        else _ints.Remove(key);
        if (hadText) _strings[key] = oldText!;
    }

    public void SetString(string key, string value)
    {
        bool hadInt = _ints.Remove(key, out int oldInt);
        bool hadText = _strings.TryGetValue(key, out var oldText);
        _strings[key] = value ?? "";
        if (Save()) return;
        if (hadText) _strings[key] = oldText!;
        else _strings.Remove(key);
        if (hadInt) _ints[key] = oldInt;
    }

    /// <summary>Deletes every key <paramref name="drop"/> chooses, in one write.</summary>
    public int DeleteWhere(Func<string, bool> drop)
    {
        var gone = Keys.Where(drop).ToList();
        foreach (var k in gone)
        {
            _ints.Remove(k);
            _strings.Remove(k);
        }
        if (gone.Count > 0) Save();
        return gone.Count;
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
        using var file = JsonDataFile.OpenKept(_path, "settings file", _log, _maxBytes);
        if (file.NotAFile)
        {
            _cannotSave = true;
            return;
        }
        ReadInto(file, _ints, _strings);
        if (file.Damaged)
        {
            using var previous = file.OpenPrevious();
            if (previous != null)
            {
                var ints = new Dictionary<string, int>(StringComparer.Ordinal);
                var strings = new Dictionary<string, string>(StringComparer.Ordinal);
                ReadInto(previous, ints, strings);
                foreach (var (k, v) in ints)
                    if (!HasKey(k)) _ints[k] = v;
                foreach (var (k, v) in strings)
                    if (!HasKey(k)) _strings[k] = v;
            }
        }
        _onDisk = file.WholeBytes;
        file.Finish();
        // The damaged file went aside: what could be used is written at once, so nothing of it
        // hangs on a later change that may never come. The previous copy stays as it is.
        if (file.Damaged) Save();
    }

    private static void ReadInto(JsonDataFile file, Dictionary<string, int> intsOut, Dictionary<string, string> stringsOut)
    {
        var root = file.Root;
        if (file.ObjectAt(root, "int", "\"int\"") is JsonElement ints)
            foreach (var p in ints.EnumerateObject())
                if (file.TryInt(p.Value, "\"int\"." + JsonDataFile.KeyName(p.Name), out int v)) intsOut[p.Name] = v;
        if (file.ObjectAt(root, "str", "\"str\"") is JsonElement strs)
            foreach (var p in strs.EnumerateObject())
            {
                if (!file.TryText(p.Value, "\"str\"." + JsonDataFile.KeyName(p.Name), out string v)) continue;
                if (intsOut.Remove(p.Name)) file.Reject($"{JsonDataFile.KeyName(p.Name)} is both a number and a text");
                else stringsOut[p.Name] = v;
            }
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("int" or "str")) file.Reject($"{JsonDataFile.KeyName(p.Name)} is not a section of the settings", p.Name);
    }

    /// <summary>Writes the store; false (and said once) when the file would be larger than the reader takes.</summary>
    private bool Save()
    {
        if (_path == null || _cannotSave) return true;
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
        if (buffer.WrittenCount > _maxBytes)
        {
            _log.Once("settings-size", LogLevel.Error,
                $"a change was not stored: the settings file {_path} would be {buffer.WrittenCount} bytes, more than the {_maxBytes} it may have");
            return false;
        }
        var bytes = buffer.WrittenSpan.ToArray();
        try
        {
            if (DataFile.WriteKeepingPrevious(_path, bytes, _onDisk) is string copyProblem)
                _log.Once("settings-previous", LogLevel.Warning, "settings file: " + copyProblem);
            _onDisk = bytes;
            WriteCount++;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Once("settings-write", LogLevel.Error, $"could not write settings to {_path}: {ex.Message}");
        }
        return true;
    }
}
