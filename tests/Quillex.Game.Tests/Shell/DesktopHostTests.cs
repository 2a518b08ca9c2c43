/*
 * Tests the desktop host that answers the game's platform requests through the Android bridge:
 * score events, web pages, advertising, the network check, toasts and the host's own windows.
 * StartHost makes the host first and the bridge second, then runs two frames so that the host's
 * start callbacks reach GameData. Requests go in through onEvent or GameData, and results are read
 * from the trace, the leaderboard file in a temporary directory, the recording opener or the views
 * the host holds. GameData is static and shared, so the constructor and Dispose both reset it.
 */
using System.Text.Json;
using Quillex.Engine;

namespace Quillex.Game.Tests.Shell;

/// <summary>
/// Tests of one xUnit collection do not run side by side, which these need because they write the
/// same static game data.
/// </summary>
[Collection("Game")]
public sealed class DesktopHostTests : IDisposable
{
    private readonly GameHarness _h;
    private readonly DirectoryInfo _dir;
    private readonly List<string> _trace = new();
    private readonly RecordingOpener _opener = new();
    /// <summary>
    /// Both stay null until StartHost runs. Tests that only need the leaderboard or settings file
    /// do without them.
    /// </summary>
    private DesktopHost _host = null!;
    private AndroidInterface _bridge = null!;

    public DesktopHostTests()
    {
        GameStatics.Reset();
        _h = new GameHarness();
        _h.Scene.Trace.Enabled = true;
        // The trace writes into this list, so a test can look for exact lines or clear it before
        // the step it cares about.
        _h.Scene.Trace.Keep = _trace;
        _dir = Directory.CreateTempSubdirectory("quillex-host-");
        GameData.InitAry();
    }

    public void Dispose()
    {
        _h.Dispose();
        GameStatics.Reset();
        _dir.Delete(recursive: true);
    }

    private string BoardFile => Path.Combine(_dir.FullName, LocalLeaderboard.FileName);

    /// <summary>A host and a bridge as the game scene makes them, started.</summary>
    private void StartHost(HostSettings? settings = null, INetworkProbe? probe = null)
    {
        // Settings, leaderboard and opener are set before the first frame, because the host
        // reports the best score and the gem offer when it starts.
        _host = _h.Create("DesktopHost").AddComponent<DesktopHost>();
        _host.Settings = settings ?? new HostSettings();
        _host.Leaderboard = LocalLeaderboard.Open(_dir.FullName, _h.Log);
        _host.Opener = _opener;
        // Without a probe from the test the host keeps the one it has.
        if (probe != null) _host.Probe = probe;
        // The bridge comes after the host, since init is expected to find the host as its
        // activity.
        _bridge = GameScene.AndroidBridge_link.Instantiate(null).GetComponent<AndroidInterface>()!;
        GameData.GameInterface = _bridge;
        _bridge.init();
        // The frames let the host start and deliver its callbacks. Tests that read GameData
        // straight after StartHost rely on this.
        _h.Frames(2);
    }

    [Fact]
    public void The_bridge_finds_the_desktop_host()
    {
        StartHost();
        Assert.Same(_host, _bridge.activity);
    }

    [Theory]
    [InlineData("SubmitScoreAuto\0")]
    [InlineData("SubmitScoreAuto")]
    public void A_submission_is_noted_but_the_board_keeps_games_not_submissions(string evt)
    {
        StartHost();
        // The event name may arrive with a trailing null character or without it; both forms must
        // be recognised as a score submission.
        _host.onEvent(evt, "4200");
        Assert.Contains("host: high score 4200 submitted; the leaderboard keeps games", _trace);
        Assert.False(File.Exists(BoardFile));
    }

