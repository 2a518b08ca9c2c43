/*
 * Tests game records as JSON and as proof of a game. One game, played once from a fixed seed,
 * gives the shared Played record and its Json text, from which the cases are made. Read turns
 * bytes into a record or gives null with a reason, and must not throw on damaged input. Replay
 * then plays the actions again from the seed: Verify refuses a record whose claims do not follow
 * from them, and Run gives the state after a chosen number of them.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Quillex.Rules.Tests;

public class RecordTests
{
    /// <summary>
    /// Static fields are set in the order written, so Played must stay above Json, which is made
    /// from it. Tests that alter a record read a new one from Json, because Played is shared.
    /// </summary>
    private static readonly GameRecord Played = Boards.Play(seed: 3);
    private static readonly string Json = Played.ToJson();

    [Fact]
    public void A_record_reads_back_as_it_was_written()
    {
        // These claims do not follow from the actions, which is fine here: Read only parses, and
        // the replay is what compares them.
        var r = new GameRecord { Seed = -9, Score = 1234, Level = 3, Finished = true, Started = "2026-05-01T10:00:00Z", Seconds = 77 };
        r.Actions.AddRange(new[] { GameAction.Press(4, 5), GameAction.Hammer(0, 8), GameAction.Paint(1, 2, 5), GameAction.Refresh() });
        var back = GameRecord.Read(Encoding.UTF8.GetBytes(r.ToJson()), out string reason);
        Assert.NotNull(back);
        Assert.Equal("", reason);
        Assert.Equal((GameRules.Version, GameRecord.GameMode, -9, 1234, 3, true, "2026-05-01T10:00:00Z", 77),
            (back.Version, back.Mode, back.Seed, back.Score, back.Level, back.Finished, back.Started, back.Seconds));
        Assert.Equal(r.Actions, back.Actions);
        // An action is a letter, the row and the column, and for a paint the colour: "c125" paints
        // row 1, column 2 in colour 5.
        Assert.Contains("\"actions\":[\"p45\",\"h08\",\"c125\",\"r\"]", r.ToJson());
    }

    // The written record with one field's value replaced by the given JSON text, or left out (null).
    private static string Edit(string field, string? value)
    {
        // The value is put in as raw text without escaping, so a caller can pass a wrong type or
        // even smuggle in a second field, as "score twice" does with 0,"score":99999. A field name
        // that the record does not have changes nothing.
        using var doc = JsonDocument.Parse(Json);
        var parts = new List<string>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            string? v = p.Name == field ? value : p.Value.GetRawText();
            if (v != null) parts.Add($"\"{p.Name}\":{v}");
        }
        return "{" + string.Join(',', parts) + "}";
    }

    /// <summary>
    /// Each row is a case name, the bytes and a part of the reason expected. Cases that must be bad
    /// in one place only start from the genuine Json, so nothing else in them can be the cause.
    /// </summary>
    public static TheoryData<string, byte[], string> Unreadable()
    {
        var t = new TheoryData<string, byte[], string>();
        void Add(string name, string text, string reason) => t.Add(name, Encoding.UTF8.GetBytes(text), reason);
        Add("empty", "", "empty");
        Add("blank", "  \n ", "not JSON");
        Add("cut at the end", Json[..^1], "not JSON");
        Add("cut in half", Json[..(Json.Length / 2)], "not JSON");
        Add("a lone brace", "{", "not JSON");
        Add("an array", "[1,2]", "not a JSON object");
        Add("a text", "\"game\"", "not a JSON object");
        Add("null", "null", "not a JSON object");
        Add("no version", Edit("version", null), "no \"version\"");
        Add("no seed", Edit("seed", null), "no \"seed\"");
        Add("no actions", Edit("actions", null), "no \"actions\"");
        Add("version as text", Edit("version", "\"1\""), "\"version\" is not a whole number");
        Add("score with a fraction", Edit("score", "12.5"), "\"score\" is not a whole number");
        // A whole number, but beyond the range of an int; it gets the same reason as a fraction.
        Add("huge seed", Edit("seed", "99999999999"), "\"seed\" is not a whole number");
        Add("huge level", Edit("level", "1e400"), "\"level\" is not a whole number");
        Add("huge negative score", Edit("score", "-99999999999999999999999"), "\"score\" is not a whole number");
        Add("seconds as text", Edit("seconds", "\"77\""), "\"seconds\" is not a whole number");
        Add("mode as number", Edit("mode", "3"), "\"mode\" is not a text");
        Add("finished as text", Edit("finished", "\"yes\""), "\"finished\" is not true or false");
        Add("actions as text", Edit("actions", "\"p45\""), "\"actions\" is not a list");
        Add("actions as object", Edit("actions", "{}"), "\"actions\" is not a list");
        Add("an action as number", Edit("actions", "[\"r\",45]"), "action 2 is not one");
        Add("a hand-edited action", Edit("actions", "[\"p45\",\"p4x\"]"), "action 2 is not one");
        Add("an overlong action", Edit("actions", "[\"p45p45p45\"]"), "action 1 is not one");
        // The escapes decode to p45, yet the action is refused: it must be written in plain
        // characters.
        Add("an escaped action", Edit("actions", "[\"\\u0070\\u0034\\u0035\"]"), "action 1 is not one");
        // Well-formed JSON in a field the record does not know, refused for its depth alone.
        Add("deep nesting", Json[..^1] + ",\"later\":[[[[[[[[1]]]]]]]]}", "not JSON");
        Add("a comment", "/* x */" + Json, "not JSON");
        Add("something after", Json + "{}", "not JSON");
        Add("actions twice", Json[..^1] + ",\"actions\":[\"r\"]}", "\"actions\" is given twice");
        Add("score twice", Edit("score", "0,\"score\":99999"), "\"score\" is given twice");
        // A million presses take about 6 MB and a million refreshes about 4 MB. Both hold too many
        // actions, but the presses are refused for their size, so size is checked first and the
        // refreshes pass that check to reach the limit on actions.
        Add("a million presses", Edit("actions", "[" + string.Join(',', Enumerable.Repeat("\"p45\"", 1_000_000)) + "]"), $"larger than {GameRecord.MaxBytes} bytes");
        Add("a million refreshes", Edit("actions", "[" + string.Join(',', Enumerable.Repeat("\"r\"", 1_000_000)) + "]"), $"more than {GameRecord.MaxActions} actions");
        t.Add("binary garbage", Garbage(4096, 1), "not JSON");
        t.Add("a byte-order mark and garbage", new byte[] { 0xEF, 0xBB, 0xBF, 0xFF, 0x00, 0x7B }, "not JSON");
        // A string cannot hold broken UTF-8, so a question mark marks the place and its byte is
        // then replaced. 0xC3 opens a two-byte character, and the "m" after it cannot complete
        // one.
        t.Add("bad UTF-8 in the mode", Encoding.UTF8.GetBytes(Json.Replace("\"game\"", "\"g?me\"")).Select(b => b == (byte)'?' ? (byte)0xC3 : b).ToArray(), "not a record");
        t.Add("a NUL inside", Encoding.UTF8.GetBytes(Json.Replace("\"seed\"", "\"se\0ed\"")), "not JSON");
        return t;
    }

    private static byte[] Garbage(int length, int seed)
    {
        // The fixed seed gives the same garbage on each run, so a failure can be repeated.
        var b = new byte[length];
        new Random(seed).NextBytes(b);
        return b;
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Bytes_that_are_no_record_are_refused_with_a_reason_and_never_throw(string name, byte[] bytes, string reason)
    {
        var r = GameRecord.Read(bytes, out string why);
        Assert.True(r == null, $"{name}: read as a record");
        Assert.False(string.IsNullOrWhiteSpace(why), name);
        Assert.Contains(reason, why);
        // A reason stays on one line, even when the input that caused it had line breaks.
        Assert.DoesNotContain('\n', why);
    }

    [Fact]
    public void Every_cut_and_every_changed_byte_of_a_record_is_read_or_refused_without_throwing()
    {
        var bytes = Encoding.UTF8.GetBytes(Json);
        // The length stops one short of the whole text, so every prefix tried lacks at least the
        // closing brace and must be refused.
        for (int n = 0; n < bytes.Length; n++)
        {
            Assert.Null(GameRecord.Read(bytes.AsSpan(0, n), out string why));
            Assert.NotEqual("", why);
        }
        var copy = (byte[])bytes.Clone();
        // The values are JSON's own signs, a digit and a minus, which can still give valid text,
        // and bytes that cannot stand alone in it: 0, 0x80 and 0xFF.
        foreach (byte value in new byte[] { 0, (byte)'"', (byte)'{', (byte)']', (byte)'9', (byte)'-', 0x80, 0xFF })
            for (int i = 0; i < copy.Length; i++)
            {
                copy[i] = value;
                var r = GameRecord.Read(copy, out string why);
                // A changed byte may leave a readable record, such as a 9 in the score, so either
                // result is allowed. What must hold is that a record comes with an empty reason
                // and a refusal with a non-empty one.
                Assert.True((r == null) != (why == ""), $"byte {i} as {value}: {why}");
                // Put back at once, so that each try differs from the genuine record in one byte
                // only.
                copy[i] = bytes[i];
            }
    }

    [Fact]
    public void A_played_record_is_proven_and_gives_the_game_it_claims()
    {
        // Checks on the fixture: the tampering cases need a finished game to add to or cut short,
        // and a game that passes a level also takes the replay over a newly drawn board.
        Assert.True(Played.Finished);
        Assert.True(Played.Level >= 2, "the fixture's game should pass a level");
        var read = GameRecord.Read(Encoding.UTF8.GetBytes(Json), out string reason)!;
        var s = new Replay().Verify(read, out reason);
        Assert.NotNull(s);
        Assert.Equal("", reason);
        Assert.Equal((Played.Score, Played.Level, true, Played.Actions.Count), (s.Score, s.Level, s.Over, s.Actions));
    }

    /// <summary>
    /// The first text of each row picks a case in the switch of the test below. A name without a
    /// case would leave the record genuine, and the test would fail because Verify accepts it.
    /// </summary>
    public static TheoryData<string, string> Tampered => new()
    {
        { "score", "claims score" },
        { "level", "claims score" },
        { "in play", "claims a game in play; its actions end it" },
        { "one action more", "the game is over" },
        { "one action less", "claims a finished game; its actions leave it in play" },
        { "a press moved", "is in no group of two or more" },
        { "a paint to a missing colour", "no colour 9" },
        { "newer version", "newer version of the rules" },
        { "older version", "rules version 0 is not played" },
        { "another mode", "mode \"race\" is not played" },
        { "daily with no date", "a daily record has no \"date\"" },
    };

    [Theory]
    [MemberData(nameof(Tampered))]
    public void A_record_whose_actions_do_not_give_its_claims_is_refused_with_the_reason(string change, string reason)
    {
        var r = GameRecord.Read(Encoding.UTF8.GetBytes(Json), out _)!;
        switch (change)
        {
            case "score": r.Score++; break;
            case "level": r.Level++; break;
            case "in play": r.Finished = false; break;
            case "one action more": r.Actions.Add(GameAction.Hammer(8, 0)); break;
            case "one action less":
                // The score and level the shorter game does reach, so only the end is wrong.
                r.Actions.RemoveAt(r.Actions.Count - 1);
                var shorter = new Replay().Run(r, out _)!;
                (r.Score, r.Level) = (shorter.Score, shorter.Level);
                break;
            // Replaces the first action, because LonePress looks for its piece on the untouched
            // first board.
            case "a press moved": r.Actions[0] = LonePress(r); break;
            // Also played on the first board, where level 1 has five colours, numbered 0 to 4.
            case "a paint to a missing colour": r.Actions.Insert(0, GameAction.Paint(8, 0, 9)); break;
            case "newer version": r.Version = GameRules.Version + 1; break;
            case "older version": r.Version = 0; break;
            case "another mode": r.Mode = "race"; break;
            // Only the mode changes; a normal game's record has no date to go with it.
            case "daily with no date": r.Mode = GameRecord.DailyMode; break;
        }
        Assert.Null(new Replay().Verify(r, out string why));
        Assert.Contains(reason, why);
    }

    // A press on a piece of the first board that has no partner.
    private static GameAction LonePress(GameRecord r)
    {
        // Builds the first board again from the record's seed. The loop has no end condition and
        // relies on that board holding a piece without a partner.
        var s = GameRules.NewGame(r.Seed);
        var g = s.AsGrid();
        for (int k = 0; ; k++)
            if (!BoardRules.HasPartner(ref g, k / 9, k % 9, s.ColourAt(k / 9, k % 9))) return GameAction.Press(k / 9, k % 9);
    }

    [Fact]
    public void The_same_seed_and_actions_give_the_same_game_and_any_prefix_resumes_where_play_stood()
    {
        var again = Boards.Play(seed: 3);
        Assert.Equal(Json, again.ToJson());
        Assert.NotEqual(GameRules.NewGame(3).BoardText(), GameRules.NewGame(4).BoardText());
        Assert.Equal(GameRules.NewGame(3).BoardText(), GameRules.NewGame(3).BoardText());

        // Played by hand alongside, the state after each action is the one a replay of that many gives.
        var rules = new GameRules();
        var live = GameRules.NewGame(Played.Seed);
        var replay = new Replay();
        // Live play and replay are compared every seven actions. At the top of each turn the live
        // game has had exactly i actions, and Run plays the first i from the seed; the inner loop
        // then moves the live game on by seven, or by what is left. One Replay serves all the
        // runs, so none may carry anything over from the last.
        for (int i = 0; i <= Played.Actions.Count; i += 7)
        {
            var s = replay.Run(Played, out string reason, i)!;
            Assert.Equal("", reason);
            Assert.Equal((live.BoardText(), live.Score, live.Level, live.Over), (s.BoardText(), s.Score, s.Level, s.Over));
            for (int j = i; j < Math.Min(i + 7, Played.Actions.Count); j++) Assert.True(rules.Apply(live, Played.Actions[j]));
        }
    }

    [Fact]
    public void Writing_into_a_reused_buffer_gives_the_same_bytes_as_a_fresh_one()
    {
        // Starts far smaller than a record, so the buffer has to grow while in use.
        var buffer = new ArrayBufferWriter<byte>(64);
        using var writer = new Utf8JsonWriter(buffer);
        var r = new GameRecord { Seed = 3 };
        for (int i = 0; i < Played.Actions.Count; i++)
        {
            r.Actions.Add(Played.Actions[i]);
            // The test never clears the buffer or resets the writer, so WriteJson must do both;
            // otherwise the second text would follow the first in WrittenSpan. The record gains
            // one action each turn, so each length is tried on a buffer already used for a shorter
            // one.
            r.WriteJson(buffer, writer);
            Assert.Equal(r.ToJson(), Encoding.UTF8.GetString(buffer.WrittenSpan));
        }
    }
}
