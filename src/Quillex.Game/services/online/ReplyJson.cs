using System.Text.Json;

namespace Quillex.Game.Services.Online;

/// <summary>How a text field of a reply reads.</summary>
public enum TextField
{
    /// <summary>Missing, or of another JSON type: the exchange stops at its key.</summary>
    Missing,

    /// <summary>A JSON string that is no text (an escaped surrogate without its pair): only its own key is lost.</summary>
    Unreadable,

    Text,
}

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

    /// <summary>A text field, when it is there and is text; an unreadable one counts as not there.</summary>
    public static bool TryText(object? data, string field, out string value) => ReadText(data, field, out value) == TextField.Text;

    public static TextField ReadText(object? data, string field, out string value)
    {
        value = "";
        if (data is not JsonElement e || e.ValueKind != JsonValueKind.Object
            || !e.TryGetProperty(field, out var v) || v.ValueKind != JsonValueKind.String) return TextField.Missing;
        return Decode(v, out value);
    }

    /// <summary>A text field that may also be null: <paramref name="isNull"/> tells which.</summary>
    public static TextField ReadTextOrNull(object? data, string field, out string value, out bool isNull)
    {
        value = "";
        isNull = false;
        if (data is not JsonElement e || e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(field, out var v)) return TextField.Missing;
        if (v.ValueKind == JsonValueKind.Null)
        {
            isNull = true;
            return TextField.Text;
        }
        if (v.ValueKind != JsonValueKind.String) return TextField.Missing;
        return Decode(v, out value);
    }

    /// <summary>
    /// The string's text. JSON lets a string escape half a surrogate pair ("\ud800"), which is
    /// valid JSON but no text .NET can hold, and the reader says so only by throwing.
    /// </summary>
    private static TextField Decode(JsonElement v, out string value)
    {
        try
        {
            value = v.GetString() ?? "";
            return TextField.Text;
        }
        catch (InvalidOperationException)
        {
            value = "";
            return TextField.Unreadable;
        }
    }
}
