/*
 * Tests the promotion icon from its hidden start to the press that retires it. Promote names the
 * app and the picture in GameData and has the test world serve the picture; Load calls Init and
 * lets the request finish. ShowFlowAds displays the icon only once the picture is loaded and may
 * otherwise start the load, so a first show can have no visible effect. Loading and showing need
 * an app, a picture name, the network and no stored mark of an earlier press.
 */
using System.Numerics;
using Quillex.Engine;
using Quillex.Online.Tests.Support;

namespace Quillex.Online.Tests;

/// <summary>The floating promotion icon: loading, showing and hiding at the pages' places, the press, and its failures.</summary>
[Collection("Online")]
public sealed class FlowAdsTests : IDisposable
{
    private readonly PromptWorld _p = new();
    private readonly FlowAds _ads;

    public FlowAdsTests()
    {
        _ads = FlowAdsTemplates.Create(_p.H.Scene, _p.Control);
        _p.H.Tick();
    }

    public void Dispose() => _p.Dispose();

    /// <summary>
    /// Both names live in statics, so this has to run before Init or CanShow reads them.
    /// </summary>
    private void Promote(string app = "com.example.flow", string icon = "flow_a")
    {
        GameData.flowtui_appleId = app;
        GameData.flowtujian_icon = icon;
        _p.Serve(icon + ".png", TestPng.Make(30, 20));
    }

    private GameObject Image => _ads.Image!;

    private void Load()
    {
        _ads.Init();
        _p.Step(0.1f);
        Assert.True(_ads.loadAds);
    }

    [Fact]
    public void It_starts_hidden_and_a_load_puts_the_picture_on_its_layer_with_the_scale_pulse_but_stays_hidden()
    {
        Assert.False(Image.activeSelf);
        Promote();
        Load();
        var sr = Image.GetComponent<SpriteRenderer>()!;
        Assert.Equal("FlowAd", sr.sortingLayerName);
        Assert.Equal((30, 20), (sr.sprite!.Texture.Width, sr.sprite.Texture.Height));
        Assert.False(Image.activeSelf);
        Assert.Equal((3, 0.08f, 0.12f, 0.4f, 0.3f), (_ads.Anim_Type, _ads.ScaleBig, _ads.ScaleSmall, _ads.BigTime, _ads.SmallTime));
        Assert.Equal(1, _p.PictureRequests);
        Assert.True(File.Exists(Path.Combine(_p.W.CacheDirectory, "flow_a.png")));
    }

    /// <summary>
    /// Each case takes away one of the three needs. The null Http shows that neither Init nor the
    /// show began a request, not merely that one failed.
    /// </summary>
    [Theory]
    [InlineData("", "flow_a", 1)]
    [InlineData("com.example.flow", "", 1)]
    [InlineData("com.example.flow", "flow_a", 0)]
    public void Without_an_app_a_picture_or_the_network_it_never_loads_or_shows(string app, string icon, int net)
    {
        GameData.flowtui_appleId = app;
        GameData.flowtujian_icon = icon;
        _p.Serve("flow_a.png", TestPng.Make());
        GameData.NetAvailable = net;
        _ads.Init();
        _ads.ShowFlowAds(240, 60);
        _p.Step(0.2f);
        Assert.False(_ads.CanShow());
        Assert.Null(_ads.Http);
        Assert.False(Image.activeSelf);
        Assert.Equal(0, _p.PictureRequests);
    }

    /// <summary>
    /// The mark's key is the app id followed by _flowtui, so it blocks this app and leaves one with
    /// another id free.
    /// </summary>
    [Fact]
    public void An_app_already_pressed_in_an_earlier_run_is_not_shown()
    {
        Promote();
        _p.W.Prefs.SetInt("com.example.flow_flowtui", 1);
        Assert.False(_ads.CanShow());
        _ads.Init();
        Assert.Null(_ads.Http);
    }

    [Fact]
    public void Without_the_network_at_start_the_menus_show_starts_the_load_and_the_next_show_shows_it()
    {
        Promote();
        GameData.NetAvailable = 0;
        _ads.Init();
        Assert.Null(_ads.Http);
        GameData.NetAvailable = 1; // the host's answer came
        // With no picture yet, this show only starts the load; the icon does not appear by itself
        // afterwards, and the caller has to show it again.
        _ads.ShowFlowAds(240, 60);
        Assert.NotNull(_ads.Http);
        Assert.False(Image.activeSelf);
        _p.Step(0.1f);
        Assert.True(_ads.loadAds);

        _ads.ShowFlowAds(240, 60);
        Assert.True(Image.activeSelf);
        var p = _ads.transform.position;
        // Design place (240, 60) becomes world ((240 - 240) / 100, (400 - 60) / 100) = (0, 3.4).
        Assert.True(Vector2.Distance(new Vector2(0f, 3.4f), new Vector2(p.X, p.Y)) < 1e-4f, p.ToString());
    }

