/*
 * Opens each popup window from its template in a WindowScene whose page and host only record what
 * they are told, then taps buttons and steps time. Most tests follow the same path: open, step
 * past the grow-in, tap, step past the exit, then compare the page calls, host events and click
 * volumes. Time has to be stepped explicitly, because a window ignores presses while it grows in
 * and reports to its page only after it has shrunk away.
 */
using Quillex.Engine;

namespace Quillex.Game.Tests.Windows;

[Collection("Game")]
public sealed class GameWindowTests : IDisposable
{
    private readonly WindowScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Seconds to step so that the grow-in or the exit has surely ended. A test that taps without
    /// stepping In first would find its press ignored.
    /// </summary>
    private const float In = 0.45f, Out = 0.45f;

    /// <summary>Opens a window the way its page does; a name picks the window and how it is started.</summary>
    private WindowsBase Open(string window)
    {
        switch (window)
        {
            case nameof(PauseWins):
                var pause = _s.Create<PauseWins>(WindowTemplates.PauseWins_link);
                // Level 1 keeps these openings free of the full-screen ad request, which starts at
                // level 3 and would add a host event.
                pause.init(1);
                return pause;
            case nameof(OverWins):
                var over = _s.Create<OverWins>(WindowTemplates.OverWins_link);
                over.init();
                return over;
            case nameof(Setwins):
                var set = _s.Create<Setwins>(WindowTemplates.Setwins_link);
                set.init();
                return set;
            case nameof(Shop):
                var shop = _s.Create<Shop>(WindowTemplates.Shop_link);
                shop.init();
                return shop;
            default:
                var sign = _s.Create<SigninWin>(WindowTemplates.SigninWin_Link);
                sign.init();
                return sign;
        }
    }

    /// <summary>
    /// Looks the button up by its object name in the template, so renaming an object there breaks
    /// these tests at run time, not at compile time.
    /// </summary>
    private static GameButton Button(WindowsBase w, string name) => w.gameObject.Find(name)!.GetComponent<GameButton>()!;

    /// <summary>
    /// The last column is what the page records: the name of the method called and, where it takes
    /// an argument, a colon and that argument. The volume is part of each case because the close
    /// buttons do not all click equally loud.
    /// </summary>
    [Theory]
    [InlineData(nameof(PauseWins), "ReumseBtn", 1f, "ClosePauseWin:resume")]
    [InlineData(nameof(PauseWins), "MenuBtn", 1f, "ClosePauseWin:menu")]
    [InlineData(nameof(OverWins), "Again", 0.3f, "MenuHandle")]
    [InlineData(nameof(Setwins), "CloseBtn", 1f, "ColseSet")]
    [InlineData(nameof(Shop), "Go", 0.3f, "CloseShopWin:app")]
    [InlineData(nameof(Shop), "Close", 0.3f, "CloseShopWin:close")]
    [InlineData(nameof(SigninWin), "Close", 0.3f, "CloseSignWins:close")]
    public void A_closing_button_clicks_shrinks_the_window_and_hands_its_result_to_the_page(
        string window, string button, float volume, string told)
    {
        var w = Open(window);
        _s.H.Step(In);
        _s.Tap(Button(w, button));
        Assert.Equal(new[] { volume }, _s.Bubbles());
        Assert.Empty(_s.Page.Calls); // told only once the exit has played
        _s.H.Step(Out);
        Assert.Equal(new[] { told }, _s.Page.Calls);
        Assert.Equal(0f, w.transform.localScale.X, 4);
    }

    [Theory]
    [InlineData(nameof(PauseWins), "ReumseBtn")]
    [InlineData(nameof(OverWins), "Again")]
    [InlineData(nameof(Setwins), "CloseBtn")]
    [InlineData(nameof(Shop), "Go")]
    [InlineData(nameof(SigninWin), "Close")]
    public void Presses_while_the_window_grows_in_do_nothing(string window, string button)
    {
        var w = Open(window);
        // 0.2 s is well inside the grow-in. The further second afterwards shows that the press was
        // dropped and not queued until the window was ready.
        _s.H.Step(0.2f);
        _s.Tap(Button(w, button));
        _s.H.Step(1f);
        Assert.Empty(_s.Bubbles());
        Assert.Empty(_s.Page.Calls);
        Assert.Equal(1f, w.transform.localScale.X, 4);
    }

