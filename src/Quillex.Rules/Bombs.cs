namespace Quillex.Rules;

/// <summary>
/// Bomb pieces: their kinds (the numbers saved games and the board page know them by), the cells a
/// blast hits, and which award a group earns.
/// </summary>
public static class Bombs
{
    /// <summary>Clears the 3 by 3 square around itself.</summary>
    public const int Area = 10;

    /// <summary>Clears its row.</summary>
    public const int Row = 11;

    /// <summary>Clears its column.</summary>
    public const int Column = 12;

    /// <summary>Group sizes that earn an award: "Cool" an area bomb, "Great" and "Perfect" a line bomb.</summary>
    public const int CoolNum = 6, GreatNum = 7, PerfectNum = 9;

    /// <summary>(row, column) offsets an area bomb hits, in popping order: the row below, its own row, the row above.</summary>
    private static readonly int[] AreaOffsets = { 1, -1, 1, 0, 1, 1, 0, -1, 0, 0, 0, 1, -1, -1, -1, 0, -1, 1 };

    public static bool IsKind(int kind) => kind == Area || kind == Row || kind == Column;

    /// <summary>
    /// The live pieces a blast of <paramref name="kind"/> at a cell hits, as cell keys in popping order:
    /// the square row by row from below, a row from the left, a column from the bottom.
    /// </summary>
    public static void Hits<TGrid>(ref TGrid grid, int kind, int row, int col, List<int> into) where TGrid : struct, IPieceGrid
    {
        into.Clear();
        if (kind == Area)
        {
            for (int i = 0; i + 1 < AreaOffsets.Length; i += 2)
                AddIfLive(ref grid, row + AreaOffsets[i], col + AreaOffsets[i + 1], into);
        }
        else if (kind == Column)
        {
            for (int r = grid.Rows - 1; r >= 0; r--) AddIfLive(ref grid, r, col, into);
        }
        else if (kind == Row)
        {
            for (int c = 0; c < grid.Cols; c++) AddIfLive(ref grid, row, c, into);
        }
    }

    private static void AddIfLive<TGrid>(ref TGrid grid, int row, int col, List<int> into) where TGrid : struct, IPieceGrid
    {
        if ((uint)row < (uint)grid.Rows && (uint)col < (uint)grid.Cols && grid.ColourAt(row, col) != BoardRules.NoColour)
            into.Add(row * grid.Cols + col);
    }

    /// <summary>The award of a group of <paramref name="n"/> pieces; it comes with the pop whose ordinal reaches <see cref="AwardAt"/>.</summary>
    public static Award AwardFor(int n) =>
        n >= PerfectNum ? Award.Perfect : n >= GreatNum ? Award.Great : n >= CoolNum ? Award.Cool : Award.None;

    /// <summary>The pop of the group (counted from 1) that brings the award.</summary>
    public static int AwardAt(Award award) => award switch
    {
        Award.Perfect => PerfectNum,
        Award.Great => GreatNum,
        Award.Cool => CoolNum,
        _ => int.MaxValue,
    };

    /// <summary>The bomb an award makes; a line bomb's direction is the game's draw (a row on 0-4 of ten).</summary>
    public static int KindFor(Award award, GameRandom stream)
    {
        if (award == Award.Cool) return Area;
        if (award == Award.None) return 0;
        return stream.Range(0, 10) <= 4 ? Row : Column;
    }
}

/// <summary>What a big group earns: a banner and a bomb piece.</summary>
public enum Award
{
    None = 0,
    Cool,
    Great,
    Perfect,
}
