using System.Collections;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board;

// The life of the page and the cycle of levels: start of a game and of each level, the shown
// numbers and the new-record badge, the end of a level with its bonus, the next level or game
// over, pause and the way back to the menu.
public partial class MainPage
{
    private static readonly WaitForSeconds EndPopGap = new(0.25f);
    private static readonly WaitForSeconds BonusChunkGap = new(0.15f);

    // ---- shown numbers ----

    public int Level
    {
        get => level;
        set
        {
            level = value;
            LevelScript?.setNumber(value);
        }
    }

    public int TargetScore
    {
        get => targetScore;
        set
        {
            targetScore = value;
            TargetScoreScript?.setNumber(value);
        }
    }

    // The displays read the count's step at once and keep nothing of the table.
    private readonly ParamTable _countPara = new(2);

    public int Score
    {
        get => score;
        set
        {
            int old = score;
            BeforeScore = old;
            score = value;
            if (Trace.Enabled) Trace.Write("score", $"{score}");
            int d = value - old;
            int step = d >= 150 ? d / 25 : 6;
            CurrentScoreScript?.TweenToNumber(d, _countPara.Clear().Set("addNum", step)
                .Set("updateCallback", nameof(ScoreCountStep)).Set("callbackTarget", gameObject));
            // A record watched is not the watcher's score: the best shown stays theirs.
            if (highscore < score && !Watching && !Daily)
            {
                if (highscore == 0) newRecord = true;
                else if (!newRecord) showNewRecord();
                // A new best is the score itself: it has no count of its own, the score's count
                // lifts it step by step once the score shown passes it (ScoreCountStep), so the
                // two never read apart.
                BeforeHighScore = highscore;
                highscore = score;
            }
        }
    }

    /// <summary>The best, shown at once (the stored best at a game's start).</summary>
    public int HighScore
    {
        get => highscore;
        set
        {
            BeforeHighScore = highscore;
            highscore = value;
            HighScoreScript?.ReInit(value);
        }
    }

    /// <summary>
    /// The HUD's numbers up before the page has started, while it still slides in: the level and
    /// target it is about to start, a score of 0, the stored best and the gems. The page's start
    /// then sets the same values, so nothing jumps.
    /// </summary>
    public void ShowHudAhead(ParamTable? para)
    {
        LevelScript?.init();
        HighScoreScript?.init();
        TargetScoreScript?.init();
        CurrentScoreScript?.init();
        GemNum?.init();
        bool daily = para != null && para.ContainsKey(DailyKey);
        var resumed = para != null && para.ContainsKey(ContinueKey)
            ? (HostPlayer.currentActivity as IRecordKeeper)?.Records?.UnfinishedState
            : null;
        int first = resumed?.Level ?? 1;
        LevelScript?.setNumber(first);
        TargetScoreScript?.setNumber(daily ? 0 : Scoring.Target(first));
        CurrentScoreScript?.setNumber(0);
        HighScoreScript?.setNumber(GameData.getHighScore(GameData.scoreMode_Index));
        GemNum?.setNumber(GameConfig.GemsNum);
    }

    // ---- opening the page and starting a game ----

    public void OnInit(GameControl game, int PAGE_INDEX, ParamTable? Para)
    {
        if (init) return;
        init = true;
        PageName = "MainPage";
        OnInit(game, PAGE_INDEX);
        Control?.Music?.Pause();
        var watch = Para != null && Para.TryGetValue(WatchKey, out var w) ? w as GameRecord : null;
        Watching = watch != null;
        DailyDate = Para != null && Para.TryGetValue(DailyKey, out var d) && d is DateOnly day ? day : null;
        initGame();
        bool resume = Para != null && Para.ContainsKey(ContinueKey);
        if (watch != null) BeginWatch(watch);
        else if (DailyDate is { } today) BeginDaily(today);
        else BeginRecord(resume);
        if (_resumeFrom != null) TakeUpResumed(_resumeFrom);
        NextLevel();
    }

    protected override void Start()
    {
        base.Start();
        // Once hidden, the shop button stays hidden for the life of the page.
        if (ShopButtom != null && (GameData.earn_gem == 0 || !GameData.CheckEarnTime()))
            ShopButtom.gameObject.SetActive(false);
    }

