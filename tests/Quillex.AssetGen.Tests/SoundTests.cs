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
    public void IsSixteenBitMonoPcmAtTheGameRate(string name)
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
    public void EffectStartsAndEndsInSilence(string name)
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
    public void EffectSitsAtTheCommonLevel(string name)
    {
        var wav = WavFile.Read(Path.Combine(_fx.OutDir, $"sounds/{name}.wav"));
        double peak = wav.PeakDb, rms = wav.LoudestRmsDb;
        Assert.True(peak <= -0.9, $"peak {peak:0.00} dBFS above the ceiling");
        Assert.True(rms <= -11.9, $"loudest RMS {rms:0.00} dBFS above the ceiling");
        // One of the two ceilings is reached, so no effect is left much quieter than the rest.
        Assert.True(peak >= -1.1 || rms >= -12.1, $"neither ceiling reached: peak {peak:0.00}, RMS {rms:0.00}");
    }

    [Fact]
    public void MusicIsLongQuietAndLoopsWithoutAStep()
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
