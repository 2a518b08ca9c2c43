using System.Globalization;
using Quillex.Engine;

namespace Quillex.Game.Board;

// The game as a record: its seed and every action that changes its outcome, played at once through
// the rules beside the page (the page animates; the rules alone say where the game stands), handed
// to the host's record shelf after each settled action, and checked against the page then: a page
// that has come apart from its rules is a fault, logged as one. Also the line the host's
// leaderboard keeps of the game.
public partial class MainPage
{
    private int _recordedGame;
    private RecordShelf? _shelf;
    private int _recordId;
    private GameRecord? _record;
    private GameState? _rules;
    private readonly GameRules _ruleBook = new();
    private double _playedFrom;
    private float _playedBefore;
    private bool _apartLogged;

    // The state a continued game's page is built from; gone once its board is up.
    private GameState? _resumeFrom;

    /// <summary>The game as its rules see it, beside the page; null for a board set up by hand.</summary>
    public GameState? RulesState => _rules;

    /// <summary>The record of this game; null for a board set up by hand.</summary>
    public GameRecord? Record => _record;

    /// <summary>The game to continue, handed over by the menu in the page's parameters.</summary>
    public const string ContinueKey = "continue";

    private void RecordGameStart()
    {
        if (Watching || Daily) return;
        if (HostPlayer.currentActivity is IGameRecorder host) _recordedGame = host.GameStarted();
    }

    /// <summary>
    /// A new game from the controller's next seed, or the unfinished one of the shelf when
    /// <paramref name="resume"/> is set: its record is run through the rules again, and the page
    /// takes the board, level, target and score from where it stood.
    /// </summary>
    private void BeginRecord(bool resume)
    {
        _shelf = (HostPlayer.currentActivity as IRecordKeeper)?.Records;
        _playedFrom = scene.TimeExact;
        _playedBefore = 0f;
        if (resume && _shelf?.Unfinished is { } old && _shelf.UnfinishedState is { } state)
        {
            _record = old;
            _record.Actions.EnsureCapacity(Math.Max(RecordShelf.ActionRoom, 2 * old.Actions.Count));
            _rules = state;
            _recordId = _shelf.Continue();
            _playedBefore = old.Seconds;
            Stream = state.Stream.Copy();
            _resumeFrom = state;
            if (Trace.Enabled) Trace.Write("board", $"continued game {_recordId}: level {state.Level}, score {state.Score}, {old.Actions.Count} actions");
            return;
        }
        // A continued game takes no seed: the next new game still plays the one it would have.
        int seed = Control?.NextGameSeed() ?? scene.Random.Seed;
        _record = new GameRecord
        {
            Seed = seed,
            Started = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
        };
        _record.Actions.EnsureCapacity(RecordShelf.ActionRoom);
        _rules = GameRules.NewGame(seed);
        Stream = new GameRandom(seed);
        _recordId = _shelf?.NewGame() ?? 0;
        SaveRecord();
    }

    /// <summary>
    /// The page takes a continued game's numbers before its level starts: the level before it (the
    /// level's start counts it up), the score and what it did to the high score. The gems its props
    /// cost were paid when they were used.
    /// </summary>
    private void TakeUpResumed(GameState state)
    {
        Level = state.Level - 1;
        // A continued score at or above the best is this game's own record, already celebrated.
        if (state.Score > 0 && state.Score >= highscore) newRecord = true;
        Score = state.Score;
        tmpSaveScore = score;
    }

    /// <summary>The board has been set up by hand: what follows is no game of a seed, and keeps no record.</summary>
    internal void KeepNoRecord()
    {
        if (_record != null) _shelf?.Discard(_recordId);
        _record = null;
        _rules = null;
        _shelf = null;
    }

    /// <summary>An action the page has committed to: the rules play it through at once.</summary>
    private void RecordAction(in GameAction action)
    {
        if (_rules == null || _record == null) return;
        string? why = _ruleBook.Check(_rules, action);
        if (why != null)
        {
            ComeApart($"the rules refuse {action}: {why}");
            return;
        }
        _ruleBook.Apply(_rules, action);
        _record.Actions.Add(action);
    }

    /// <summary>The board has settled after an action: it must be the rules' board, and the record is written.</summary>
    private void RecordSettled()
    {
        if (_rules == null) return;
        if (!_apartLogged && !SameBoardAsRules()) ComeApart($"the board is not the rules' board after {_record!.Actions.Count} actions");
        SaveRecord();
    }

    /// <summary>A level has been judged: the page's score must be the rules' score, and its verdict theirs.</summary>
    private void RecordJudged()
    {
        if (_rules == null || _apartLogged) return;
        bool passed = score > targetScore;
        if (score != _rules.Score) ComeApart($"the score is {score}, the rules say {_rules.Score}");
        else if (Daily) { if (!_rules.Over) ComeApart("the day's board ended, the rules play on"); }
        else if (passed == _rules.Over || (passed && _rules.Level != level + 1)) ComeApart($"level {level} judged otherwise by the rules");
    }

    private void ComeApart(string why)
    {
        if (_apartLogged) return;
        _apartLogged = true;
        scene.Log.Error($"the board page has come apart from its rules: {why}");
    }

    private bool SameBoardAsRules()
    {
        var s = _rules!;
        // The day's board shows its par where the target would be.
        if (level != s.Level || (!Daily && targetScore != s.Target)) return false;
        for (int r = 0; r < GameConfig.ROW_NUM; r++)
            for (int c = 0; c < GameConfig.COL_NUM; c++)
            {
                var p = GetCandy(r, c);
                bool here = p != null && !p.Removed;
                if (here != s.IsOccupied(r, c)) return false;
                if (here && (p!.type != s.ColourAt(r, c) || Math.Max(0, p.bonus) != s.BonusAt(r, c))) return false;
            }
        return true;
    }

    private void SaveRecord()
    {
        if (_record == null || _rules == null) return;
        _record.Score = _rules.Score;
        _record.Level = _rules.Level;
        _record.Finished = _rules.Over;
        _record.Seconds = (int)Math.Min(int.MaxValue, _playedBefore + (scene.TimeExact - _playedFrom));
        _shelf?.Save(_recordId, _record);
    }

    private void RecordGameStands()
    {
        SaveRecord();
        if (_recordedGame > 0 && HostPlayer.currentActivity is IGameRecorder host) host.GameStands(_recordedGame, score, level, _record != null ? _recordId : 0);
    }

    // The page goes (the menu from the pause): a game still in play is offered again on the menu.
    private void RecordLeft()
    {
        if (_record != null && !Daily && _rules is { Over: false }) _shelf?.Left(_recordId, _record);
    }

    public void OnApplicationQuit()
    {
        RecordGameStands();
        _shelf?.Flush(TimeSpan.FromSeconds(1));
    }
}
