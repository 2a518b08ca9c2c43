using System.Collections;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board;

// The removal sequence: pieces pop one by one, banners and bomb awards, the settling with
// gravity and column closing, the re-opening of the board and the hint.
public partial class MainPage
{
    private static readonly WaitForSeconds PopGap = new(0.08f);

    /// <summary>Blasts of the current removal's chain that are still popping pieces.</summary>
    private int _runningBlasts;

    /// <summary>Every piece of the removal has popped but a blast of the chain is still going: settle when it ends.</summary>
    private bool _settleWhenBlastsEnd;

    internal int RunningBlasts => _runningBlasts;

    // What the board held and the running score when the current removal began, for its report.
    private int _removalLeftBefore;
    private int _removalScoreBefore;

    /// <summary>Removals that have settled on this page, however they ran (also inside one press).</summary>
    public int SettledRemovals { get; private set; }

    /// <summary>
    /// Pops the pieces of <see cref="tempExplisons"/> from the last index down to the pressed piece,
    /// 0.08 s apart. Skipping a piece that a blast already took "restarts at once", which is the
    /// next turn of this loop; a bomb ends the run and its blast restarts it when done. Every run
    /// is the same object: the popping keeps its place in the page's fields, not in the routine.
    /// </summary>
    public IEnumerator DelayToExplision() => _popping ??= new PopRoutine(this);

    private PopRoutine? _popping;

    // The popping as a routine object the page reuses for every removal.
    private sealed class PopRoutine : IEnumerator
    {
        private readonly MainPage _page;

        public PopRoutine(MainPage page) => _page = page;

        public object Current => PopGap;

        public bool MoveNext() => _page.PopNext();

        public void Reset() { }
    }

    // One turn of the popping: true while it waits before the next piece.
    private bool PopNext()
    {
        while (true)
        {
            ExplisionNum--;
            if (ExplisionNum < 0)
            {
                AllPopped();
                return false;
            }
            if (!BonusBomb && !isOver) AwardForGroup(tempExplisons.Count, tempExplisons.Count - ExplisionNum);

            var p = tempExplisons[ExplisionNum];
            if (p.Removed) continue;

            p.Hide();
            ShowExplisionEffect(p.transform.position, p.type);
            int s = GetScoreOfNum(ExplisionNum + 1);
            AddRunningScore(s);
            PlaySound(GameConfig.PopPieceClip, 1f, ExplisionNum >= 3 ? 0.1f : 0f);
            FlyScore(p.transform.position, s);
            if (p.IsBonus())
            {
                DoBounsHandle(p, 1);
                return false;
            }
            return true;
        }
    }

    // The group size alone picks the tier; the award comes with the pop whose ordinal reaches it.
    private void AwardForGroup(int n, int k)
    {
        if (n >= GameConfig.PerfectNum)
        {
            if (k >= GameConfig.PerfectNum) AwardLineBlast("Perfect");
        }
        else if (n >= GameConfig.GreatNum)
        {
            if (k >= GameConfig.GreatNum) AwardLineBlast("Great");
        }
        else if (n >= GameConfig.CoolNum)
        {
            if (k >= GameConfig.CoolNum)
            {
                BonusBomb = true;
                BounsType = GameConfig.BombType;
                ShowTipEffect("Cool");
                AddPaoZhu(0.1f, GameConfig.Firebomb2Clip);
            }
        }
    }

    private void AwardLineBlast(string banner)
    {
        BonusBomb = true;
        int r = scene.Random.Range(0, 10);
        BounsType = r <= 4 ? GameConfig.RowBombType : GameConfig.RowVBombType;
        ShowTipEffect(banner);
        AddPaoZhu(0.1f, GameConfig.Firebomb1Clip);
    }

    /// <summary>Adds popped points to the running score and shows the level-passed banner the first time it passes the target.</summary>
    internal void AddRunningScore(int points)
    {
        tmpSaveScore = Counters.Add(tmpSaveScore, points);
        if (tmpSaveScore > targetScore && !isGoal)
        {
            isGoal = true;
            showLevelComplete();
        }
    }

    // A removal settles only once no blast of its chain is still popping: a deep blast can outlast
    // the first-level one that restarted the group's popping, and settling under it would leave
    // pieces it pops afterwards hidden on the board for ever.
    private void AllPopped()
    {
        if (_runningBlasts > 0)
        {
            _settleWhenBlastsEnd = true;
            return;
        }
        DelayExpEnd();
    }

    private void BlastEnded(int layer)
    {
        _runningBlasts--;
        if (layer == 1) StartCoroutine(DelayToExplision(), "DelayToExplision");
        if (_runningBlasts == 0 && _settleWhenBlastsEnd)
        {
            _settleWhenBlastsEnd = false;
            DelayExpEnd();
        }
    }

