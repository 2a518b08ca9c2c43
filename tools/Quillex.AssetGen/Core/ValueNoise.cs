namespace Quillex.AssetGen.Core;

/// <summary>
/// Smooth 3-D value noise and its fractal sums, from integer hashing and plain arithmetic only,
/// so the turbulent pictures come out the same on every machine.
/// </summary>
public static class ValueNoise
{
    private static double Lattice(int x, int y, int z, uint seed)
    {
        uint h = seed;
        h ^= (uint)x * 0x8DA6B343u;
        h ^= (uint)y * 0xD8163841u;
        h ^= (uint)z * 0xCB1AB31Fu;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777215.0;
    }

    private static double Fade(double t) => t * t * t * (t * (t * 6 - 15) + 10);

    /// <summary>Noise in [0, 1] at a point; neighbouring points give neighbouring values.</summary>
    public static double At(double x, double y, double z, uint seed)
    {
        int x0 = (int)Math.Floor(x), y0 = (int)Math.Floor(y), z0 = (int)Math.Floor(z);
        double fx = Fade(x - x0), fy = Fade(y - y0), fz = Fade(z - z0);
        double Lerp(double a, double b, double t) => a + (b - a) * t;
        double c00 = Lerp(Lattice(x0, y0, z0, seed), Lattice(x0 + 1, y0, z0, seed), fx);
        double c10 = Lerp(Lattice(x0, y0 + 1, z0, seed), Lattice(x0 + 1, y0 + 1, z0, seed), fx);
        double c01 = Lerp(Lattice(x0, y0, z0 + 1, seed), Lattice(x0 + 1, y0, z0 + 1, seed), fx);
        double c11 = Lerp(Lattice(x0, y0 + 1, z0 + 1, seed), Lattice(x0 + 1, y0 + 1, z0 + 1, seed), fx);
        return Lerp(Lerp(c00, c10, fy), Lerp(c01, c11, fy), fz);
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> layers, each finer and fainter, in [0, 1].</summary>
    public static double Fbm(double x, double y, double z, uint seed, int octaves = 5)
    {
        double sum = 0, amp = 0.5, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * At(x, y, z, seed + (uint)o * 1013u);
            norm += amp;
            x = x * 2.03 + 17.1;
            y = y * 2.03 - 9.7;
            z *= 1.7;
            amp *= 0.5;
        }
        return sum / norm;
    }
}
