using System.Text.Json;

namespace Quillex.Game.Services.Online;

/// <summary>
/// Reading the server's replies: one JSON object whose fields must have the JSON type the game
/// expects. A field that is missing or of another type is reported as "not there", and the
/// exchange stops at that step; nothing is guessed or converted. A reply that gives a key twice is
/// not read at all: which of its values counts would be a guess.
/// </summary>
public static class ReplyJson
{
    private static readonly JsonDocumentOptions Strict = new() { MaxDepth = 16, AllowDuplicateProperties = false };

    /// <summary>The reply's object, or null when the text is not one JSON object.</summary>
    public static JsonDocument? ParseObject(string text)
    {
        try
        {
            var doc = JsonDocument.Parse(text, Strict);
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc;
            doc.Dispose();
            return null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>An integer field that fits the game's integers (a JSON number with no fraction or exponent beyond range).</summary>
    public static bool TryInt(object? data, string field, out int value)
    {
        value = 0;
        return data is JsonElement e && e.ValueKind == JsonValueKind.Object
            && e.TryGetProperty(field, out var v) && v.ValueKind == JsonValueKind.Number
            && v.TryGetInt32(out value);
    }

    public static bool TryText(object? data, string field, out string value)
    {
        value = "";
        if (data is not JsonElement e || e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String) return false;
        value = v.GetString() ?? "";
        return true;
    }

    /// <summary>A text field that may also be null: <paramref name="isNull"/> tells which.</summary>
    public static bool TryTextOrNull(object? data, string field, out string value, out bool isNull)
    {
        value = "";
        isNull = false;
        if (data is not JsonElement e || e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(field, out var v)) return false;
        if (v.ValueKind == JsonValueKind.Null)
        {
            isNull = true;
            return true;
        }
        if (v.ValueKind != JsonValueKind.String) return false;
        value = v.GetString() ?? "";
        return true;
    }
}
