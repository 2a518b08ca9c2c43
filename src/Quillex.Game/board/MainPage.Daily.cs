namespace Quillex.Game.Board;

// The daily puzzle on the page: the day's board (the same for everyone, from the date alone),
// played as one level with no props and no target; the par the game's own solver finds, off the
// frame, stands where the target would; the attempt is kept apart from the games (daily-NNNNNN.json)
// and its end shows the day's result instead of the next level or the game over.
public partial class MainPage
{
    /// <summary>The day whose puzzle to play (a <see cref="DateOnly"/>), handed over in the page's parameters.</summary>
    public const string DailyKey = "daily";

    /// <summary>The UTC day of the puzzle played; null in a game from the menu.</summary>
    public DateOnly? DailyDate { get; private set; }

    public bool Daily => DailyDate != null;

    /// <summary>The par of the day's board once the solver has found it; 0 until then.</summary>
    public int Par { get; private set; }

    private Task<SolverResult>? _parSearch;
    private CancellationTokenSource? _parCancel;

    private void BeginDaily(DateOnly day)
    {
        _shelf = (HostPlayer.currentActivity as IRecordKeeper)?.DailyRecords;
        _playedFrom = scene.TimeExact;
        _playedBefore = 0f;
        int seed = DailyBoard.SeedFor(day);
        _record = new GameRecord
        {
            Mode = GameRecord.DailyMode,
            Date = DailyBoard.DateText(day),
            Seed = seed,
            Started = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture),
        };
        _record.Actions.EnsureCapacity(RecordShelf.ActionRoom);
        _rules = GameRules.NewDaily(day);
        Stream = new GameRandom(seed);
        _recordId = _shelf?.NewGame() ?? 0;
        SaveRecord();
        // The target's plate shows the par, under its own word.
        if (transform.Find("TargetLabel")?.gameObject.GetComponent<SpriteRenderer>() is { } label)
            label.sprite = scene.Resources.LoadPicture("images/board/label_par");
        // No props on the day's board: their buttons go with the gems.
        HideGems();
        if (FrushButtom.IsAlive()) FrushButtom!.gameObject.SetActive(false);
        var tools = new List<ToolDragObject>(2);
        gameObject.GetComponentsInChildren(tools);
        foreach (var t in tools) t.gameObject.SetActive(false);
        // The par is searched off the frame; the board is playable at once.
        _parCancel = new CancellationTokenSource();
        var token = _parCancel.Token;
        _parSearch = Task.Run(() => new Solver().Solve(GameRules.NewDaily(day), Solver.ParNodes, token), token);
        StartCoroutine(ParArrives(), nameof(ParArrives));
        if (Trace.Enabled) Trace.Write("daily", $"{_record.Date}: board of seed {seed}");
    }

    /// <summary>The par arrives from its search: it stands where the target would.</summary>
    private System.Collections.IEnumerator ParArrives()
    {
        while (_parSearch != null && !_parSearch.IsCompleted) yield return null;
        var search = _parSearch;
        _parSearch = null;
        if (search == null || !search.IsCompletedSuccessfully) yield break;
        Par = search.Result.Score;
        TargetScore = Par;
        // Kept for the last 30 days' marks: a day is marked when its best beat its par.
        if (DailyDate is { } day && Par > 0) new DailyResults().ReadPars().SetPar(day, Par);
        if (Trace.Enabled) Trace.Write("daily", $"par {Par}");
    }

    /// <summary>The day's board is done: the attempt is kept and its result shown; reading it leads back to the menu.</summary>
    private void EndDaily()
    {
        SaveRecord();
        if (Trace.Enabled) Trace.Write("daily", $"{_record?.Date}: score {score}, par {Par}");
        if (HostPlayer.currentActivity is DesktopHost host && DailyDate is { } day) host.ShowDaily(day, score, Par, MenuHandle, _record);
        else MenuHandle();
    }

    private void EndParSearch()
    {
        _parCancel?.Cancel();
        _parCancel?.Dispose();
        _parCancel = null;
    }
}
