using Quillex.AssetGen.Core;

namespace Quillex.AssetGen.Sounds;

/// <summary>
/// Small additive and subtractive synthesis kit. Everything is plain arithmetic on doubles
/// (a sine table filled by <see cref="DMath"/>), so the same code gives the same samples on
/// every machine.
/// </summary>
public static class Synth
{
    public const int Rate = WavWriter.SampleRate;
    private const int TableSize = 8192;
    private static readonly double[] SineTable = BuildTable();

    private static double[] BuildTable()
    {
        var t = new double[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = DMath.Sin(DMath.TwoPi * i / TableSize);
        return t;
    }

    /// <summary>Sine of a phase given in cycles.</summary>
    public static double Sin(double cycles)
    {
        double p = cycles - Math.Floor(cycles);
        double x = p * TableSize;
        int i = (int)x;
        double f = x - i;
        return SineTable[i] + (SineTable[i + 1] - SineTable[i]) * f;
    }

    public static double NoteHz(int midi) => 440.0 * DMath.Semitones(midi - 69);

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static float[] Buffer(double seconds) => new float[Samples(seconds)];

    /// <summary>
    /// Adds a tone with harmonics, a pitch glide (frequency ratio reached at the end) and a
    /// decaying envelope. Writes wrap around when <paramref name="wrap"/> is set (for loops).
    /// </summary>
    public static void Tone(float[] buf, double start, double length, double hz, double amp,
        double attack, double decay, double[]? harmonics = null, double glideTo = 1.0, double vibrato = 0,
        bool wrap = false, double detuneCents = 0)
    {
        harmonics ??= new[] { 1.0 };
        int s0 = Samples(start);
        int n = Samples(length);
        double phase = 0;
        double detune = DMath.Semitones(detuneCents / 100.0);
        // Envelopes advance by a constant factor per sample instead of an exponential per sample.
        double decayStep = DMath.Exp(-1.0 / (decay * Rate));
        var partialStep = new double[harmonics.Length];
        var partialLevel = new double[harmonics.Length];
        for (int h = 0; h < harmonics.Length; h++)
        {
            // Higher partials die away faster, as in struck and plucked things.
            partialStep[h] = DMath.Exp(-h * 3.0 / Rate);
            partialLevel[h] = harmonics[h];
        }
        int attackSamples = Samples(attack);
        int releaseSamples = Samples(0.012);
        double d = 1;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)Rate;
            double k = t / length;
            double f = hz * detune * (1 + (glideTo - 1) * k);
            if (vibrato > 0) f *= 1 + vibrato * Sin(5.2 * t) * Math.Min(1, t / 0.3);
            phase += f / Rate;
            double v = 0;
            for (int h = 0; h < harmonics.Length; h++)
            {
                if (partialLevel[h] == 0) continue;
                v += partialLevel[h] * Sin(phase * (h + 1));
                partialLevel[h] *= partialStep[h];
            }
            double e;
            if (i < attackSamples)
            {
                double a = i / (double)attackSamples;
                e = a * a * (3 - 2 * a);
            }
            else
            {
                e = d;
                d *= decayStep;
            }
            int left = n - 1 - i;
            if (left < releaseSamples) e *= left / (double)releaseSamples;
            int idx = s0 + i;
            if (wrap) idx %= buf.Length;
            else if (idx >= buf.Length) break;
            buf[idx] += (float)(v * e * amp);
        }
    }

    /// <summary>Adds band-limited noise: white noise through a state-variable filter whose
    /// centre sweeps from <paramref name="hzFrom"/> to <paramref name="hzTo"/>.</summary>
    public static void Noise(float[] buf, double start, double length, double amp, double attack, double decay,
        double hzFrom, double hzTo, double q, Rng rng, string mode = "band", bool wrap = false)
    {
        int s0 = Samples(start);
        int n = Samples(length);
        double low = 0, band = 0;
        double damp = 1.0 / q;
        double lnRatio = DMath.Ln(hzTo / hzFrom);
        double decayStep = DMath.Exp(-1.0 / (decay * Rate));
        int attackSamples = Samples(attack);
        int releaseSamples = Samples(0.012);
        double dEnv = 1;
        // The filter centre moves by a constant ratio per sample.
        double fcStep = DMath.Exp(lnRatio / n);
        double fc = hzFrom;
        for (int i = 0; i < n; i++)
        {
            double f = 2 * Sin(0.5 * Math.Min(fc, Rate / 6.0) / Rate);
            fc *= fcStep;
            double x = rng.Signed();
            low += f * band;
            double high = x - low - damp * band;
            band += f * high;
            double y = mode switch { "low" => low, "high" => high, _ => band };
            double e;
            if (i < attackSamples)
            {
                double a = i / (double)attackSamples;
                e = a * a * (3 - 2 * a);
            }
            else
            {
                e = dEnv;
                dEnv *= decayStep;
            }
            int left = n - 1 - i;
            if (left < releaseSamples) e *= left / (double)releaseSamples;
            int idx = s0 + i;
            if (wrap) idx %= buf.Length;
            else if (idx >= buf.Length) break;
            buf[idx] += (float)(y * e * amp);
        }
    }

    public static void Mix(float[] dst, float[] src, double gain, double start = 0)
    {
        int s0 = Samples(start);
        for (int i = 0; i < src.Length && s0 + i < dst.Length; i++) dst[s0 + i] += (float)(src[i] * gain);
    }

    /// <summary>Simple feedback echo for a sense of space.</summary>
    public static void Echo(float[] buf, double delaySeconds, double feedback, double mix, bool wrap = false)
    {
        int d = Samples(delaySeconds);
        var wet = new float[buf.Length];
        int passes = wrap ? 4 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < buf.Length; i++)
            {
                int j = i - d;
                double prev = 0;
                if (j >= 0) prev = buf[j] + wet[j] * feedback;
                else if (wrap) { j += buf.Length; prev = buf[j] + wet[j] * feedback; }
                wet[i] = (float)prev;
            }
        }
        for (int i = 0; i < buf.Length; i++) buf[i] += (float)(wet[i] * mix);
    }

    /// <summary>Gentle one-pole low-pass to round off harsh edges.</summary>
    public static void LowPass(float[] buf, double hz, bool wrap = false)
    {
        double a = 1 - DMath.Exp(-DMath.TwoPi * hz / Rate);
        double y = 0;
        if (wrap)
        {
            // Run over the end first so the filter enters the loop in the state it leaves it.
            for (int i = 0; i < buf.Length; i++) y += a * (buf[i] - y);
        }
        for (int i = 0; i < buf.Length; i++)
        {
            y += a * (buf[i] - y);
            buf[i] = (float)y;
        }
    }

    /// <summary>Fades the ends to exact silence so a clip never clicks.</summary>
    public static void Fade(float[] buf, double inSeconds, double outSeconds)
    {
        int ni = Math.Max(1, Samples(inSeconds));
        int no = Math.Max(1, Samples(outSeconds));
        for (int i = 0; i < ni && i < buf.Length; i++)
        {
            double k = i / (double)ni;
            buf[i] *= (float)(k * k * (3 - 2 * k));
        }
        for (int i = 0; i < no && i < buf.Length; i++)
        {
            double k = i / (double)no;
            buf[buf.Length - 1 - i] *= (float)(k * k * (3 - 2 * k));
        }
        buf[0] = 0;
        buf[^1] = 0;
    }

    /// <summary>Peak at the dBFS ceiling, unless the loudest 50 ms would then exceed the RMS ceiling.</summary>
    public static void Normalise(float[] buf, double peakDb, double rmsDb)
    {
        double peak = 0;
        foreach (float v in buf) peak = Math.Max(peak, Math.Abs(v));
        if (peak <= 0) return;
        double rms = LoudestRms(buf);
        double peakTarget = DbToLin(peakDb);
        double rmsTarget = DbToLin(rmsDb);
        double gain = Math.Min(peakTarget / peak, rmsTarget / rms);
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)(buf[i] * gain);
    }

    /// <summary>
    /// Peak at most at the dBFS ceiling and the loudest <see cref="LoudnessWindow"/> at the given
    /// K-weighted loudness, whichever allows less gain. The ear hears a bright chime as louder than
    /// a low thud of the same RMS; the K-weighting (a shelf that lifts the presence range and a
    /// high-pass below the bass) accounts for that, so the effects sound even, not just measure it.
    /// </summary>
    public static void NormaliseLoudness(float[] buf, double peakDb, double loudness)
    {
        double peak = 0;
        foreach (float v in buf) peak = Math.Max(peak, Math.Abs(v));
        if (peak <= 0) return;
        double now = LoudestK(buf);
        double gain = Math.Min(DbToLin(peakDb) / peak, DbToLin(loudness - now));
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)(buf[i] * gain);
    }

    /// <summary>Length of the window the effects' loudness is measured over, in seconds.</summary>
    public const double LoudnessWindow = 0.1;

    /// <summary>K-weighted loudness of the loudest 100 ms (hop 10 ms), in LUFS-like units (-0.691 + 10 log10 of the mean square).</summary>
    public static double LoudestK(float[] buf)
    {
        var y = KWeight(buf);
        int win = Samples(LoudnessWindow), hop = Samples(0.01);
        double best = 1e-12;
        var padded = y.Length >= win ? y : y.Concat(new double[win - y.Length]).ToArray();
        for (int s = 0; s + win <= padded.Length; s += hop)
        {
            double sum = 0;
            for (int i = s; i < s + win; i++) sum += padded[i] * padded[i];
            best = Math.Max(best, sum / win);
        }
        return -0.691 + 10 * DMath.Ln(best) / 2.302585092994046;
    }

    /// <summary>The two K-weighting stages of loudness metering, designed for this sample rate.</summary>
    public static double[] KWeight(float[] buf)
    {
        // Stage 1: high shelf, +4 dB above about 1.7 kHz (the head's effect on what reaches the ear).
        double g = 3.99984385397, q = 0.7071752369554193, fc = 1681.9744509555319;
        double k = Tan(DMath.Pi * fc / Rate);
        double vh = DbToLin(g), vb = DMath.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var y = Biquad(buf.Select(v => (double)v).ToArray(),
            (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        // Stage 2: high-pass at about 38 Hz (the ear hardly hears the lowest bass).
        fc = 38.13547087613982;
        q = 0.5003270373253953;
        k = Tan(DMath.Pi * fc / Rate);
        a0 = 1 + k / q + k * k;
        return Biquad(y, 1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    private static double Tan(double x) => DMath.Sin(x) / DMath.Cos(x);

    private static double[] Biquad(double[] x, double b0, double b1, double b2, double a1, double a2)
    {
        var y = new double[x.Length];
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double o = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x[i]; y2 = y1; y1 = o;
            y[i] = o;
        }
        return y;
    }

    public static double DbToLin(double db) => DMath.Exp(db / 20.0 * 2.302585092994046);

    /// <summary>RMS of the loudest 50 ms window (hop 10 ms).</summary>
    public static double LoudestRms(float[] buf)
    {
        int win = Samples(0.05), hop = Samples(0.01);
        if (buf.Length <= win) win = buf.Length;
        double best = 0;
        for (int s = 0; s + win <= buf.Length; s += hop)
        {
            double sum = 0;
            for (int i = s; i < s + win; i++) sum += buf[i] * (double)buf[i];
            best = Math.Max(best, Math.Sqrt(sum / win));
        }
        return best;
    }
}
