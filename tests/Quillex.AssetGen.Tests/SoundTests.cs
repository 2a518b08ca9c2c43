namespace Quillex.AssetGen.Tests;

[Collection("generated")]
public sealed class SoundTests
{
    private readonly GeneratedAssetsFixture _fx;

    public SoundTests(GeneratedAssetsFixture fx)
    {
        _fx = fx;
    }

    public static TheoryData<string> Effects => new()
    {
        "high_score", "bubble", "firework_1", "firework_2", "firework_3", "select", "pop_piece", "land",
        "pass", "bouns_time", "bomb", "row_bomb", "add_score", "game_over", "error", "cheer", "pass_before",
    };

    [Theory]
    [MemberData(nameof(Effects))]
    [InlineData("music_loop")]
    public void Is_sixteen_bit_mono_pcm_at_the_game_rate(string name)
    {
        var wav = WavFile.Read(Path.Combine(_fx.OutDir, $"sounds/{name}.wav"));
        Assert.Equal(1, wav.Format);
        Assert.Equal(1, wav.Channels);
        Assert.Equal(44100, wav.SampleRate);
        Assert.Equal(16, wav.BitsPerSample);
        Assert.NotEmpty(wav.Samples);
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_starts_and_ends_in_silence(string name)
    {
        var wav = WavFile.Read(Path.Combine(_fx.OutDir, $"sounds/{name}.wav"));
        Assert.Equal(0, wav.Samples[0]);
        Assert.Equal(0, wav.Samples[^1]);
        // The sound rises from zero over a few milliseconds (a quarter millisecond in, it is
        // still far below its level) and the last millisecond is already quiet.
        Assert.True(wav.MeanAbs(0, 11) < 0.01, "start is not quiet");
        Assert.True(wav.MeanAbs(wav.Samples.Length - 44, 44) < 0.01, "end is not quiet");
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Effect_sits_at_the_common_loudness(string name)
    {
        var wav = WavFile.Read(Path.Combine(_fx.OutDir, $"sounds/{name}.wav"));
        double peak = wav.PeakDb;
        double loud = Loudness.LoudestK(Loudness.ToDouble(wav.Samples), 0.1);
        Assert.True(peak <= -0.9, $"peak {peak:0.00} dBFS above the ceiling");
        Assert.True(loud <= -13.8, $"loudest 100 ms at {loud:0.00}, above the common -14");
        // Either the loudness or the peak ceiling is reached, so no effect is left much quieter than the rest.
        Assert.True(loud >= -14.2 || peak >= -1.1, $"neither reached: loudness {loud:0.00}, peak {peak:0.00} dBFS");
    }

    [Fact]
    public void The_effects_sound_evenly_loud()
    {
        // Measured the way the ear weighs them, the loudest and the quietest effect stay within 2 dB.
        var levels = ((IEnumerable<object[]>)Effects).Select(row => (string)row[0])
            .Select(n => (Name: n, Loud: Loudness.LoudestK(Loudness.ToDouble(WavFile.Read(Path.Combine(_fx.OutDir, $"sounds/{n}.wav")).Samples), 0.1)))
            .OrderBy(l => l.Loud).ToList();
        Assert.True(levels[^1].Loud - levels[0].Loud <= 2.0,
            $"{levels[0].Name} at {levels[0].Loud:0.0}, {levels[^1].Name} at {levels[^1].Loud:0.0}");
    }

    [Theory]
    [InlineData(0.08)]
    [InlineData(0.06)]
    public void Forty_pops_in_a_row_neither_pile_up_nor_turn_harsh(double gap)
    {
        var pop = Loudness.ToDouble(WavFile.Read(Path.Combine(_fx.OutDir, "sounds/pop_piece.wav")).Samples);
        int step = (int)Math.Round(gap * 44100);
        var run = new double[step * 39 + pop.Length];
        for (int k = 0; k < 40; k++)
        {
            for (int i = 0; i < pop.Length; i++) run[k * step + i] += pop[i];
        }
        // Neighbours hardly overlap: the run peaks no higher than one pop (and never clips).
        double single = pop.Max(Math.Abs), together = run.Max(Math.Abs);
        Assert.True(together <= single * 1.1, $"run peak {together:0.000} vs one pop {single:0.000}");
        Assert.True(together < 1.0);
        // Nothing rings on to accumulate: the last pops are no louder than the first ones.
        int fiveInto = step * 5;
        double early = Loudness.LoudestK(run, 0.4, 0, fiveInto), late = Loudness.LoudestK(run, 0.4, run.Length - pop.Length - fiveInto, run.Length - pop.Length);
        Assert.True(late - early <= 0.5, $"the run grows from {early:0.0} to {late:0.0}");
        // Little hiss: what lies above 4 kHz, repeated a dozen times a second, is what grates.
        double hiss = Loudness.RmsDb(Loudness.HighPass(run, 4000)) - Loudness.RmsDb(run);
        Assert.True(hiss <= -40, $"energy above 4 kHz only {-hiss:0.0} dB under the whole");
    }

    [Fact]
    public void Music_is_long_quiet_and_loops_without_a_step()
    {
        var wav = WavFile.Read(Path.Combine(_fx.OutDir, "sounds/music_loop.wav"));
        Assert.True(wav.Samples.Length >= 30 * 44100, "music is shorter than 30 s");
        Assert.True(wav.PeakDb <= -0.9);
        Assert.InRange(wav.LoudestRmsDb, -18.1, -17.9);
        // The jump from the last sample back to the first must look like any other step.
        var s = wav.Samples;
        double meanStep = 0;
        for (int i = 1; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        double seam = Math.Abs(s[0] - s[^1]);
        Assert.True(seam <= 4 * meanStep + 2, $"seam step {seam} vs mean step {meanStep:0.0}");
    }
}
