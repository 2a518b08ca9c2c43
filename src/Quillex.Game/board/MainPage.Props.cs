using System.Collections;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board;

/// <summary>
/// The board page's props and gems: buying and refunding, the two drag tools' effect on a piece,
/// the colour panel's result, the refresh shuffle, the shop window and the gems earned by a visit
/// to the promoted page while the game is in the background.
/// </summary>
public partial class MainPage
{
    public const string NotEnoughGemsMessage = "Diamonds is not enough";

    /// <summary>The shop's offer pays only when the player stayed away longer than this (clock seconds).</summary>
    public const float EarnAwaySeconds = 15f;

    /// <summary>Half the side of the square around a piece that a released tool hits (world units).</summary>
    public const float ToolHitHalfSize = 0.25f;

    public const float RefreshWait = 0.4f;
    public const float FreeRefreshWait = 1.2f;

    private const string HintSequence = "HintHandle";
    private const string RefreshSequence = "reflash";

    // The clock value at the pause, exact: a float holds today's clock values only to a second or
    // two, enough to turn a 16-second visit into 14 late in the year.
    private int _leftAtClock;

    // A tool's strike holds presses on pieces; what it held is given back when the tool acts.
    private bool _toolHold;
    private bool _toolHeldPressAble;

    // A record watched uses its props unpaid: they are traced as the replay's, not the player's.
    private string PropsChannel => Watching ? "replay" : "props";

    // ---- buying ----

    /// <summary>
    /// Buys one use of the prop <paramref name="Name"/>: false while the board takes no props, for a
    /// name without a price, and when the gems do not reach the price (the shop opens then).
    /// </summary>
    public bool CanyDrag(string Name)
    {
        if (!AcceptsProps()) return false;
        // One tool at a time: a second purchase while one is out would be paid for and then refused.
        if (Draging) return false;
        if (!PropPrices.TryGetPrice(Name, out int price)) return false;
        // A record's props were paid for when it was played; the day's board has none.
        if (Daily) return false;
        if (Watching) return !PressRefusedWhileWatching;
        if (GameConfig.GemsNum < price)
        {
            SayNotEnoughGems(Name, price);
            ShowShopWin();
            return false;
        }
        GameConfig.GemsNum -= price;
        SaveGemNum();
        ShowGems();
        if (Trace.Enabled) Trace.Write("props", $"bought {Name}, gems {GameConfig.GemsNum}");
        return true;
    }

    /// <summary>The last "too few pieces left to shuffle" shown, still up or gone back to the pool.</summary>
    internal GameObject? ShuffleRefusedTip { get; private set; }

    /// <summary>The last "not enough gems" shown, still up or gone back to the pool.</summary>
    internal GameObject? NotEnoughGemsTip { get; private set; }

    /// <summary>Says "not enough gems" first, whatever answers next (the shop, a text tip or a toast).</summary>
    private void SayNotEnoughGems(string name, int price)
    {
        if (Trace.Enabled) Trace.Write("props", $"not enough gems for {name}: costs {price}, gems {GameConfig.GemsNum}");
        if (NotEnoughGemsTip != null && !NotEnoughGemsTip.IsDestroyed) NotEnoughGemsTip.Destroy();
        NotEnoughGemsTip = BoardCues.Show(BoardCues.NotEnoughGems, transform, BoardTemplates.Local(BoardCues.NotEnoughX, BoardCues.NotEnoughY));
    }

    /// <summary>Gives back the price of <paramref name="Name"/>.</summary>
    public void ResumeGemsNum(string Name)
    {
        // Nothing was paid on a record watched or on the day's board: nothing goes back.
        if (Watching || Daily) return;
        if (!PropPrices.TryGetPrice(Name, out int price)) return;
        GameConfig.GemsNum = Counters.Add(GameConfig.GemsNum, price);
        SaveGemNum();
        ShowGems();
        if (Trace.Enabled) Trace.Write("props", $"refunded {Name}, gems {GameConfig.GemsNum}");
    }

    /// <summary>Stores the gem count. A purchase is no cloud-save change, so the change mark is left alone.</summary>
    public void SaveGemNum() => GameData.SaveGemNum(false);

    private void ShowGems()
    {
        if (GemNum.IsAlive()) GemNum!.TweenToNumber(GameConfig.GemsNum, null);
    }

    /// <summary>The board is in play, between removals, with no window over it.</summary>
    private bool AcceptsProps() =>
        !isOver && GameStart && CandyPressAble && ExplisionNum <= 0 && !isPaused;

    // ---- the drag tools ----

    public void DragDown() => Draging = true;

    public void DragUp() => Draging = false;

    /// <summary>
    /// The piece under a world point: the first, in row order, whose square of 0.5 world units
    /// (open bounds) holds the point. The squares are a little smaller than a cell, so a point on
    /// the gap between pieces finds none.
    /// </summary>
    public Candy? GetCandyByPostion(Vector3 p)
    {
        for (int r = 0; r < GameConfig.ROW_NUM; r++)
        {
            for (int col = 0; col < GameConfig.COL_NUM; col++)
            {
                var c = GetCandy(r, col);
                if (c == null || !c.IsAlive()) continue;
                var at = c.transform.position;
                if (at.X - ToolHitHalfSize < p.X && p.X < at.X + ToolHitHalfSize
                    && at.Y - ToolHitHalfSize < p.Y && p.Y < at.Y + ToolHitHalfSize)
                    return c;
            }
        }
        return null;
    }

