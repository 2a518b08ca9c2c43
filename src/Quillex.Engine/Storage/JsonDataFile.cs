using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quillex.Engine.Storage;

/// <summary>
/// The one way the game reads a JSON file of its own (settings, the leaderboard, the host and
/// online settings, anything cached). Whatever is wrong with the file, the game starts:
/// <list type="bullet">
/// <item>a file that cannot be used at all (unreadable, too large, not JSON, a key given twice in
/// one object, not an object at the top) gives the caller nothing, so it starts from its
/// defaults;</item>
/// <item>a file that parses but holds values the caller cannot use (a wrong type, a wrong shape,
/// out of range) gives the caller the rest; the caller rejects each unusable value with
/// <see cref="Reject"/> and uses its default for it.</item>
/// </list>
/// Either way the damaged file is moved aside (beside it, with a time stamp) and one line in the
/// log says what was wrong and where the file went. Nothing is dropped silently, and a file is
/// never left in place to fail the same way at every start.
/// <para>
/// Comments and trailing commas are allowed (people edit these files by hand); a key given twice
/// is not, because which of its values counts would be a guess.
/// </para>
/// </summary>
public sealed class JsonDataFile : IDisposable
{
    /// <summary>No file of ours comes near this; a bigger one is not ours, or has grown wrong.</summary>
    public const int DefaultMaxBytes = 1024 * 1024;