    [Fact]
    public void A_game_is_one_entry_with_its_score_level_and_date_brought_up_to_date_as_it_goes()
    {
        StartHost();
        // The harness clock supplies the entry's date, so the test sets it to get a known text in
        // the file.
        _h.Clock.Now = new DateTime(2024, 5, 6, 7, 8, 9);
        int game = _host.GameStarted();
        _host.GameStands(game, 0, 1); // nothing scored yet: no entry
        Assert.False(File.Exists(BoardFile));
        // The number from GameStarted ties these reports together: each one replaces the score,
        // level and date of the same entry. The date is therefore that of the latest report,
        // 07:20, and not of the start at 07:08.
        _host.GameStands(game, 2740, 1);
        _host.GameStands(game, 3605, 2);
        _h.Clock.Now = new DateTime(2024, 5, 6, 7, 20, 0);
        _host.GameStands(game, 4100, 3);
        using var doc = JsonDocument.Parse(File.ReadAllText(BoardFile));
        var entry = Assert.Single(doc.RootElement.GetProperty("entries").EnumerateArray());
        Assert.Equal(4100, entry.GetProperty("score").GetInt32());
        Assert.Equal(3, entry.GetProperty("level").GetInt32());
        Assert.Equal("2024-05-06T07:20:00", entry.GetProperty("date").GetString());
        Assert.False(File.Exists(BoardFile + ".tmp"));

        // The next game is an entry of its own, and a restart does not mix the two up.
        int second = _host.GameStarted();
        Assert.NotEqual(game, second);
        // The record number is optional. The first game gave none and reads back as 0 below, while
        // this one keeps its 7.
        _host.GameStands(second, 900, 1, record: 7);
        var reopened = LocalLeaderboard.Open(_dir.FullName, _h.Log);
        Assert.Equal(new[] { (4100, 3, 0), (900, 1, 7) }, reopened.Entries.Select(e => (e.Score, e.Level, e.Record)));
        // Numbering carries on from what the file holds. If it began again after a restart, a new
        // game could overwrite the entry of an earlier one.
        Assert.True(reopened.NewGame() > second);
    }

    [Fact]
    public void The_board_keeps_the_best_ten_games_newest_first_among_equal_scores()
    {
        var board = LocalLeaderboard.Open(_dir.FullName, _h.Log);
        // Days 6 to 12 score 600 to 1200 and fill seven of the ten places. Day 4 scores 400, and
        // days 1, 2, 3 and 5 score 500.
        for (int i = 1; i <= 12; i++) board.RecordGame(board.NewGame(), i <= 3 ? 500 : i * 100, 1, new DateTime(2024, 2, i));
        Assert.Equal(10, board.Entries.Count);
        Assert.Equal(1200, board.Entries[0].Score);
        // 500 four times (1, 2, 3 and 5 February) for the last three places: the newest of the
        // equals first, and the oldest is the one that fell off with 400.
        var fives = board.Entries.Where(e => e.Score == 500).Select(e => e.Date.Day).ToArray();
        Assert.Equal(new[] { 5, 3, 2 }, fives);
        Assert.Equal(500, board.Entries[^1].Score);
    }

    [Fact]
    public void An_old_file_of_one_entry_per_level_is_read_as_entries_of_unknown_level()
    {
        var old = new System.Text.StringBuilder("{\"entries\": [");
        var scores = new[] { 8110, 4900, 3605, 2740 };
        for (int i = 0; i < scores.Length; i++)
            old.Append(i > 0 ? "," : "").Append($"{{\"score\": {scores[i]}, \"date\": \"2024-01-0{i + 1}T10:00:00\"}}");
        // Twenty low scores, 100 to 119, make 24 entries in all. Each can begin with a comma
        // because the four high scores are already written before it.
        for (int i = 0; i < 20; i++) old.Append($",{{\"score\": {100 + i}, \"date\": \"2023-12-01T10:00:00\"}}");
        File.WriteAllText(BoardFile, old.Append("]}").ToString());
        StartHost();
        var board = _host.Leaderboard!;
        // The four high scores stay, with 119 down to 114 filling the other six places.
        Assert.Equal(10, board.Entries.Count);
        Assert.Equal(scores, board.Entries.Take(4).Select(e => e.Score));
        Assert.All(board.Entries, e => Assert.Equal(0, e.Level));
        // No copy set aside means the old form was read as valid and not treated as damage.
        Assert.Empty(Directory.GetFiles(_dir.FullName, LocalLeaderboard.FileName + ".damaged-*"));
        // A new game never takes the number of an old entry.
        int game = _host.GameStarted();
        _host.GameStands(game, 5000, 2);
        // 5000 comes in as a new second entry and pushes out 114, so the count stays at ten. Had
        // it taken an old entry's number, one of the four high scores could have been replaced
        // instead.
        Assert.Equal(10, board.Entries.Count);
        Assert.Equal(new[] { 8110, 5000, 4900, 3605, 2740 }, board.Entries.Take(5).Select(e => e.Score));
        Assert.Equal(2, board.Entries[1].Level);
    }

