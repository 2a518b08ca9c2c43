using System.Collections;
using Quillex.Engine;

// The class keeps the name the rest of the game knows it by (lower case, against the house rule).
#pragma warning disable IDE1006

namespace Quillex.Game.Board;

/// <summary>Small shared routines of the board and the saved timers.</summary>
public static class publicMethods
{
    /// <summary>
    /// The items of <paramref name="TmpAry"/> in random order, drawn one by one from what is left;
    /// the source list is emptied on the way.
    /// </summary>
    public static ArrayList RandomArray(ArrayList TmpAry)
    {
        var result = new ArrayList(TmpAry.Count);
        int n = TmpAry.Count;
        for (int i = 0; i < n; i++)
        {
            int index = Rand.Range(0, TmpAry.Count);
            result.Add(TmpAry[index]);
            TmpAry.RemoveAt(index);
        }
        return result;
    }

    /// <summary>The same for a typed list.</summary>
    public static List<T> RandomArray<T>(List<T> TmpAry)
    {
        var result = new List<T>(TmpAry.Count);
        int n = TmpAry.Count;
        for (int i = 0; i < n; i++)
        {
            int index = Rand.Range(0, TmpAry.Count);
            result.Add(TmpAry[index]);
            TmpAry.RemoveAt(index);
        }
        return result;
    }

    /// <summary>
    /// A coarse clock in seconds from the local date and time: 30-day months, no year. The
    /// sign-in and gem-earning intervals compare such values with stored ones.
    /// </summary>
    public static int GetTimes() => GetTimes(LocalTime.Now);

    public static int GetTimes(DateTime now) =>
        now.Second + 60 * now.Minute + 3600 * now.Hour + 86400 * now.Day + 2592000 * now.Month;
}
