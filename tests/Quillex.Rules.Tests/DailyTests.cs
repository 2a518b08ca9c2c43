/*
 * Tests the daily puzzle: the seed and text of a date, the rules in which a daily game differs
 * from a normal one, and the proof of a daily record. PlayDaily plays the day's board with presses
 * alone and returns the record of it; Reread sends a record through its JSON and gives an
 * independent copy. The forgery cases take a fresh genuine record, change it and hand it to
 * VerifyDaily, which returns the replayed state, or null with a reason. The tests share the one
 * fixed Day, and parts of the expected texts and numbers belong to that date.
 */
using System.Text;

namespace Quillex.Rules.Tests;

public class DailyTests
{
    /// <summary>
    /// Tied to literals below: the seed 819463455, the opening of the JSON and several refusal
    /// reasons spell out this date, so another day here needs them changed too.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 12, 31);

    // Presses the first piece in row order that has a partner until no group is left: a whole daily game.
    private static GameRecord PlayDaily(DateOnly date, int stopAfter = int.MaxValue)
    {
        // Each action goes through the real rules before it is recorded, so the score, level and
        // end claimed below are what the rules gave. With a small stopAfter the loop leaves early
        // and Finished stays false.
        var rules = new GameRules();
        var s = GameRules.NewDaily(date);
        var record = new GameRecord { Mode = GameRecord.DailyMode, Date = DailyBoard.DateText(date), Seed = s.Seed };
        while (!s.Over && record.Actions.Count < stopAfter)
        {
            var g = s.AsGrid();
            // The index counts cells in row order, so 74 is row 8, column 2 (74 / 9 and 74 % 9).
            // It would be negative with no group left, but a daily game is over as soon as that
            // happens, and the loop condition has then already stopped.
            int k = BoardRules.FirstWithPartner(ref g);
            var a = GameAction.Press(k / GameState.Cols, k % GameState.Cols);
            Assert.True(rules.Apply(s, a));
            record.Actions.Add(a);
        }
        record.Score = s.Score;
        record.Level = s.Level;
        record.Finished = s.Over;
        return record;
    }

    /// <summary>
    /// Writing and reading again makes a deep copy, action list included, so a test can alter the
    /// result without touching the record it came from.
    /// </summary>
    private static GameRecord Reread(GameRecord r) => GameRecord.Read(Encoding.UTF8.GetBytes(r.ToJson()), out _)!;

    [Theory]
    // The seeds as docs/records.md defines them, worked out apart from this code.
    [InlineData(2026, 12, 31, 819463455)]
    [InlineData(2027, 1, 1, -395208394)]
    [InlineData(2026, 12, 30, 1669953520)]
    public void A_days_seed_is_its_date_mixed_as_documented(int year, int month, int day, int seed)
    {
        Assert.Equal(seed, DailyBoard.SeedFor(new DateOnly(year, month, day)));
    }

    [Fact]
    public void Every_day_of_a_century_has_a_seed_of_its_own()
    {
        // Add returns false for a value already in the set, so the first shared seed fails and
        // names its day. The loop covers 2000 to 2099, 36,525 days.
        var seen = new HashSet<int>();
        for (var d = new DateOnly(2000, 1, 1); d.Year < 2100; d = d.AddDays(1))
            Assert.True(seen.Add(DailyBoard.SeedFor(d)), $"{d} shares its seed");
    }

    [Fact]
    public void The_daily_board_is_level_ones_board_of_the_days_seed_with_no_target()
    {
        var daily = GameRules.NewDaily(Day);
        var game = GameRules.NewGame(DailyBoard.SeedFor(Day));

        // Same seed, same pieces: the daily board differs from a normal game only in its state,
        // with a target of 0 and a date. The last assertion compares the next day's board, which
        // would match if the date were ignored.
        Assert.Equal(game.BoardText(), daily.BoardText());
        Assert.Equal((1, 5, 0, 0, false, true), (daily.Level, daily.Colours, daily.Target, daily.Score, daily.Over, daily.Daily));
        Assert.Equal(Day, daily.DailyDate);
        Assert.False(game.Daily);
        Assert.NotEqual(daily.BoardText(), GameRules.NewDaily(Day.AddDays(1)).BoardText());
    }