    [Fact]
    public void The_game_as_played_is_one_entry_even_when_it_is_left_in_a_later_level()
    {
        StartHost();
        // The test never calls GameStands itself; the entry has to come from the board page as its
        // score and level change and it is disposed.
        var board = BoardDev.Build(_h.Scene, Board.BoardFixture.NoGroup);
        _h.Frames(2);
        board.Score = 1234;
        board.Level = 3;
        board.Dispose(); // back to the menu from the pause
        _h.Frames(1);
        var entry = Assert.Single(_host.Leaderboard!.Entries);
        Assert.Equal((1234, 3), (entry.Score, entry.Level));
    }

    [Fact]
    public void A_high_score_saved_by_the_game_still_reaches_the_host_through_the_bridge()
    {
        StartHost();
        // This goes the whole way from GameData over the bridge to the host. The event carries the
        // trailing null character, which the trace writes out as a backslash and a zero.
        GameData.saveHighSore(0, 3100, true);
        Assert.Contains("host: event SubmitScoreAuto\\0 3100", _trace);
        Assert.Contains("host: high score 3100 submitted; the leaderboard keeps games", _trace);
        Assert.False(File.Exists(BoardFile));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("0")]
    [InlineData("-3")]
    [InlineData(" 5")]
    public void A_submission_that_is_no_positive_score_is_not_recorded(string value)
    {
        StartHost();
        _host.onEvent("SubmitScoreAuto\0", value);
        Assert.False(File.Exists(BoardFile));
    }

    [Fact]
    public void At_start_the_host_reports_the_best_recorded_score_and_the_gem_offer()
    {
        // A separate board object writes the scores before the host exists. The host opens the
        // same directory by itself, so it can only know them from the file.
        var board = LocalLeaderboard.Open(_dir.FullName, _h.Log);
        board.Record(900, new DateTime(2024, 1, 1));
        board.Record(2500, new DateTime(2024, 1, 2));
        StartHost();
        // The start callback fills both the high score and the submitted high score of mode 0 with
        // the best of the two, 2500.
        Assert.Equal(2500, GameData.HIGHSCORE[0]);
        Assert.Equal(2500, GameData.SubmitHighScore[0]);
        Assert.Equal(1, GameData.earn_gem);
        // Nothing may be left waiting: the bridge existed by the second frame, so the callbacks
        // have been delivered.
        Assert.Equal(0, _host.PendingCallbacks);
    }

    [Fact]
    public void With_the_gem_offer_switched_off_the_host_does_not_enable_it()
    {
        StartHost(new HostSettings { EarnGemOffer = false });
        Assert.Equal(0, GameData.earn_gem);
        Assert.Equal(0, GameData.HIGHSCORE[0]); // nothing recorded: no score callback either
    }

    [Fact]
    public void A_damaged_leaderboard_file_is_moved_aside_and_the_board_starts_empty()
    {
        // The JSON breaks off in the middle of an entry, as a file cut short would.
        File.WriteAllText(BoardFile, "{\"entries\": [{\"score\": 12, \"date\": ");
        StartHost();
        Assert.Equal(0, _host.Leaderboard!.Best);
        // The damaged file is kept under another name, so its contents are not lost when the next
        // game writes a new one.
        Assert.Single(Directory.GetFiles(_dir.FullName, LocalLeaderboard.FileName + ".damaged-*"));
        Assert.Contains(_h.Lines.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("leaderboard file"));
        // The board must still be usable after the damage: a new game is written and then read
        // back by a fresh board.
        _host.GameStands(_host.GameStarted(), 77, 1);
        Assert.Equal(77, LocalLeaderboard.Open(_dir.FullName, _h.Log).Best);
    }