    [Fact]
    public void A_second_press_during_the_exit_sends_no_second_result()
    {
        var w = Open(nameof(Shop));
        _s.H.Step(In);
        var go = Button(w, "Go");
        _s.Tap(go);
        // No time passes between the two taps, so the second one lands when the exit has been
        // asked for but has not finished.
        _s.Tap(go);
        _s.H.Step(Out);
        Assert.Equal(new[] { "CloseShopWin:app" }, _s.Page.Calls);
    }

    [Fact]
    public void The_leaderboard_button_opens_the_leaderboard_and_leaves_the_game_over_window_open()
    {
        var w = Open(nameof(OverWins));
        _s.H.Step(In);
        var rank = Button(w, "RankBtn");
        _s.Tap(rank);
        _s.H.Step(1f);
        // The second press proves that the button stays live: it neither closes the window nor
        // switches itself off after one use.
        _s.Tap(rank);
        _s.H.Step(1f);
        Assert.Equal(new[] { "ShowLeaderBoard", "ShowLeaderBoard" }, _s.HostEvents());
        Assert.Equal(new[] { 0.3f, 0.3f }, _s.Bubbles());
        Assert.Empty(_s.Page.Calls);
        Assert.Equal(1f, w.transform.localScale.X, 4);
    }

    /// <summary>
    /// The second value is a flag, not a count: 0 means no request at all, 1 means a request on
    /// roughly half of the openings.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(7, 1)]
    public void A_pause_asks_for_a_full_screen_ad_on_about_half_the_openings_from_level_3_on(int level, int asks)
    {
        const int openings = 200;
        for (int i = 0; i < openings; i++)
        {
            // Windows are created one by one and disposed before the next, with init giving the
            // level and WindowsIn standing for the opening. Of the 200 openings about 100 should
            // ask, and 80 to 120 are accepted because the choice varies from one opening to the
            // next.
            var w = _s.Create<PauseWins>(WindowTemplates.PauseWins_link);
            w.init(level);
            w.WindowsIn();
            w.Dispose();
        }
        _s.H.Tick();
        int n = _s.HostEvents().Count(e => e == "Interstitial");
        if (asks == 0) Assert.Equal(0, n);
        else Assert.InRange(n, openings * 0.4, openings * 0.6);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    public void The_settings_check_marks_show_the_switches_as_they_are(bool music, bool sound)
    {
        // The switches must be set before Open, because the marks are checked right after it with
        // no time stepped.
        GameData.music = music;
        GameData.sound = sound;
        var w = (Setwins)Open(nameof(Setwins));
        Assert.Equal(music, w.MusicSelectOk!.activeSelf);
        Assert.Equal(sound, w.SoundSelectOk!.activeSelf);
    }

    [Fact]
    public void The_music_toggle_flips_the_switch_its_mark_and_the_music_and_keeps_the_window_open()
    {
        var w = (Setwins)Open(nameof(Setwins));
        _s.H.Step(In);
        // The mark and the source run opposite ways: switch on means mark active and mute false,
        // switch off means mark hidden and mute true.
        var music = _s.Control.Music!.Source!;

        _s.Tap(w.MusicSelect!);
        Assert.False(GameData.music);
        Assert.False(w.MusicSelectOk!.activeSelf);
        Assert.True(music.mute);

        _s.Tap(w.MusicSelect!);
        Assert.True(GameData.music);
        Assert.True(w.MusicSelectOk.activeSelf);
        Assert.False(music.mute);

        Assert.Equal(new[] { 0.3f, 0.3f }, _s.Bubbles());
        // The music toggle must leave the sound switch alone; the click of the second press is
        // heard for the same reason.
        Assert.True(GameData.sound);
        _s.H.Step(1f);
        Assert.Empty(_s.Page.Calls);
    }

    [Fact]
    public void Switching_sound_off_still_clicks_and_switching_it_back_on_is_silent()
    {
        // The results fix the order inside the handler: the click is requested before the mute
        // state changes. Switching off is therefore still heard, while on the way back the click
        // meets a muted player and is lost, so the count stays at one. Changing the switch first
        // would reverse both.
        var w = (Setwins)Open(nameof(Setwins));
        _s.H.Step(In);

        _s.Tap(w.SoundSelect!);
        Assert.False(GameData.sound);
        Assert.False(w.SoundSelectOk!.activeSelf);
        Assert.True(_s.Control.Sound!.Source!.mute);
        Assert.Single(_s.Bubbles());

        _s.Tap(w.SoundSelect!);
        Assert.True(GameData.sound);
        Assert.True(w.SoundSelectOk.activeSelf);
        Assert.False(_s.Control.Sound.Source.mute);
        Assert.Single(_s.Bubbles());
        Assert.True(GameData.music);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_sign_in_window_shows_the_gems_just_granted(int gems)
    {
        // The grant is read from this static when the window opens, so it has to be set before
        // Open.
        GameConfig.SignInGemNum = gems;
        var w = (SigninWin)Open(nameof(SigninWin));
        var digits = w.addNum!;
        Assert.Equal(gems, digits.crrrentScore);
        Assert.Equal(gems, digits.NumList![0].currentNum);
        Assert.True(digits.NumList[0].visible);
        Assert.False(digits.NumList[1].visible); // one digit, no leading zero
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(12)]
    public void The_sign_in_row_of_gem_and_gems_granted_is_centred_and_the_ok_button_sits_inside_the_inner_panel(int gems)
    {
        GameConfig.SignInGemNum = gems;
        var w = (SigninWin)Open(nameof(SigninWin));
        _s.H.Step(In);
        var panel = w.Close!.transform.parent!;
        // Measures in the panel's own space, so the window's position and scale drop out; one unit
        // there is 100 design px.
        float X(Transform t) => panel.InverseTransformPoint(t.position).X * 100f;
        var gem = w.Gem!.GetComponent<SpriteRenderer>()!;
        float pitch = FxDigits.PitchOf(FxDigits.MainNum) * 100f;
        var shown = w.addNum!.NumList!.Where(n => n.visible).ToList();
        // One visible digit per decimal place: 2 and 3 show one, 12 shows two, which makes the row
        // wider and tests the centring again.
        Assert.Equal(gems.ToString().Length, shown.Count);
        // Size is in units, so times 50 gives half the width in px. The row runs from the left
        // edge of the gem to half a pitch beyond the centre of the rightmost digit, and its middle
        // may be at most 2 px off the panel's centre.
        float left = X(gem.transform) - gem.Size.X * 50f;
        float right = shown.Max(n => X(n.transform)) + pitch * 0.5f;
        Assert.InRange((left + right) * 0.5f, -2f, 2f);
        Assert.True(X(w.Plus!.transform) > X(gem.transform) && shown.Min(n => X(n.transform)) > X(w.Plus.transform));

        // The inner panel (the well) of the 660 px panel picture runs from 148 to 596 px, that is
        // -91 to +133 design px about the centre; the button with its shadow stays inside it.
        var ok = w.Close.GetComponent<SpriteRenderer>()!;
        // The sign is turned so that y grows downwards, as in the picture. That picture has two
        // pixels per design px: (148 - 330) / 2 = -91 and (596 - 330) / 2 = 133.
        float okY = -panel.InverseTransformPoint(w.Close.transform.position).Y * 100f;
        // Bottom edge first, then the top edge: the bottom must also lie below the panel's centre,
        // not merely inside the well.
        Assert.InRange(okY + ok.Size.Y * 50f, 0f, 133f);
        Assert.InRange(okY - ok.Size.Y * 50f, -91f, 133f);
    }

    [Theory]
    [InlineData(nameof(PauseWins), 1f)]
    [InlineData(nameof(OverWins), 0.3f)]
    public void The_more_games_handler_no_code_wires_still_works_when_the_scene_binds_it(string window, float volume)
    {
        var w = Open(window);
        _s.H.Step(In);
        // The handler is reached by its name as text, so the compiler will not notice if it is
        // renamed.
        w.SendMessage("MoreHandle");
        Assert.Equal(new[] { "MoreGame" }, _s.HostEvents());
        Assert.Equal(new[] { volume }, _s.Bubbles());
        Assert.Empty(_s.Page.Calls);
    }

    [Fact]
    public void The_settings_menu_handler_closes_the_window_like_play()
    {
        var w = (Setwins)Open(nameof(Setwins));
        _s.H.Step(In);
        w.MenuHandle();
        _s.H.Step(Out);
        // Called after the exit has ended: the request still reaches the host and clicks at 0.3,
        // but the page hears nothing beyond the one ColseSet from MenuHandle.
        w.MoreHandle();
        Assert.Equal(new[] { "ColseSet" }, _s.Page.Calls);
        Assert.Equal(new[] { "MoreGame" }, _s.HostEvents());
        Assert.Equal(new[] { 1f, 0.3f }, _s.Bubbles());
    }
}
