using Quillex.Engine;

namespace Quillex.Game.Tests.Windows;

/// <summary>
/// The daily puzzle's online side as the player meets it: the settings' name field, typed in
/// through the text input, which takes only what the one name rule keeps; and the day's window,
/// its rows, its last 30 days and its online board, whose pages turn by keys and presses.
/// </summary>
[Collection("Game")]
public sealed class DailyOnlineTests : IDisposable
{
    private readonly WindowScene _s = new();

    public void Dispose() => _s.Dispose();

    private static readonly DateOnly Day = new(2024, 3, 15);

    private Setwins OpenSettings()
    {
        GameData.Phone_UUID = "7be7c0ffee";
        var w = _s.Create<Setwins>(WindowTemplates.Setwins_link);
        w.init();
        _s.H.Step(0.5f);
        return w;
    }

    private void Type(string text)
    {
        _s.H.Scene.Input.TypeText(text);
        _s.H.Tick();
    }

    private void Press(Key key)
    {
        _s.H.Scene.Input.KeyDown(key);
        _s.H.Tick();
    }

    public static TheoryData<string, string, string> Typed => new()
    {
        // typed ('\b' a Backspace), the name kept, what the field then reads
        { "Ann", "Ann", "Ann" },
        { "  Ann", "Ann", "Ann" },
        { "Ann ", "Ann", "Ann" },
        { "Ann  Bo", "Ann Bo", "Ann Bo" },
        { "Bob\b\bx", "Bx", "Bx" },
        { "<Zo>", "Zo", "Zo" },
        // Letters the lettering has no glyph for would show as "?": the field takes the ones it draws.
        { "Zoë 李K", "Zo K", "Zo K" },
        { "a\u200Bb\u0007c\u202E\n", "abc", "abc" },
        { "Seventeen chars17", "Seventeen chars1", "Seventeen chars1" },
        { "O'Neil-2 (ok)!", "O'Neil-2 (ok)!", "O'Neil-2 (ok)!" },
        { "\b\b", "", "Player 7be7" },
        { "Ann\b\b\b", "", "Player 7be7" },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void The_name_field_takes_only_what_the_name_rule_keeps_and_enter_keeps_it(string typed, string kept, string reads)
    {
        var w = OpenSettings();
        Assert.Equal("Player 7be7", w.Name!.Label!.text);
        Assert.Equal(NameEntry.Dim, w.Name.Label.color); // the default, dimmer than a name of one's own
        Assert.Equal(NameEntry.RestHint, w.Name.Hint!.text);

        _s.Tap(w.NameButton!);
        Assert.True(w.Name.Editing);
        Assert.Same(w.Name, _s.H.Scene.Input.TextOwner);
        Assert.Equal(NameEntry.TypingHint, w.Name.Hint.text);
        Type(typed);
        Assert.Equal(w.Name.Typed + NameEntry.Caret, w.Name.Label.text);
        Assert.Equal(NameEntry.TypingInk, w.Name.Label.color);
        Press(Key.Enter);

        Assert.False(w.Name.Editing);
        Assert.Null(_s.H.Scene.Input.TextOwner);
        Assert.Equal(kept, DailyOnline.StoredName);
        Assert.Equal(reads, w.Name.Label.text);
        Assert.Equal(kept.Length > 0 ? NameEntry.Ink : NameEntry.Dim, w.Name.Label.color);
        Assert.Equal(NameEntry.RestHint, w.Name.Hint.text);
        Assert.True(w.gameObject.activeInHierarchy, "Enter in the field closed the settings");
    }

    [Theory]
    [InlineData("")]
    [InlineData("WWWWWWWWWWWWWWWW")] // the widest name the rule keeps
    public void The_name_field_is_a_box_holding_the_name_inside_the_panel_s_well_clear_of_the_switches(string stored)
    {
        if (stored.Length > 0) Assert.True(DailyOnline.StoreName(stored, out _));
        var w = OpenSettings();
        var box = w.Name!.Box!;
        var label = w.Name.Label!;
        Assert.Equal(WindowTemplates.PanelPath + "name_box", box.sprite!.Texture.Path);
        float boxLeft = box.transform.position.X - box.Size.X * 0.5f, boxRight = box.transform.position.X + box.Size.X * 0.5f;
        float boxTop = box.transform.position.Y + box.Size.Y * 0.5f, boxBottom = box.transform.position.Y - box.Size.Y * 0.5f;

        // The name inside the box, clear of the pencil at its right end (the box's last 0.4 units).
        float width = label.font!.Measure(label.text) * label.lineHeight / label.font.LineHeight;
        var at = label.transform.position;
        Assert.True(at.X > boxLeft && at.X + width < boxRight - 0.4f, $"\"{label.text}\" ({at.X:0.00} .. {at.X + width:0.00}) outside the box ({boxLeft:0.00} .. {boxRight:0.00})");
        Assert.InRange(at.Y, boxBottom + label.lineHeight * 0.3f, boxTop - label.lineHeight * 0.3f);

        // The box in the well (its border 64 of the panel's 740 px over the panel's foot), with a margin.
        var panel = w.transform.Find("Panel")!.gameObject.GetComponent<SpriteRenderer>()!;
        float wellBottom = panel.transform.position.Y - panel.Size.Y * 0.5f + panel.Size.Y * 64f / 740f;
        Assert.True(boxBottom - wellBottom > 0.1f, $"box's foot at {boxBottom:0.00}, the well's at {wellBottom:0.00}");
        // Its caption and its press area under the SOUND switch's.
        var sound = w.SoundSelect!.GetComponent<SpriteRenderer>()!;
        float soundBottom = sound.transform.position.Y - sound.Size.Y * 0.5f;
        var caption = w.Name.transform.Find("NameCaption")!.gameObject.GetComponent<TextRenderer>()!;
        Assert.Equal("NAME", caption.text);
        Assert.True(caption.transform.position.Y + caption.lineHeight * 0.5f < soundBottom, "the caption runs into the SOUND switch");
        var hit = w.NameButton!.GetComponent<BoxCollider2D>()!;
        Assert.True(w.NameButton.transform.position.Y + hit.size.Y * 0.5f < soundBottom, "the name's press area reaches the SOUND switch");
    }

    [Fact]
    public void Escape_leaves_the_name_as_it_was_and_closing_the_window_keeps_what_was_typed()
    {
        Assert.True(DailyOnline.StoreName("Ann", out _));
        var w = OpenSettings();
        _s.Tap(w.NameButton!);
        Assert.Equal("Ann_", w.Name!.Label!.text);
        Type("ie");
        Press(Key.Escape);
        Assert.Equal("Ann", DailyOnline.StoredName);
        Assert.Equal("Ann", w.Name.Label.text);
        Assert.True(w.gameObject.activeInHierarchy, "Escape in the field closed the settings");

        _s.Tap(w.NameButton!);
        Type("\bd");
        _s.Tap(w.CloseBtn!);
        Assert.Equal("And", DailyOnline.StoredName);
        Assert.Null(_s.H.Scene.Input.TextOwner);
    }

    private DesktopHost Host()
    {
        var host = _s.H.Create("DesktopHost").AddComponent<DesktopHost>();
        _s.H.Tick();
        return host;
    }

    /// <summary>A day's board of <paramref name="entries"/> rows "P1".."Pn", scores 10000 down by 100.</summary>
    private static DailyStandings Board(int entries, DailyRow? own)
    {
        var s = new DailyStandings { Day = Day, Players = 52210, Own = own };
        for (int i = 1; i <= entries; i++) s.Top.Add(new DailyRow(i, "P" + i, 10000 - (i - 1) * 100));
        return s;
    }

    [Fact]
    public void The_days_window_shows_its_rows_the_last_30_days_and_the_board_a_page_at_a_time()
    {
        var host = Host();
        var results = new DailyResults();
        results.Add(Day, 900);
        results.Add(Day.AddDays(-1), 1200);
        results.Add(Day.AddDays(-2), 300);
        results.Add(Day.AddDays(-29), 600);
        results.Add(Day.AddDays(-30), 5000); // 31 days back: not in the row, nor in its scale
        results.SetPar(Day.AddDays(-1), 1000);
        results.SetPar(Day.AddDays(-2), 400);
        var view = HostDailyView.Create(host, Day, 900, 850, results, new DateTime(2024, 3, 15, 21, 30, 0, DateTimeKind.Utc), null);

        Assert.Equal(new[]
        {
            "Day: 2024-03-15",
            "Score: 900",
            "Par: 850  beaten!",
            "Best today: 900",
            "Streak: 3 / 3 days",
            "Next board in: 2:30",
            "Last 30 days: 4 days played, 2 beat the par (gold)",
        }, view.Lines);
        Assert.Equal(30, view.Days.Count);
        Assert.Equal((Day.AddDays(-29), 600, false), view.Days[0]);
        Assert.Equal((Day.AddDays(-2), 300, false), view.Days[27]);
        Assert.Equal((Day.AddDays(-1), 1200, true), view.Days[28]);
        Assert.Equal((Day, 900, true), view.Days[29]);
        Assert.Equal(26, view.Days.Count(d => d.Best == 0));
        // The tallest bar is the best of the 30 days, the day 31 back left out.
        var bars = Enumerable.Range(0, 30).Select(i => view.transform.Find("Day" + i)!.localScale.Y).ToArray();
        Assert.Equal(bars.Max(), bars[28]);
        Assert.Empty(view.OnlineLines);

        // The player far below the top: the own row says where, the list starts at the top.
        view.ShowOnline(Board(25, new DailyRow(3187, "Ann", 640)));
        Assert.Equal("you: 3187. Ann 640", view.OnlineLines[0]);
        Assert.Equal("1. P1 10000", view.OnlineLines[1]);
        Assert.Equal(26, view.OnlineLines.Count);
        Assert.Equal(0, view.FirstShown);
        var pages = new List<int>();
        foreach (var key in new[] { Key.Down, Key.Down, Key.Down, Key.Up, Key.Left })
        {
            bool given = false;
            view.Keys(k => k == key && !given && (given = true));
            pages.Add(view.FirstShown);
        }
        Assert.Equal(new[] { 9, 18, 18, 9, 0 }, pages);
        Assert.True(view.IsAlive(), "turning the board's pages closed the window");

        // In the top: the page that holds the player's row comes first.
        view.ShowOnline(Board(25, new DailyRow(12, "P12", 10000 - 11 * 100)));
        Assert.Equal(9, view.FirstShown);

        // The widest names a board can hold stay on the plate, the own line too.
        var wide = Board(9, new DailyRow(123456, "WWWWWWWWWWWWWWWW", 99999));
        for (int i = 0; i < wide.Top.Count; i++) wide.Top[i] = wide.Top[i] with { Name = "WWWWWWWWWWWWWWWW", Score = 99999 };
        view.ShowOnline(wide);
        AllOnThePlate(view);
    }

    /// <summary>Every line of the window lies inside the plate's width and clear of the others on its row, measured with its own font and height.</summary>
    private static void AllOnThePlate(HostDailyView view)
    {
        var texts = new List<TextRenderer>();
        view.gameObject.GetComponentsInChildren(texts);
        float half = HostPlateView.PanelWidth / 2f;
        var spans = new List<(float Y, float Left, float Right, string Text)>();
        foreach (var t in texts.Where(t => t.text.Length > 0))
        {
            float w = t.font!.Measure(t.text) * t.lineHeight / t.font.LineHeight;
            float x = t.transform.localPosition.X;
            var (left, right) = t.align switch
            {
                TextAlign.Left => (x, x + w),
                TextAlign.Right => (x - w, x),
                _ => (x - w / 2f, x + w / 2f),
            };
            Assert.True(left >= -half && right <= half, $"\"{t.text}\" runs off the plate ({left:0.00} .. {right:0.00})");
            foreach (var o in spans.Where(o => MathF.Abs(o.Y - t.transform.localPosition.Y) < 0.01f))
                Assert.True(right <= o.Left || left >= o.Right, $"\"{t.text}\" runs into \"{o.Text}\"");
            spans.Add((t.transform.localPosition.Y, left, right, t.text));
        }
    }

    [Theory]
    [InlineData("offline", 1, "you: Offline, 1 attempt goes out at the next start")]
    [InlineData("offline", 0, "you: Offline")]
    [InlineData("the board is not available", 2, "you: Board not available, 2 attempts go out at the next start")]
    public void Offline_the_days_window_says_so_and_what_waits(string problem, int waiting, string line)
    {
        var view = HostDailyView.Create(Host(), Day, 900, 0, new DailyResults(), new DateTime(2024, 3, 15, 10, 0, 0, DateTimeKind.Utc), null);
        Assert.Contains("Par: not found yet", view.Lines);
        view.ShowOnline(new DailyStandings { Day = Day, Problem = problem, Waiting = waiting });
        Assert.Equal(new[] { line }, view.OnlineLines);
        AllOnThePlate(view);
    }
}
