/*
 * Drives the daily board's HTTP endpoints with recorded games and checks the status, the JSON
 * fields and what a later read returns. A subclass supplies the server, and the tests of one class
 * share it together with its boards. Tests that need exact counts or ranks therefore store on a
 * day of their own, while those that store on Day use fresh device ids and look for their own
 * entry or compare a count before and after. The refusal tests carry just a case name: Forgery
 * builds the request from it, and the board is then read back to see that nothing was added.
 */
using System.Text;
using System.Text.Json;
using Quillex.Server.Tests.Support;
using static Quillex.Server.Tests.Support.DailyGames;
using static Quillex.Server.Tests.Support.GameRequests;

namespace Quillex.Server.Tests.Protocol;

/// <summary>The daily board over HTTP, run once on SQLite and once on PostgreSQL.</summary>
public abstract class DailyEndpointContract
{
    /// <summary>
    /// Comes from the class fixture in both subclasses, so entries stored by one test are still on
    /// the board when the next one runs.
    /// </summary>
    protected abstract TestServer Server { get; }

    private HttpClient Client => Server.Client;

    /// <summary>
    /// Static fields initialise in the order written, so Day must stay above DayText and Game,
    /// which are worked out from it.
    /// </summary>
    private static readonly DateOnly Day = Open;
    private static readonly string DayText = Text(Day);
    /// <summary>
    /// One finished game, played once and shared by the tests. Don't change it in place: a variant
    /// starts with Copy, or later tests would send an altered record.
    /// </summary>
    private static readonly GameRecord Game = Play(Day);

    private static byte[] Bytes(GameRecord r) => Encoding.UTF8.GetBytes(r.ToJson());

    /// <summary>
    /// Writes the record out as JSON and reads it back, so the copy has its own action list and
    /// change can edit it without touching r. A null change gives a plain copy. Read must accept r,
    /// because its out value is dropped here.
    /// </summary>
    private static GameRecord Copy(GameRecord r, Action<GameRecord>? change = null)
    {
        var copy = GameRecord.Read(Bytes(r), out _)!;
        change?.Invoke(copy);
        return copy;
    }

    /// <summary>
    /// Reads the players field and not the length of entries, which the count of 1 in the URL
    /// limits.
    /// </summary>
    private async Task<long> PlayersAsync(string date) => (await Client.GetJsonAsync(TopUrl(date, 1))).Json.GetProperty("players").GetInt64();

    [StoreFact]
    public async Task A_proven_attempt_is_stored_ranked_and_listed()
    {
        var device = NewDeviceId();

        // The save comes first because both reads must see its entry. The rank in its reply is
        // compared below with the one the rank endpoint gives.
        var saved = await Client.SubmitAsync(ScoresUrl(DayText, device, "Ann"), Game);
        var rank = await Client.GetJsonAsync(RankUrl(DayText, device));
        var top = await Client.GetJsonAsync(TopUrl(DayText));

        Assert.Equal(200, saved.Status);
        Assert.Equal((DayText, Game.Score, Game.Score, true), (saved.Json.GetProperty("date").GetString(), saved.Json.GetProperty("score").GetInt32(),
            saved.Json.GetProperty("best").GetInt32(), saved.Json.GetProperty("improved").GetBoolean()));
        Assert.Equal(200, rank.Status);
        Assert.Equal((Game.Score, "Ann"), (rank.Json.GetProperty("score").GetInt32(), rank.Json.GetProperty("name").GetString()));
        Assert.Equal(saved.Json.GetProperty("rank").GetInt64(), rank.Json.GetProperty("rank").GetInt64());
        var entries = top.Json.GetProperty("entries").EnumerateArray().ToList();
        // Other tests leave entries on this day too, so Ann's entry is looked for anywhere in the
        // list, not at a fixed place.
        Assert.Contains(entries, e => e.GetProperty("name").GetString() == "Ann" && e.GetProperty("score").GetInt32() == Game.Score);
        // A device id is what proves a device to be itself: the board never shows one.
        Assert.DoesNotContain(device, top.Text);
    }

