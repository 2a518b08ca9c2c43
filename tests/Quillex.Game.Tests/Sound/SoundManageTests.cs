/*
 * Drives SoundManage and MusicManage inside a GameHarness and reads the outcome from the harness's
 * audio record: one-shots for effects, started clips for music. Most tests turn on the wait passed
 * to PlaySound, which holds back repeats of the same id and is tracked in WaitHash; time moves
 * only when a test steps the harness, so each hold can be placed exactly. The static game state is
 * reset around each test.
 */
using Quillex.Engine;

namespace Quillex.Game.Tests.Sound;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which the shared static game state
/// requires.
/// </summary>
[Collection("Game")]
public class SoundManageTests : IDisposable
{
    public SoundManageTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// The "sounds/" prefix is the one that Plays and the path assertions look for, so the two must
    /// change together.
    /// </summary>
    private static AudioClip Clip(string name) => new("sounds/" + name, null, 0.2f);

    /// <summary>
    /// Sets the clips by hand instead of loading them, so no sound files are needed. The closing
    /// tick lets the component start; callers read WaitHash straight away, and on a player that has
    /// not started it can still be null, as the last test shows for MusicManage.
    /// </summary>
    private static SoundManage MakeSound(GameHarness h)
    {
        var obj = h.Create("Sound");
        obj.AddComponent<AudioSource>();
        var s = obj.AddComponent<SoundManage>();
        s.HighScoreClip = Clip("high_score");
        s.BubbleClip = Clip("bubble");
        s.FireBomb = new[] { Clip("firework_1"), Clip("firework_2"), Clip("firework_3") };
        s.SelectClip = Clip("select");
        s.PopPieceClip = Clip("pop_piece");
        s.LandClip = Clip("land");
        s.PassClip = Clip("pass");
        s.BounsTimeClip = Clip("bouns_time");
        s.BombClip = Clip("bomb");
        s.RowBombClip = Clip("row_bomb");
        s.AddScoreClip = Clip("add_score");
        s.GameOverClip = Clip("game_over");
        s.ErrorClip = Clip("error");
        s.CheerClip = Clip("cheer");
        s.PassBeforeClip = Clip("pass_before");
        h.Tick(); // started
        return s;
    }

    /// <summary>
    /// Counts from the start of the harness, so an expected number includes the plays made earlier
    /// in the same test.
    /// </summary>
    private static int Plays(GameHarness h, string name) => h.Audio.OneShots.Count(p => p.Path == "sounds/" + name);

    /// <summary>
    /// Ids 3, 4 and 5 are the three elements of the FireBomb array, so the later ids do not line up
    /// one to one with the clip fields.
    /// </summary>
    [Theory]
    [InlineData(1, "high_score")]
    [InlineData(2, "bubble")]
    [InlineData(3, "firework_1")]
    [InlineData(4, "firework_2")]
    [InlineData(5, "firework_3")]
    [InlineData(6, "select")]
    [InlineData(7, "pop_piece")]
    [InlineData(8, "land")]
    [InlineData(9, "pass")]
    [InlineData(10, "bouns_time")]
    [InlineData(11, "bomb")]
    [InlineData(12, "row_bomb")]
    [InlineData(13, "add_score")]
    [InlineData(14, "game_over")]
    [InlineData(15, "error")]
    [InlineData(16, "cheer")]
    [InlineData(17, "pass_before")]
    public void Each_id_plays_its_clip_at_the_given_volume(int id, string clip)
    {
        using var h = new GameHarness();
        var s = MakeSound(h);
        s.PlaySound(id, 0.3f, 0f);
        var play = Assert.Single(h.Audio.OneShots);
        Assert.Equal("sounds/" + clip, play.Path);
        Assert.Equal(0.3f, play.Volume);
    }

    /// <summary>
    /// 0 and 18 sit just outside the valid range of 1 to 17. The call with a wait of 0.5 checks
    /// that an unknown id leaves no entry in WaitHash either.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(18)]
    public void Ids_outside_the_table_do_nothing(int id)
    {
        using var h = new GameHarness();
        var s = MakeSound(h);
        s.PlaySound(id, 1f, 0f);
        s.PlaySound(id, 1f, 0.5f);
        Assert.Empty(h.Audio.OneShots);
        Assert.Empty(s.WaitHash!);
    }

    [Fact]
    public void A_waited_sound_is_held_back_until_its_wait_is_over()
    {
        // Timeline for a wait of 0.06 s: the press at 0 plays, the one at 0.03 s falls inside the
        // hold and is dropped, and the one at 0.10 s plays, which makes two.
        using var h = new GameHarness();
        var s = MakeSound(h);
        s.PlaySound(7, 1f, 0.06f);
        h.Step(0.03f);
        s.PlaySound(7, 1f, 0.06f);
        Assert.Equal(1, Plays(h, "pop_piece"));
        h.Step(0.07f); // 0.1 s after the first
        s.PlaySound(7, 1f, 0.06f);
        Assert.Equal(2, Plays(h, "pop_piece"));
    }

