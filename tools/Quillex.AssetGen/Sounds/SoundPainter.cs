/*
 * Builds the game's sound clips in code and hands each, with its name and a description, to the
 * given section. Paint drives it all: a recipe method allocates a buffer, adds tones and noise to
 * it through Synth and returns it raw; Effect then fades, levels and stores it. The music comes
 * from MusicLoop and takes its own levelling path, because fading would break the loop. Recipes
 * share only the constant partial tables, and those that need random numbers make a generator with
 * a fixed seed, so every run gives the same samples.
 */
using Quillex.AssetGen.Core;

namespace Quillex.AssetGen.Sounds;

/// <summary>The seventeen effect sounds and the music loop.</summary>
public static class SoundPainter
{
    /// <summary>Common level of the effects: peak ceiling in dBFS and K-weighted loudness of the loudest 100 ms.</summary>
    public const double PeakDb = -1.0;
    /// <summary>
    /// A target, not a guarantee: a clip with sharp peaks meets PeakDb first and stays quieter than
    /// this.
    /// </summary>
    public const double EffectLoudness = -14.0;
    /// <summary>
    /// Plain RMS over the loudest 50 ms, without K-weighting, so it can't be compared directly with
    /// EffectLoudness.
    /// </summary>
    public const double MusicRmsDb = -18.0;

    // Soft bell/marimba partial mixes.
    private static readonly double[] Bell = { 1.0, 0.0, 0.35, 0.0, 0.12 };
    /// <summary>
    /// Entry h is the level of partial h + 1: here 0.3 is the octave above the fundamental and 0.12
    /// the twelfth. Tone copies the levels before decaying them, so the tables can be shared
    /// between calls.
    /// </summary>
    private static readonly double[] Warm = { 1.0, 0.3, 0.12, 0.05 };
    private static readonly double[] Pluck = { 1.0, 0.45, 0.25, 0.12, 0.06 };
    private static readonly double[] Reedy = { 1.0, 0.5, 0.33, 0.25, 0.2, 0.16, 0.12 };

    /// <summary>
    /// The clips don't depend on each other, so reordering these calls leaves their samples
    /// unchanged.
    /// </summary>
    public static void Paint(Section s)
    {
        Effect(s, "high_score", HighScore(), "id 1 HighScoreClip: a new record is shown. Rising bright bell arpeggio with sparkle.");
        Effect(s, "bubble", BubbleClick(), "id 2 BubbleClip: any button press. Short rounded bloop.");
        Effect(s, "firework_1", Firework(1), "id 3 Firebomb1Clip (FireBomb[0]): a firework burst.");
        Effect(s, "firework_2", Firework(2), "id 4 Firebomb2Clip (FireBomb[1]): a firework burst.");
        Effect(s, "firework_3", Firework(3), "id 5 Firebomb3Clip (FireBomb[2]): a firework burst.");
        Effect(s, "select", Select(), "id 6 SelectClip: a group is selected. Gentle two-note chime.");
        Effect(s, "pop_piece", Pop(), "id 7 PopPieceClip: a piece pops (played in runs, 0.06 s apart or more). Soft rising plop, over in 85 ms so a run never smears.");
        Effect(s, "land", Land(), "id 8 LandClip: falling pieces land. Low soft tap.");
        Effect(s, "pass", Pass(), "id 9 PassClip: the level target is reached. Bright major chord.");
        Effect(s, "bouns_time", BonusTime(), "id 10 BounsTimeClip: the bonus-time window is shown. Playful rising fanfare.");
        Effect(s, "bomb", Bomb(), "id 11 BombClip: a bomb piece goes off. Low short thud with noise.");
        Effect(s, "row_bomb", RowBomb(), "id 12 RowBombClip: a line bomb goes off. Bright sweeping zap.");
        Effect(s, "add_score", AddScore(), "id 13 AddScoreClip: the end-of-level bonus counts in (played in bursts). Quick coin tick.");
        Effect(s, "game_over", GameOver(), "id 14 GameOverClip: the game-over window is shown. Gentle falling phrase.");
        Effect(s, "error", Error(), "id 15 ErrorClip: a lone piece was pressed. Muted low buzz.");
        Effect(s, "cheer", Cheer(), "id 16 CheerClip: a Cool, Great or Perfect banner. Sparkling upward flourish.");
        Effect(s, "pass_before", PassBefore(), "id 17 PassBeforeClip: just before PassClip. Short rising drum roll.");

        var music = MusicLoop.Render();
        // Applies one gain to the whole buffer, which keeps the join between last and first sample
        // intact. Effect would pull both ends to zero and leave a gap at each repeat.
        Synth.Normalise(music, PeakDb, MusicRmsDb);
        s.Sound("music_loop", music,
            $"Background music: {MusicLoop.Bars} bars of 4/4 at {MusicLoop.Bpm} bpm in F major, warm and quiet. Loops seamlessly: play it with looping on.",
            "the last sample runs on into the first; no fade at the ends");
    }

