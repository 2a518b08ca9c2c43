namespace Quillex.Rules;

/// <summary>Points, the end bonus, level targets and the colours a level is drawn with.</summary>
public static class Scoring
{
    /// <summary>Pieces left at a level's end from which no bonus is paid.</summary>
    public const int NoBonusFrom = 10;

    /// <summary>Points of the n-th piece of a group: 5·n² − 5·(n−1)², that is 10·n − 5.</summary>
    public static int PieceWorth(int n)
    {
        float a = 5f * n * n;
        float b = 5f * (n - 1) * (n - 1);
        return (int)MathF.Floor(a) - (int)MathF.Floor(b);
    }

    /// <summary>Points of a whole group of n pieces: 5·n².</summary>
    public static int GroupWorth(int n)
    {
        int s = 0;
        for (int k = n; k >= 1; k--) s += PieceWorth(k);
        return s;
    }

    /// <summary>Points of the i-th piece (from 0) of a blast of the given depth (1 for a bomb popped by a group).</summary>
    public static int BlastWorth(int i, int layer) => 5 * (i + layer) + 5;

    /// <summary>The formula of the end bonus for <paramref name="left"/> pieces: 2000 − 20·n².</summary>
    public static int BonusFormula(int left) => 2000 - left * left * 40 / 2;

    /// <summary>The end bonus actually paid: nothing once ten or more pieces are left.</summary>
    public static int EndBonus(int left) => left >= NoBonusFrom ? 0 : BonusFormula(left);

    /// <summary>Colours a level's board is drawn with: five, six from level 6 on.</summary>
    public static int Colours(int level) => level >= 6 ? 6 : 5;

    /// <summary>
    /// Target score of a level: the running sum of the level increments, 850 for level 1 and
    /// 850·(2 + ⌊log2((l + 5) / 6)⌋) after it. Kept in single precision with the float log, as the
    /// targets players have seen were computed that way; exact powers of two come out exact.
    /// </summary>
    public static int Target(int level)
    {
        if (level <= 0) return 0;
        float sum = 0f;
        for (int l = 1; l <= level; l++)
        {
            if (l == 1) { sum += 850f; continue; }
            float lg = MathF.Log((l + 5) / 6f) / 0.6931472f;
            float floor = MathF.Floor(lg);
            sum += 850f * (2f + floor);
        }
        return (int)sum;
    }

    /// <summary>A score sum held within 0 .. int.MaxValue: it stops at the limit instead of wrapping.</summary>
    public static int Add(int value, int add) => (int)Math.Clamp((long)value + add, 0L, int.MaxValue);
}