    [StoreFact]
    public async Task A_worse_later_attempt_keeps_the_best_and_a_better_one_replaces_it()
    {
        // No other test here stores on this day, so the player count at the end can be exact.
        var date = Text(Day.AddDays(-3));
        // Sorting makes index 0 the lowest and 2 the highest, whatever order DistinctScores
        // returns. The variants are then played again to get the full records.
        var scores = DistinctScores(Day.AddDays(-3), 3).OrderBy(s => s.Score).ToArray();
        var device = NewDeviceId();
        var (low, mid, high) = (Play(Day.AddDays(-3), scores[0].Variant), Play(Day.AddDays(-3), scores[1].Variant), Play(Day.AddDays(-3), scores[2].Variant));

        // Middle, low, high covers a first save, one that loses and one that wins. The loser's
        // reply carries its own score beside the older best, with improved false. The name read
        // back at the end is the one sent with the winning attempt.
        var first = await Client.SubmitAsync(ScoresUrl(date, device, "Mid"), mid);
        var worse = await Client.SubmitAsync(ScoresUrl(date, device, "Low"), low);
        var better = await Client.SubmitAsync(ScoresUrl(date, device, "High"), high);
        var rank = await Client.GetJsonAsync(RankUrl(date, device));

        Assert.Equal((mid.Score, true), (first.Json.GetProperty("best").GetInt32(), first.Json.GetProperty("improved").GetBoolean()));
        Assert.Equal((low.Score, mid.Score, false), (worse.Json.GetProperty("score").GetInt32(), worse.Json.GetProperty("best").GetInt32(), worse.Json.GetProperty("improved").GetBoolean()));
        Assert.Equal((high.Score, true), (better.Json.GetProperty("best").GetInt32(), better.Json.GetProperty("improved").GetBoolean()));
        Assert.Equal((high.Score, "High"), (rank.Json.GetProperty("score").GetInt32(), rank.Json.GetProperty("name").GetString()));
        // Three attempts by one device still count as one player.
        Assert.Equal(1, await PlayersAsync(date));
    }

    [StoreFact]
    public async Task Ranks_and_the_top_agree_and_equal_scores_share_a_rank()
    {
        var day = Day.AddDays(-5);
        var date = Text(day);
        var scores = DistinctScores(day, 4);
        // Five devices: the last plays the first one's game again, so two entries tie.
        var plays = scores.Select(s => s.Variant).Append(scores[0].Variant).ToArray();
        var devices = plays.Select(_ => NewDeviceId()).ToArray();
        // Device i plays under the name P plus i. The board shows no device ids, so this name is
        // what links an entry in the top to its device below.
        for (int i = 0; i < plays.Length; i++)
        {
            Assert.Equal(200, (await Client.SubmitAsync(ScoresUrl(date, devices[i], "P" + i), Play(day, plays[i]))).Status);
        }

        var top = await Client.GetJsonAsync(TopUrl(date));
        var entries = top.Json.GetProperty("entries").EnumerateArray().ToList();
        var all = plays.Select(v => Play(day, v).Score).ToArray();

        Assert.Equal(all.Length, top.Json.GetProperty("players").GetInt32());
        Assert.Equal(all.OrderDescending(), entries.Select(e => e.GetProperty("score").GetInt32()));
        for (int i = 0; i < devices.Length; i++)
        {
            var rank = await Client.GetJsonAsync(RankUrl(date, devices[i]));
            // A rank is 1 plus the number of strictly higher scores, so equal scores share a rank
            // and the next one skips. With scores 20, 30, 10, 40 and 20 again, 40 ranks 1, 30
            // ranks 2, both 20s rank 3 and 10 ranks 5.
            long expected = 1 + all.Count(s => s > all[i]);
            Assert.Equal(expected, rank.Json.GetProperty("rank").GetInt64());
            Assert.Contains(entries, e => e.GetProperty("name").GetString() == "P" + i && e.GetProperty("rank").GetInt64() == expected);
        }

        // Holds when the second entry ranks just below the first: 2 - 1 + 1 = 2. A tie at the top
        // would give 1 - 1 + 1 = 1, so the game played twice, scores[0], must not be the highest
        // of the four.
        Assert.Equal(2, entries.Take(2).Select(e => e.GetProperty("rank").GetInt32()).Last() - entries[0].GetProperty("rank").GetInt32() + 1);
        Assert.Equal(2, (await Client.GetJsonAsync(TopUrl(date, 2))).Json.GetProperty("entries").GetArrayLength());
    }