    /// <summary>Called by a tool whose strike is under way: no press on a piece until it lands.</summary>
    public void HoldPressesForTool()
    {
        if (_toolHold) return;
        _toolHold = true;
        _toolHeldPressAble = CandyPressAble;
        CandyPressAble = false;
    }

    public void ReleasePressesForTool()
    {
        if (!_toolHold) return;
        _toolHold = false;
        CandyPressAble = _toolHeldPressAble;
    }

    /// <summary>Whether a tool released over <paramref name="c"/> can still act on it now.</summary>
    public bool CanApplyTool(Candy? c) =>
        c != null && c.IsAlive() && !c.Removed && GetCandy(c.rowIndex, c.colIndex) == c
        && AcceptsProps() && SelectPanObj == null;

    /// <summary>A dragged tool released over a piece.</summary>
    public void DragToolToCandy(Candy? c, string Name)
    {
        if (c == null) return;
        if (Trace.Enabled) Trace.Write(PropsChannel, $"{Name} on piece {c.rowIndex}_{c.colIndex}");
        switch (Name)
        {
            case PropPrices.ColorPan:
                StopCoroutine(HintSequence);
                UnSelectAll();
                RemoveHint();
                CandyPressAble = false;
                var panelObj = SelectPan_link?.Instantiate(transform);
                var panel = panelObj?.GetComponent<SelectPan>();
                if (panel == null)
                {
                    // Nothing to choose with: the pan gives up as if the panel had been closed.
                    panelObj?.Destroy();
                    scene.Log.Error("the board page has no colour panel to open");
                    ResumeGemsNum(PropPrices.ColorPan);
                    StartCoroutine(HintHandle(), HintSequence);
                    CandyPressAble = true;
                    return;
                }
                SelectPanObj = panel;
                panel.Game = this;
                panel.init(c);
                break;
            case PropPrices.Humber:
                // Draging is still set, so exactly this piece goes, at once and without selection.
                PressCandy(c, 1);
                break;
        }
    }

    /// <summary>The colour panel's result: a colour was chosen, or it was closed (the gem goes back).</summary>
    public void CangeColorEnd(bool success)
    {
        var panel = SelectPanObj as SelectPan;
        SelectPanObj = null;
        var painted = panel.IsAlive() ? panel!.Target : null;
        if (panel.IsAlive()) panel!.Dispose();
        if (!success) ResumeGemsNum(PropPrices.ColorPan);
        else
        {
            if (Trace.Enabled) Trace.Write(PropsChannel, $"{PropPrices.ColorPan} used");
            if (painted != null) RecordAction(GameAction.Paint(painted.rowIndex, painted.colIndex, painted.type));
        }
        StartCoroutine(HintHandle(), HintSequence);
        CandyPressAble = true;
        if (!success) return;
        if (Trace.Enabled) BoardListeners.BoardReopened(this);
        RecordSettled();
    }

    // ---- the refresh ----

    /// <summary>The refresh button: a paid shuffle, only while enough pieces are left for one to help.</summary>
    public void FrushBoardHandle()
    {
        if (!Shuffle.Allowed(GetLeftCandys(), GameConfig.CandyTypes))
        {
            // Nothing is spent. A board at rest tells the player why the button did nothing; one in
            // the middle of a shuffle has its pieces off the grid, and a press then is only early.
            if (!CandyPressAble) return;
            if (Trace.Enabled) Trace.Write("props", $"refresh refused: {GetLeftCandys()} pieces left");
            if (ShuffleRefusedTip != null && !ShuffleRefusedTip.IsDestroyed) ShuffleRefusedTip.Destroy();
            ShuffleRefusedTip = BoardCues.Show(BoardCues.TooFewToShuffle, transform, BoardTemplates.Local(BoardCues.NotEnoughX, BoardCues.NotEnoughY));
            return;
        }
        if (!CanyDrag(PropPrices.Frush)) return;
        _shuffles = 0;
        RecordAction(GameAction.Refresh());
        PlaySound(GameConfig.BubbleClip, 1f, 0f);
        StopCoroutine(HintSequence);
        UnSelectAll();
        RemoveHint();
        CandyPressAble = false;
        StartCoroutine(reflash(RefreshWait), RefreshSequence);
    }