    public void initGame()
    {
        // Every effect of the page comes from here and goes back here; the page's end ends them all.
        PoolSet.On(gameObject);
        // A removal's end waits on a few delayed calls at once, more while blasts overlap.
        DelayedCall.Reserve(8);
        // A chain of blasts runs near 300 tweens at once (each pop throws five shards, three tweens
        // each, besides the flying scores and the pieces' falls): room for them from the start.
        scene.Tweens.Reserve(400);
        LevelScript?.init();
        HighScoreScript?.init();
        TargetScoreScript?.init();
        CurrentScoreScript?.init();
        GemNum?.init();
        GemNum?.setNumber(GameConfig.GemsNum);
        if (SelectTipObj == null && SelectTip_link != null)
        {
            SelectTipObj = SelectTip_link.Instantiate(transform).GetComponent<SelectTip>();
            SelectTipObj?.init();
        }
        SufferTotalCount = 0;
        Level = 0;
        Score = 0;
        tmpSaveScore = 0;
        GameConfig.CandyTypes = 5;
        newRecord = false;
        HighScore = GameData.getHighScore(GameData.scoreMode_Index);
        RecordGameStart();
        FrushButtom?.addEventListener("mouse_up", FrushBoardHandle);
        PauseButtom?.addEventListener("mouse_up", PauseHandle);
        ShopButtom?.addEventListener("mouse_up", ShowShopWin);
    }

    /// <summary>The per-level state back to its start; shared by the next level and boards built from a layout.</summary>
    internal void ResetLevelState()
    {
        SufferTotalCount = 0;
        BounsType = 0;
        CandyPressAble = false;
        BonusBomb = false;
        BonusPop = null;
        // Emptied, not replaced: the lists keep the room the earlier levels' removals gave them.
        MoveCandies.Clear();
        endExps.Clear();
        tempExplisons.Clear();
        EndExpNum = 0;
        ExplisionNum = 0;
        isPaused = false;
        _runningBlasts = 0;
    }

    public void NextLevel()
    {
        ResetLevelState();
        _removalsBefore = SettledRemovals;
        DisposeSummary();
        Level = level + 1;
        GameConfig.CandyTypes = Scoring.Colours(level);
        isGoal = false;
        isOver = false;
        GameStart = false;
        Draging = false;
        // The day's board has no target: its par takes the place once found.
        TargetScore = Daily ? Par : Scoring.Target(level);
        if (Trace.Enabled) Trace.Write("board", $"level {level}, target {targetScore}, {GameConfig.CandyTypes} colours");
        ShowLevelTip();
        AddPaoZhu(0.1f, GameConfig.Firebomb1Clip);
        AddPaoZhu(0.8f, GameConfig.Firebomb2Clip);
        AddPaoZhu(1.5f, GameConfig.Firebomb3Clip);
        AddPaoZhu(2.5f, GameConfig.Firebomb3Clip);
        GameData.HideAd();
        if (level >= 5 && !Watching && !Daily)
        {
            var rnd = scene.Random;
            if (rnd.Range(0, 10) <= 2)
            {
                if (rnd.Range(0, 10) <= 1) GameData.ShowInterstitial();
                else if (rnd.Range(0, 10) <= 3) ShowPopUpRate(false);
                else showTuijianApp(false);
            }
        }
    }

    // ---- level tip and the board build ----

    public void ShowLevelTip()
    {
        // The day's board is one level with no target to announce.
        if (Daily)
        {
            CloseLevelTip();
            return;
        }
        LevelTipObj = LevelTip_link?.Instantiate(transform).GetComponent<TipScript>();
        if (LevelTipObj == null)
        {
            // Without the tip there is nothing to wait for: build the board at once.
            CloseLevelTip();
            return;
        }
        LevelTipObj.IOType = 2;
        LevelTipObj.Game = this;
        LevelTipObj.init(level, targetScore);
    }

    public void CloseLevelTip()
    {
        LevelTipObj?.Dispose();
        LevelTipObj = null;
        CreateCandies();
        CandyPressAble = true;
        GameStart = true;
        RecordSettled();
        if (Trace.Enabled) BoardListeners.LevelInPlay(this);
        if (!checkGameEnd()) StartCoroutine(HintHandle(), "HintHandle");
    }