    /// <summary>
    /// 2028 is a leap year and 2027 is not, so the two 29 Februaries test the calendar and not just
    /// the form. The full-width digits pass char.IsDigit, so a reader must ask for ASCII digits. A
    /// text that is read must also come back unchanged from DateText.
    /// </summary>
    [Theory]
    [InlineData("2026-12-31", true)]
    [InlineData("2028-02-29", true)]
    [InlineData("2027-02-29", false)]
    [InlineData("2026-13-01", false)]
    [InlineData("2026-12-32", false)]
    [InlineData("2026-1-31", false)]
    [InlineData("2026/12/31", false)]
    [InlineData(" 2026-12-31", false)]
    [InlineData("2026-12-31T00:00", false)]
    [InlineData("+026-12-31", false)]
    [InlineData("２０２６-12-31", false)]
    [InlineData("", false)]
    public void Dates_are_read_only_as_YYYY_MM_DD_of_a_real_day(string text, bool read)
    {
        Assert.Equal(read, DailyBoard.TryParseDate(text, out var date));
        if (read) Assert.Equal(text, DailyBoard.DateText(date));
    }

    [Fact]
    public void Props_are_refused_with_a_reason_and_a_press_is_played()
    {
        var rules = new GameRules();
        var s = GameRules.NewDaily(Day);
        var g = s.AsGrid();
        // A piece with a partner is chosen so that the cell is occupied and pressable. The hammer
        // and the paint then cannot be refused for an empty cell, only for being props, and the
        // press on the same cell must pass.
        int k = BoardRules.FirstWithPartner(ref g);
        int row = k / GameState.Cols, col = k % GameState.Cols;
        string before = s.BoardText();

        Assert.Equal("the daily puzzle has no props: no hammer", rules.Check(s, GameAction.Hammer(row, col)));
        Assert.Equal("the daily puzzle has no props: no colour pan", rules.Check(s, GameAction.Paint(row, col, 0)));
        Assert.Equal("the daily puzzle has no props: no refresh", rules.Check(s, GameAction.Refresh()));
        Assert.False(rules.Apply(s, GameAction.Hammer(row, col)));
        Assert.Equal(before, s.BoardText());
        Assert.Null(rules.Check(s, GameAction.Press(row, col)));
        Assert.True(rules.Apply(s, GameAction.Press(row, col)));
    }

    [Fact]
    public void The_game_ends_once_no_group_is_left_even_far_above_level_ones_target()
    {
        var rules = new GameRules();
        var s = Boards.Make(1, 0, "1122");
        // Make builds a level 1 state with no date; the date makes it daily, and the target is
        // cleared as NewDaily would leave it.
        s.DailyDate = Day;
        s.Target = 0;

        // Removing the two 1s empties columns 0 and 1, and the 2s slide left into them. That is
        // why the second press names the same cell. After the first press a group remains, so the
        // game must still be in play.
        Assert.True(rules.Apply(s, GameAction.Press(8, 0)));
        Assert.False(s.Over);
        Assert.True(rules.Apply(s, GameAction.Press(8, 0)));

        // Two pairs (20 each) and the whole board cleared (the full bonus, 2000): over, still level 1.
        Assert.Equal((2040, 1, true), (s.Score, s.Level, s.Over));
        Assert.Equal("the game is over", rules.Check(s, GameAction.Press(8, 0)));
    }

