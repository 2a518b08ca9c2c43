namespace Quillex.Game.Shell.Windows;

/// <summary>
/// The game-over window: play again starts a new game at once (the default of Enter and the pad);
/// continue goes back to the menu page (Escape too); the leaderboard button opens the leaderboard
/// and leaves the window open. The promotion icon comes with it.
/// </summary>
public class OverWins : WindowsBase, IKeyboardWindow
{
    public GameButton? DefaultButton => PlayAgain ?? Again;
    public GameButton? BackButton => Again;

    public const string PlayAgainAnswer = "again";

    public GameButton? PlayAgain;

    public const float FlowAdsX = 240f, FlowAdsY = 120f;

    public GameButton? RankBtn;
    public GameButton? Again;

    /// <summary>The figures under the panel's headings: the score, the target it missed, the level reached.</summary>
    public GameScoreScript? ScoreNum;
    public GameScoreScript? TargetNum;
    public GameScoreScript? LevelNum;

    /// <summary>Where the figures stand (design px from the panel's centre, y down) and their size.</summary>
    public const float ColumnStep = 120f, ValuesY = -14f, DigitScale = 0.6f;

    /// <summary>The figures shown, "score target level" (for tests and the trace).</summary>
    public string Shown { get; private set; } = "";

    /// <summary>Shows what ended the game; the board page calls it right after <c>init</c>.</summary>
    public void ShowResult(int score, int target, int level)
    {
        Set(ScoreNum, score);
        Set(TargetNum, target);
        Set(LevelNum, level);
        Shown = $"{score} {target} {level}";
        if (Trace.Enabled) Trace.Write("window", $"game over: score {score}, target {target}, level {level}");
    }

    private static void Set(GameScoreScript? digits, int value)
    {
        if (digits == null) return;
        if (digits.NumList == null) digits.init();
        digits.setNumber(value);
    }

    public new void init()
    {
        IOType = GrowStyle;
        base.init();
    }

    public override void WindowsIn()
    {
        WindowPromotion.Show(this, FlowAdsX, FlowAdsY);
        Wire(Again, MenuHandle);
        Wire(PlayAgain, PlayAgainHandle);
        Wire(RankBtn, RankHandle);
    }

    public void MenuHandle()
    {
        PlayBubble(0.3f);
        Hide("menu");
    }

    public void PlayAgainHandle()
    {
        PlayBubble(0.3f);
        Hide(PlayAgainAnswer);
    }

    public void RankHandle()
    {
        PlayBubble(0.3f);
        GameData.ShowLeaderBoard();
    }

    /// <summary>Offered for the scene to bind; no code wires it.</summary>
    public void MoreHandle()
    {
        PlayBubble(0.3f);
        GameData.ShowMoreGame();
    }

    /// <summary>The board page goes back to the menu; it needs no result text for that.</summary>
    public override void WindowsOut(string Type) => TellPage(Type == PlayAgainAnswer ? "PlayAgainHandle" : "MenuHandle");

    public new void Dispose()
    {
        WindowPromotion.Hide(this);
        base.Dispose();
    }
}