    [Fact]
    public void No_wait_always_plays_and_holds_nothing_back()
    {
        using var h = new GameHarness();
        var s = MakeSound(h);
        s.PlaySound(7, 1f, 0.3f);
        // A wait of 0 ignores the hold of 0.3 s set by the line above.
        s.PlaySound(7, 1f, 0f);
        s.PlaySound(8, 1f, 0f);
        Assert.Equal(2, Plays(h, "pop_piece"));
        Assert.False(s.WaitHash!.ContainsKey(8));
        // The earlier play of id 8 had no wait and so left no entry, which is why this one is
        // heard at once even though it asks for a wait.
        s.PlaySound(8, 1f, 0.3f);
        Assert.Equal(2, Plays(h, "land"));
    }

    [Fact]
    public void A_held_back_request_does_not_extend_the_hold()
    {
        using var h = new GameHarness();
        var s = MakeSound(h);
        s.PlaySound(7, 1f, 0.3f);
        h.Step(0.2f);
        s.PlaySound(7, 1f, 0.3f); // held back
        h.Step(0.15f);            // 0.35 s after the first, 0.15 s after the held-back one
        // Had the refused request at 0.2 s restarted the hold, it would last until 0.5 s and this
        // call at 0.35 s would be dropped.
        s.PlaySound(7, 1f, 0.3f);
        Assert.Equal(2, Plays(h, "pop_piece"));
    }

    [Fact]
    public void Different_ids_are_held_back_independently_and_the_handler_stops_when_all_are_free()
    {
        using var h = new GameHarness();
        var s = MakeSound(h);
        Assert.Equal(0.02f, s.DalayTime);
        s.PlaySound(7, 1f, 0.1f);
        s.PlaySound(8, 1f, 0.5f);
        Assert.True(s.isRunning());
        // After 0.2 s the 0.1 s hold on id 7 is over while the 0.5 s hold on id 8 is not, hence
        // two plays against one.
        h.Step(0.2f);
        s.PlaySound(7, 1f, 0.1f);
        s.PlaySound(8, 1f, 0.5f);
        Assert.Equal((2, 1), (Plays(h, "pop_piece"), Plays(h, "land")));
        // Long enough for both holds to end: the new 0.1 s on id 7 and the 0.3 s left on id 8.
        h.Step(1f);
        Assert.Empty(s.WaitHash!);
        Assert.False(s.isRunning());
    }

    [Fact]
    public void Pausing_the_effect_player_frees_every_held_sound()
    {
        using var h = new GameHarness();
        var s = MakeSound(h);
        // No time is stepped in this test, so only Pause can have ended the 5 s holds when id 7
        // plays a second time.
        s.PlaySound(7, 1f, 5f);
        s.PlaySound(11, 1f, 5f);
        s.Pause();
        Assert.Empty(s.WaitHash!);
        Assert.False(s.isRunning());
        s.PlaySound(7, 1f, 5f);
        Assert.Equal(2, Plays(h, "pop_piece"));
    }

    [Fact]
    public void Muted_sounds_are_silent_but_still_hold_back_repeats()
    {
        using var h = new GameHarness();
        var s = MakeSound(h);
        s.Mute();
        s.PlaySound(7, 1f, 0.3f);
        Assert.Empty(h.Audio.OneShots);
        Assert.True(s.WaitHash!.ContainsKey(7));
        s.UnMute();
        // The muted request at time 0 already started the 0.3 s hold, so unmuting does not make an
        // immediate repeat audible; only the call after 0.4 s is heard.
        s.PlaySound(7, 1f, 0.3f);
        Assert.Empty(h.Audio.OneShots);
        h.Step(0.4f);
        s.PlaySound(7, 1f, 0.3f);
        Assert.Single(h.Audio.OneShots);
    }

    [Fact]
    public void Music_pause_then_resume_starts_the_clip_again_from_the_top()
    {
        using var h = new GameHarness();
        var obj = h.Create("Music");
        var source = obj.AddComponent<AudioSource>();
        source.clip = Clip("music_loop");
        source.loop = true;
        var m = obj.AddComponent<MusicManage>();
        source.Play();
        h.Tick();
        Assert.True(source.isPlaying);

        m.Pause();
        Assert.False(source.isPlaying);
        m.Resume();
        Assert.True(source.isPlaying);
        // The first entry comes from source.Play and the second from Resume: a resume counts as a
        // new start, not as a continuation.
        Assert.Equal(new[] { "sounds/music_loop", "sounds/music_loop" }, h.Audio.Started);

        m.Mute();
        Assert.True(source.mute);
        Assert.True(source.isPlaying); // muting silences without stopping
        m.UnMute();
        Assert.False(source.mute);
    }

    [Fact]
    public void Pause_before_the_player_has_started_only_stops_the_source()
    {
        using var h = new GameHarness();
        var obj = h.Create("Music");
        var source = obj.AddComponent<AudioSource>();
        source.clip = Clip("music_loop");
        var m = obj.AddComponent<MusicManage>();
        source.Play();
        // No tick has run since the component was added, so WaitHash is still null and Pause has
        // to cope without it.
        m.Pause();
        Assert.False(source.isPlaying);
        Assert.Null(m.WaitHash);
    }
}