    [Fact]
    public void A_daily_score_is_what_the_same_presses_score_through_level_ones_end_of_a_game()
    {
        // The presses are replayed in a normal game of the same seed. Each must be accepted, and
        // the last must end level 1 there too, with either the next level drawn or the game over.
        // Equal scores then show that both modes pay alike for removals and the end bonus.
        var record = PlayDaily(Day);
        var rules = new GameRules();
        var game = GameRules.NewGame(record.Seed);
        foreach (var a in record.Actions) Assert.True(rules.Apply(game, a));

        // The game's level 1 ended on the same board with the same removals, bombs and end bonus.
        Assert.True(game.Level == 2 || game.Over);
        Assert.Equal(game.Score, record.Score);
        Assert.True(record.Finished);
        // A press takes at least two pieces, so 81 pieces allow no more than 40 presses.
        Assert.InRange(record.Actions.Count, 1, DailyBoard.MaxActions);
    }

    [Fact]
    public void A_daily_record_keeps_its_date_and_is_proven_as_the_days_game()
    {
        var record = PlayDaily(Day);
        string json = record.ToJson();
        var back = Reread(record);

        // The date stands between mode and seed. The last assertion checks the other side: a
        // normal game's record carries no date field.
        Assert.StartsWith("{\"version\":1,\"mode\":\"daily\",\"date\":\"2026-12-31\",\"seed\":819463455,", json);
        Assert.Equal((GameRecord.DailyMode, "2026-12-31", record.Actions.Count), (back.Mode, back.Date, back.Actions.Count));
        var s = new Replay().VerifyDaily(back, Day, out string reason);
        Assert.True(s != null, reason);
        Assert.Equal((record.Score, 1, true), (s.Score, s.Level, s.Over));
        Assert.DoesNotContain("\"date\"", Boards.Play(seed: 3, maxActions: 5).ToJson());
    }

    /// <summary>
    /// The date can fail by being absent, in another form, a number or repeated. The whole reason
    /// is compared here, not a part of it, so rewording one in the reader breaks this test.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":1,\"mode\":\"daily\",\"seed\":1,\"score\":0,\"level\":1,\"actions\":[]}", "a daily record has no \"date\"")]
    [InlineData("{\"version\":1,\"mode\":\"daily\",\"date\":\"31.12.2026\",\"seed\":1,\"score\":0,\"level\":1,\"actions\":[]}", "\"date\" is not a day written YYYY-MM-DD")]
    [InlineData("{\"version\":1,\"mode\":\"daily\",\"date\":20261231,\"seed\":1,\"score\":0,\"level\":1,\"actions\":[]}", "\"date\" is not a text")]
    [InlineData("{\"version\":1,\"mode\":\"daily\",\"date\":\"2026-12-31\",\"date\":\"2026-12-30\",\"seed\":1,\"score\":0,\"level\":1,\"actions\":[]}", "\"date\" is given twice")]
    public void A_daily_record_without_a_readable_date_is_unreadable(string json, string reason)
    {
        Assert.Null(GameRecord.Read(Encoding.UTF8.GetBytes(json), out string why));
        Assert.Equal(reason, why);
    }