    [Fact]
    public void The_leaderboard_overlay_shows_the_best_ten_with_their_dates_and_closes_on_a_press()
    {
        StartHost();
        for (int i = 1; i <= 12; i++)
        {
            var board = _host.Leaderboard!;
            // Levels run 1, 2, 3, 0 and so on. Game 12 therefore has level 0, shown as a dash,
            // while games 11 and 3 both have level 3. Games 1 and 2 fall off the list of ten.
            board.RecordGame(board.NewGame(), i * 100, i % 4, new DateTime(2024, 2, i));
        }
        GameData.ShowLeaderBoard();
        var view = Assert.IsType<HostLeaderboardView>(_host.LeaderboardView);
        Assert.Equal(10, view.Lines.Count);
        Assert.Equal("1 1200 - 2024-02-12", view.Lines[0]); // level 0: not known
        Assert.Equal("2 1100 3 2024-02-11", view.Lines[1]);
        Assert.Equal("10 300 3 2024-02-03", view.Lines[9]);
        Assert.Contains("window: leaderboard open (10 scores)", _trace);

        _h.TapDesign(100, 100);
        // Closing must also clear the host's reference, which other code reads to tell whether the
        // window is open.
        Assert.Null(_host.LeaderboardView);
        Assert.Contains("window: leaderboard closed", _trace);
    }

    [Fact]
    public void The_leaderboard_is_a_window_plate_with_its_ribbon_a_close_button_under_the_focus_ring_and_its_rows_in_the_well()
    {
        StartHost();
        for (int i = 1; i <= 10; i++) _host.Leaderboard!.Record(i * 100, new DateTime(2024, 2, i));
        GameData.ShowLeaderBoard();
        // One frame passes before any position is read from the new window.
        _h.Tick();
        var view = Assert.IsType<HostLeaderboardView>(_host.LeaderboardView);
        var root = view.transform;
        // The game's window plate (its ribbon says BEST GAMES), not the host's banded one.
        var plate = root.Find("Plate")!.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal(HostLeaderboardView.PlatePath, plate.sprite!.Texture.Path);
        Assert.Null(root.Find("PanelHead"));
        Assert.Null(root.Find("PanelMiddle"));
        // The plate's position is its centre, so half its height either way gives the edges that
        // the rows are measured against.
        float top = plate.transform.position.Y + plate.Size.Y * 0.5f, bottom = plate.transform.position.Y - plate.Size.Y * 0.5f;
        float halfWidth = plate.Size.X * 0.5f;
        // The close button on the plate's top right, the focus ring on it from the start.
        var close = view.CloseButton!;
        Assert.Equal(HostLeaderboardView.ClosePath, close.sprite!.Texture.Path);
        // Loose bounds for the top right: past 30% of the half width, and with its centre no more
        // than 0.6 units below the plate's top.
        Assert.True(close.transform.position.X > 0.3f * halfWidth && close.transform.position.Y > top - 0.6f);
        Assert.True(view.FocusOnClose);
        // Every line in the well: between the ribbon (the plate's top 122 of 900 px) and the foot.
        var texts = new List<TextRenderer>();
        root.gameObject.GetComponentsInChildren(texts);
        // The title is part of the plate's picture, so it must not be drawn a second time as text.
        Assert.DoesNotContain(texts, t => t.text.Contains("Press to close", StringComparison.Ordinal) || t.text == "BEST GAMES");
        Assert.Equal(3 + 4 * 10, texts.Count); // column heads, ten rows of rank, score, level and date
        foreach (var text in texts)
        {
            var p = text.transform.position;
            // The ribbon takes 122/900 of the plate's height, about 13.6%. Scaling by that share
            // keeps the limit right whatever size the plate is drawn at.
            Assert.InRange(p.Y, bottom + 0.3f, top - 122f / 900f * plate.Size.Y);
            Assert.InRange(p.X, -halfWidth, halfWidth);
        }
        // Down puts the ring on the best game's row, Up takes it back to the close button.
        view.Keys(Once(Key.Down));
        // Chosen is the index of the row under the ring, from 0 for the best game; -1 means that
        // no row is chosen and the close button has the focus.
        Assert.Equal(0, view.Chosen);
        Assert.False(view.FocusOnClose);
        view.Keys(Once(Key.Up));
        Assert.Equal(-1, view.Chosen);
        Assert.True(view.FocusOnClose);
        // Moving the ring with the keys must not close the window.
        Assert.NotNull(_host.LeaderboardView);
    }