    private static void Effect(Section s, string name, float[] buf, string purpose)
    {
        // Fade first: normalising afterwards keeps the ends at zero and the level exact.
        Synth.Fade(buf, 0.004, 0.012);
        // The smaller of two gains wins. A clip with peak 0.5 and loudness -20 could rise 6 dB to
        // reach -14, but the peak ceiling of about 0.891 allows a factor of only 1.78, so it ends
        // near -15.
        Synth.NormaliseLoudness(buf, PeakDb, EffectLoudness);
        s.Sound(name, buf, purpose);
    }

    private static float[] HighScore()
    {
        var b = Synth.Buffer(1.5);
        int[] notes = { 72, 76, 79, 84, 88 };
        for (int i = 0; i < notes.Length; i++)
        {
            // Each note is shortened by its own delay, so all five end at 1.3 s and leave 0.2 s of
            // the buffer for the echo.
            Synth.Tone(b, i * 0.09, 1.3 - i * 0.09, Synth.NoteHz(notes[i]), 0.3, 0.004, 0.35, Bell);
        }
        Synth.Tone(b, 0.45, 1.0, Synth.NoteHz(96), 0.08, 0.01, 0.3, Bell);
        var rng = new Rng(11);
        for (int i = 0; i < 10; i++)
        {
            Synth.Tone(b, 0.35 + i * 0.07, 0.2, Synth.NoteHz(96 + rng.Int(0, 8)), 0.05, 0.002, 0.05, Bell);
        }
        // Echo works on what the buffer already holds, so it has to follow the tones; repeats past
        // the end of the buffer are lost.
        Synth.Echo(b, 0.11, 0.3, 0.25);
        return b;
    }

    private static float[] BubbleClick()
    {
        var b = Synth.Buffer(0.16);
        // The glide multiplies the frequency, so the pitch climbs from 420 to 966 Hz over the
        // tone.
        Synth.Tone(b, 0, 0.14, 420, 0.8, 0.003, 0.05, Warm, glideTo: 2.3);
        Synth.Tone(b, 0.01, 0.1, 840, 0.15, 0.002, 0.03, null, glideTo: 1.8);
        return b;
    }

    /// <summary>
    /// The variant, 1 to 3 here, sets the seed, pitch and density: variant 1 has a 102 Hz thump and
    /// 32 crackles, variant 3 a 126 Hz thump and 44.
    /// </summary>
    private static float[] Firework(int variant)
    {
        var rng = new Rng(30 + (ulong)variant);
        var b = Synth.Buffer(1.3);
        double boomAt = 0.02;
        // Burst: a soft thump, a noise bloom and a crackle tail.
        Synth.Tone(b, boomAt, 0.5, 90 + variant * 12, 0.7, 0.003, 0.12, Warm, glideTo: 0.55);
        Synth.Noise(b, boomAt, 0.7, 0.55, 0.004, 0.14, 2400, 600, 0.9, rng, "low");
        int crackles = 26 + variant * 6;
        for (int i = 0; i < crackles; i++)
        {
            // Multiplying two random factors crowds the crackles towards the burst. Times run from
            // 0.14 s to at most 1.09 s, which keeps the level factor below positive, falling from
            // about 0.99 to 0.26.
            double t = boomAt + 0.12 + rng.Range(0, 0.95) * rng.Range(0.3, 1.0);
            // The crackle's noise draws from the same generator as the times and levels, so
            // changing a length or adding a draw alters every later crackle.
            Synth.Noise(b, t, 0.025, rng.Range(0.15, 0.35) * (1.1 - t / 1.3), 0.0005, 0.006, 3000 + variant * 600, 5000, 2.0, rng);
        }
        // A glittering high tone over the burst.
        Synth.Tone(b, boomAt + 0.05, 1.0, Synth.NoteHz(88 + variant * 2), 0.05, 0.05, 0.3, Bell, vibrato: 0.01);
        return b;
    }