    /// <summary>
    /// Each row holds a case name, a function that forges a genuine record, and a part of the
    /// reason expected. Reasons count actions from 1: a hammer inserted at index 0 is "action 1", a
    /// refresh at index 1 "action 2". "not finished" is honest about stopping early and is refused
    /// all the same, while "claims finished, is not" lies about it.
    /// </summary>
    public static TheoryData<string, Func<GameRecord, GameRecord>, string> Forged()
    {
        GameRecord Edit(GameRecord r, Action<GameRecord> change)
        {
            var copy = Reread(r);
            change(copy);
            return copy;
        }
        return new TheoryData<string, Func<GameRecord, GameRecord>, string>
        {
            { "a point more", r => Edit(r, c => c.Score++), "claims score" },
            { "a point less", r => Edit(r, c => c.Score--), "claims score" },
            { "level 2", r => Edit(r, c => c.Level = 2), "claims score" },
            { "another day's seed", r => Edit(r, c => c.Seed = DailyBoard.SeedFor(Day.AddDays(-1))), "is not the board of 2026-12-31" },
            { "the seed of a game", r => Edit(r, c => c.Seed = 3), "seed 3 is not the board of 2026-12-31" },
            { "another day", r => Edit(r, c => c.Date = "2026-12-30"), "a record of 2026-12-30 is no attempt at the board of 2026-12-31" },
            { "a normal game", _ => Boards.Play(seed: 3), "a record of mode \"game\" is no daily attempt" },
            { "a hammer", r => Edit(r, c => c.Actions.Insert(0, GameAction.Hammer(0, 0))), "action 1 (h00) on level 1: the daily puzzle has no props" },
            { "a refresh", r => Edit(r, c => c.Actions.Insert(1, GameAction.Refresh())), "action 2 (r) on level 1: the daily puzzle has no props" },
            { "a press after the end", r => Edit(r, c => c.Actions.Add(c.Actions[^1])), "the game is over" },
            { "a press on an empty cell", r => PressOnEmptyCell(r), "no piece at row" },
            { "not finished", r => PlayDaily(Day, stopAfter: 3), "the attempt is not finished" },
            { "claims finished, is not", r => Edit(PlayDaily(Day, stopAfter: 3), c => c.Finished = true), "claims a finished game; its actions leave it in play" },
        };
    }

    // The record up to the first action that leaves a cell empty, then a press on that cell.
    private static GameRecord PressOnEmptyCell(GameRecord r)
    {
        // Plays the genuine actions on a board of its own to learn which cell empties first. The
        // copy keeps the score and level of the whole game, which no longer fit its few actions,
        // so the expected reason also shows that a refused action is reported before the claims
        // are compared.
        var rules = new GameRules();
        var s = GameRules.NewDaily(Day);
        var forged = Reread(r);
        forged.Actions.Clear();
        foreach (var a in r.Actions)
        {
            rules.Apply(s, a);
            forged.Actions.Add(a);
            for (int k = 0; k < GameState.Cells; k++)
            {
                if (s.IsOccupied(k / GameState.Cols, k % GameState.Cols)) continue;
                forged.Actions.Add(GameAction.Press(k / GameState.Cols, k % GameState.Cols));
                return forged;
            }
        }
        // Fails loudly, since returning here would hand the test a record without the bad press.
        throw new InvalidOperationException("no cell was ever emptied");
    }

    [Theory]
    [MemberData(nameof(Forged))]
    public void A_forged_or_unfinished_attempt_is_refused_with_its_reason(string name, Func<GameRecord, GameRecord> forge, string reason)
    {
        var forged = forge(PlayDaily(Day));

        // Compared with null inside Assert.True so that a failure shows the name of the case.
        Assert.True(new Replay().VerifyDaily(forged, Day, out string why) == null, name);
        Assert.Contains(reason, why);
    }

    [Fact]
    public void A_press_on_a_lone_piece_of_the_daily_board_is_refused()
    {
        var s = GameRules.NewDaily(Day);
        var g = s.AsGrid();
        int lone = -1;
        // Stops at the first piece with no neighbour of its colour. The assertion after the loop
        // guards the choice of Day: a board without such a piece could not test this.
        for (int k = 0; k < GameState.Cells && lone < 0; k++)
            if (!BoardRules.HasPartner(ref g, k / GameState.Cols, k % GameState.Cols, s.ColourAt(k / GameState.Cols, k % GameState.Cols))) lone = k;
        Assert.True(lone >= 0, "the board of the day has a lone piece");

        // Mode, date, seed and level are all right for the day and the record claims to be
        // finished, so the press is what gets it refused.
        var record = new GameRecord { Mode = GameRecord.DailyMode, Date = "2026-12-31", Seed = s.Seed, Level = 1, Finished = true };
        record.Actions.Add(GameAction.Press(lone / GameState.Cols, lone % GameState.Cols));

        Assert.Null(new Replay().VerifyDaily(record, Day, out string why));
        Assert.Contains("is in no group of two or more", why);
    }
}
