/*
 * Measures the board page as DesignRect boxes in 480x800 design pixels, with y growing downward,
 * and checks them with Contains and Overlaps. Fixed page parts are looked up by name, while
 * badges, banners and the bonus figure are instantiated under the page from their templates and
 * measured as the union of what they draw. State that affects a measurement, such as a number, an
 * active flag or a finished animation, has to be set before the box is taken. Boxes that only
 * share an edge pass both checks, because Overlaps compares strictly and Contains does not.
 */
using Quillex.Engine;
using Quillex.Game.Tests.Board;

namespace Quillex.Game.Tests.Layout;

/// <summary>
/// The board page as a player sees it: the head of the page (plates, words, buttons) keeps its
/// parts apart and on the design area, numbers stay on their plates at their longest, the
/// selection readout covers nothing at its fixed place, and the badges and banners that can
/// show at the same moment do not cover each other.
/// </summary>
[Collection("Game")]
public sealed class BoardLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own page
    /// and may change it freely; Dispose tears it down.
    /// </summary>
    private readonly BoardFixture _b = new(BoardFixture.NoGroup);

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// A missing object and an object without a SpriteRenderer both end in the same exception,
    /// which carries the name, so a renamed part fails with a readable message.
    /// </summary>
    private SpriteRenderer Part(string name) =>
        _b.Page.transform.Find(name)?.gameObject.GetComponent<SpriteRenderer>()
        ?? throw new InvalidOperationException("no page part " + name);

    /// <summary>
    /// DesignRect.Of looks at neither the active flag nor the opacity, so this measures hidden
    /// parts as well; a renderer without a picture throws.
    /// </summary>
    private DesignRect RectOf(string name) => DesignRect.Of(Part(name));

    /// <summary>The head of the page: what the player reads and presses above the board.</summary>
    private static readonly string[] Head =
    {
        "ScoreLabel", "ScorePlate", "LevelPlate", "LevelLabel", "TargetPlate", "TargetLabel",
        "BestPlate", "BestLabel", "GemPlate", "GemIcon", "PauseButtom", "FrushButtom",
        "ToolHumber", "ToolColorPan", "ShopButtom",
    };

    /// <summary>Parts drawn on a plate on purpose: the gem icon, and the shop button as the gem plate's badge.</summary>
    private static bool OnPurpose(string a, string b) =>
        (a, b) is ("GemIcon", "GemPlate") or ("GemPlate", "GemIcon") or ("ShopButtom", "GemPlate") or ("GemPlate", "ShopButtom");

    /// <summary>
    /// The 15 names make 105 unordered pairs. OnPurpose lets two of them through, gem icon on gem
    /// plate and shop button on gem plate, and the other 103 must not overlap.
    /// </summary>
    [Fact]
    public void The_parts_of_the_head_keep_apart_and_stay_on_the_design_area()
    {
        _b.Page.ShopButtom!.gameObject.SetActive(true); // hidden while gem earning is off; laid out all the same
        // Each part is measured once and reused for all pairs. ToDictionary throws on a repeated
        // key, so a name may stand in Head only once.
        var rects = Head.ToDictionary(n => n, RectOf);
        foreach (var (name, rect) in rects)
            Assert.True(DesignRect.Screen.Contains(rect), $"{name} {rect} leaves the design area");
        // The inner index starts at i + 1, so a pair is not tested twice and a part is not
        // compared with itself, which would always count as an overlap.
        for (int i = 0; i < Head.Length; i++)
            for (int j = i + 1; j < Head.Length; j++)
            {
                string a = Head[i], b = Head[j];
                if (OnPurpose(a, b)) continue;
                Assert.False(rects[a].Overlaps(rects[b]), $"{a} {rects[a]} overlaps {b} {rects[b]}");
            }
    }

    [Theory]
    [InlineData("LevelLabel", "LevelPlate")]
    [InlineData("TargetLabel", "TargetPlate")]
    [InlineData("BestLabel", "BestPlate")]
    [InlineData("ScoreLabel", "ScorePlate")]
    public void A_plate_s_word_stands_above_the_plate_over_its_middle(string label, string plate)
    {
        var l = RectOf(label);
        var p = RectOf(plate);
        // With y growing downward, "above" means that the label's bottom is not greater than the
        // plate's top; touching is allowed.
        Assert.True(l.Bottom <= p.Top, $"{label} {l} reaches into {plate} {p}");
        // Both centres are rounded to one decimal before they are compared, so they have to agree
        // to about a tenth of a pixel.
        Assert.Equal((p.Left + p.Right) / 2f, (l.Left + l.Right) / 2f, 1);
    }

    [Fact]
    public void The_board_panel_lies_whole_on_the_design_area_under_every_piece_with_the_cells_where_the_rules_put_them()
    {
        var panel = RectOf("BoardPanel");
        // Within a hundredth of a pixel (float rounding of world units); today's panel stood 10 px out a side.
        var screen = new DesignRect(-0.01f, -0.01f, 480.01f, 800.01f);
        // Together with the width of 480 and the bottom of 800 checked next, this pins the panel
        // to the full width and the lower edge of the design area; only its top is left free.
        Assert.True(screen.Contains(panel), $"the panel {panel} leaves the design area");
        Assert.Equal(480f, panel.Width, 1);
        Assert.Equal(800f, panel.Bottom, 1);
        for (int row = 0; row < 9; row++)
            for (int col = 0; col < 9; col++)
            {
                // The null-forgiving access relies on the fixture filling all 81 cells; an empty
                // cell would stop the test with a null reference.
                var body = _b.At(row, col)!.bg!.GetComponent<SpriteRenderer>()!;
                var rect = DesignRect.Of(body);
                Assert.True(panel.Contains(rect), $"piece {row}_{col} {rect} is off the panel {panel}");
            }
        // The rules' grid is as it was: cell 0_0 at (28, 347), a pitch of 53.
        Assert.Equal((28f, 347f, 53f), (GameConfig.xOff, GameConfig.yOff, GameConfig.gemWidth));
        // CellWorld answers in world units of 100 design pixels, so the pitch of 53 is 0.53 and
        // eight steps make 4.24. The y difference is negative because world y grows upward while
        // row numbers grow downward.
        var first = Candy.CellWorld(0, 0);
        var last = Candy.CellWorld(8, 8);
        Assert.Equal(0.53f * 8f, last.X - first.X, 3);
        Assert.Equal(-0.53f * 8f, last.Y - first.Y, 3);
    }

    [Fact]
    public void Pieces_of_a_full_board_stay_on_the_design_area()
    {
        // Drawn yields only enabled, active renderers that have a picture and some opacity, and
        // the layer name then narrows these to the pieces.
        foreach (var r in DesignRect.Drawn(_b.Page.gameObject))
            if (r.sortingLayerName == "Candy")
                Assert.True(DesignRect.Screen.Contains(DesignRect.Of(r)), $"{r.gameObject.name} {DesignRect.Of(r)} leaves the design area");
    }

    private void AssertDigitsOn(GameScoreScript display, DesignRect plate, string what)
    {
        var digits = DesignRect.Drawn(display.gameObject).ToList();
        // Without this check a display that draws nothing would pass, because the loop below would
        // have no digit to test.
        Assert.NotEmpty(digits);
        foreach (var d in digits)
            Assert.True(plate.Contains(DesignRect.Of(d)), $"{what}: a digit {DesignRect.Of(d)} leaves its plate {plate}");
    }

    /// <summary>
    /// Each value is all nines, the largest number of its digit count, so the row uses as many
    /// digits as it tests for: three for the level, seven for the score.
    /// </summary>
    [Theory]
    [InlineData("LevelScript", "LevelPlate", 999)]
    [InlineData("TargetScoreScript", "TargetPlate", 99999)]
    [InlineData("HighScoreScript", "BestPlate", 99999)]
    [InlineData("CurrentScoreScript", "ScorePlate", 9999999)]
    [InlineData("GemNum", "GemPlate", 99)]
    public void The_longest_numbers_stay_on_their_plates(string displayName, string plate, int value)
    {
        var display = _b.Page.transform.Find(displayName)!.gameObject.GetComponent<GameScoreScript>()!;
        // The number must be set before measuring, since it decides which digit objects are active
        // and so which ones Drawn returns.
        display.setNumber(value);
        AssertDigitsOn(display, RectOf(plate), displayName);
    }

    [Fact]
    public void The_gem_count_stays_clear_of_the_gem_icon_and_the_shop_badge()
    {
        _b.Page.ShopButtom!.gameObject.SetActive(true);
        _b.Page.GemNum!.setNumber(99);
        // Each digit is compared on its own and not as one joined box, so a failure names the box
        // of the digit that is in the way.
        foreach (var d in DesignRect.Drawn(_b.Page.GemNum.gameObject))
        {
            var r = DesignRect.Of(d);
            Assert.False(r.Overlaps(RectOf("GemIcon")), $"a gem digit {r} is under the gem icon");
            Assert.False(r.Overlaps(RectOf("ShopButtom")), $"a gem digit {r} is under the shop button");
        }
    }

    /// <summary>
    /// Starts the readout and runs the scene before measuring, because the plate's box follows its
    /// scale in the world. The tip is returned too, so that callers can reach its two number
    /// displays.
    /// </summary>
    private (SelectTip Tip, DesignRect Plate) ShowReadout(int count, int points)
    {
        var tip = _b.Page.SelectTipObj!;
        tip.ShowIn(count, points);
        _b.Run(0.6f); // in-animation over, waiting to leave
        var plate = DesignRect.Of(tip.transform.Find("Plate")!.gameObject.GetComponent<SpriteRenderer>()!);
        return (tip, plate);
    }

    [Fact]
    public void The_selection_readout_covers_nothing_of_the_page_head()
    {
        _b.Page.ShopButtom!.gameObject.SetActive(true);
        var (tip, plate) = ShowReadout(13, 845);
        // A scale of 1 proves the in-animation is over; a plate still growing would measure too
        // small and hide an overlap.
        Assert.Equal(1f, tip.transform.localScale.X, 3);
        foreach (var r in DesignRect.Drawn(_b.Page.gameObject))
        {
            // Only the "UI" layer counts here, so the pieces on the "Candy" layer may lie under
            // the readout.
            if (r.sortingLayerName != "UI") continue;
            var rect = DesignRect.Of(r);
            Assert.False(plate.Overlaps(rect), $"the readout {plate} covers {r.gameObject.name} {rect}");
        }
    }

    [Theory]
    [InlineData(2, 20)]
    [InlineData(81, 9680)] // two-digit counts and four-digit points: groups of up to 44 pieces
    public void The_readout_keeps_the_count_left_of_its_piece_icon_and_the_points_right_of_its_divider(int count, int points)
    {
        var (tip, plate) = ShowReadout(count, points);
        // The plate's middle stands for the divider. The points must start at or right of it, and
        // the count must end at least 25 pixels left of it, which leaves room for the piece icon.
        float middle = (plate.Left + plate.Right) / 2f;
        AssertDigitsOn(tip.SelectNum!, plate, "count");
        AssertDigitsOn(tip.SelectScore!, plate, "points");
        foreach (var d in DesignRect.Drawn(tip.SelectNum!.gameObject))
            Assert.True(DesignRect.Of(d).Right <= middle - 25f, $"a count digit {DesignRect.Of(d)} reaches the piece icon");
        foreach (var d in DesignRect.Drawn(tip.SelectScore!.gameObject))
            Assert.True(DesignRect.Of(d).Left >= middle, $"a points digit {DesignRect.Of(d)} crosses the divider");
    }

    // ---- what can be on screen at the same moment ----

    private DesignRect Instantiated(Template template, Action<GameObject>? arrange = null)
    {
        // The new object stays on the page, but Around measures only its own subtree, so several
        // can be made in one test. The arrange step runs first so that moved positions, added
        // children and set digits are part of the box.
        var obj = template.Instantiate(_b.Page.transform);
        arrange?.Invoke(obj);
        return DesignRect.Around(obj);
    }

    /// <summary>The level-passed badge where it drops in, at full size: design (240, 400).</summary>
    private DesignRect PassedBadge() => Instantiated(FxBanners.PassTip_link, o =>
        o.transform.position = new System.Numerics.Vector3(0f, 0f, 0f));

    /// <summary>
    /// The text chosen by kind becomes a child of the banner, so the box covers banner and text
    /// together.
    /// </summary>
    private DesignRect Praise(int kind) => Instantiated(FxBanners.EffectTip_link, o => FxBanners.EffectTxt[kind].Instantiate(o.transform));

    private DesignRect BonusFigure() => Instantiated(FxScores.BonusScore_link, o =>
    {
        // The digits get init before setNumber, and the figure is then measured with four digits.
        var digits = o.GetComponent<BonusScoreScript>()!.ScoreScript!;
        digits.init();
        digits.setNumber(2000);
    });

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_praise_banner_keeps_clear_of_the_level_passed_badge_and_the_new_record_badge(int kind)
    {
        var praise = Praise(kind);
        Assert.True(DesignRect.Screen.Contains(praise), $"praise {kind} {praise} leaves the design area");
        Assert.False(praise.Overlaps(PassedBadge()), $"praise {kind} {praise} covers the level-passed badge {PassedBadge()}");
        var record = Instantiated(BoardTemplates.Record_link);
        Assert.False(praise.Overlaps(record), $"praise {kind} {praise} covers the new-record badge {record}");
    }

    [Fact]
    public void The_bonus_figure_keeps_clear_of_the_badges_that_can_show_while_the_bonus_is_paid()
    {
        // All three boxes are compared pairwise, since the bonus figure and both badges may be up
        // together.
        var bonus = BonusFigure();
        var passed = PassedBadge();
        var record = Instantiated(BoardTemplates.Record_link);
        Assert.False(bonus.Overlaps(passed), $"the bonus figure {bonus} meets the level-passed badge {passed}");
        Assert.False(bonus.Overlaps(record), $"the bonus figure {bonus} meets the new-record badge {record}");
        Assert.False(passed.Overlaps(record), $"the level-passed badge {passed} meets the new-record badge {record}");
    }

    [Fact]
    public void The_new_record_badge_and_the_level_tip_keep_clear_of_the_prop_buttons()
    {
        var record = Instantiated(BoardTemplates.Record_link);
        var tip = Instantiated(WindowTips.LevelTip_link);
        // Both boxes go into the message because the single check covers the two and would not
        // tell which one left the area.
        Assert.True(DesignRect.Screen.Contains(record) && DesignRect.Screen.Contains(tip), $"{record} {tip}");
        foreach (var button in new[] { "FrushButtom", "ToolHumber", "ToolColorPan" })
        {
            Assert.False(record.Overlaps(RectOf(button)), $"the new-record badge {record} covers {button}");
            Assert.False(tip.Overlaps(RectOf(button)), $"the level tip {tip} covers {button}");
        }
    }
}