    private static readonly JsonDocumentOptions Options = new()
    {
        AllowDuplicateProperties = false,
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    private readonly JsonDocument _doc;
    private readonly List<string> _problems = new();
    private readonly HashSet<string> _rejectedKeys = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly string _what;
    private readonly EngineLog _log;
    private bool _finished;

    // Only for files kept with a previous copy (OpenKept): what was wrong with the file as a whole,
    // and what the previous copy gave.
    private string? _damage;
    private bool _quiet;
    private bool _kept;
    private string? _previousNote;

    private JsonDataFile(JsonDocument doc, string path, string what, EngineLog log)
    {
        _doc = doc;
        _path = path;
        _what = what;
        _log = log;
    }

    /// <summary>The file's top-level object.</summary>
    public JsonElement Root => _doc.RootElement;

    public string FilePath => _path;

    /// <summary>What was rejected so far, one phrase each.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>Where the damaged file went, once it was moved aside; null while it is in place.</summary>
    public string? MovedTo { get; private set; }

    /// <summary>Whether anything was wrong: the file as a whole or a value in it.</summary>
    public bool Damaged => _damage != null || _problems.Count > 0;

    /// <summary>The path is a folder or another thing that is not a file: nothing was read, and nothing can be written there.</summary>
    public bool NotAFile { get; private set; }

    /// <summary>The bytes of a file that read whole, for the previous copy of the next write; null otherwise.</summary>
    public byte[]? WholeBytes => Damaged ? null : _bytes;

    private byte[]? _bytes;

    /// <summary>Whether there was a file to read (a fresh start has none).</summary>
    public bool HadFile { get; private set; } = true;

    /// <summary>Whether the previous copy gave values (so the file on the disk must be written again).</summary>
    public bool TookFromPrevious { get; private set; }

    /// <summary>
    /// Opens <paramref name="path"/>; null when there is no file (nothing to say) or when the file
    /// cannot be used at all (then it has been moved aside and reported). <paramref name="what"/>
    /// names the file in the log line ("settings file", "leaderboard file"...).
    /// Dispose the result to have the values it rejected reported.
    /// </summary>
    public static JsonDataFile? Open(string path, string what, EngineLog log, int maxBytes = DefaultMaxBytes)
    {
        if (!File.Exists(path)) return null;
        string? problem;
        JsonDocument? doc = null;
        try
        {
            problem = Parse(path, maxBytes, out doc);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "it could not be read (" + ex.Message + ")";
        }
        if (problem == null) return new JsonDataFile(doc!, path, what, log);
        doc?.Dispose();
        string aside = DataFile.MoveAside(path);
        log.Warning($"{what} {path} was not used: {problem}; starting from the defaults, the damaged file kept as {aside}");
        return null;
    }

    /// <summary>
    /// Opens a file the game rewrites itself and keeps with a previous copy (settings, the
    /// leaderboard). Never null: damage costs only what it touched. A file that does not parse
    /// gives every member it still holds whole (a key given twice keeps its last value, a record
    /// in a list cut short is left out, a number cut short is never taken); the caller reads what
    /// it can, and when <see cref="Damaged"/> fills the rest from <see cref="OpenPrevious"/>. No
    /// file gives an empty object, and so does a path that is not a file (<see cref="NotAFile"/>,
    /// said at once). <see cref="Finish"/> moves a damaged file aside and says it all in one line.
    /// </summary>
    public static JsonDataFile OpenKept(string path, string what, EngineLog log, int maxBytes = DefaultMaxBytes)
    {
        if (Directory.Exists(path))
        {
            log.Warning($"{what} {path} is a folder, not a file: nothing was read from it and nothing will be saved while the game runs");
            var none = new JsonDataFile(EmptyObject(), path, what, log) { NotAFile = true, HadFile = false, _finished = true };
            return none;
        }
        if (!File.Exists(path))
        {
            var fresh = new JsonDataFile(EmptyObject(), path, what, log) { _kept = true, HadFile = false };
            // Gone while its previous copy stayed (a write that failed after the damaged file went aside).
            if (File.Exists(path + DataFile.PreviousSuffix)) fresh._damage = "it is missing";
            return fresh;
        }
        byte[] bytes;
        string? damage;
        try
        {
            damage = ReadUpTo(path, maxBytes, out bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            bytes = [];
            damage = "it could not be read (" + ex.Message + ")";
        }
        if (damage == null)
        {
            damage = Parse(bytes, out var doc);
            if (damage == null) return new JsonDataFile(doc!, path, what, log) { _bytes = bytes, _kept = true };
            doc?.Dispose();
        }
        return new JsonDataFile(Salvage(bytes), path, what, log) { _damage = damage, _kept = true };
    }

    /// <summary>
    /// The previous copy of this file, read the same forgiving way, or null when there is none.
    /// It is never moved nor reported on its own: this file's one line says what it gave.
    /// </summary>
    public JsonDataFile? OpenPrevious()
    {
        string path = _path + DataFile.PreviousSuffix;
        _previousNote = "there is no previous copy, the defaults are used for the rest";
        if (!File.Exists(path)) return null;
        JsonDataFile prev;
        try
        {
            string? damage = ReadUpTo(path, DefaultMaxBytes, out byte[] bytes);
            if (damage == null)
            {
                damage = Parse(bytes, out var doc);
                if (damage == null) prev = new JsonDataFile(doc!, path, _what, _log);
                else
                {
                    doc?.Dispose();
                    prev = new JsonDataFile(Salvage(bytes), path, _what, _log) { _damage = damage };
                }
            }
            else prev = new JsonDataFile(Salvage(bytes), path, _what, _log) { _damage = damage };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _previousNote = "the previous copy could not be read (" + ex.Message + "), the defaults are used for the rest";
            return null;
        }
        prev._quiet = true;
        TookFromPrevious = true;
        _previousNote = prev._damage == null
            ? "the rest is taken from the previous copy " + path
            : "the rest is taken from what the previous copy " + path + " still holds (it is damaged too: " + prev._damage + ")";
        return prev;
    }

    private static JsonDocument EmptyObject() => JsonDocument.Parse("{}");

    private static string? ReadUpTo(string path, int maxBytes, out byte[] bytes)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = fs.Length;
        bytes = new byte[Math.Min(length, maxBytes)];
        fs.ReadExactly(bytes);
        // The beginning of a file grown too large is still read: the values a player earned come first.
        return length > maxBytes ? $"it is {length} bytes, more than the {maxBytes} such a file may have" : null;
    }

    private static readonly JsonReaderOptions SalvageOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>
    /// Every member of a damaged file that is still whole, as a document: read token by token up
    /// to the first fault. A text that is not UTF-8 loses only itself; a number is only taken with
    /// the byte after it in place (a cut "4324" must not come back as "43"); an object or list the
    /// damage cut short keeps its whole members, except that a record cut short inside a list is
    /// left out; a key given twice keeps its last value. Anything but an object at the top gives
    /// an empty object.
    /// </summary>
    private static JsonDocument Salvage(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        var reader = new Utf8JsonReader(span, isFinalBlock: true, new JsonReaderState(SalvageOptions));
        var open = new List<JsonNode>();
        // The records of a list that lost a part: they go as a whole once they close.
        var spoiled = new HashSet<JsonNode>(ReferenceEqualityComparer.Instance);
        JsonNode? root = null;
        string? name = null;
        try
        {
            while (reader.Read())
            {
                JsonNode? value;
                switch (reader.TokenType)
                {
                    case JsonTokenType.PropertyName:
                        if (!TryString(ref reader, out name))
                        {
                            Spoil(open, spoiled);
                            reader.Skip();
                            name = null;
                        }
                        continue;
                    case JsonTokenType.EndObject:
                    case JsonTokenType.EndArray:
                        var closed = open[^1];
                        open.RemoveAt(open.Count - 1);
                        if (spoiled.Contains(closed) && open.Count > 0 && open[^1] is JsonArray holder) holder.Remove(closed);
                        name = null;
                        continue;
                    case JsonTokenType.StartObject:
                        value = new JsonObject();
                        break;
                    case JsonTokenType.StartArray:
                        value = new JsonArray();
                        break;
                    case JsonTokenType.String:
                        if (!TryString(ref reader, out var text))
                        {
                            Spoil(open, spoiled);
                            name = null;
                            continue;
                        }
                        value = JsonValue.Create(text);
                        break;
                    case JsonTokenType.Number:
                        int end = (int)reader.BytesConsumed;
                        if (end >= span.Length || !EndsAValue(span[end])) throw new JsonException("a number cut short");
                        value = JsonNode.Parse(reader.ValueSpan);
                        break;
                    case JsonTokenType.True:
                    case JsonTokenType.False:
                        value = JsonValue.Create(reader.TokenType == JsonTokenType.True);
                        break;
                    default:
                        value = null;
                        break;
                }
                if (open.Count == 0) root ??= value;
                else if (open[^1] is JsonObject obj)
                {
                    if (name != null) obj[name] = value;
                }
                else ((JsonArray)open[^1]).Add(value);
                name = null;
                if (value is JsonObject or JsonArray) open.Add(value);
            }
        }
        catch (JsonException)
        {
        }
        // The records a list holds are whole or not at all.
        for (int i = open.Count - 1; i > 0; i--)
            if (open[i - 1] is JsonArray list) list.Remove(open[i]);
        if (root is not JsonObject top) return EmptyObject();
        return JsonDocument.Parse(top.ToJsonString());
    }

    /// <summary>Marks the innermost record of a list around the reader's place as spoiled.</summary>
    private static void Spoil(List<JsonNode> open, HashSet<JsonNode> spoiled)
    {
        for (int i = open.Count - 1; i > 0; i--)
            if (open[i - 1] is JsonArray)
            {
                spoiled.Add(open[i]);
                return;
            }
    }

    private static bool TryString(ref Utf8JsonReader reader, out string text)
    {
        try
        {
            text = reader.GetString() ?? "";
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    private static bool EndsAValue(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n' or (byte)',' or (byte)'}' or (byte)']' or (byte)'/';

    private static string? Parse(string path, int maxBytes, out JsonDocument? doc)
    {
        doc = null;
        byte[] bytes;
        using (var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
        {
            if (fs.Length > maxBytes) return $"it is {fs.Length} bytes, more than the {maxBytes} such a file may have";
            bytes = new byte[fs.Length];
            fs.ReadExactly(bytes);
        }
        return Parse(bytes, out doc);
    }

    private static string? Parse(byte[] bytes, out JsonDocument? doc)
    {
        doc = null;
        try
        {
            // Strict UTF-8: a file with broken characters is damaged, not "nearly right".
            _ = new UTF8Encoding(false, throwOnInvalidBytes: true).GetCharCount(bytes);
        }
        catch (DecoderFallbackException)
        {
            return "it is not UTF-8 text";
        }
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        try
        {
            doc = JsonDocument.Parse(bytes.AsMemory(bytes.Length - span.Length), Options);
        }
        catch (JsonException ex)
        {
            return ex.Message.StartsWith("Duplicate property", StringComparison.Ordinal)
                ? "a key is given twice (" + ex.Message + ")"
                : "it is not JSON (" + ex.Message + ")";
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            return "its top level is " + Describe(doc.RootElement) + ", not an object";
        return null;
    }

    /// <summary>
    /// Marks a value that cannot be used: the caller takes its default for it, and the file is
    /// kept aside when this reading ends. <paramref name="topLevelKey"/> names the top-level key
    /// it belongs to, for <see cref="UsableText"/>.
    /// </summary>
    public void Reject(string problem, string? topLevelKey = null)
    {
        _problems.Add(problem);
        if (topLevelKey != null) _rejectedKeys.Add(topLevelKey);
    }

    /// <summary>The file's top-level object without the keys that were rejected (for files the game never rewrites itself).</summary>
    public byte[] UsableText()
    {
        var obj = new JsonObject();
        foreach (var p in Root.EnumerateObject())
            if (!_rejectedKeys.Contains(p.Name)) obj[p.Name] = JsonNode.Parse(p.Value.GetRawText());
        return JsonSerializer.SerializeToUtf8Bytes(obj, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>
    /// Ends the reading: when something was rejected, moves the file aside, and, when
    /// <paramref name="writeBackUsable"/>, puts the usable part back under the file's name (for a
    /// file the game only reads, so the good values survive the next start too); then one log line.
    /// </summary>
    public void Finish(bool writeBackUsable = false)
    {
        if (_finished) return;
        _finished = true;
        try
        {
            if (_quiet || !Damaged) return;
            if (_kept)
            {
                FinishKept();
                return;
            }
            byte[]? usable = writeBackUsable ? UsableText() : null;
            MovedTo = DataFile.MoveAside(_path);
            string back = "";
            if (usable != null)
            {
                try
                {
                    DataFile.WriteAtomically(_path, usable);
                    back = ", the usable part written back";
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    back = ", the usable part could not be written back (" + ex.Message + ")";
                }
            }
            string list = string.Join("; ", _problems.Take(5)) + (_problems.Count > 5 ? $"; and {_problems.Count - 5} more" : "");
            _log.Warning($"{_what} {_path}: {list}; the default is used for {(_problems.Count == 1 ? "it" : "each")} and the rest kept, the damaged file kept as {MovedTo}{back}");
        }
        finally
        {
            _doc.Dispose();
        }
    }

    public void Dispose() => Finish();

    // One line for a kept file that did not read whole: what was wrong, what it still gave and
    // where the rest came from.
    private void FinishKept()
    {
        string aside = "nothing (there was no file)";
        if (File.Exists(_path))
        {
            aside = DataFile.MoveAside(_path);
            if (!File.Exists(_path)) MovedTo = aside;
        }
        var list = new List<string>();
        if (_damage != null) list.Add(_damage);
        list.AddRange(_problems.Take(4));
        if (_problems.Count > 4) list.Add($"and {_problems.Count - 4} more");
        string previous = _previousNote ?? "the defaults are used for the rest";
        _log.Warning($"{_what} {_path}: {string.Join("; ", list)}; every value still readable is kept and {previous}; the damaged file kept as {aside}");
    }

    // ---- reading values: each answers false (and rejects the value) when it is not usable ----

    /// <summary>A whole number that fits an int: a JSON number without fraction, in range.</summary>
    public bool TryInt(JsonElement value, string name, out int result, string? topLevelKey = null)
    {
        result = 0;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out result)) return true;
        Reject($"{name} is {Describe(value)}, not a whole number in range", topLevelKey);
        return false;
    }

    /// <summary>A finite number.</summary>
    public bool TryNumber(JsonElement value, string name, out double result, string? topLevelKey = null)
    {
        result = 0;
        if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out result) && double.IsFinite(result)) return true;
        Reject($"{name} is {Describe(value)}, not a number", topLevelKey);
        return false;
    }

    public bool TryText(JsonElement value, string name, out string result, string? topLevelKey = null)
    {
        result = "";
        if (value.ValueKind == JsonValueKind.String)
        {
            result = value.GetString() ?? "";
            return true;
        }
        Reject($"{name} is {Describe(value)}, not a text", topLevelKey);
        return false;
    }

    public bool TryBool(JsonElement value, string name, out bool result, string? topLevelKey = null)
    {
        result = value.ValueKind == JsonValueKind.True;
        if (value.ValueKind is JsonValueKind.True or JsonValueKind.False) return true;
        Reject($"{name} is {Describe(value)}, not true or false", topLevelKey);
        return false;
    }

    /// <summary>The object under a key; a missing key is no problem (null), another kind of value is.</summary>
    public JsonElement? ObjectAt(JsonElement parent, string key, string name)
    {
        if (!parent.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Object) return v;
        Reject($"{name} is {Describe(v)}, not an object", key);
        return null;
    }

    /// <summary>The array under a key; a missing key is no problem (null), another kind of value is.</summary>
    public JsonElement? ArrayAt(JsonElement parent, string key, string name)
    {
        if (!parent.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind == JsonValueKind.Array) return v;
        Reject($"{name} is {Describe(v)}, not a list", key);
        return null;
    }

    /// <summary>A short description of a value for the log line, never the whole value.</summary>
    public static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "the text " + Quote(v.GetString() ?? ""),
        JsonValueKind.Number => "the number " + Clip(v.GetRawText()),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static string Quote(string s) => "\"" + Clip(s) + "\"";

    private static string Clip(string s, int max = 24)
    {
        var sb = new StringBuilder(Math.Min(s.Length, max + 1));
        foreach (char c in s)
        {
            if (sb.Length >= max) { sb.Append('…'); break; }
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }

    /// <summary>How a key is named in a log line.</summary>
    public static string KeyName(string key) => "\"" + Clip(key, 48) + "\"";
}
