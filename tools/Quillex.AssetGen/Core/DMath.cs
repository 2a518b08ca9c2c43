namespace Quillex.AssetGen.Core;

/// <summary>
/// Sine, cosine and exponential from plain arithmetic. The C library's versions may differ in
/// the last bit between machines; these do not, so the sounds and shapes come out identical
/// wherever the generator runs.
/// </summary>
public static class DMath
{
    public const double Pi = 3.14159265358979323846;
    public const double TwoPi = 2.0 * Pi;

    public static double Sin(double x)
    {
        // Reduce to [-pi, pi], then to [-pi/2, pi/2] by symmetry.
        double k = Floor(x / TwoPi + 0.5);
        x -= k * TwoPi;
        if (x > Pi / 2) x = Pi - x;
        else if (x < -Pi / 2) x = -Pi - x;
        double x2 = x * x;
        // Taylor series to x^17: error below 1e-15 on [-pi/2, pi/2].
        double term = x;
        double sum = x;
        for (int n = 1; n <= 8; n++)
        {
            term *= -x2 / ((2 * n) * (2 * n + 1));
            sum += term;
        }
        return sum;
    }

    public static double Cos(double x) => Sin(x + Pi / 2);

    public static float SinF(double x) => (float)Sin(x);

    public static float CosF(double x) => (float)Cos(x);

    public static double Exp(double x)
    {
        if (x < -700) return 0;
        // e^x = 2^k * e^r with |r| <= ln2/2.
        const double Ln2 = 0.69314718055994530942;
        double k = Floor(x / Ln2 + 0.5);
        double r = x - k * Ln2;
        double term = 1, sum = 1;
        for (int n = 1; n <= 20; n++)
        {
            term *= r / n;
            sum += term;
        }
        return sum * Pow2((int)k);
    }

    /// <summary>Natural logarithm for x &gt; 0.</summary>
    public static double Ln(double x)
    {
        const double Ln2 = 0.69314718055994530942;
        int k = 0;
        while (x > 1.5) { x *= 0.5; k++; }
        while (x < 0.75) { x *= 2; k--; }
        double y = (x - 1) / (x + 1);
        double y2 = y * y;
        double term = y, sum = 0;
        for (int n = 1; n < 40; n += 2)
        {
            sum += term / n;
            term *= y2;
        }
        return 2 * sum + k * Ln2;
    }

    public static double Pow(double a, double b) => Exp(b * Ln(a));

    public static double Pow2(int k)
    {
        double result = 1;
        double b = k >= 0 ? 2.0 : 0.5;
        int n = Math.Abs(k);
        while (n > 0)
        {
            if ((n & 1) != 0) result *= b;
            b *= b;
            n >>= 1;
        }
        return result;
    }

    /// <summary>2^(semitones/12), the frequency ratio of an interval.</summary>
    public static double Semitones(double semis) => Exp(semis / 12.0 * 0.69314718055994530942);

    public static double Floor(double x) => Math.Floor(x);

    public static double Clamp01(double x) => x < 0 ? 0 : x > 1 ? 1 : x;

    public static double SmoothStep(double x)
    {
        x = Clamp01(x);
        return x * x * (3 - 2 * x);
    }
}