    public void CreateCandies()
    {
        CandyArr = new List<List<Candy?>>(GameConfig.ROW_NUM);
        for (int r = 0; r < GameConfig.ROW_NUM; r++)
        {
            var row = new List<Candy?>(GameConfig.COL_NUM);
            for (int c = 0; c < GameConfig.COL_NUM; c++)
            {
                var p = _resumeFrom == null ? AddCandy(r, c) : AddResumedCandy(_resumeFrom, r, c);
                if (p != null) p.gameObject.name = "Name" + r + "_" + c;
                row.Add(p);
            }
            CandyArr.Add(row);
        }
        _resumeFrom = null;
    }

    public Candy? AddCandy(int rowIndex, int columnIndex)
    {
        if (Candy_link == null) return null;
        var p = Candy_link.Instantiate(transform).GetComponent<Candy>();
        if (p == null) return null;
        p.rowIndex = rowIndex;
        p.colIndex = columnIndex;
        p.SetColour(GameRules.DrawColour(Stream, Math.Min(GameConfig.CandyTypes, p.bgs.Length)));
        p.delayUpdatePostion(delayTime * columnIndex + delayTime * (rowIndex * GameConfig.ROW_NUM));
        p.game = this;
        return p;
    }

    // A continued game's board as its record left it: no draw, the pieces and bombs where they stood.
    private Candy? AddResumedCandy(GameState from, int rowIndex, int columnIndex)
    {
        if (!from.IsOccupied(rowIndex, columnIndex) || Candy_link == null) return null;
        var p = Candy_link.Instantiate(transform).GetComponent<Candy>();
        if (p == null) return null;
        p.rowIndex = rowIndex;
        p.colIndex = columnIndex;
        p.SetColour(from.ColourAt(rowIndex, columnIndex));
        p.delayUpdatePostion(delayTime * columnIndex + delayTime * (rowIndex * GameConfig.ROW_NUM));
        // The marks sit where the piece stands: placed after it.
        if (from.BonusAt(rowIndex, columnIndex) > 0) p.Bonus = from.BonusAt(rowIndex, columnIndex);
        p.game = this;
        return p;
    }

    // ---- new-record badge ----

    public void showNewRecord()
    {
        PlaySound(GameConfig.HighScoreClip, 1f, 0f);
        newRecord = true;
        if (record_link == null) return;
        var badge = record_link.Instantiate(transform);
        Tween.ScaleFrom(badge, Tween.Params().Set("scale", new Vector3(0.1f, 0.1f, 0.1f)).Set("easeType", "easeOutBack").Set("time", 0.6f).Set("oncomplete", "ShowNewScordWindows").Set("oncompletetarget", gameObject).Set("oncompleteparams", badge));
    }

    public void ShowNewScordWindows(GameObject badge)
    {
        if (!badge.IsAlive()) return;
        Tween.ScaleTo(badge, Tween.Params().Set("scale", Vector3.Zero).Set("easeType", "easeInBack").Set("delay", 0.2f).Set("time", 0.6f).Set("oncomplete", "CloseNewScordWindows").Set("oncompletetarget", gameObject).Set("oncompleteparams", badge));
    }

    public void CloseNewScordWindows(GameObject badge)
    {
        if (badge.IsAlive()) badge.Destroy();
    }

    // ---- end of a level ----

    public void HandGameEnd()
    {
        isOver = true;
        GameStart = false;
        if (Trace.Enabled) Trace.Write("board", $"level {level} over: {GetLeftCandys()} pieces left");
        if (CheckBouns() != null) ShowBounsTime();
        else StartCoroutine(ShowEndBombEffect(0f), "ShowEndBombEffect");
    }

    public void ShowBounsTime()
    {
        PlaySound(GameConfig.BounsTimeClip, 1f, 0f);
        BounsTimeObj = BounsTime_link?.Instantiate(transform).GetComponent<BounsTime>();
        if (BounsTimeObj == null)
        {
            // Without the window there is nothing to wait for.
            CloseBounsTimesWins();
            return;
        }
        BounsTimeObj.Game = this;
        BounsTimeObj.init();
    }

    public void CloseBounsTimesWins()
    {
        BounsTimeObj?.Dispose();
        BounsTimeObj = null;
        var bomb = CheckBouns();
        if (bomb != null) PressCandy(bomb, 2);
    }

