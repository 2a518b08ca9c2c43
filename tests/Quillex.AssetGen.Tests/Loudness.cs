namespace Quillex.AssetGen.Tests;

/// <summary>
/// An independent loudness meter for the sound tests: the K-weighting of loudness meters (a
/// presence shelf and a deep-bass high-pass), the loudest window's mean square in LUFS-like units,
/// and a plain high-pass for measuring how much of a sound is hiss.
/// </summary>
public static class Loudness
{
    private const double Rate = 44100;

    public static double[] ToDouble(short[] s) => s.Select(v => v / 32767.0).ToArray();

    public static double[] KWeight(double[] x)
    {
        double k = Math.Tan(Math.PI * 1681.9744509555319 / Rate), q = 0.7071752369554193;
        double vh = Math.Pow(10, 3.99984385397 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var y = Biquad(x, (vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        k = Math.Tan(Math.PI * 38.13547087613982 / Rate);
        q = 0.5003270373253953;
        a0 = 1 + k / q + k * k;
        return Biquad(y, 1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
    }

    /// <summary>K-weighted loudness of the loudest window (hop 10 ms) between two sample indexes.</summary>
    public static double LoudestK(double[] x, double windowSeconds, int from = 0, int to = -1)
    {
        var y = KWeight(x);
        if (to < 0) to = y.Length;
        int win = (int)Math.Round(windowSeconds * Rate), hop = 441;
        double best = 1e-12;
        for (int s = from; s < to; s += hop)
        {
            double sum = 0;
            for (int i = s; i < s + win; i++) sum += i < y.Length ? y[i] * y[i] : 0;
            best = Math.Max(best, sum / win);
            if (s + win >= to) break;
        }
        return -0.691 + 10 * Math.Log10(best);
    }

    /// <summary>
    /// Steep high-pass at <paramref name="hz"/>: three second-order sections, 36 dB an octave, so
    /// a strong tone two octaves down does not leak into what is measured above the corner.
    /// </summary>
    public static double[] HighPass(double[] x, double hz)
    {
        double w = 2 * Math.PI * hz / Rate, alpha = Math.Sin(w) / (2 * Math.Sqrt(0.5)), cos = Math.Cos(w);
        double a0 = 1 + alpha;
        var y = x;
        for (int i = 0; i < 3; i++)
        {
            y = Biquad(y, (1 + cos) / 2 / a0, -(1 + cos) / a0, (1 + cos) / 2 / a0, -2 * cos / a0, (1 - alpha) / a0);
        }
        return y;
    }

    public static double RmsDb(double[] x) => 10 * Math.Log10(Math.Max(1e-20, x.Sum(v => v * v) / x.Length));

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
}