    /// <summary>Takes the popped pieces off the board and decides what comes next.</summary>
    public void DelayExpEnd()
    {
        if (BonusBomb)
        {
            if (BounsType == GameConfig.RowBombType) AddRowBomb("H");
            else if (BounsType == GameConfig.RowVBombType) AddRowBomb("V");
            else if (BounsType == GameConfig.BombType) AddBomb();
        }
        ExplisionNum = 0;
        MoveCandies.Clear();
        for (int i = 0; i < BonusRemoveAry.Count; i++)
            if (!tempExplisons.Contains(BonusRemoveAry[i])) tempExplisons.Add(BonusRemoveAry[i]);
        int points = tmpSaveScore - _removalScoreBefore;
        while (tempExplisons.Count > 0)
        {
            var p = tempExplisons[0];
            TakeOffBoard(p);
            tempExplisons.RemoveAt(0);
            p.Dispose();
        }
        SettledRemovals++;
        if (Trace.Enabled)
        {
            int left = GetLeftCandys();
            Trace.Write("board", $"settled: {left} pieces left, running score {tmpSaveScore}");
            PlayTrace.RemovalSettled(this, _removalLeftBefore - left, points);
        }
        for (int i = 0; i < MoveCandies.Count; i++) MoveCandies[i].TweentoPosition();
        StartCoroutine(TweentoPosCompleted(0.3f), "TweentoPosCompleted");
        MoveCandies.Clear();

        if (isOver)
        {
            var bomb = CheckBouns();
            if (bomb != null)
            {
                PressCandy(bomb, 2);
                return;
            }
            GameStart = false;
            StartCoroutine(ShowEndBombEffect(1.2f), "ShowEndBombEffect");
            return;
        }
        if (checkGameEnd())
        {
            HandGameEnd();
            return;
        }
        StartCoroutine(OpenPress(), "OpenPress");
    }

    // The waits of the removal's end are reused routines calling these, kept as delegates once.
    private Action? _landed, _pressOpen, _hintDue;
    private readonly List<Candy> _hintGroup = new(GameConfig.ROW_NUM * GameConfig.COL_NUM);

    public IEnumerator TweentoPosCompleted(float wait) => DelayedCall.After(wait, _landed ??= Landed);

    private void Landed() => PlaySound(GameConfig.LandClip, 1f, 0f);

    public IEnumerator OpenPress() => DelayedCall.After(0.3f, _pressOpen ??= PressOpen);

    private void PressOpen()
    {
        CandyPressAble = true;
        if (Trace.Enabled) PlayTrace.BoardReopened(this);
        StartCoroutine(HintHandle(), "HintHandle");
    }

    /// <summary>After three quiet seconds, marks the group the last end test found.</summary>
    public IEnumerator HintHandle() => DelayedCall.After(3f, _hintDue ??= HintDue);

    private void HintDue()
    {
        if (hint_x < 0 || hint_y < 0) return;
        var p = GetCandy(hint_x, hint_y);
        if (p == null) return;
        searchConnectable(p, _hintGroup);
        if (_hintGroup.Count < 2) return;
        for (int i = 0; i < _hintGroup.Count; i++) _hintGroup[i].ShowHint();
    }

    public void ShowTipEffect(string Type)
    {
        PlaySound(GameConfig.CheerClip, 1f, 0f);
        if (EffectTip_link == null) return;
        var tip = PoolSet.Spawn(EffectTip_link, transform).GetComponent<EffectTip>();
        tip?.init(Type);
    }

    public void ShowExplisionEffect(Vector3 position, int type)
    {
        if ((uint)type >= (uint)Exp.Length || Exp[type] == null) return;
        var fx = PoolSet.Spawn(Exp[type], transform);
        fx.transform.position = position;
        fx.transform.eulerAngles = Vector3.Zero;
        var r = fx.GetComponent<Renderer>() ?? fx.GetComponentInChildren<Renderer>(true);
        if (r != null) r.sortingLayerName = "Effect";
    }

    public void AddPaoZhu(float delay, int SoundId)
    {
        if (Paozhu_link == null) return;
        var fw = PoolSet.Spawn(Paozhu_link, transform).GetComponent<Paozhu>();
        if (fw == null) return;
        fw.Game = this;
        fw.init(delay, SoundId);
    }

    /// <summary>A flying score of <paramref name="points"/> from a world point; it adds them to <see cref="Score"/> when it lands.</summary>
    internal void FlyScore(Vector3 from, int points)
    {
        if (FlySmall == null) return;
        var obj = PoolSet.Spawn(FlySmall, transform);
        obj.transform.position = new Vector3(from.X, from.Y + 0.25f, from.Z);
        obj.GetComponent<FlySmallScore>()?.init(from.X, from.Y, points, this, "linear");
    }
}
