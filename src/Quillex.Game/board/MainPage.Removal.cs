using System.Collections;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board;

// The removal sequence: pieces pop one by one, banners and bomb awards, the settling with
// gravity and column closing, the re-opening of the board and the hint.
public partial class MainPage
{
    /// <summary>Blasts of the current removal's chain that are still popping pieces.</summary>
    private int _runningBlasts;

    internal int RunningBlasts => _runningBlasts;

    // What the board held and the running score when the current removal began, for its report.
    private int _removalLeftBefore;
    private int _removalScoreBefore;

    /// <summary>Removals that have settled on this page, however they ran (also inside one press).</summary>
    public int SettledRemovals { get; private set; }

    // The removal under way, worked out by the rules when it began, and the cells it started from.
    private readonly RemovalPlan _plan = new();
    private readonly Settling _settling = new();
    private readonly List<int> _planCells = new(GameConfig.ROW_NUM * GameConfig.COL_NUM);

    /// <summary>
    /// Plays the removal the rules worked out: each step at its time from the removal's start (the
    /// pops of the group 0.08 s apart, a blast's pieces at once, 0.4 s after each bomb it sets off),
    /// and the settling after the last. Every run is the same object.
    /// </summary>
    public IEnumerator DelayToExplision() => _playing ??= new PlanPlayer(this);

    private PlanPlayer? _playing;

    // The plan's player as a routine object the page reuses for every removal.
    private sealed class PlanPlayer : IEnumerator
    {
        private readonly MainPage _page;
        private readonly WaitForSeconds _wait = new(0f);
        private double _start;
        private int _next;
        private bool _begun;

        public PlanPlayer(MainPage page) => _page = page;

        public object Current => _wait;

        public bool MoveNext()
        {
            double now = _page.scene.TimeExact;
            if (!_begun)
            {
                _begun = true;
                _start = now;
                _next = 0;
                // The pieces go: the readout of what they would earn has said its piece.
                _page.SendSelectTipAwayNow();
            }
            var steps = _page._plan.Steps;
            // Half a millisecond of slack: a wait of 0.08 s in single precision ends a hair early.
            double elapsed = (now - _start) * 1000.0 + 0.5;
            while (_next < steps.Count && steps[_next].Time <= elapsed)
            {
                var step = steps[_next++];
                if (step.Kind == StepKind.Settle)
                {
                    _page.FlyBlastPoints();
                    // The settling may begin the next removal at once (a bomb left at a level's
                    // end), played by this same object from the start: this run ends first.
                    _begun = false;
                    _page.PlayStep(step);
                    return false;
                }
                _page.PlayStep(step);
            }
            // The pieces a blast took at this moment fly their points as one number.
            _page.FlyBlastPoints();
            if (_next >= steps.Count)
            {
                _begun = false;
                return false;
            }
            _wait.Seconds = (float)((steps[_next].Time - (now - _start) * 1000.0) / 1000.0);
            return true;
        }

        public void Reset() => _begun = false;
    }

    private void PlayStep(in RemovalStep step)
    {
        _runningBlasts = step.Running;
        switch (step.Kind)
        {
            case StepKind.Award:
                BonusBomb = true;
                BounsType = step.Bomb;
                if (_plan.Award == Award.Cool)
                {
                    ShowTipEffect("Cool");
                    AddPaoZhu(0.1f, GameConfig.Firebomb2Clip);
                }
                else
                {
                    ShowTipEffect(_plan.Award == Award.Perfect ? "Perfect" : "Great");
                    AddPaoZhu(0.1f, GameConfig.Firebomb1Clip);
                }
                break;
            case StepKind.Pop:
                PopPiece(step);
                break;
            case StepKind.BlastBegin:
                ShowBlast(step.Cell / GameConfig.COL_NUM, step.Cell % GameConfig.COL_NUM, step.Bomb, step.Layer);
                break;
            case StepKind.Settle:
                ExplisionNum = 0;
                DelayExpEnd();
                break;
        }
    }

    private void PopPiece(in RemovalStep step)
    {
        var p = GetCandy(step.Cell / GameConfig.COL_NUM, step.Cell % GameConfig.COL_NUM);
        if (p == null) return;
        bool inGroup = tempExplisons.Contains(p);
        if (inGroup) ExplisionNum--;
        if (step.Layer > 0 && !inGroup) BonusRemoveAry.Add(p);
        p.Hide();
        ShowExplisionEffect(p.transform.position, p.type);
        AddRunningScore(step.Points);
        if (step.Layer == 0) PlaySound(GameConfig.PopPieceClip, 1f, step.Points >= Scoring.PieceWorth(4) ? 0.1f : 0f);
        if (step.Layer == 0)
        {
            FlyScore(p.transform.position, step.Points);
            return;
        }
        // A blast takes its pieces all at once: their points, each flying from its own piece,
        // would pile up into an unreadable heap. They are summed and fly from the pieces' middle.
        _blastPoints += step.Points;
        _blastPieces++;
        _blastFrom += p.transform.position;
    }

