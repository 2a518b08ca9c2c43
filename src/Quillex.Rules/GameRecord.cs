using System.Buffers;
using System.Text.Json;

namespace Quillex.Rules;

/// <summary>
/// A game as a small exact record: the rules version, the mode, the seed, every action in order
/// and the result the game showed when the record was last written. Running the actions through
/// <see cref="GameRules"/> from the seed gives the game again, so resuming, watching and proving a
/// game are one operation. The JSON format is set out in docs/records.md.
/// </summary>
public sealed class GameRecord
{
    /// <summary>The mode of a game played level after level from the menu.</summary>
    public const string GameMode = "game";

    /// <summary>The mode of the daily puzzle: the board of <see cref="Date"/>, one level, no props.</summary>
    public const string DailyMode = "daily";

    /// <summary>Largest record file read: a thousand levels of play fit many times over.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>Most actions a record may hold; a game of a thousand levels has some 40,000.</summary>
    public const int MaxActions = 200_000;

    public int Version { get; set; } = GameRules.Version;

    public string Mode { get; set; } = GameMode;

    public int Seed { get; set; }

    /// <summary>The UTC day of a daily puzzle, "YYYY-MM-DD"; empty for a game played from the menu.</summary>
    public string Date { get; set; } = "";

    public List<GameAction> Actions { get; } = new(256);

    /// <summary>The score the game showed (claimed; checked when the record is proven).</summary>
    public int Score { get; set; }

    /// <summary>The level the game showed.</summary>
    public int Level { get; set; }

    /// <summary>The game ended (game over): there is nothing to continue.</summary>
    public bool Finished { get; set; }

    /// <summary>When the game began, UTC, as written (ISO 8601); empty when unknown.</summary>
    public string Started { get; set; } = "";

    /// <summary>Seconds of play, the pauses left out.</summary>
    public int Seconds { get; set; }