    /// <summary>
    /// Each row holds the name sent, the name shown, the status and a part of the reason. The 16
    /// and 17 character names sit on either side of the length limit. Outer spaces are trimmed
    /// before the name is kept, but two spaces inside it are refused, and a name of spaces alone
    /// counts as blank. An empty last column means that no reason is checked.
    /// </summary>
    public static TheoryData<string, string, int, string> Names => new()
    {
        { "Ann", "Ann", 200, "" },
        { "  Zoë  ", "Zoë", 200, "" },
        { "李小龍", "李小龍", 200, "" },
        { "O'Neil-2 (ok)!", "O'Neil-2 (ok)!", 200, "" },
        { "Sixteen chars 16", "Sixteen chars 16", 200, "" },
        { "\U00020000 and 𝔄", "\U00020000 and 𝔄", 200, "" },
        { "Seventeen chars17", "", 400, "longer than 16 characters" },
        { new string('a', 100), "", 400, "longer than 16 characters" },
        // Longer than Kestrel's request line (8 KB): refused before the server sees it, with 414 and no body.
        { new string('a', 10_000), "", 414, "" },
        { "Bell\u0007", "", 400, "U+0007" },
        { "Tab\tname", "", 400, "U+0009" },
        { "Line\nbreak", "", 400, "U+000A" },
        { "Zero\u200Bwidth", "", 400, "U+200B" },
        { "Turn\u202Eabout", "", 400, "U+202E" },
        { "Filler\u3164", "", 400, "U+3164" },
        { "No\u00A0break", "", 400, "U+00A0" },
        { "Accent\u0301", "", 400, "U+0301" },
        { "<b>", "", 400, "U+003C" },
        { "Two  spaces", "", 400, "two spaces in a row" },
        { "   ", "", 400, "blank" },
    };

    [StoreTheory]
    [MemberData(nameof(Names))]
    public async Task Names_are_checked_and_shown_as_kept(string given, string shown, int status, string problem)
    {
        // A new id for each row, so a 404 from the rank read below proves that the refused name
        // left no entry.
        var device = NewDeviceId();

        var reply = await Client.SubmitAsync(ScoresUrl(DayText, device, given), Game);
        var rank = await Client.GetJsonAsync(RankUrl(DayText, device));

        Assert.Equal(status, reply.Status);
        if (status == 200)
        {
            Assert.Equal(shown, rank.Json.GetProperty("name").GetString());
        }
        else
        {
            // The 414 reply has no JSON to look into, so its row leaves problem empty and skips
            // this check.
            if (problem.Length > 0) Assert.Contains(problem, reply.Json.GetProperty("reason").GetString());
            Assert.Equal(404, rank.Status);
        }
    }

    [StoreFact]
    public async Task A_device_that_gives_no_name_is_shown_as_player_and_the_start_of_its_id()
    {
        // The fixed prefix makes the first four characters of the id known, and those are what the
        // shown name ends in.
        var device = "7c1e" + NewDeviceId();

        await Client.SubmitAsync(ScoresUrl(DayText, device), Game);
        await Client.SubmitAsync(ScoresUrl(DayText, device, ""), Game);

        Assert.Equal("Player 7c1e", (await Client.GetJsonAsync(RankUrl(DayText, device))).Json.GetProperty("name").GetString());
    }

    /// <summary>
    /// Each row spoils one thing: the form of the date, the count, the day's place in the open
    /// range, or the device. A count given twice is refused instead of one being picked, and a%20b
    /// reaches the server as a device with a space in it.
    /// </summary>
    public static TheoryData<string> BadReads => new()
    {
        "daily/2026-1-1/top",
        "daily/yesterday/top",
        "daily/" + DayText + "/top?n=0",
        "daily/" + DayText + "/top?n=101",
        "daily/" + DayText + "/top?n=ten",
        "daily/" + DayText + "/top?n=5&n=6",
        "daily/" + Text(Day.AddDays(3)) + "/top",
        "daily/" + Text(Day.AddDays(-40)) + "/rank?device=abc",
        "daily/" + DayText + "/rank",
        "daily/" + DayText + "/rank?device=a%20b",
        "daily/" + DayText + "/rank?device=" + new string('a', 65),
    };