    /// <summary>Keys as the window takes them: the one key, pressed once.</summary>
    private static Func<Key, bool> Once(Key pressed)
    {
        // The flag belongs to the returned function, so each call of Once is a new press. After
        // the first yes the key reads as up, and a window that asks twice does not move twice.
        bool taken = false;
        return k =>
        {
            if (k != pressed || taken) return false;
            taken = true;
            return true;
        };
    }

    [Fact]
    public void The_stats_window_shows_the_book_s_numbers_row_by_row_on_the_plate_and_closes_on_a_press()
    {
        StartHost();
        var stats = StatsBook.Open(_dir.FullName, null, _h.Log);
        var over = StatsBookTests.Played(5, 0, toTheEnd: true, seconds: 3725);
        // The expected figures come from replaying the same record, so the test holds no numbers
        // that a change in the rules would make stale.
        var state = new Replay().Run(over, out _)!;
        stats.GameDone(null, 1, over);
        // Yesterday's daily puzzle, the harness's day being 2024-03-15.
        stats.GameDone(null, 2, new GameRecord { Mode = StatsBook.DailyMode, Started = "2024-03-14T12:00:00Z", Seconds = 75 });
        _host.Stats = stats;

        _host.ShowStats();
        var view = Assert.IsType<HostStatsView>(_host.StatsView);
        // The daily game has no actions, so it adds to the count and the time but not to the
        // score, and the average is half the first game's score. The time is 3725 + 75 = 3800
        // seconds, or 1 hour and 3 minutes. A daily puzzle done yesterday still counts as a
        // running streak.
        Assert.Equal(new[]
        {
            "Games played: 2",
            $"Best score: {state.Score}",
            $"Best level: {state.Level}",
            $"Largest group: {state.LargestGroup}",
            $"Bombs set off: {state.BlastsSetOff}",
            $"Average score: {state.Score / 2}",
            "Time played: 1:03 h",
            "Daily streak: 1 / 1",
        }, view.Lines);
        Assert.Contains("window: stats open (2 games)", _trace);

        // Every line on the plate, the rows clear of its rounded foot.
        var root = view.transform;
        var head = root.Find("PanelHead")!.gameObject.GetComponent<SpriteRenderer>()!;
        var foot = root.Find("PanelFoot")!.gameObject.GetComponent<SpriteRenderer>()!;
        // This plate is built from separate head and foot pieces that may be scaled, so their
        // drawn size is Size times the world scale.
        float top = head.transform.position.Y + head.Size.Y * head.transform.lossyScale.Y * 0.5f;
        float bottom = foot.transform.position.Y - foot.Size.Y * foot.transform.lossyScale.Y * 0.5f;
        float halfWidth = head.Size.X * head.transform.lossyScale.X * 0.5f;
        var texts = new List<TextRenderer>();
        root.gameObject.GetComponentsInChildren(texts);
        Assert.Equal(1 + 2 * 8, texts.Count); // title, eight rows of name and number
        foreach (var t in texts)
        {
            Assert.InRange(t.transform.position.Y, bottom, top);
            Assert.InRange(t.transform.position.X, -halfWidth, halfWidth);
        }
        // The title is left out so that only the rows are measured. The 0.3 units keep the last
        // row above the rounded corners, which the plain range check above would not notice.
        float lowestRow = texts.Where(t => t.text != "STATISTICS").Min(t => t.transform.position.Y);
        Assert.True(lowestRow - bottom > 0.3f, $"last row at {lowestRow}, plate's foot at {bottom}");

        _h.TapDesign(100, 100);
        Assert.Null(_host.StatsView);
        Assert.Contains("window: stats closed", _trace);
    }

