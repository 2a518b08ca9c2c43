namespace Quillex.Rules;

/// <summary>
/// The refresh: the pieces, in an order drawn one by one from what is left, are paired off and each
/// pair swaps cells; with an odd count the last of the order stays. A shuffle that leaves no group
/// is followed by another, so a refresh always ends playable.
/// </summary>
public static class Shuffle
{
    /// <summary>Shuffles a refresh may take before it gives up on finding a group (no real board needs more than a few).</summary>
    public const int MaxShuffles = 1000;

    /// <summary>The order of 0 .. count−1, each drawn from those left.</summary>
    public static void Order(int count, GameRandom stream, List<int> into, List<int> scratch)
    {
        into.Clear();
        scratch.Clear();
        for (int i = 0; i < count; i++) scratch.Add(i);
        for (int i = 0; i < count; i++)
        {
            int index = stream.Range(0, scratch.Count);
            into.Add(scratch[index]);
            scratch.RemoveAt(index);
        }
    }

    /// <summary>Enough pieces left for a refresh to help: more than the colours plus four.</summary>
    public static bool Allowed(int piecesLeft, int colours) => piecesLeft > colours + 4;
}
