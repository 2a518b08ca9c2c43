namespace Quillex.Rules;

/// <summary>
/// A record played through the rules from its seed: either the game it describes, or the reason it
/// is no legal game (an action the board refuses, an action after the end, another version or mode,
/// or a claimed result its actions do not give).
/// </summary>
public sealed class Replay
{
    private readonly GameRules _rules = new();

    public GameRules Rules => _rules;

    /// <summary>Plays the first <paramref name="count"/> actions (all when negative); null with the reason when one is refused.</summary>
    public GameState? Run(GameRecord record, out string reason, int count = -1)
    {
        reason = "";
        if (record.Version != GameRules.Version)
        {
            reason = record.Version > GameRules.Version
                ? $"made by a newer version of the rules ({record.Version}; this game plays {GameRules.Version})"
                : $"rules version {record.Version} is not played by this game";
            return null;
        }
        var s = NewState(record, out reason);
        if (s == null) return null;
        int n = count < 0 ? record.Actions.Count : Math.Min(count, record.Actions.Count);
        for (int i = 0; i < n; i++)
        {
            var a = record.Actions[i];
            string? why = _rules.Check(s, a);
            if (why != null)
            {
                reason = $"action {i + 1} ({a}) on level {s.Level}: {why}";
                return null;
            }
            _rules.Apply(s, a);
        }
        return s;
    }

    // The game the record starts from: a new game from its seed, or the board of its day, whose seed it must carry.
    private static GameState? NewState(GameRecord record, out string reason)
    {
        reason = "";
        if (record.Mode == GameRecord.GameMode) return GameRules.NewGame(record.Seed);
        if (record.Mode != GameRecord.DailyMode)
        {
            reason = $"mode \"{record.Mode}\" is not played from the menu";
            return null;
        }
        if (!DailyBoard.TryParseDate(record.Date, out var date))
        {
            reason = record.Date.Length == 0 ? "a daily record has no \"date\"" : "\"date\" is not a day written YYYY-MM-DD";
            return null;
        }
        int seed = DailyBoard.SeedFor(date);
        if (record.Seed != seed)
        {
            reason = $"seed {record.Seed} is not the board of {record.Date} (its seed is {seed})";
            return null;
        }
        return GameRules.NewDaily(date);
    }

    /// <summary>
    /// A daily attempt as it is handed in for the day's board: a daily record of exactly that
    /// date, finished (a daily score counts once no group is left), and valid (<see cref="Verify"/>).
    /// The finished game, or null with the one reason it is refused.
    /// </summary>
    public GameState? VerifyDaily(GameRecord record, DateOnly date, out string reason)
    {
        if (record.Mode != GameRecord.DailyMode)
        {
            reason = $"a record of mode \"{record.Mode}\" is no daily attempt";
            return null;
        }
        string day = DailyBoard.DateText(date);
        if (record.Date != day)
        {
            reason = $"a record of {record.Date} is no attempt at the board of {day}";
            return null;
        }
        var s = Verify(record, out reason);
        if (s == null) return null;
        if (!s.Over)
        {
            reason = "the attempt is not finished: its board still has a group";
            return null;
        }
        return s;
    }

    /// <summary>Plays the whole record and checks its claimed result and its end; null with the reason when it is not a legal game.</summary>
    public GameState? Verify(GameRecord record, out string reason)
    {
        var s = Run(record, out reason);
        if (s == null) return null;
        if (s.Score != record.Score || s.Level != record.Level)
        {
            reason = $"claims score {record.Score} on level {record.Level}; its actions give score {s.Score} on level {s.Level}";
            return null;
        }
        if (record.Finished != s.Over)
        {
            reason = record.Finished ? "claims a finished game; its actions leave it in play" : "claims a game in play; its actions end it";
            return null;
        }
        return s;
    }
}