    /// <summary>The host's plate windows (the stats, the daily puzzle's result): what the test opens, and the hint its foot keeps.</summary>
    [Theory]
    [InlineData("stats", null)]
    [InlineData("daily", "Up/Down: the board")]
    public void A_plate_window_has_the_round_close_button_under_the_focus_ring_and_a_press_on_it_closes_the_window(string which, string? hint)
    {
        StartHost();
        if (which == "stats") _host.ShowStats();
        // The stats window is opened through the host, which keeps a reference to it. The daily
        // window is made directly from a result, so the test holds the only reference it uses.
        HostPlateView view = which == "stats"
            ? _host.StatsView!
            : HostDailyView.Create(_host, new DateOnly(2024, 3, 15), 900, 850, new DailyResults(), new DateTime(2024, 3, 15, 12, 0, 0, DateTimeKind.Utc), null);
        _h.Tick();
        var root = view.transform;
        var head = root.Find("PanelHead")!.gameObject.GetComponent<SpriteRenderer>()!;
        float top = head.transform.position.Y + head.Size.Y * head.transform.lossyScale.Y * 0.5f;
        float halfWidth = head.Size.X * head.transform.lossyScale.X * 0.5f;
        // On the plate's top right corner, the focus ring on it from the start, inside the view.
        var close = view.CloseButton!;
        Assert.Equal(HostPlateView.ClosePath, close.sprite!.Texture.Path);
        var at = close.transform.position;
        var cam = Camera.main!;
        Assert.True(at.X > 0.6f * halfWidth && MathF.Abs(at.Y - top) < 0.3f, $"close button at {at}, plate's top at {top}");
        // The view's limits are measured from the camera, so the button's position is made
        // relative to it first. The extra 0.05 on each side leaves room for the focus ring around
        // the button.
        var fromCam = at - cam.transform.position;
        Assert.True(fromCam.X + close.Size.X * 0.5f + 0.05f < cam.ViewWidth * 0.5f && fromCam.Y + close.Size.Y * 0.5f + 0.05f < cam.ViewHeight * 0.5f,
            $"the close button's ring runs off the view: {at}");
        Assert.True(view.FocusOnClose);
        var texts = new List<TextRenderer>();
        root.gameObject.GetComponentsInChildren(texts);
        Assert.DoesNotContain(texts, t => t.text.Contains("Press to close", StringComparison.Ordinal));
        if (hint != null) Assert.Single(texts, t => t.text == hint);

        // Press and release fall in separate frames, as a real click does, so the button sees
        // both.
        _h.PressWorld(at.X, at.Y);
        _h.Tick();
        _h.ReleaseWorld(at.X, at.Y);
        _h.Tick();
        // The test still holds the view object after it is closed, so it asks whether the view is
        // alive instead of comparing with null.
        Assert.False(view.IsAlive(), "a press on the close button left the window open");
        Assert.Contains($"window: {which} closed", _trace);
    }

    /// <summary>
    /// Whatever is smaller than the last unit shown is dropped: 3725 seconds is 62 minutes and 5
    /// seconds and reads 1:02 h. The form changes at exactly 3600 seconds. Hours are not split into
    /// days, so 360,059 seconds reads 100:00 h.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00 min")]
    [InlineData(59, "0:59 min")]
    [InlineData(61, "1:01 min")]
    [InlineData(3599, "59:59 min")]
    [InlineData(3600, "1:00 h")]
    [InlineData(3725, "1:02 h")]
    [InlineData(360_059, "100:00 h")]
    public void Time_played_reads_as_minutes_and_seconds_under_an_hour_else_hours_and_minutes(long seconds, string shown) =>
        Assert.Equal(shown, HostStatsView.Duration(seconds));

    [Fact]
    public void A_toast_shows_near_the_bottom_for_about_two_seconds()
    {
        StartHost();
        GameData.TostMessage("Diamonds is not enough");
        var toast = Assert.IsType<HostToastView>(_host.Toast);
        Assert.True(toast.IsShowing);
        Assert.Equal("Diamonds is not enough", toast.Text);
        Assert.True(toast.transform.position.Y < -2.5f);
        // The two steps bracket the duration: still showing after 1.9 seconds, gone after 2.1.
        _h.Step(1.9f);
        Assert.True(toast.IsShowing);
        _h.Step(0.2f);
        Assert.False(toast.IsShowing);
    }

    [Theory]
    [InlineData("Diamonds is not enough")]
    [InlineData("Free gems are not available yet, come back a little later")]
    public void A_toast_keeps_its_text_on_its_plate(string message)
    {
        StartHost();
        GameData.TostMessage(message);
        var toast = _host.Toast!;
        // The text must fit between the margins on both sides, with a small allowance for
        // rounding. The lower bound of 0.5 catches a text that was not laid out or was shrunk to
        // almost nothing.
        Assert.InRange(toast.TextWidth, 0.5f, toast.PlateWidth - 2 * HostToastView.Margin + 1e-3f);
    }

