namespace Quillex.Rules;

/// <summary>
/// A seedable random stream (xoshiro128**), so a game can be replayed with the same seed. A scene
/// holds two: one for the draws that decide the game and one for the look.
/// Integer ranges exclude their upper end; float ranges include it.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed) => Reseed(seed);

    public int Seed { get; private set; }

    /// <summary>The seed of a second stream that follows from a game's seed but shares none of its draws.</summary>
    public static int CosmeticSeed(int seed) => unchecked((int)((uint)seed * 0x9E3779B1u ^ 0xC05E71C5u));

    public void Reseed(int seed)
    {
        Seed = seed;
        // splitmix32 spreads a small seed over the whole state
        uint x = (uint)seed;
        _s0 = Mix(ref x); _s1 = Mix(ref x); _s2 = Mix(ref x); _s3 = Mix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static uint Mix(ref uint x)
    {
        x += 0x9E3779B9u;
        uint z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    /// <summary>A second stream at the same point of the same draws.</summary>
    public GameRandom Copy()
    {
        var copy = new GameRandom(Seed);
        copy._s0 = _s0;
        copy._s1 = _s1;
        copy._s2 = _s2;
        copy._s3 = _s3;
        return copy;
    }

    public uint NextUInt()
    {
        uint result = Rotl(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = Rotl(_s3, 11);
        return result;
    }

    private static uint Rotl(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        ulong span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>A float in [0, 1].</summary>
    public float Value => NextUInt() / (float)uint.MaxValue;
}