    /// <summary>The record as UTF-8 JSON into <paramref name="into"/> (emptied first); nothing else is allocated once the buffer has grown.</summary>
    public void WriteJson(ArrayBufferWriter<byte> into, Utf8JsonWriter writer)
    {
        into.ResetWrittenCount();
        writer.Reset(into);
        writer.WriteStartObject();
        writer.WriteNumber("version", Version);
        writer.WriteString("mode", Mode);
        if (Date.Length > 0) writer.WriteString("date", Date);
        writer.WriteNumber("seed", Seed);
        writer.WriteNumber("score", Score);
        writer.WriteNumber("level", Level);
        writer.WriteBoolean("finished", Finished);
        if (Started.Length > 0) writer.WriteString("started", Started);
        writer.WriteNumber("seconds", Seconds);
        writer.WriteStartArray("actions");
        Span<char> text = stackalloc char[4];
        for (int i = 0; i < Actions.Count; i++)
        {
            int n = Actions[i].Format(text);
            writer.WriteStringValue(text[..n]);
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.Flush();
    }

    /// <summary>The record as JSON text.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(1024);
        using var writer = new Utf8JsonWriter(buffer);
        WriteJson(buffer, writer);
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Reads a record; null with the reason when the bytes are not one (too large, not JSON, a field
    /// missing or of the wrong kind, an action that is not one). Whether its actions make a legal
    /// game is <see cref="Replay"/>'s question.
    /// </summary>
    public static GameRecord? Read(ReadOnlySpan<byte> utf8, out string reason)
    {
        reason = "";
        if (utf8.Length > MaxBytes)
        {
            reason = $"larger than {MaxBytes} bytes";
            return null;
        }
        if (utf8.IsEmpty)
        {
            reason = "empty";
            return null;
        }
        try
        {
            return Parse(utf8, out reason);
        }
        catch (JsonException ex)
        {
            reason = "not JSON: " + FirstLine(ex.Message);
            return null;
        }
        catch (InvalidOperationException ex)
        {
            reason = "not a record: " + FirstLine(ex.Message);
            return null;
        }
    }

    private static string FirstLine(string s)
    {
        int nl = s.IndexOfAny(new[] { '\r', '\n' });
        return nl < 0 ? s : s[..nl];
    }

    private static GameRecord? Parse(ReadOnlySpan<byte> utf8, out string reason)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = 4, CommentHandling = JsonCommentHandling.Disallow });
        reason = "";
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            reason = "not a JSON object";
            return null;
        }
        var r = new GameRecord();
        bool version = false, mode = false, seed = false, actions = false, score = false, level = false;
        int given = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            string name = reader.GetString() ?? "";
            // A field given twice would leave the record meaning two things (two lists of actions join up).
            int bit = FieldBit(name);
            if ((given & bit) != 0)
            {
                reason = $"\"{name}\" is given twice";
                return null;
            }
            given |= bit;
            if (!reader.Read()) break;
            switch (name)
            {
                case "version": version = Int(ref reader, name, out int v, ref reason); r.Version = v; break;
                case "seed": seed = Int(ref reader, name, out int sd, ref reason); r.Seed = sd; break;
                case "score": score = Int(ref reader, name, out int sc, ref reason); r.Score = sc; break;
                case "level": level = Int(ref reader, name, out int lv, ref reason); r.Level = lv; break;
                case "seconds": Int(ref reader, name, out int secs, ref reason); r.Seconds = Math.Max(0, secs); break;
                case "mode":
                    mode = reader.TokenType == JsonTokenType.String;
                    if (!mode) reason = "\"mode\" is not a text";
                    else r.Mode = reader.GetString()!;
                    break;
                case "date":
                    if (reader.TokenType == JsonTokenType.String) r.Date = reader.GetString()!;
                    else reason = "\"date\" is not a text";
                    break;
                case "started":
                    if (reader.TokenType == JsonTokenType.String) r.Started = reader.GetString()!;
                    else reader.Skip();
                    break;
                case "finished":
                    if (reader.TokenType is JsonTokenType.True or JsonTokenType.False) r.Finished = reader.GetBoolean();
                    else reason = "\"finished\" is not true or false";
                    break;
                case "actions":
                    actions = ReadActions(ref reader, r.Actions, ref reason);
                    break;
                default:
                    // Fields of later versions are left for them; the version check refuses those records.
                    reader.Skip();
                    break;
            }
            if (reason.Length > 0) return null;
        }
        if (reader.TokenType != JsonTokenType.EndObject)
        {
            reason = "the record ends early";
            return null;
        }
        if (reader.Read())
        {
            reason = "something follows the record";
            return null;
        }
        string? missing = !version ? "version" : !mode ? "mode" : !seed ? "seed" : !actions ? "actions" : !score ? "score" : !level ? "level" : null;
        if (missing != null)
        {
            reason = $"no \"{missing}\"";
            return null;
        }
        if (r.Mode == DailyMode && !DailyBoard.TryParseDate(r.Date, out _))
        {
            reason = r.Date.Length == 0 ? "a daily record has no \"date\"" : "\"date\" is not a day written YYYY-MM-DD";
            return null;
        }
        return r;
    }

    private static int FieldBit(string name) => name switch
    {
        "version" => 1,
        "mode" => 2,
        "seed" => 4,
        "score" => 8,
        "level" => 16,
        "finished" => 32,
        "started" => 64,
        "seconds" => 128,
        "actions" => 256,
        "date" => 512,
        _ => 0,
    };

    private static bool Int(ref Utf8JsonReader reader, string name, out int value, ref string reason)
    {
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out value)) return true;
        value = 0;
        reason = $"\"{name}\" is not a whole number";
        return false;
    }

    private static bool ReadActions(ref Utf8JsonReader reader, List<GameAction> into, ref string reason)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            reason = "\"actions\" is not a list";
            return false;
        }
        Span<char> text = stackalloc char[8];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (into.Count >= MaxActions)
            {
                reason = $"more than {MaxActions} actions";
                return false;
            }
            int n = reader.TokenType == JsonTokenType.String && reader.ValueSpan.Length <= text.Length ? reader.CopyString(text) : -1;
            if (n < 0 || !GameAction.TryParse(text[..n], out var a))
            {
                reason = $"action {into.Count + 1} is not one";
                return false;
            }
            into.Add(a);
        }
        return true;
    }
}
