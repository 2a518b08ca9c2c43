namespace Quillex.Game.Board;

// Watching a game's record: the page plays it as the game went, through its own presses, the
// rules beside it as in play. Nothing of the watcher's own is touched: no gems are paid, no high
// score or leaderboard line is kept, no record is written; the player's presses on the board do
// nothing while it plays.
public partial class MainPage
{
    /// <summary>The record to watch, handed over in the page's parameters.</summary>
    public const string WatchKey = "watch";

    /// <summary>The page plays a record instead of the player's game.</summary>
    public bool Watching { get; private set; }

    /// <summary>The watcher playing the record; null in play.</summary>
    public RecordWatcher? Watcher { get; private set; }

    // A press made by the watcher, let through while the player's are not.
    private bool _watchPress;

    private void BeginWatch(GameRecord record)
    {
        Stream = new GameRandom(record.Seed);
        _rules = GameRules.NewGame(record.Seed);
        _record = new GameRecord { Seed = record.Seed, Started = record.Started };
        _shelf = null;
        // The gems belong to the player watching, not to the game watched.
        HideGems();
        Watcher = gameObject.AddComponent<RecordWatcher>();
        Watcher.Begin(this, record);
    }

    private void HideGems()
    {
        foreach (var name in WatchHidden)
        {
            var obj = transform.Find(name);
            if (obj != null) obj.gameObject.SetActive(false);
        }
        if (GemNum.IsAlive()) GemNum!.gameObject.SetActive(false);
        if (ShopButtom.IsAlive()) ShopButtom!.gameObject.SetActive(false);
    }

    private static readonly string[] WatchHidden = { "GemPlate", "GemIcon" };

    /// <summary>Runs a press of the watcher's: the page takes it as the player's.</summary>
    internal bool WatchPress(Func<bool> press)
    {
        _watchPress = true;
        try { return press(); }
        finally { _watchPress = false; }
    }

    internal void WatchPress(Action press) => WatchPress(() => { press(); return true; });

    /// <summary>A press the page does not take now: the player's own while a record plays.</summary>
    private bool PressRefusedWhileWatching => Watching && !_watchPress;

    /// <summary>A window of the page holds it (pause, shop, level tip, bonus time, game over, the colour panel).</summary>
    public bool HasWindowOpen => WindowOpen() || SelectPanObj != null;

    /// <summary>The board takes the next action: in play, nothing under way, no window, every piece still.</summary>
    internal bool StandsBetweenActions()
    {
        if (!GameStart || !CandyPressAble || isOver || isPaused || Draging || ExplisionNum > 0 || HasWindowOpen) return false;
        var tweens = scene.Tweens;
        for (int r = 0; r < CandyArr.Count; r++)
        {
            var row = CandyArr[r];
            for (int c = 0; c < row.Count; c++)
            {
                var p = row[c];
                if (p == null) continue;
                if (p.Removed || tweens.CountOn(p.gameObject, TweenKind.Move) > 0) return false;
                if (p.bg != null && tweens.CountOn(p.bg, TweenKind.Move) > 0) return false;
            }
        }
        return true;
    }
}
