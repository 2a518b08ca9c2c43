using System.Collections;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board;

// Bomb pieces: placing the award, the blast areas, popping a blast with its chain, the effects.
public partial class MainPage
{
    private static readonly WaitForSeconds ChainGap = new(0.4f);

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

    public Candy? FindRandomPostion(int candyLeftNum)
    {
        int a = scene.Random.Range(0, candyLeftNum);
        for (int r = 0; r < CandyArr.Count; r++)
        {
            var row = CandyArr[r];
            for (int c = 0; c < row.Count; c++)
            {
                if (!IsLivePlain(row[c])) continue;
                if (a == 0) return row[c];
                a--;
            }
        }
        return null;
    }

    public void AddBomb()
    {
        int n = GetCandyLeftNum();
        if (n == 0) return;
        var p = FindRandomPostion(n);
        if (p != null) p.Bonus = GameConfig.BombType;
    }

    public void AddRowBomb(string Type)
    {
        int n = GetCandyLeftNum();
        if (n == 0) return;
        var p = FindRandomPostion(n);
        if (p != null) p.Bonus = Type == "H" ? GameConfig.RowBombType : GameConfig.RowVBombType;
    }

    public Candy? CheckBouns()
    {
        for (int r = 0; r < CandyArr.Count; r++)
        {
            var row = CandyArr[r];
            for (int c = 0; c < row.Count; c++)
                if (row[c] != null && row[c]!.bonus > 0) return row[c];
        }
        return null;
    }

    /// <summary>Blasts the bomb piece <paramref name="c"/>, which has just popped.</summary>
    public void DoBounsHandle(Candy c, int layer)
    {
        float dx = Candy.CellDesignX(c.colIndex), dy = Candy.CellDesignY(c.rowIndex);
        if (c.bonus == GameConfig.BombType)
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
        else if (c.bonus == GameConfig.RowBombType)
        {
            PlaySound(GameConfig.RowBombClip, 1f, 0f);
            ShowRowBombEffect(dx, dy, GameConfig.RowBombType);
        }
        else if (c.bonus == GameConfig.RowVBombType)
        {
            ShowRowBombEffect(dx, dy, GameConfig.RowVBombType);
            PlaySound(GameConfig.RowBombClip, 1f, 0f);
        }
        if (Trace.Enabled) Trace.Write("board", $"blast {c.bonus} at {c.rowIndex}_{c.colIndex}, layer {layer}");
        _runningBlasts++;
        var hit = _blastLists.Count > 0 ? _blastLists.Pop() : new List<Candy>(GameConfig.ROW_NUM + GameConfig.COL_NUM);
        getRemoveTile(c.bonus, c.rowIndex, c.colIndex, hit);
        StartCoroutine(RemoveBounsCandies(hit, layer), "RemoveBounsCandies");
    }

    /// <summary>The live pieces hit by a blast of kind <paramref name="bouns"/> at a cell, in popping order.</summary>
    public List<Candy> getRemoveTile(int bouns, int rIndex, int cIndex)
    {
        var hit = new List<Candy>(GameConfig.COL_NUM);
        getRemoveTile(bouns, rIndex, cIndex, hit);
        return hit;
    }

    /// <summary>The same into a caller's list, emptied first.</summary>
    public void getRemoveTile(int bouns, int rIndex, int cIndex, List<Candy> hit)
    {
        hit.Clear();
        if (bouns == GameConfig.BombType)
        {
            for (int i = 0; i + 1 < bombRemoveArray.Length; i += 2)
                AddIfLive(hit, rIndex + bombRemoveArray[i], cIndex + bombRemoveArray[i + 1]);
        }
        else if (bouns == GameConfig.RowVBombType)
        {
            for (int r = GameConfig.ROW_NUM - 1; r >= 0; r--) AddIfLive(hit, r, cIndex);
        }
        else if (bouns == GameConfig.RowBombType)
        {
            for (int col = 0; col < GameConfig.COL_NUM; col++) AddIfLive(hit, rIndex, col);
        }
    }

    private void AddIfLive(List<Candy> into, int row, int col)
    {
        var p = GetCandy(row, col);
        if (p != null && !p.Removed) into.Add(p);
    }

    /// <summary>
    /// Pops one blast's pieces at once, each worth 5·(i + layer) + 5; a bomb among them blasts one
    /// layer deeper and this blast waits 0.4 s before going on. The first-level blast hands the
    /// popping back to the group when its list is done. The blast takes the list: once it is done
    /// the list is emptied and kept for the next blast.
    /// </summary>
    public IEnumerator RemoveBounsCandies(List<Candy> candies, int layer)
    {
        var blast = _blasts.Count > 0 ? _blasts.Pop() : new BlastRoutine(this);
        blast.Begin(candies, layer);
        return blast;
    }

    // Blasts in flight are routine objects the page keeps for the next ones, with their lists.
    private readonly Stack<BlastRoutine> _blasts = new(8);
    private readonly Stack<List<Candy>> _blastLists = new(8);


    // Pops one piece of a blast; true when it hit a bomb and waits before going on.
    private bool BlastPiece(List<Candy> candies, int i, int layer)
    {
        var it = candies[i];
        if (it == null || it.Removed) return false;
        BonusRemoveAry.Add(it);
        it.Hide();
        ShowExplisionEffect(it.transform.position, it.type);
        int s = 5 * (i + layer) + 5;
        AddRunningScore(s);
        FlyScore(it.transform.position, s);
        if (!it.IsBonus()) return false;
        DoBounsHandle(it, layer + 1);
        return true;
    }

    private sealed class BlastRoutine : IReusableRoutine
    {
        private readonly MainPage _page;
        private List<Candy>? _candies;
        private int _layer, _next;
        private bool _done;

        public BlastRoutine(MainPage page) => _page = page;

        public void Begin(List<Candy> candies, int layer)
        {
            _candies = candies;
            _layer = layer;
            _next = 0;
            _done = false;
        }

        public object Current => ChainGap;

        public bool MoveNext()
        {
            if (_done || _candies == null) return false;
            while (_next < _candies.Count)
            {
                int i = _next++;
                if (_page.BlastPiece(_candies, i, _layer)) return true;
            }
            _done = true;
            _page.BlastEnded(_layer);
            return false;
        }

        public void Reset() { }

        public void Release()
        {
            if (_candies == null) return;
            _candies.Clear();
            _page._blastLists.Push(_candies);
            _candies = null;
            _page._blasts.Push(this);
        }
    }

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
