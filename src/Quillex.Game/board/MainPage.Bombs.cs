using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board;

// Bomb pieces on the page: the award placed through the rules, the blast areas, the effects.
public partial class MainPage
{
    private static bool IsLivePlain(Candy? p) => p != null && !p.Removed && p.bonus <= 0;

    public int GetCandyLeftNum()
    {
        int n = 0;
        for (int r = 0; r < CandyArr.Count; r++)
        {
            var row = CandyArr[r];
            for (int c = 0; c < row.Count; c++)
                if (IsLivePlain(row[c])) n++;
        }
        return n;
    }

    /// <summary>The "Cool" award: an area bomb on a live plain piece drawn from the game's stream.</summary>
    public void AddBomb()
    {
        var grid = new PieceGrid(this);
        Settling.PlaceBomb(ref grid, Bombs.Area, Stream);
    }

    /// <summary>A line award: "H" a row blast, otherwise a column blast.</summary>
    public void AddRowBomb(string Type)
    {
        var grid = new PieceGrid(this);
        Settling.PlaceBomb(ref grid, Type == "H" ? Bombs.Row : Bombs.Column, Stream);
    }

    /// <summary>The bomb that goes off next once the level is over: the first in row order.</summary>
    public Candy? CheckBouns()
    {
        var grid = new PieceGrid(this);
        int cell = GameRules.NextEndBomb(ref grid);
        return cell < 0 ? null : GetCandy(cell / GameConfig.COL_NUM, cell % GameConfig.COL_NUM);
    }

    /// <summary>The look and sound of a blast of kind <paramref name="bonus"/> going off at a cell.</summary>
    private void ShowBlast(int row, int col, int bonus, int layer)
    {
        float dx = Candy.CellDesignX(col), dy = Candy.CellDesignY(row);
        if (bonus == GameConfig.BombType)
        {
            PlaySound(GameConfig.BombClip, 1f, 0f);
            if (BombExplosion != null)
            {
                var fx = PoolSet.Spawn(BombExplosion, transform);
                fx.transform.position = new Vector3(
                    CoordinateSystem.FlashXToCentredX(dx) / 100f,
                    CoordinateSystem.FlashYToCentredY(dy + 0.25f) / 100f, 0f);
                fx.transform.eulerAngles = Vector3.Zero;
                var r = fx.GetComponent<Renderer>() ?? fx.GetComponentInChildren<Renderer>(true);
                if (r != null) r.sortingLayerName = "Effect";
            }
        }
        else if (bonus == GameConfig.RowBombType)
        {
            PlaySound(GameConfig.RowBombClip, 1f, 0f);
            ShowRowBombEffect(dx, dy, GameConfig.RowBombType);
        }
        else if (bonus == GameConfig.RowVBombType)
        {
            ShowRowBombEffect(dx, dy, GameConfig.RowVBombType);
            PlaySound(GameConfig.RowBombClip, 1f, 0f);
        }
        if (Trace.Enabled) Trace.Write("board", $"blast {bonus} at {row}_{col}, layer {layer}");
    }

    /// <summary>The live pieces hit by a blast of kind <paramref name="bouns"/> at a cell, in popping order.</summary>
    public List<Candy> getRemoveTile(int bouns, int rIndex, int cIndex)
    {
        var hit = new List<Candy>(GameConfig.COL_NUM);
        getRemoveTile(bouns, rIndex, cIndex, hit);
        return hit;
    }

    /// <summary>The same into a caller's list, emptied first (the rules' blast, <see cref="Bombs.Hits"/>).</summary>
    public void getRemoveTile(int bouns, int rIndex, int cIndex, List<Candy> hit)
    {
        hit.Clear();
        var grid = new PieceGrid(this);
        Bombs.Hits(ref grid, bouns, rIndex, cIndex, _hitCells);
        for (int i = 0; i < _hitCells.Count; i++) hit.Add(GetCandy(_hitCells[i] / GameConfig.COL_NUM, _hitCells[i] % GameConfig.COL_NUM)!);
    }

    private readonly List<int> _hitCells = new(GameConfig.ROW_NUM + GameConfig.COL_NUM);

    public void ShowRowBombEffect(float x, float y, int Rtype)
    {
        if (Rtype == GameConfig.RowBombType)
            ShowRowExp(1, 0f, (400f - y) / 100f);
        else if (Rtype == GameConfig.RowVBombType)
            ShowRowExp(2, (x - 240f) / 100f, -(400f - GameConfig.yOff / 3f) / 100f);
    }

    public void ShowRowExp(int Type, float xx, float yy)
    {
        if (RowBomb_link == null) return;
        var obj = PoolSet.Spawn(RowBomb_link, transform);
        obj.transform.position = new Vector3(xx, yy, 0f);
        obj.GetComponent<Effect_RowBomb>()?.init(Type);
    }
}