    // Event, value and the page the default settings open (the patterns' values percent-encoded).
    [Theory]
    [InlineData("MoreGame", "qorv", "https://www.qorvworks.com/games/")]
    [InlineData("OpenGooglePlay", "com.qorvworks.Other", "https://www.qorvworks.com/apps/?id=com.qorvworks.Other")]
    [InlineData("OpenGooglePlay", "a b&c=d/../e", "https://www.qorvworks.com/apps/?id=a%20b%26c%3Dd%2F..%2Fe")]
    [InlineData("FeedBack", "qorv", "https://www.qorvworks.com/feedback/?game=Quillex")]
    [InlineData("FaceBook", "qorv", "https://www.qorvworks.com/community/")]
    [InlineData("Twitter", "qorv", "https://www.qorvworks.com/news/")]
    [InlineData("Share", "qorv", "https://www.qorvworks.com/share/?game=Quillex")]
    public void Page_requests_open_the_configured_page(string evt, string value, string url)
    {
        StartHost();
        // In these cases only the store event puts its value into the address. It is
        // percent-encoded, so an ampersand or a slash in the id stays part of the id and cannot
        // add a parameter or change the path. Dots need no encoding and stay as they are.
        _host.onEvent(evt, value);
        Assert.Equal(new[] { url }, _opener.Urls);
    }