    /// <summary>Counts the pieces left away (up to ten) and then pays the end bonus.</summary>
    public IEnumerator ShowEndBombEffect(float waittime)
    {
        SendSelectTipAway();
        yield return new WaitForSeconds(waittime > 0f ? waittime : 0.1f);
        var live = new List<Candy>();
        for (int r = 0; r < CandyArr.Count; r++)
        {
            var row = CandyArr[r];
            for (int c = 0; c < row.Count; c++)
                if (row[c] != null && !row[c]!.Removed) live.Add(row[c]!);
        }
        _leftAtEnd = live.Count;
        _levelBonus = Scoring.EndBonus(live.Count);
        BonusPop = BonusScore_link?.Instantiate(transform).GetComponent<BonusScoreScript>();
        BonusPop?.init(getBonus(0), this);
        // Too many pieces left for a bonus: the figure says so rather than count down to 0.
        if (live.Count >= Scoring.NoBonusFrom) BonusPop?.ShowNoBonus(live.Count);
        if (live.Count == 0)
        {
            int full = Scoring.EndBonus(0);
            StartCoroutine(FlyBonuseScore(full, full / 25), "FlyBonuseScore");
            yield break;
        }
        endExps = live.GetRange(0, Math.Min(live.Count, Scoring.NoBonusFrom));
        EndExpNum = 0;
        StartCoroutine(endExpHandler(), "endExpHandler");
    }

    public IEnumerator endExpHandler()
    {
        while (true)
        {
            EndExpNum++;
            BonusPop?.setScore(getBonus(EndExpNum));
            var p = endExps[EndExpNum - 1];
            SetCandy(p.rowIndex, p.colIndex, null);
            PlaySound(GameConfig.PopPieceClip, 1f, 0.06f);
            ShowExplisionEffect(p.transform.position, p.type);
            p.Dispose();
            yield return EndPopGap;
            if (EndExpNum >= endExps.Count)
            {
                EndExpOk();
                yield break;
            }
        }
    }

    public void EndExpOk()
    {
        for (int r = 0; r < CandyArr.Count; r++)
        {
            var row = CandyArr[r];
            for (int c = 0; c < row.Count; c++)
            {
                var p = row[c];
                if (p == null) continue;
                ShowExplisionEffect(p.transform.position, p.type);
                row[c] = null;
                p.Dispose();
            }
        }
        int b = Scoring.EndBonus(EndExpNum);
        if (b <= 0)
        {
            DisposeBonusPop();
            return;
        }
        if (Trace.Enabled) Trace.Write("board", $"bonus {b}");
        StartCoroutine(FlyBonuseScore(b, b / 25), "FlyBonuseScore");
    }

    /// <summary>
    /// Pays the bonus in random chunks, one every 0.15 s; the chunks always add up to the whole, so
    /// their sizes are only looks and come from the cosmetic stream.
    /// </summary>
    public IEnumerator FlyBonuseScore(int iBonus, int min)
    {
        var rnd = scene.CosmeticRandom;
        while (true)
        {
            int r = rnd.Range(5, 30);
            int chunk = rnd.Range(min, min + r);
            int left = iBonus - chunk;
            int remaining = Math.Max(left, 0);
            BonusPop?.setScore(remaining);
            int amount = left >= 0 ? chunk : iBonus;
            if (amount > 0)
            {
                AddRunningScore(amount);
                PlaySound(GameConfig.AddScoreClip, 1f, 0.2f);
                var from = BonusChunkStart(BonusPop != null ? BonusPop.transform.position : Vector3.Zero);
                FlyBonusChunk(from.X, from.Y, amount);
            }
            if (remaining <= 0)
            {
                DisposeBonusPop();
                yield break;
            }
            iBonus = remaining;
            yield return BonusChunkGap;
        }
    }

    private void FlyBonusChunk(float x, float y, int amount)
    {
        if (FlySmall == null) return;
        var obj = PoolSet.Spawn(FlySmall, transform);
        obj.transform.position = new Vector3(x, y, 0f);
        obj.GetComponent<FlySmallScore>()?.init(x, y, amount, this, "linear");
    }

    // The bonus display reports back through SetNullBonusPop once it has shrunk away.
    private void DisposeBonusPop()
    {
        if (BonusPop != null) BonusPop.Dispose();
        else SetNullBonusPop();
    }

    public void SetNullBonusPop()
    {
        if (PassTipObj != null)
        {
            PassTipObj.Dispose();
            PassTipObj = null;
        }
        BonusPop = null;
        // The board is empty now: the level summed up fills the wait before what comes next.
        if (!Daily && !_summary.IsAlive())
            _summary = LevelSummary.Show(transform, SettledRemovals - _removalsBefore, _leftAtEnd, _levelBonus, tmpSaveScore, targetScore, tmpSaveScore > targetScore);
        StartCoroutine(CheckGame(), "CheckGame");
    }