    [StoreTheory]
    [MemberData(nameof(BadReads))]
    public async Task Reads_of_a_bad_date_count_or_device_are_refused_with_a_reason(string url)
    {
        var reply = await Client.GetJsonAsync(url);

        Assert.Equal(400, reply.Status);
        Assert.Equal(("error", 3), (reply.Json.GetProperty("state").GetString(), reply.Json.GetProperty("error_type").GetInt32()));
        Assert.False(string.IsNullOrWhiteSpace(reply.Json.GetProperty("reason").GetString()));
    }

    [StoreFact]
    public async Task A_device_with_no_entry_has_no_rank()
    {
        var reply = await Client.GetJsonAsync(RankUrl(DayText, NewDeviceId()));

        // Differs from a malformed read, which gives 400 and error type 3: this request is well
        // formed, but there is no entry to rank.
        Assert.Equal((404, 7), (reply.Status, reply.Json.GetProperty("error_type").GetInt32()));
    }

    // A forged, broken or unwanted attempt: the URL (its device filled in), the body, the status and a part of the reason.
    private static (string Url, byte[] Body, int Status, string Reason) Forgery(string name, string device)
    {
        // The future and too-old cases are measured from the real UTC date, since a day's being
        // open depends on the current time and not on the fixed Day.
        var today = DailyBoard.DayOf(DateTimeOffset.UtcNow);
        string url = ScoresUrl(DayText, device, "Eve");
        // Only the chosen arm is evaluated, so the huge bodies are built just for their own cases.
        // A record that can be read but fails a check gives 422, an unreadable body or bad URL
        // value 400, an oversized body 413 and an overlong URL 414. The 10 MB body is Game padded
        // with spaces to 10 << 20 = 10,485,760 characters, which is still valid JSON, so its size
        // alone is at issue.
        return name switch
        {
            "a point more" => (url, Bytes(Copy(Game, c => c.Score++)), 422, "claims score"),
            "a point less" => (url, Bytes(Copy(Game, c => c.Score--)), 422, "claims score"),
            "a press on an empty cell" => (url, Bytes(PressOnEmptyCell()), 422, "no piece at row"),
            "a press on a lone piece" => (url, Bytes(Copy(Game, c => c.Actions[0] = LonePress())), 422, "is in no group of two or more"),
            "a press after the end" => (url, Bytes(Copy(Game, c => c.Actions.Add(c.Actions[^1]))), 422, "the game is over"),
            "a hammer" => (url, Bytes(Copy(Game, c => c.Actions.Insert(0, GameAction.Hammer(0, 0)))), 422, "no props"),
            "not finished" => (url, Bytes(Play(Day, stopAfter: 3)), 422, "not finished"),
            "another seed" => (url, Bytes(Copy(Game, c => c.Seed++)), 422, "is not the board of"),
            "another day's record" => (url, Bytes(Play(Day.AddDays(-1))), 422, "no attempt at the board of " + DayText),
            "a future day's record" => (url, Bytes(Play(today.AddDays(2))), 422, "no attempt at the board of " + DayText),
            "the future" => (ScoresUrl(Text(today.AddDays(2)), device), Bytes(Play(today.AddDays(2))), 400, "not open yet"),
            "too old" => (ScoresUrl(Text(today.AddDays(-40)), device), Bytes(Play(today.AddDays(-40))), 400, "is closed"),
            "a normal game sent as daily" => (url, Bytes(Copy(Game, c => (c.Mode, c.Date) = (GameRecord.GameMode, ""))), 422, "a record of mode \"game\" is no daily attempt"),
            "a newer rules version" => (url, Bytes(Copy(Game, c => c.Version++)), 422, "newer version of the rules"),
            "10^5 actions" => (url, Bytes(Copy(Game, c => c.Actions.AddRange(Enumerable.Repeat(GameAction.Press(0, 0), 100_000)))), 413, "larger than"),
            "a 10 MB body" => (url, Encoding.UTF8.GetBytes(Game.ToJson().PadRight(10 << 20)), 413, "larger than"),
            "garbage" => (url, Garbage(2000), 400, "not a game record: not JSON"),
            "an empty body" => (url, [], 400, "not a game record: empty"),
            "JSON that is no record" => (url, "{\"hello\":1}"u8.ToArray(), 400, "not a game record: no \"version\""),
            "a name of 10,000 characters" => (ScoresUrl(DayText, device, new string('n', 10_000)), Bytes(Game), 414, ""),
            "a name with control characters" => (ScoresUrl(DayText, device, "Eve\u0000\u001B[2J"), Bytes(Game), 400, "U+0000"),
            "no device" => ($"daily/{DayText}/scores?name=Eve", Bytes(Game), 400, "device is missing"),
            "a day that is no date" => (ScoresUrl("2026-02-30", device), Bytes(Game), 400, "YYYY-MM-DD"),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// Every name here needs an arm of the same spelling in Forgery, which throws ArgumentException
    /// for one it does not know. A new case must be added in both places.
    /// </summary>
    public static TheoryData<string> Forgeries => new()
    {
        "a point more", "a point less", "a press on an empty cell", "a press on a lone piece", "a press after the end", "a hammer",
        "not finished", "another seed", "another day's record", "a future day's record", "the future", "too old",
        "a normal game sent as daily", "a newer rules version", "10^5 actions", "a 10 MB body", "garbage", "an empty body",
        "JSON that is no record", "a name of 10,000 characters", "a name with control characters", "no device", "a day that is no date",
    };

    [StoreTheory]
    [MemberData(nameof(Forgeries))]
    public async Task Forged_and_bad_attempts_are_refused_with_one_reason_and_nothing_is_stored(string name)
    {
        var device = NewDeviceId();
        var (url, body, status, reason) = Forgery(name, device);
        // Counted just before the attempt, because earlier tests have already put players on this
        // board. Only the difference matters.
        long before = await PlayersAsync(DayText);

        var reply = await Client.SubmitAsync(url, body);

        Assert.Equal(status, reply.Status);
        // The case with an empty reason is refused with 414 and no body, so there is no JSON to
        // read.
        if (reason.Length > 0)
        {
            Assert.Equal("error", reply.Json.GetProperty("state").GetString());
            Assert.Contains(reason, reply.Json.GetProperty("reason").GetString());
            Assert.DoesNotContain('\n', reply.Json.GetProperty("reason").GetString()!);
        }

        Assert.Equal(before, await PlayersAsync(DayText));
        Assert.Equal(404, (await Client.GetJsonAsync(RankUrl(DayText, device))).Status);
        // The same record, honest and sent properly, is then taken: the refusal left nothing in the way.
        Assert.Equal(200, (await Client.SubmitAsync(ScoresUrl(DayText, device), Game)).Status);
    }

    /// <summary>
    /// The fixed seed gives the same bytes on every run, so a failure can be repeated.
    /// </summary>
    private static byte[] Garbage(int length)
    {
        var b = new byte[length];
        new Random(5).NextBytes(b);
        return b;
    }

    // The game up to the first press that leaves a cell empty, then a press on that cell.
    private static GameRecord PressOnEmptyCell()
    {
        // Replays the shared game on a fresh board in step with the copied action list, so s shows
        // the cells as they stand after each action.
        var rules = new GameRules();
        var s = GameRules.NewDaily(Day);
        return Copy(Game, c =>
        {
            // Empties the copy's list only. Game.Actions is a separate list, so it can be walked
            // while actions are added to the copy.
            c.Actions.Clear();
            foreach (var a in Game.Actions)
            {
                rules.Apply(s, a);
                c.Actions.Add(a);
                // k numbers the cells row by row: with 10 columns, k = 23 would be row 2, column
                // 3. The return ends the whole edit at the first empty cell, leaving the bad press
                // as the last action. The game must empty a cell at some point, or the copy would
                // get no bad press.
                for (int k = 0; k < GameState.Cells; k++)
                {
                    if (!s.IsOccupied(k / GameState.Cols, k % GameState.Cols))
                    {
                        c.Actions.Add(GameAction.Press(k / GameState.Cols, k % GameState.Cols));
                        return;
                    }
                }
            }
        });
    }

    /// <summary>
    /// Finds a piece on the opening board that has no partner. It is valid only as the first action
    /// of a record, where the caller puts it, since later boards differ.
    /// </summary>
    private static GameAction LonePress()
    {
        var s = GameRules.NewDaily(Day);
        var g = s.AsGrid();
        // The loop has no upper bound, so the opening board of Day must hold at least one piece
        // without a partner.
        for (int k = 0; ; k++)
        {
            int r = k / GameState.Cols, c = k % GameState.Cols;
            if (!BoardRules.HasPartner(ref g, r, c, s.ColourAt(r, c)))
            {
                return GameAction.Press(r, c);
            }
        }
    }
}