    [Fact]
    public void An_empty_store_id_opens_no_page()
    {
        StartHost();
        // An empty id would leave the store address without an app to show, so the request is
        // dropped.
        _host.onEvent("OpenGooglePlay", "");
        Assert.Empty(_opener.Urls);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://www.qorvworks.com/")]
    [InlineData("https://www.qorvworks.com/a b")]
    [InlineData("/games/")]
    [InlineData("--help")]
    public void Pages_that_are_not_http_or_https_are_refused(string url)
    {
        // The same bad address is used both as a fixed page and as a pattern filled in with an id,
        // so both ways of building an address are covered. The cases also include an https address
        // with a raw space, a relative path and a bare option, none of which may reach the opener.
        StartHost(new HostSettings { MoreGamesUrl = url, StorePagePattern = url });
        _h.Log.ClearErrors();
        _host.onEvent("MoreGame", "qorv");
        _host.onEvent("OpenGooglePlay", "x");
        Assert.Empty(_opener.Urls);
        Assert.Contains("host: page for MoreGame refused", _trace);
    }

    [Fact]
    public void A_host_settings_file_replaces_good_addresses_and_keeps_the_defaults_for_bad_ones()
    {
        File.WriteAllText(Path.Combine(_dir.FullName, HostSettings.FileName),
            "{\"MoreGamesUrl\": \"https://example.org/more\", \"FaceBookUrl\": \"file:///etc/passwd\", \"EarnGemOffer\": false}");
        // Each field is judged by itself: the refused address falls back to its default while the
        // good address and the switch in the same file are still taken.
        var s = HostSettings.Load(_dir.FullName, _h.Log);
        Assert.Equal("https://example.org/more", s.MoreGamesUrl);
        Assert.Equal(new HostSettings().FaceBookUrl, s.FaceBookUrl);
        Assert.False(s.EarnGemOffer);

        File.WriteAllText(Path.Combine(_dir.FullName, HostSettings.FileName), "[1, 2");
        // A file that cannot be parsed gives the defaults and does not throw.
        Assert.Equal(new HostSettings().MoreGamesUrl, HostSettings.Load(_dir.FullName, _h.Log).MoreGamesUrl);
    }

    [Theory]
    [InlineData("ShowAds")]
    [InlineData("HideAds")]
    [InlineData("Interstitial")]
    public void Advertising_requests_are_only_traced(string evt)
    {
        StartHost();
        int objects = _h.Scene.ObjectCount;
        // Cleared after the start, so that the comparison below can demand exactly these two lines
        // and nothing more.
        _trace.Clear();
        _host.onEvent(evt, "qorv");
        _h.Frames(2);
        Assert.Equal(new[] { $"host: event {evt} qorv", $"host: no advertising on the desktop: {evt} ignored" }, _trace);
        Assert.Empty(_opener.Urls);
        // The same object count shows that no window or banner was made for the request.
        Assert.Equal(objects, _h.Scene.ObjectCount);
        Assert.Equal(0, _host.PendingCallbacks);
    }

    /// <summary>Answers from a pool thread once released, and remembers the server it was asked about.</summary>
    private sealed class GatedProbe : INetworkProbe
    {
        /// <summary>
        /// Continuations run asynchronously, so SetResult on the test's thread does not run the
        /// rest of the probe there. Otherwise the thread noted below could be the main one.
        /// </summary>
        public readonly TaskCompletionSource Gate = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public bool Answer;
        public Uri? Asked;
        public int ThreadId;

        public async Task<bool> ProbeAsync(Uri server, TimeSpan timeout)
        {
            Asked = server;
            await Gate.Task.ConfigureAwait(false);
            await Task.Yield();
            // Written before the task completes, so it is set by the time the host can post the
            // answer.
            ThreadId = Environment.CurrentManagedThreadId;
            return Answer;
        }
    }

    /// <summary>Notes the thread a callback arrives on.</summary>
    private sealed class NetStateSpy : Component
    {
        /// <summary>
        /// The callback is delivered by method name to the bridge's object, so the method must keep
        /// the name CallBackNetState and this component must sit on that object.
        /// </summary>
        public readonly List<(string State, int Thread)> Calls = new();
        public void CallBackNetState(string State) => Calls.Add((State, Environment.CurrentManagedThreadId));
    }

    [Theory]
    [InlineData(true, "1", 1)]
    [InlineData(false, "0", 0)]
    public void The_network_check_runs_off_the_main_thread_and_answers_on_it(bool up, string state, int net)
    {
        var probe = new GatedProbe { Answer = up };
        StartHost(probe: probe);
        var spy = _bridge.gameObject.AddComponent<NetStateSpy>();
        GameData.ServerHost = "http://127.0.0.1:5080/";
        // Starts at the opposite of the expected answer, so the final check passes only if the
        // callback changed it.
        GameData.NetAvailable = 1 - net;
        int main = Environment.CurrentManagedThreadId;

        _bridge.GetNetWorkState();
        probe.Gate.SetResult();
        // The answer comes from another thread in real time, so the test sleeps without stepping
        // the scene. The deadline keeps a lost answer from hanging the run.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (_host.PendingCallbacks == 0 && DateTime.UtcNow < deadline) Thread.Sleep(5);
        Assert.Equal(1 - net, GameData.NetAvailable); // nothing changes between frames
        _h.Tick();

        // Exactly one call with the right state, on the thread that steps the scene, although the
        // probe finished on another.
        Assert.Equal(new[] { (state, main) }, spy.Calls);
        Assert.NotEqual(main, probe.ThreadId);
        Assert.Equal(net, GameData.NetAvailable);
        Assert.Equal(new Uri("http://127.0.0.1:5080/"), probe.Asked);
    }

    [Fact]
    public void A_server_address_that_is_not_http_counts_as_no_network()
    {
        // The probe would answer yes and the network starts as available, so a 0 at the end can
        // only come from the address being refused before the probe is asked.
        var probe = new GatedProbe { Answer = true };
        StartHost(probe: probe);
        GameData.ServerHost = "file:///tmp/";
        GameData.NetAvailable = 1;
        _bridge.GetNetWorkState();
        _h.Tick();
        Assert.Null(probe.Asked);
        Assert.Equal(0, GameData.NetAvailable);
    }

    [Fact]
    public void Callbacks_wait_until_the_bridge_object_exists()
    {
        // Built by hand because StartHost would also make the bridge, which has to be missing
        // here.
        var host = _h.Create("DesktopHost").AddComponent<DesktopHost>();
        // An empty board in memory adds no best score callback, which keeps the count below at
        // two.
        host.Leaderboard = LocalLeaderboard.InMemory(_h.Log);
        host.Post("CallBackNetState", "1");
        _h.Frames(3);
        Assert.Equal(2, host.PendingCallbacks); // the net state and the start's gem offer
        // Creating the bridge object is enough for the waiting callbacks to go out on the next
        // frame; init is not called here.
        GameScene.AndroidBridge_link.Instantiate(null);
        _h.Tick();
        Assert.Equal(0, host.PendingCallbacks);
        Assert.Equal(1, GameData.NetAvailable);
        Assert.Equal(1, GameData.earn_gem);
    }
}