    // The points of the blast pieces popped at the current moment, not yet sent flying.
    private int _blastPoints, _blastPieces;
    private Vector3 _blastFrom;

    /// <summary>Sends the points of the blast pieces popped at this moment to the score, as one flight.</summary>
    internal void FlyBlastPoints()
    {
        if (_blastPieces == 0) return;
        var from = _blastFrom / _blastPieces;
        int points = _blastPoints;
        _blastPoints = 0;
        _blastPieces = 0;
        _blastFrom = Vector3.Zero;
        if (Trace.Enabled) Trace.Write("board", $"blast points {points} fly as one");
        FlyScore(from, points);
    }

    /// <summary>Adds popped points to the running score and shows the level-passed banner the first time it passes the target.</summary>
    internal void AddRunningScore(int points)
    {
        tmpSaveScore = Counters.Add(tmpSaveScore, points);
        // The day's board has no target to pass: its par is shown, not celebrated.
        if (tmpSaveScore > targetScore && !isGoal && !Daily)
        {
            isGoal = true;
            showLevelComplete();
        }
    }

    /// <summary>Takes the popped pieces off the board and decides what comes next.</summary>
    public void DelayExpEnd()
    {
        var grid = new PieceGrid(this);
        int born = Settling.PlaceBomb(ref grid, BonusBomb ? BounsType : 0, Stream);
        if (born >= 0) GetCandy(born / GameConfig.COL_NUM, born % GameConfig.COL_NUM)?.ShowBirth();
        ExplisionNum = 0;
        MoveCandies.Clear();
        int points = tmpSaveScore - _removalScoreBefore;
        _settling.TakeOff(ref grid, _plan);
        for (int i = 0; i < tempExplisons.Count; i++) tempExplisons[i].Dispose();
        for (int i = 0; i < BonusRemoveAry.Count; i++) BonusRemoveAry[i].Dispose();
        tempExplisons.Clear();
        BonusRemoveAry.Clear();
        SettledRemovals++;
        if (Trace.Enabled)
        {
            int left = GetLeftCandys();
            Trace.Write("board", $"settled: {left} pieces left, running score {tmpSaveScore}");
            BoardListeners.RemovalSettled(this, _removalLeftBefore - left, points);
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
        if (Trace.Enabled) BoardListeners.BoardReopened(this);
        RecordSettled();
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

    /// <summary>A flight's digits: their pitch, the rim around them and their height (world units).</summary>
    public const float FlightPitch = 0.2f, FlightRim = 0.16f, FlightHeight = 0.42f;

    // The flights on their way, oldest first, to merge a new one into when it would cover one.
    private readonly List<FlySmallScore> _flights = new(32);

    /// <summary>Whether the digits of two flights, at those places and with those points, would cover each other.</summary>
    public static bool FlightsCover(Vector3 a, int aPoints, Vector3 b, int bPoints)
    {
        float half = (FlightWidth(aPoints) + FlightWidth(bPoints)) * 0.5f;
        return MathF.Abs(a.X - b.X) < half && MathF.Abs(a.Y - b.Y) < FlightHeight;
    }

    private static float FlightWidth(int points)
    {
        int digits = 1;
        for (int v = points; v >= 10; v /= 10) digits++;
        return digits * FlightPitch + FlightRim;
    }

    /// <summary>
    /// A flying score of <paramref name="points"/> from a world point; it adds them to
    /// <see cref="Score"/> when it lands. Pieces popped one above the other rise as fast as the
    /// pops climb, and neighbours' points stand wider than a cell: a new flight that would cover
    /// one still on its way joins it instead, and the two fly on as one number.
    /// </summary>
    internal void FlyScore(Vector3 from, int points)
    {
        if (FlySmall == null) return;
        var start = new Vector3(from.X, from.Y + 0.25f, from.Z);
        for (int i = _flights.Count - 1; i >= 0; i--)
        {
            var f = _flights[i];
            if (!f.IsAlive() || !f.FliesFor(this))
            {
                _flights.RemoveAt(i);
                continue;
            }
            if (FlightsCover(f.transform.position, f.score, start, points))
            {
                f.AddPoints(points);
                return;
            }
        }
        var obj = PoolSet.Spawn(FlySmall, transform);
        obj.transform.position = start;
        var fly = obj.GetComponent<FlySmallScore>();
        if (fly == null) return;
        fly.init(from.X, from.Y, points, this, "linear");
        if (!_flights.Contains(fly)) _flights.Add(fly);
    }

    /// <summary>
    /// Each frame, a flight that has come to cover an older one on the way (their paths meet at
    /// the score) hands its points to the older one and goes: one number, never two on top.
    /// </summary>
    internal void MergeIfCovering(FlySmallScore f)
    {
        var at = f.transform.position;
        for (int i = 0; i < _flights.Count; i++)
        {
            var older = _flights[i];
            if (older == f) return;
            if (!older.IsAlive() || !older.FliesFor(this)) continue;
            if (!FlightsCover(older.transform.position, older.score, at, f.score)) continue;
            older.AddPoints(f.score);
            _flights.Remove(f);
            f.Abandon();
            return;
        }
    }
}
