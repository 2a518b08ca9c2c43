namespace Quillex.AssetGen.Core;

/// <summary>
/// A small xorshift generator with an explicit seed. System.Random's sequence is not promised
/// to stay the same between runtime versions, and the assets must not change when the SDK does.
/// </summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed)
    {
        _state = seed * 0x9E3779B97F4A7C15UL + 0x2545F4914F6CDD1DUL;
        if (_state == 0) _state = 1;
        for (int i = 0; i < 4; i++) NextULong();
    }

    public ulong NextULong()
    {
        ulong x = _state;
        x ^= x << 13;
        x ^= x >> 7;
        x ^= x << 17;
        _state = x;
        return x * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public double Range(double min, double max) => min + (max - min) * NextDouble();

    public float RangeF(float min, float max) => (float)Range(min, max);

    public int Int(int minInclusive, int maxExclusive) =>
        minInclusive + (int)((NextULong() >> 33) % (ulong)(maxExclusive - minInclusive));

    /// <summary>Symmetric noise in [-1, 1).</summary>
    public double Signed() => NextDouble() * 2.0 - 1.0;
}