    /// <summary>
    /// A refused show must add no press listener either, or the count would no longer match the
    /// shows that took effect.
    /// </summary>
    [Fact]
    public void A_loaded_icon_is_not_shown_while_the_network_is_down()
    {
        Promote();
        Load();
        GameData.NetAvailable = 0;
        _ads.ShowFlowAds(240, 180);
        Assert.False(Image.activeSelf);
        Assert.Equal(0, _ads.PressListeners);
    }

    /// <summary>
    /// Hide is called once before the load and once while it runs. Neither call may cancel the load
    /// or let the picture appear when it arrives.
    /// </summary>
    [Fact]
    public void Hiding_before_the_picture_is_loaded_does_nothing()
    {
        Promote();
        _ads.HideFlowAds();
        Assert.False(_ads.loadAds);
        _ads.Init();
        _ads.HideFlowAds();
        _p.Step(0.1f);
        Assert.True(_ads.loadAds);
        Assert.False(Image.activeSelf);
    }

    /// <summary>
    /// Listeners add up instead of replacing each other, so shows and hides must be paired: after
    /// two shows, one hide still leaves a listener behind.
    /// </summary>
    [Fact]
    public void Each_show_adds_one_press_listener_and_each_hide_takes_one_away()
    {
        Promote();
        Load();
        _ads.ShowFlowAds(240, 60);
        _ads.ShowFlowAds(240, 180);
        Assert.Equal(2, _ads.PressListeners);
        _ads.HideFlowAds();
        Assert.Equal(1, _ads.PressListeners);
        _ads.HideFlowAds();
        Assert.Equal(0, _ads.PressListeners);
        Assert.False(Image.activeSelf);
    }

    [Fact]
    public void A_press_opens_the_store_page_once_hides_the_icon_for_good_and_stores_the_mark()
    {
        Promote();
        Load();
        _ads.ShowFlowAds(240, 120);
        _p.Step(0.1f);
        _p.Tap(_ads.ImageButton!);

        Assert.Equal(new[] { "https://www.qorvworks.com/apps/?id=com.example.flow" }, _p.Opener.Urls);
        Assert.Equal(new[] { 1f }, _p.Bubbles());
        Assert.False(Image.activeSelf);
        Assert.False(_ads.loadAds);
        Assert.Equal(0, _ads.PressListeners);
        Assert.Equal(1, _p.W.Prefs.GetInt("com.example.flow_flowtui"));

        // The stored mark now rules the app out, so this show neither displays the icon nor asks
        // for the picture again, and the request count stays at 1.
        _ads.ShowFlowAds(240, 60);
        _p.Step(0.1f);
        Assert.False(Image.activeSelf);
        Assert.Equal(1, _p.PictureRequests);
        Assert.Single(_p.Opener.Urls);
    }

    [Theory]
    [InlineData("no_such_icon")]
    [InlineData("../../../outside")]
    [InlineData("icons/sub")]
    public void A_load_that_fails_keeps_the_icon_hidden_for_the_run_without_a_second_try(string icon)
    {
        GameData.flowtui_appleId = "com.example.flow";
        GameData.flowtujian_icon = icon;
        _ads.Init();
        _p.Step(0.2f);
        _ads.ShowFlowAds(240, 60);
        _ads.ShowFlowAds(240, 60);
        _p.Step(0.2f);
        Assert.False(_ads.loadAds);
        Assert.False(Image.activeSelf);
        // The plain unknown name is asked for once and fails, while names with path parts are
        // turned down before any request, hence 0. The directory checks below show that neither
        // kind leaves a file behind.
        Assert.Equal(icon == "no_such_icon" ? 1 : 0, _p.PictureRequests);
        Assert.Equal(new[] { "Resources" }, Directory.GetFileSystemEntries(_p.W.DataDirectory).Select(Path.GetFileName).ToArray());
        Assert.Empty(Directory.GetFiles(_p.W.CacheDirectory));
    }

    [Theory]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("ftp://files.example/app")]
    [InlineData("https://elsewhere.example/#frag")]
    public void A_hostile_app_id_only_ever_opens_the_store_page_with_the_id_encoded(string app)
    {
        Promote(app);
        Load();
        _ads.ShowFlowAds(240, 60);
        _p.Step(0.1f);
        _p.Tap(_ads.ImageButton!);
        var url = Assert.Single(_p.Opener.Urls);
        // The id is escaped as one value, so its own characters do not act as parts of the
        // address: # becomes %23 instead of starting a fragment, and : becomes %3A.
        Assert.Equal("https://www.qorvworks.com/apps/?id=" + Uri.EscapeDataString(app), url);
        Assert.True(HostSettings.IsWebAddress(url));
    }
}
