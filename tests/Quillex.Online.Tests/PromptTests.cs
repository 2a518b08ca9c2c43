/*
 * Drives a page's rating, thanks and recommendation popups through a PromptWorld. A test puts its
 * settings into the static GameData fields, asks the page for a popup, steps time until it has
 * grown in, taps a row's button and steps again until the exit is over; the page's Answers, the
 * stored preferences and the opened addresses then show the result. Because GameData is static,
 * the class joins the "Online" collection, whose tests xUnit does not run in parallel with each
 * other.
 */
using System.Numerics;
using Quillex.Engine;
using Quillex.Online.Tests.Support;

namespace Quillex.Online.Tests;

/// <summary>The rating, thanks and recommendation popups: when they open, how they are laid out, what each answer does.</summary>
[Collection("Online")]
public sealed class PromptTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with a new world; On
    /// may replace it, and Dispose ends whichever is current.
    /// </summary>
    private PromptWorld _p = new();

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// Swaps the world for one on the given platform. Call it before other setup: what was served
    /// to or created in the earlier world is gone with it.
    /// </summary>
    private PromptWorld On(int platform)
    {
        _p.Dispose();
        _p = new PromptWorld(platform);
        return _p;
    }

    private void Recommend(string app = "com.example.tui", string icon = "tui_a")
    {
        GameData.tujian_appId = app;
        GameData.tujian_icon = icon;
        _p.Serve(icon + ".png", TestPng.Make(24, 24));
    }

    /// <summary>
    /// Switches to iPhone and gives the prompt a rating page and a network. It replaces the world,
    /// so tests needing both call it ahead of Recommend, and a test that takes one condition away
    /// does so afterwards.
    /// </summary>
    private void Rateable()
    {
        On(GameConfig.IPHONE);
        GameData.RateAppId = "900016";
        GameData.NetAvailable = 1;
    }

    /// <summary>
    /// Throws where no popup is up, so a prompt that failed to open is reported as such and not as
    /// a null reference later on.
    /// </summary>
    private Popup Open => _p.Page.PopupObj.IsAlive() ? _p.Page.PopupObj! : throw new Xunit.Sdk.XunitException("no popup open");

    private bool IsOpen => _p.Page.PopupObj.IsAlive();

    /// <summary>
    /// Assert.IsType wants the exact type, so this checks a row's place in the stack as well as
    /// fetching it.
    /// </summary>
    private T Row<T>(int index) where T : PopupRow => Assert.IsType<T>(Open.ObjAry[index]);

    /// <summary>Waits for the popup to have grown in, then presses the row's button and waits for the exit.</summary>
    private void Answer(PopupButtonRow row)
    {
        _p.H.Step(0.45f);
        _p.Tap(row.ButtonBG!);
        _p.Step(0.5f);
    }

    /// <summary>
    /// Runs on the world's default platform with a rating page and the highest rate set, and tries
    /// both flags. The missing stamp shows that a refused prompt does not count as shown.
    /// </summary>
    [Fact]
    public void The_rating_prompt_never_opens_on_android_whatever_the_settings()
    {
        GameData.RateAppId = "900016";
        GameData.tuijian_Rate = 10;
        _p.Page.ShowPopUpRate(true);
        _p.Page.ShowPopUpRate(false);
        Assert.False(IsOpen);
        Assert.False(_p.W.Prefs.HasKey("LastPopRateTimes"));
    }

    /// <summary>
    /// Passing false makes opening depend on tuijian_Rate. Only 0 and 10 are tried, because there 0
    /// of 40 and 40 of 40 are certain; a rate between them would make the count a matter of chance.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, 40)]
    public void The_callers_chance_is_the_rate_in_ten(int rate, int expectedOpenings)
    {
        Recommend();
        GameData.tuijian_Rate = rate;
        int opened = 0;
        for (int i = 0; i < 40; i++)
        {
            _p.Page.showTuijianApp(false);
            if (IsOpen) opened++;
            // Clears the page by hand, without an answer, before the clock moves on by the full
            // interval; otherwise the popup still open or the stamp just written would refuse the
            // next round.
            if (IsOpen) { Open.Dispose(); _p.Page.PopupObj = null; }
            _p.H.Clock.Advance(TimeSpan.FromSeconds(PageInterface.PopTuiTime));
            _p.H.Tick();
        }
        Assert.Equal(expectedOpenings, opened);
    }

    [Fact]
    public void A_second_recommendation_within_the_interval_does_not_open_and_does_not_move_the_stamp()
    {
        Recommend();
        _p.Page.showTuijianApp(true);
        Assert.True(IsOpen);
        int stamp = _p.W.Prefs.GetInt("LastPopTuiTimes");
        Assert.Equal(publicMethods.GetTimes(), stamp);
        Answer(Row<winButtomButton>(3));
        Assert.False(IsOpen);

        // One second short of the interval is refused and the stamp stays; one second more opens
        // the popup. A refusal that moved the stamp would start the interval again and fail the
        // last assertion.
        _p.H.Clock.Advance(TimeSpan.FromSeconds(PageInterface.PopTuiTime - 1));
        _p.Page.showTuijianApp(true);
        Assert.False(IsOpen);
        Assert.Equal(stamp, _p.W.Prefs.GetInt("LastPopTuiTimes"));

        _p.H.Clock.Advance(TimeSpan.FromSeconds(1));
        _p.Page.showTuijianApp(true);
        Assert.True(IsOpen);
    }

    /// <summary>
    /// Each case takes away one of the three conditions and leaves the other two. The data gives
    /// the icon first, while Recommend takes the app first.
    /// </summary>
    [Theory]
    [InlineData("", "app", 1)]
    [InlineData("icon", "", 1)]
    [InlineData("icon", "app", 0)]
    public void The_recommendation_needs_a_picture_an_app_and_the_network(string icon, string app, int net)
    {
        Recommend(app, icon);
        GameData.NetAvailable = net;
        _p.Page.showTuijianApp(true);
        Assert.False(IsOpen);
        Assert.False(_p.W.Prefs.HasKey("LastPopTuiTimes"));
    }

    /// <summary>
    /// The stamp is preset to 5, so a gate that wrote the current time would show.
    /// </summary>
    [Fact]
    public void Without_a_rating_page_the_rate_gate_is_not_asked()
    {
        Rateable();
        GameData.RateAppId = "";
        _p.W.Prefs.SetInt("LastPopRateTimes", 5);
        _p.Page.ShowPopUpRate(true);
        Assert.False(IsOpen);
        Assert.Equal(5, _p.W.Prefs.GetInt("LastPopRateTimes"));
    }

    [Fact]
    public void Without_the_network_the_rating_prompt_does_not_open()
    {
        Rateable();
        GameData.NetAvailable = 0;
        _p.Page.ShowPopUpRate(true);
        Assert.False(IsOpen);
    }

    /// <summary>
    /// The page is moved off the origin before the popup opens, so a layout that ignored the page's
    /// position would fail.
    /// </summary>
    [Fact]
    public void The_rating_prompt_stacks_its_rows_and_raises_them_by_a_whole_unit()
    {
        Rateable();
        _p.Page.transform.position = new Vector3(0.5f, -0.25f, 0f);
        _p.Page.ShowPopUpRate(true);
        var popup = Open;
        _p.H.Step(0.45f); // grown in: the rows stand where they were put
        Assert.Equal(192f, popup.init_y);
        Assert.Equal(new[] { typeof(wintop), typeof(wintopMess), typeof(wincenterbutton), typeof(wincenterbutton), typeof(winButtomButton) },
            popup.ObjAry.Select(o => o.GetType()).ToArray());
        // Row tops: from the page's y, down by the heights so far, raised by ceil(0.96) = 1; 1.1 to the left.
        float[] tops = { 0f, 0.42f, 0.82f, 1.17f, 1.52f };
        // The title picture stands raised inside its place, in the plate's coloured band.
        float[] drops = { 0.28f - PopupTemplates.TitleLift, 0.26f, 0.175f, 0.175f, 0.2f };
        string[] pictures = { "images/popup/title_rating", "images/popup/msg_rating", "images/popup/btn_like", "images/popup/btn_dislike", "images/popup/btn_close" };
        // For i = 2 the row stands at x = 0.5 - 1.1 = -0.6 and y = -0.25 + 1 - 0.82 = -0.07, and
        // its picture at x = 0.5 and y = -0.07 - 0.175 = -0.245: rows are set to the left,
        // pictures on the page's centre line.
        for (int i = 0; i < tops.Length; i++)
        {
            var row = (PopupRow)popup.ObjAry[i];
            AssertNear(new Vector2(0.5f - 1.1f, -0.25f + 1f - tops[i]), PromptWorld.Flat(row.transform.position));
            var content = row.GetComponentInChildrenNamed(pictures[i]);
            AssertNear(new Vector2(0.5f, -0.25f + 1f - tops[i] - drops[i]), PromptWorld.Flat(content.transform.position));
        }
        Assert.Equal("like", Row<wincenterbutton>(2).ButtonName);
        Assert.Equal("nolike", Row<wincenterbutton>(3).ButtonName);
        Assert.Equal("close", Row<winButtomButton>(4).ButtonName);
        Assert.Same(popup, Row<wincenterbutton>(2).Popup_Root);
        Assert.Same(_p.Page, popup.Game);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// By the ratio that turns 192 into 0.96, 197 gives 0.985 and 122 gives 0.61, and each rounds
    /// up to 1. The page is not moved here, so the first row is at (-1.1, 1).
    /// </summary>
    [Theory]
    [InlineData("rating", 192f)]
    [InlineData("recommendation", 197f)]
    [InlineData("thanks", 122f)]
    public void Every_popup_is_raised_by_one_unit(string which, float height)
    {
        if (which == "rating") Rateable();
        Recommend();
        if (which == "rating") _p.Page.ShowPopUpRate(true);
        else if (which == "recommendation") _p.Page.showTuijianApp(true);
        else _p.Page.ShowThanksPop();
        _p.H.Step(0.45f);
        Assert.Equal(height, Open.init_y);
        AssertNear(new Vector2(-1.1f, 1f), PromptWorld.Flat(((PopupRow)Open.ObjAry[0]).transform.position));
    }

    /// <summary>A picture's rectangle in world units (centre pivot, the object's scale).</summary>
    private static (float L, float R, float B, float T) Box(SpriteRenderer sr)
    {
        var p = sr.transform.position;
        var s = sr.transform.lossyScale;
        // Half sizes take the absolute scale, since a mirrored picture has a negative one and
        // would swap its edges. The caller must have ruled out a null sprite.
        float hw = sr.sprite!.WorldWidth * MathF.Abs(s.X) / 2f, hh = sr.sprite.WorldHeight * MathF.Abs(s.Y) / 2f;
        return (p.X - hw, p.X + hw, p.Y - hh, p.Y + hh);
    }

    /// <summary>
    /// A row's box is the union of its pictures' boxes, measured after the popup has grown in.
    /// Comparing each row with the one before it is enough because ObjAry runs from top to bottom;
    /// the 0.001 allows for rounding where edges touch.
    /// </summary>
    [Theory]
    [InlineData("rating")]
    [InlineData("recommendation")]
    [InlineData("thanks")]
    public void Every_row_lies_on_the_panel_and_no_two_rows_overlap(string which)
    {
        if (which == "rating") Rateable();
        Recommend();
        if (which == "rating") _p.Page.ShowPopUpRate(true);
        else if (which == "recommendation") _p.Page.showTuijianApp(true);
        else _p.Page.ShowThanksPop();
        _p.Step(0.5f);

        var panel = Box(Open.Panel!);
        var rows = Open.ObjAry.Cast<PopupRow>().Select(r =>
        {
            var all = new List<SpriteRenderer>();
            r.gameObject.GetComponentsInChildren(all);
            var boxes = all.Where(sr => sr.sprite != null).Select(Box).ToList();
            Assert.NotEmpty(boxes);
            return (L: boxes.Min(b => b.L), R: boxes.Max(b => b.R), B: boxes.Min(b => b.B), T: boxes.Max(b => b.T));
        }).ToList();
        foreach (var r in rows)
            Assert.True(r.L >= panel.L && r.R <= panel.R && r.B >= panel.B && r.T <= panel.T, $"{r} is off the panel {panel}");
        for (int i = 1; i < rows.Count; i++)
            Assert.True(rows[i].T <= rows[i - 1].B + 1e-3f, $"row {i} {rows[i]} runs into row {i - 1} {rows[i - 1]}");
    }

    [Theory]
    [InlineData("rating")]
    [InlineData("recommendation")]
    [InlineData("thanks")]
    public void Once_grown_in_a_popup_veils_the_whole_page_and_its_buttons_keep_their_proportions(string which)
    {
        if (which == "rating") Rateable();
        Recommend();
        if (which == "rating") _p.Page.ShowPopUpRate(true);
        else if (which == "recommendation") _p.Page.showTuijianApp(true);
        else _p.Page.ShowThanksPop();
        _p.Step(0.5f);

        var veil = Open.gameObject.transform.Find("Dimmer")!.gameObject.GetComponent<SpriteRenderer>()!;
        Assert.True(veil.enabled);
        Assert.Equal(1f, veil.color.a, 3);
        var v = Box(veil);
        // The page spans -2.4 to 2.4 across and -4 to 4 in height; the veil may reach past these
        // edges but not stop short.
        Assert.True(v.L <= -2.4f && v.R >= 2.4f && v.B <= -4f && v.T >= 4f, $"the veil {v} leaves part of the page bare");
        Assert.True(PopupTemplates.DimmerOrder < PopupTemplates.PanelOrder);

        foreach (var row in Open.ObjAry.OfType<PopupButtonRow>())
        {
            var body = row.ButtonBG!.gameObject.GetComponent<SpriteRenderer>()!;
            var all = new List<SpriteRenderer>();
            row.gameObject.GetComponentsInChildren(all);
            // Exactly one picture besides the button's own is expected, its label. Equal scale
            // across and down means neither is stretched, and the absolute value lets a mirrored
            // one pass.
            var label = Assert.Single(all, sr => sr != body && sr.sprite != null);
            foreach (var sr in new[] { body, label })
                Assert.Equal(MathF.Abs(sr.transform.lossyScale.X), MathF.Abs(sr.transform.lossyScale.Y), 3);
            var b = Box(body);
            var l = Box(label);
            Assert.True(l.L >= b.L && l.R <= b.R && l.B >= b.B - 1e-3f && l.T <= b.T + 1e-3f, $"the label {l} spills off its button {b}");
        }
    }

    /// <summary>
    /// The page hears the answer after the exit and then puts the thanks popup in the first one's
    /// place, so Open means a different popup from there on. Rated is checked in memory and in the
    /// preferences, since later runs read it from there.
    /// </summary>
    [Fact]
    public void Disliking_stores_the_answer_and_brings_the_thanks_popup_whose_close_just_closes()
    {
        Rateable();
        _p.Page.ShowPopUpRate(true);
        var first = Open;
        _p.H.Step(0.5f);
        Answer(Row<wincenterbutton>(3));
        Assert.Equal(new[] { "nolike" }, _p.Page.Answers);
        Assert.False(first.IsAlive());
        Assert.Equal(1, GameData.Rated);
        Assert.Equal(1, _p.W.Prefs.GetInt("Rated"));
        Assert.Equal(new[] { typeof(wintop), typeof(wintopMess), typeof(winButtomButton) }, Open.ObjAry.Select(o => o.GetType()).ToArray());

        _p.H.Step(0.5f);
        Answer(Row<winButtomButton>(2));
        Assert.False(IsOpen);
        Assert.Equal(new[] { "nolike", "close" }, _p.Page.Answers);
        // Rated: no rating prompt any more.
        _p.H.Clock.Advance(TimeSpan.FromDays(2));
        _p.Page.ShowPopUpRate(true);
        Assert.False(IsOpen);
    }

    [Fact]
    public void Liking_stores_the_answer_and_closes()
    {
        Rateable();
        _p.Page.ShowPopUpRate(true);
        _p.H.Step(0.5f);
        Answer(Row<wincenterbutton>(2));
        Assert.Equal(new[] { "like" }, _p.Page.Answers);
        Assert.False(IsOpen);
        Assert.Equal(1, _p.W.Prefs.GetInt("Rated"));
    }

    /// <summary>
    /// Answers is still empty right after the tap, because the page is told only when the exit has
    /// finished. One bubble and one answer at the end show that neither later attempt got through.
    /// </summary>
    [Fact]
    public void A_press_plays_the_bubble_and_shrinks_the_popup_before_the_page_hears_the_answer_once()
    {
        Recommend();
        _p.Page.showTuijianApp(true);
        var popup = Open;
        _p.H.Step(0.5f);
        var close = Row<winButtomButton>(3);
        var view = Row<wincenterbutton>(2);
        _p.Tap(close.ButtonBG!);
        Assert.Equal(new[] { 1f }, _p.Bubbles());
        // During the exit a second answer is refused, by touch or otherwise.
        _p.Tap(view.ButtonBG!);
        // Calls the handler directly, past the touch handling, so the refusal cannot rest on the
        // tap being ignored.
        view.ButtonHandle();
        Assert.Empty(_p.Page.Answers);
        _p.H.Step(0.45f);
        Assert.Equal(new[] { "close" }, _p.Page.Answers);
        Assert.False(popup.IsAlive());
        Assert.Equal(new[] { 1f }, _p.Bubbles());
        Assert.Equal(0, _p.W.Prefs.GetInt("com.example.tui_tui"));
    }

    /// <summary>
    /// The first opening fetches the icon once and writes it to the cache directory. The second
    /// shows a picture while the request count stays at 1, so it came from what was kept.
    /// </summary>
    [Fact]
    public void The_picture_row_shows_the_recommended_apps_icon_and_keeps_it_for_next_time()
    {
        Recommend();
        _p.Page.showTuijianApp(true);
        _p.Step(0.2f);
        var row = Row<winImageload>(1);
        var sr = row.Images!.GetComponent<SpriteRenderer>()!;
        Assert.Equal("PopWin1", sr.sortingLayerName);
        Assert.Equal(1, sr.sortingOrder);
        Assert.Equal((24, 24), (sr.sprite!.Texture.Width, sr.sprite.Texture.Height));
        Assert.Equal(OnlineWorld.Host + "images/icon/tui_a.png", _p.Net.Calls.Single().Url.OriginalString);
        Assert.True(File.Exists(Path.Combine(_p.W.CacheDirectory, "tui_a.png")));
        Assert.Null(row.Popup_Root);

        Open.Dispose();
        _p.Page.PopupObj = null;
        _p.H.Clock.Advance(TimeSpan.FromSeconds(PageInterface.PopTuiTime));
        _p.Page.showTuijianApp(true);
        _p.Step(0.2f);
        Assert.NotNull(Row<winImageload>(1).Images!.GetComponent<SpriteRenderer>()!.sprite);
        Assert.Equal(1, _p.PictureRequests);
    }

    /// <summary>
    /// The fields are set directly because Recommend would serve the picture. The plain name is
    /// asked for once and not found; the two with path separators cause no request. In no case does
    /// a file appear in the cache, or anything beside Resources in the data directory.
    /// </summary>
    [Theory]
    [InlineData("missing_icon")]
    [InlineData("../../outside")]
    [InlineData("sub/dir")]
    public void A_picture_that_does_not_come_leaves_the_row_empty_and_the_popup_working(string icon)
    {
        GameData.tujian_appId = "com.example.tui";
        GameData.tujian_icon = icon;
        _p.Page.showTuijianApp(true);
        _p.Step(0.5f);
        Assert.Null(Row<winImageload>(1).Images!.GetComponent<SpriteRenderer>()!.sprite);
        Answer(Row<winButtomButton>(3));
        Assert.Equal(new[] { "close" }, _p.Page.Answers);
        Assert.Equal(icon == "missing_icon" ? 1 : 0, _p.PictureRequests);
        Assert.Empty(Directory.Exists(_p.W.CacheDirectory) ? Directory.GetFiles(_p.W.CacheDirectory) : []);
        Assert.Equal(new[] { "Resources" }, Directory.GetFileSystemEntries(_p.W.DataDirectory).Select(Path.GetFileName).ToArray());
    }

    [Fact]
    public void From_the_keyboard_enter_and_escape_close_the_recommendation_and_the_offer_is_a_tab_away()
    {
        Recommend();
        _p.H.Create("Keys").AddComponent<FocusNavigator>();
        void Key(Key k)
        {
            _p.H.Scene.Input.KeyDown(k);
            _p.H.Tick();
            _p.H.Tick();
        }
        _p.Page.showTuijianApp(true);
        _p.Step(0.5f);
        var close = Row<winButtomButton>(3).ButtonBG;
        Assert.Same(close, Open.DefaultButton);
        Assert.Same(close, Open.BackButton);
        // Enter on a prompt not yet read closes it: no page opens.
        Key(Quillex.Engine.Input.Key.Enter);
        _p.Step(0.5f);
        Assert.Equal(new[] { "close" }, _p.Page.Answers);
        Assert.Empty(_p.Opener.Urls);

        _p.H.Clock.Advance(TimeSpan.FromSeconds(PageInterface.PopTuiTime));
        _p.Page.showTuijianApp(true);
        _p.Step(0.5f);
        Assert.True(IsOpen);
        // The popup is new, so focus starts again on its default button, the close row at index 3;
        // the offer at index 2 lies above it.
        Key(Quillex.Engine.Input.Key.Up); // from the close row up to the offer
        Key(Quillex.Engine.Input.Key.Enter);
        _p.Step(0.5f);
        Assert.Equal(new[] { "close", "view" }, _p.Page.Answers);
        Assert.Single(_p.Opener.Urls);
    }

    [Fact]
    public void Viewing_opens_the_store_page_once_and_the_app_is_not_recommended_again()
    {
        Recommend();
        Assert.True(PopupPrompts.enableTuijian());
        _p.Page.showTuijianApp(true);
        _p.H.Step(0.5f);
        Answer(Row<wincenterbutton>(2));
        Assert.Equal(new[] { "view" }, _p.Page.Answers);
        Assert.Equal(1, _p.W.Prefs.GetInt("com.example.tui_tui"));
        Assert.Equal(new[] { "https://www.qorvworks.com/apps/?id=com.example.tui" }, _p.Opener.Urls);
        Assert.False(PopupPrompts.enableTuijian());

        _p.H.Clock.Advance(TimeSpan.FromDays(3));
        _p.Page.showTuijianApp(true);
        Assert.False(IsOpen);

        // The configuration names another app: it is recommended.
        OnlineExchanges.SaveKeyValue("TuiAppId", null, System.Text.Json.JsonDocument.Parse("{\"TuiAppId\":\"com.example.other\"}").RootElement);
        // The mark is stored under the app's id plus "_tui", so the one left by com.example.tui
        // does not hold back another id.
        Assert.True(PopupPrompts.enableTuijian());
        _p.Page.showTuijianApp(true);
        Assert.True(IsOpen);
    }

    /// <summary>
    /// The id becomes one escaped query value: "y=1&amp;z=2" turns into "y%3D1%26z%3D2", so it can
    /// neither add a parameter nor change the host or path.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("http://elsewhere.example/x?y=1&z=2")]
    [InlineData("id with spaces/../..")]
    public void A_hostile_app_id_only_ever_opens_the_store_page_with_the_id_encoded(string app)
    {
        Recommend(app);
        _p.Page.showTuijianApp(true);
        _p.H.Step(0.5f);
        Answer(Row<wincenterbutton>(2));
        var url = Assert.Single(_p.Opener.Urls);
        Assert.StartsWith("https://www.qorvworks.com/apps/?id=", url);
        Assert.Equal("https://www.qorvworks.com/apps/?id=" + Uri.EscapeDataString(app), url);
        Assert.True(HostSettings.IsWebAddress(url));
    }

    /// <summary>
    /// The clock moves on a day so that the open popup, not a recent stamp, is what refuses the
    /// next one. Counting the children also finds a popup that was created without being stored in
    /// PopupObj.
    /// </summary>
    [Fact]
    public void A_page_with_a_popup_open_opens_no_second_one()
    {
        Recommend();
        _p.Page.showTuijianApp(true);
        var first = Open;
        _p.H.Clock.Advance(TimeSpan.FromDays(1));
        _p.Page.showTuijianApp(true);
        _p.Page.ShowThanksPop();
        Assert.Same(first, Open);
        Assert.Single(_p.Page.transform.gameObject.Children(), c => c.GetComponent<Popup>() != null);
    }

    /// <summary>
    /// The bridge is recognised by its log line, and the test turns on IsDebug before looking for
    /// it. The app is marked as viewed here too, though no address is opened.
    /// </summary>
    [Fact]
    public void On_iphone_viewing_goes_through_the_iphone_bridge_and_opens_no_page()
    {
        On(GameConfig.IPHONE);
        Recommend();
        GameData.IsDebug = true;
        _p.Page.showTuijianApp(true);
        _p.H.Step(0.5f);
        Answer(Row<wincenterbutton>(2));
        Assert.Contains(_p.H.Lines.Lines, l => l.Line == "OpenAppleAppPage===com.example.tui");
        Assert.Empty(_p.Opener.Urls);
        Assert.Equal(1, _p.W.Prefs.GetInt("com.example.tui_tui"));
    }
}

internal static class SceneObjectLookups
{
    /// <summary>
    /// Yields direct children only, and lazily, so the hierarchy must not change during the loop.
    /// </summary>
    public static IEnumerable<GameObject> Children(this GameObject obj)
    {
        for (int i = 0; i < obj.transform.childCount; i++) yield return obj.transform.GetChild(i).gameObject;
    }

    /// <summary>The child whose picture is the given resource.</summary>
    public static SpriteRenderer GetComponentInChildrenNamed(this Component row, string picture)
    {
        // Inactive objects count, and those with a GameButton are left out, so a button's label is
        // found and not its body. Single throws when no picture or more than one matches.
        var all = new List<SpriteRenderer>();
        row.gameObject.GetComponentsInChildren(all, includeInactive: true);
        return all.Single(sr => sr.sprite?.Texture.Path == picture && sr.GetComponent<GameButton>() == null);
    }
}
