using Quillex.AssetGen.Core;

namespace Quillex.AssetGen.Sounds;

/// <summary>
/// The background music: a calm F-major loop of soft pads, a round bass, a plucked arpeggio and
/// a sparse bell melody. Notes that ring past the end are wrapped to the start, so the loop
/// joins itself without a seam.
/// </summary>
public static class MusicLoop
{
    public const int Bpm = 100;
    public const int Bars = 16;
    private const double Beat = 60.0 / Bpm;

    // Chords by bar (MIDI roots and chord tones), a I-vi-IV-V family in F major.
    private static readonly int[][] Chords =
    {
        new[] { 53, 57, 60, 65 }, // F
        new[] { 50, 57, 62, 65 }, // Dm
        new[] { 46, 58, 62, 65 }, // Bb
        new[] { 48, 55, 60, 64 }, // C
        new[] { 53, 57, 60, 65 }, // F
        new[] { 45, 57, 60, 64 }, // Am
        new[] { 46, 58, 62, 65 }, // Bb
        new[] { 48, 55, 60, 64 }, // C
        new[] { 50, 57, 62, 65 }, // Dm
        new[] { 46, 58, 62, 65 }, // Bb
        new[] { 53, 57, 60, 65 }, // F
        new[] { 48, 55, 60, 64 }, // C
        new[] { 46, 58, 62, 65 }, // Bb
        new[] { 45, 57, 60, 64 }, // Am
        new[] { 43, 58, 62, 67 }, // Gm7-ish
        new[] { 48, 55, 58, 64 }, // C7
    };

    // Melody per bar: (beat, MIDI note, beats long); empty bars leave room to breathe.
    private static readonly (double Beat, int Note, double Len)[][] Melody =
    {
        new[] { (0.0, 72, 1.5), (1.5, 74, 0.5), (2.0, 77, 2.0) },
        new[] { (0.0, 76, 1.0), (1.0, 74, 1.0), (2.0, 69, 2.0) },
        new[] { (0.0, 70, 1.5), (1.5, 72, 0.5), (2.0, 74, 1.0), (3.0, 77, 1.0) },
        new[] { (0.0, 76, 3.0) },
        new[] { (0.0, 72, 1.0), (1.0, 77, 1.0), (2.0, 81, 1.5), (3.5, 79, 0.5) },
        new[] { (0.0, 76, 2.0), (2.0, 72, 2.0) },
        new[] { (0.0, 74, 1.0), (1.0, 77, 1.0), (2.0, 74, 1.0), (3.0, 70, 1.0) },
        new[] { (0.0, 72, 3.5) },
        new[] { (0.0, 69, 1.0), (1.0, 72, 1.0), (2.0, 74, 2.0) },
        new[] { (0.0, 77, 1.5), (1.5, 74, 0.5), (2.0, 70, 2.0) },
        new[] { (0.0, 72, 1.0), (1.0, 69, 1.0), (2.0, 65, 2.0) },
        new[] { (0.0, 67, 1.0), (1.0, 72, 1.0), (2.0, 76, 2.0) },
        new[] { (0.0, 74, 1.5), (1.5, 77, 0.5), (2.0, 81, 2.0) },
        new[] { (0.0, 79, 1.0), (1.0, 76, 1.0), (2.0, 72, 2.0) },
        new[] { (0.0, 74, 2.0), (2.0, 70, 2.0) },
        new[] { (0.0, 72, 2.0), (2.0, 67, 2.0) },
    };

    private static readonly double[] PadPartials = { 1.0, 0.25, 0.08 };
    private static readonly double[] BassPartials = { 1.0, 0.35, 0.1 };
    private static readonly double[] PluckPartials = { 1.0, 0.5, 0.25, 0.1 };
    private static readonly double[] BellPartials = { 1.0, 0.0, 0.3, 0.0, 0.08 };

    public static double LengthSeconds => Bars * 4 * Beat;

    public static float[] Render()
    {
        var buf = Synth.Buffer(LengthSeconds);
        var rng = new Rng(2024);
        for (int bar = 0; bar < Bars; bar++)
        {
            double t0 = bar * 4 * Beat;
            var chord = Chords[bar];

            // Pad: chord tones held for the bar, slow swell, slightly detuned pairs.
            for (int i = 1; i < chord.Length; i++)
            {
                double hz = Synth.NoteHz(chord[i]);
                Synth.Tone(buf, t0, 4 * Beat + 0.6, hz, 0.045, 0.6, 6.0, PadPartials, wrap: true, detuneCents: -5);
                Synth.Tone(buf, t0, 4 * Beat + 0.6, hz, 0.045, 0.6, 6.0, PadPartials, wrap: true, detuneCents: 5);
            }

            // Bass on beats 1 and 3, a passing fifth on the "and" of 4 every other bar.
            double bassHz = Synth.NoteHz(chord[0] - 12 < 33 ? chord[0] : chord[0] - 12);
            Synth.Tone(buf, t0, 1.8 * Beat, bassHz, 0.2, 0.01, 0.7, BassPartials, wrap: true);
            Synth.Tone(buf, t0 + 2 * Beat, 1.6 * Beat, bassHz, 0.17, 0.01, 0.6, BassPartials, wrap: true);
            if (bar % 2 == 1)
            {
                Synth.Tone(buf, t0 + 3.5 * Beat, 0.45 * Beat, bassHz * 1.5, 0.1, 0.01, 0.2, BassPartials, wrap: true);
            }

            // Plucked arpeggio in eighths through the upper chord tones.
            int[] order = { 1, 2, 3, 2, 1, 2, 3, 2 };
            for (int e = 0; e < 8; e++)
            {
                int note = chord[order[e]] + (e == 2 || e == 6 ? 12 : 0);
                double accent = e % 2 == 0 ? 1.0 : 0.75;
                Synth.Tone(buf, t0 + e * 0.5 * Beat, 0.9, Synth.NoteHz(note), 0.06 * accent, 0.004, 0.22, PluckPartials, wrap: true);
            }

            // Melody on a bell voice.
            foreach (var (beat, note, len) in Melody[bar])
            {
                Synth.Tone(buf, t0 + beat * Beat, len * Beat + 0.5, Synth.NoteHz(note), 0.085, 0.006, 0.55 + 0.15 * len, BellPartials, vibrato: 0.003, wrap: true);
            }

            // A soft shaker on the off-beats keeps it moving without a drum kit.
            for (int e = 0; e < 4; e++)
            {
                Synth.Noise(buf, t0 + (e + 0.5) * Beat, 0.06, e % 2 == 1 ? 0.018 : 0.011, 0.004, 0.016, 6000, 7000, 1.5, rng, "high", wrap: true);
            }
        }
        Synth.LowPass(buf, 9000, wrap: true);
        Synth.Echo(buf, 3 * Beat / 4, 0.3, 0.18, wrap: true);
        return buf;
    }
}