    private static float[] Select()
    {
        var b = Synth.Buffer(0.55);
        Synth.Tone(b, 0, 0.5, Synth.NoteHz(81), 0.35, 0.003, 0.16, Bell);
        Synth.Tone(b, 0.06, 0.48, Synth.NoteHz(88), 0.3, 0.003, 0.16, Bell);
        Synth.Echo(b, 0.09, 0.2, 0.2);
        return b;
    }

    private static float[] Pop()
    {
        // Played for every piece of a group, up to forty in a row a few hundredths of a second
        // apart, so it must not tire: a round, slightly rising "plop" that is over before the
        // next begins (no overlap to smear), with no noise in it (a hiss repeated at twelve a
        // second is what turns a run harsh) and its brightness rounded off.
        var b = Synth.Buffer(0.085);
        // The 22 ms decay is a time constant, so the tone has sunk to about 3% by its end. Pitch
        // rises from 540 to 783 Hz.
        Synth.Tone(b, 0, 0.08, 540, 0.8, 0.002, 0.022, new[] { 1.0, 0.18, 0.04 }, glideTo: 1.45);
        // A soft low body an octave under, gone in a few milliseconds, for roundness.
        Synth.Tone(b, 0, 0.05, 270, 0.45, 0.002, 0.012, null, glideTo: 1.3);
        Synth.LowPass(b, 3200);
        return b;
    }

    private static float[] Land()
    {
        var b = Synth.Buffer(0.16);
        Synth.Tone(b, 0, 0.15, 170, 0.8, 0.002, 0.04, Warm, glideTo: 0.6);
        Synth.Noise(b, 0, 0.05, 0.3, 0.001, 0.012, 900, 400, 1.0, new Rng(8), "low");
        return b;
    }

    private static float[] Pass()
    {
        var b = Synth.Buffer(2.0);
        int[] chord = { 60, 64, 67, 72, 76, 79 };
        for (int i = 0; i < chord.Length; i++)
        {
            Synth.Tone(b, i * 0.035, 1.9 - i * 0.035, Synth.NoteHz(chord[i]), 0.22, 0.006, 0.7, Pluck);
            // A slow-swelling sine 6 cents sharp beats gently against the plucked note. The last
            // one ends at 1.985 s, just inside the buffer.
            Synth.Tone(b, i * 0.035 + 0.01, 1.8, Synth.NoteHz(chord[i]), 0.08, 0.08, 0.9, null, detuneCents: 6);
        }
        Synth.Tone(b, 0.0, 1.9, Synth.NoteHz(48), 0.25, 0.006, 0.6, Warm);
        Synth.Echo(b, 0.13, 0.25, 0.2);
        return b;
    }

    private static float[] BonusTime()
    {
        var b = Synth.Buffer(1.2);
        int[] notes = { 67, 72, 76, 79 };
        for (int i = 0; i < notes.Length; i++)
        {
            // Only the last note is held. The i == 3 tests below pick that same note, so they must
            // change together with the length of notes.
            double len = i == notes.Length - 1 ? 0.8 : 0.2;
            Synth.Tone(b, i * 0.11, len, Synth.NoteHz(notes[i]), 0.3, 0.004, i == 3 ? 0.35 : 0.1, Reedy, vibrato: i == 3 ? 0.006 : 0);
            Synth.Tone(b, i * 0.11, len, Synth.NoteHz(notes[i] + 12), 0.1, 0.004, 0.1, Bell);
        }
        Synth.LowPass(b, 5000);
        Synth.Echo(b, 0.12, 0.25, 0.2);
        return b;
    }

    private static float[] Bomb()
    {
        var rng = new Rng(12);
        var b = Synth.Buffer(1.1);
        Synth.Tone(b, 0, 0.9, 95, 0.9, 0.003, 0.16, Warm, glideTo: 0.4);
        // Both noise layers draw from one generator, so their order affects the samples.
        Synth.Noise(b, 0, 1.0, 0.9, 0.002, 0.18, 1800, 250, 0.8, rng, "low");
        Synth.Noise(b, 0, 0.08, 0.35, 0.001, 0.02, 4000, 2000, 1.0, rng);
        Synth.LowPass(b, 4000);
        return b;
    }