    // ---- the level's summary ----

    private LevelSummary? _summary;
    private int _removalsBefore, _leftAtEnd, _levelBonus;

    /// <summary>The summary of the level just ended while it is up (for tests).</summary>
    public LevelSummary? Summary => _summary.IsAlive() ? _summary : null;

    private void DisposeSummary()
    {
        if (_summary.IsAlive()) _summary!.Dispose();
        _summary = null;
    }

    public IEnumerator CheckGame()
    {
        yield return new WaitForSeconds(1.2f);
        DisposeSummary();
        if (!Watching && !Daily) GameData.saveHighSore(GameData.scoreMode_Index, score, true);
        RecordJudged();
        if (Daily)
        {
            EndDaily();
            yield break;
        }
        RecordGameStands();
        if (Trace.Enabled) Trace.Write("board", $"level {level} judged: score {score}, target {targetScore}");
        if (score > targetScore) NextLevel();
        else ShowGameOverWindows();
    }

    public void showLevelComplete()
    {
        AddPaoZhu(0.1f, GameConfig.Firebomb1Clip);
        AddPaoZhu(0.6f, GameConfig.Firebomb2Clip);
        AddPaoZhu(1.2f, GameConfig.Firebomb3Clip);
        if (PassTip_link != null)
        {
            PassTipObj = PoolSet.Spawn(PassTip_link, transform).GetComponent<PassTip>();
            PassTipObj?.init();
        }
        PlaySound(GameConfig.PassBeforeClip, 1f, 0f);
        PlaySound(GameConfig.PassClip, 1f, 0f);
    }

    public void ShowGameOverWindows()
    {
        SaveRecord();
        PlaySound(GameConfig.GameOverClip, 1f, 0f);
        OverWinsObj = OverWins_link?.Instantiate(transform).GetComponent<OverWins>();
        if (OverWinsObj != null)
        {
            OverWinsObj.Game = this;
            OverWinsObj.init();
            OverWinsObj.ShowResult(score, targetScore, level);
        }
        GameData.ShowAd();
    }

    // ---- pause and menu ----

    public void PauseHandle()
    {
        // A page still sliding in has not started: its level would start under the window, un-paused.
        if (!init || isPaused || SelectPanObj != null || WindowOpen()) return;
        PlaySound(GameConfig.BubbleClip, 1f, 0f);
        isPaused = true;
        PauseWinObj = PauseWins_link?.Instantiate(transform).GetComponent<PauseWins>();
        if (PauseWinObj != null)
        {
            PauseWinObj.Game = this;
            PauseWinObj.init(level);
        }
        GameData.ShowAd();
    }

    /// <summary>
    /// A window of the page holds it (pause, shop, level tip, bonus time, game over): the pause is
    /// not to be had under it. Presses cannot reach the pause button then (the window's veil takes
    /// them), and the keys that pause directly must not open a second window beneath either.
    /// </summary>
    private bool WindowOpen() =>
        PauseWinObj.IsAlive() || ShopObj.IsAlive() || LevelTipObj.IsAlive() || BounsTimeObj.IsAlive() || OverWinsObj.IsAlive();

    public void ClosePauseWin(string Type)
    {
        PauseWinObj?.Dispose();
        PauseWinObj = null;
        if (Type == "resume")
        {
            isPaused = false;
            GameData.HideAd();
        }
        else if (Type == "menu")
        {
            Control?.BackToPage(PAGE_INDEX - 1, null);
        }
    }

    public void MenuHandle() => Control?.BackToPage(PAGE_INDEX - 1, null);

    /// <summary>The game-over window's play again: a new game on a new board page, at once.</summary>
    public void PlayAgainHandle() => Control?.GoToPage(PAGE_INDEX, null);

    public void ShowTxtTip(int Type)
    {
        var tip = TxtTip_link?.Instantiate(transform).GetComponent<TxtTip>();
        if (tip == null) return;
        tip.Game = this;
        tip.init(Type);
    }

    public new void Dispose()
    {
        EndParSearch();
        RecordGameStands();
        RecordLeft();
        Control?.Music?.Resume();
        base.Dispose();
    }
}