    /// <summary>
    /// The shuffle (the rules' <see cref="Shuffle"/>): the pieces in row order are paired off in an
    /// order drawn from the game's stream and each pair swaps cells. Pieces leave the grid at once
    /// and come back one by one in <see cref="SufferComplete"/>.
    /// </summary>
    public IEnumerator reflash(float waittime)
    {
        yield return new WaitForSeconds(waittime);
        SufferTotalCount = 0;
        _shufflePieces.Clear();
        for (int r = 0; r < GameConfig.ROW_NUM; r++)
            for (int col = 0; col < GameConfig.COL_NUM; col++)
            {
                var c = GetCandy(r, col);
                if (c != null) _shufflePieces.Add(c);
            }
        Shuffle.Order(_shufflePieces.Count, Stream, _shuffleOrder, _shuffleScratch);
        _shuffles++;
        if (Trace.Enabled) Trace.Write(PropsChannel, $"shuffle of {_shuffleOrder.Count} pieces");
        for (int i = 1; i < _shuffleOrder.Count; i += 2)
        {
            var a = _shufflePieces[_shuffleOrder[i - 1]];
            var b = _shufflePieces[_shuffleOrder[i]];
            SufferTotalCount += 2;
            int ar = a.rowIndex, ac = a.colIndex;
            SetCandy(b.rowIndex, b.colIndex, null);
            SetCandy(ar, ac, null);
            a.SufferTo(b.rowIndex, b.colIndex);
            b.SufferTo(ar, ac);
        }
        if (SufferTotalCount == 0) EndShuffle();
    }

    private readonly List<Candy> _shufflePieces = new(GameConfig.ROW_NUM * GameConfig.COL_NUM);
    private readonly List<int> _shuffleOrder = new(GameConfig.ROW_NUM * GameConfig.COL_NUM);
    private readonly List<int> _shuffleScratch = new(GameConfig.ROW_NUM * GameConfig.COL_NUM);

    // Shuffles of the refresh under way: a board that no shuffle makes playable stops trying in the end.
    private int _shuffles;

    /// <summary>A travelling piece has arrived; the last arrival ends the refresh, or shuffles again for free.</summary>
    public void SufferComplete(Candy c)
    {
        SetCandy(c.rowIndex, c.colIndex, c);
        SufferCurCount++;
        if (SufferCurCount != SufferTotalCount) return;
        SufferCurCount = 0;
        EndShuffle();
    }

    // A shuffle that left no group is followed by a free one, so a refresh always ends playable.
    private void EndShuffle()
    {
        if (checkGameEnd() && _shuffles < Shuffle.MaxShuffles)
        {
            StartCoroutine(reflash(FreeRefreshWait), RefreshSequence);
            return;
        }
        StartCoroutine(HintHandle(), HintSequence);
        CandyPressAble = true;
        if (Trace.Enabled) BoardListeners.BoardReopened(this);
        RecordSettled();
    }

    // ---- the shop ----

    /// <summary>The shop button, and a purchase that lacks gems.</summary>
    public void ShowShopWin()
    {
        if (GameData.earn_gem == 0)
        {
            ShowTxtTip(0);
            return;
        }
        if (!isPaused && SelectPanObj == null && GameData.CheckEarnTime())
        {
            PlaySound(GameConfig.BubbleClip, 1f, 0f);
            isPaused = true;
            var win = Shop_link?.Instantiate(transform);
            ShopObj = win?.GetComponent<Shop>();
            if (ShopObj == null)
            {
                win?.Destroy();
                isPaused = false;
                scene.Log.Error("the board page has no shop window to open");
                return;
            }
            ShopObj.Game = this;
            ShopObj.init();
            GameData.ShowAd();
            return;
        }
        if (GameData.Platform == GameConfig.ANDROID) GameData.TostMessage(NotEnoughGemsMessage);
    }

    /// <summary>The shop window has left: "app" when the player took the offer, "close" otherwise.</summary>
    public void CloseShopWin(string Type)
    {
        if (ShopObj.IsAlive()) ShopObj!.Dispose();
        ShopObj = null;
        isPaused = false;
        GameData.HideAd();
        if (Type != "app") return;
        GameConfig.openEarn = true;
        // The recommended-app page of iPhone builds comes with the prompt popups; until they
        // exist every build opens the host's more-games page.
        GameData.ShowMoreGame();
    }

    // ---- gems earned around the application's pause ----

    /// <summary>
    /// Going to the background remembers whether an earning is due and when the player left;
    /// coming back after a visit of more than <see cref="EarnAwaySeconds"/> pays the gems.
    /// </summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            GameConfig.canEarn = GameData.CheckEarnTime();
            if (GameConfig.openEarn && GameConfig.canEarn)
            {
                _leftAtClock = publicMethods.GetTimes();
                GameConfig.opentime = _leftAtClock;
            }
            return;
        }
        if (!GameConfig.openEarn || !GameConfig.canEarn) return;
        GameConfig.openEarn = false;
        if (GameData.ClockSince(_leftAtClock, publicMethods.GetTimes()) <= EarnAwaySeconds) return;
        HideShopButton();
        GameConfig.GemsNum = Counters.Add(GameConfig.GemsNum, GameConfig.earnGems);
        SaveGemNum();
        ShowGems();
        GameData.SaveEarnTime();
        if (Trace.Enabled) Trace.Write("props", $"earned {GameConfig.earnGems} gems, gems {GameConfig.GemsNum}");
    }

    /// <summary>Hides the shop button for the rest of the page's life.</summary>
    private void HideShopButton()
    {
        if (ShopButtom.IsAlive()) ShopButtom!.gameObject.SetActive(false);
    }
}
