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
            if (_problems.Count == 0) return;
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