    private static float[] RowBomb()
    {
        var rng = new Rng(13);
        var b = Synth.Buffer(0.8);
        Synth.Noise(b, 0, 0.7, 0.7, 0.004, 0.2, 7000, 500, 3.0, rng);
        // Falls from 1400 to 280 Hz while the noise band sweeps down from 7000 to 500 Hz.
        Synth.Tone(b, 0, 0.6, 1400, 0.35, 0.004, 0.15, Warm, glideTo: 0.2);
        Synth.Tone(b, 0, 0.45, 110, 0.5, 0.003, 0.1, Warm, glideTo: 0.6);
        Synth.LowPass(b, 7000);
        return b;
    }

    private static float[] AddScore()
    {
        var b = Synth.Buffer(0.2);
        Synth.Tone(b, 0, 0.08, Synth.NoteHz(83), 0.3, 0.001, 0.03, Bell);
        // Starts before the first tick ends and runs exactly to the end of the buffer.
        Synth.Tone(b, 0.05, 0.15, Synth.NoteHz(88), 0.35, 0.001, 0.05, Bell);
        return b;
    }

    private static float[] GameOver()
    {
        var b = Synth.Buffer(1.8);
        int[] notes = { 67, 64, 60, 55 };
        for (int i = 0; i < notes.Length; i++)
        {
            double len = i == notes.Length - 1 ? 1.0 : 0.32;
            // Notes start 0.26 s apart but last 0.32 s, so each overlaps the next slightly.
            Synth.Tone(b, i * 0.26, len, Synth.NoteHz(notes[i]), 0.32, 0.01, i == 3 ? 0.5 : 0.2, Warm, vibrato: 0.004);
        }
        // Enters with the last note (3 * 0.26 = 0.78 s), an octave below it.
        Synth.Tone(b, 0.78, 1.0, Synth.NoteHz(43), 0.25, 0.02, 0.5, Warm);
        Synth.LowPass(b, 3500);
        Synth.Echo(b, 0.16, 0.25, 0.2);
        return b;
    }

    private static float[] Error()
    {
        var b = Synth.Buffer(0.3);
        for (int i = 0; i < 2; i++)
        {
            // The first buzz stops at 0.11 s and the second starts at 0.13 s; that 20 ms gap makes
            // them two pulses.
            Synth.Tone(b, i * 0.13, 0.11, 150, 0.5, 0.004, 0.06, Reedy, glideTo: 0.93);
        }
        Synth.LowPass(b, 1400);
        return b;
    }

    private static float[] Cheer()
    {
        var b = Synth.Buffer(1.1);
        int[] notes = { 72, 74, 76, 79, 81, 84, 88, 91 };
        for (int i = 0; i < notes.Length; i++)
        {
            Synth.Tone(b, i * 0.045, 0.6, Synth.NoteHz(notes[i]), 0.2, 0.002, 0.14, Bell);
        }
        int[] chord = { 72, 76, 79, 84 };
        foreach (int n in chord)
        {
            // The chord lands at 0.36 s, which is where a ninth note of the run would fall (8 *
            // 0.045).
            Synth.Tone(b, 0.36, 0.7, Synth.NoteHz(n), 0.12, 0.01, 0.3, Pluck);
        }
        var rng = new Rng(16);
        Synth.Noise(b, 0.3, 0.6, 0.08, 0.02, 0.2, 6000, 9000, 2.0, rng, "high");
        Synth.Echo(b, 0.1, 0.25, 0.2);
        return b;
    }

    private static float[] PassBefore()
    {
        var rng = new Rng(17);
        var b = Synth.Buffer(0.62);
        for (int i = 0; i < 14; i++)
        {
            double t = i * 0.04;
            // The hits grow from 0.12 to 0.51 over the 14 steps, making the crescendo.
            double amp = 0.12 + 0.03 * i;
            Synth.Noise(b, t, 0.05, amp, 0.001, 0.015, 2500, 1800, 1.2, rng);
            Synth.Tone(b, t, 0.05, 180, amp * 0.5, 0.001, 0.015, Warm, glideTo: 0.8);
        }
        // The attack takes half the tone and the decay is long, so it swells under the roll while
        // rising a fifth.
        Synth.Tone(b, 0, 0.6, Synth.NoteHz(60), 0.1, 0.3, 2.0, Warm, glideTo: 1.5);
        return b;
    }
}
