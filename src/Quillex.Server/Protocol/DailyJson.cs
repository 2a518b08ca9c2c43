/*
 * Builds the daily board's JSON replies as UTF-8 byte arrays. Each public method passes a callback
 * that writes its properties to the shared Write helper, which supplies the enclosing object and
 * returns the finished bytes. Success and error replies are told apart by "state". No state is
 * kept between calls.
 */
using System.Buffers;
using System.Text.Json;
using Quillex.Rules;
using Quillex.Server.Storage;

namespace Quillex.Server.Protocol;

/// <summary>The daily board's replies (docs/online.md, "The daily board").</summary>
internal static class DailyJson
{
    public static byte[] Saved(DateOnly date, int score, DailySaved saved, DailyStanding? standing) => Write(w =>
    {
        w.WriteString("state", "success");
        w.WriteString("date", DailyBoard.DateText(date));
        w.WriteNumber("score", score);
        // When the attempt did not improve the entry, this is the earlier score, equal to or above
        // "score".
        w.WriteNumber("best", saved.Best);
        w.WriteBoolean("improved", saved.Improved);
        // Read after the commit: another attempt may have moved the board in between, never this entry away.
        if (standing is { } s)
        {
            // Both keys are left out together when there is no standing.
            w.WriteNumber("rank", s.Rank);
            w.WriteNumber("players", s.Players);
        }
    });

    /// <summary>The top entries with their ranks: equal scores share the rank of the first of them (1, 2, 2, 4).</summary>
    public static byte[] Top(DateOnly date, long players, IReadOnlyList<DailyEntry> entries) => Write(w =>
    {
        w.WriteString("state", "success");
        w.WriteString("date", DailyBoard.DateText(date));
        w.WriteNumber("players", players);
        w.WriteStartArray("entries");
        int rank = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            // Needs entries sorted by falling score and starting at the board's top. Scores 90,
            // 70, 70, 50: index 2 keeps rank 2, index 3 takes rank 4.
            if (i == 0 || entries[i].Score != entries[i - 1].Score)
            {
                rank = i + 1;
            }

            w.WriteStartObject();
            w.WriteNumber("rank", rank);
            w.WriteString("name", entries[i].Name);
            w.WriteNumber("score", entries[i].Score);
            w.WriteEndObject();
        }

        w.WriteEndArray();
    });

    public static byte[] Standing(DateOnly date, DailyStanding s) => Write(w =>
    {
        w.WriteString("state", "success");
        w.WriteString("date", DailyBoard.DateText(date));
        w.WriteNumber("rank", s.Rank);
        w.WriteNumber("score", s.Score);
        w.WriteString("name", s.Name);
        w.WriteNumber("players", s.Players);
    });

    public static byte[] Refusal(int errorType, string reason) => Write(w =>
    {
        w.WriteString("state", "error");
        w.WriteNumber("error_type", errorType);
        w.WriteString("reason", reason);
    });

    private static byte[] Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        // Disposing the writer flushes its pending bytes into the buffer, so the copy must come
        // after this block.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            body(writer);
            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }
}
