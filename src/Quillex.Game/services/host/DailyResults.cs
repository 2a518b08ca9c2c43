using System.Globalization;

namespace Quillex.Game.Services.Host;

/// <summary>
/// What the player has done on the daily puzzle, read from the attempts kept in the records
/// folder (daily-NNNNNN.json): each day's best proven score, the last 30 days and the streak, the
/// days in a row with an attempt up to today (or yesterday, while today's is still to come).
/// </summary>
public sealed class DailyResults
{
    /// <summary>How many attempts, newest first, are read: far more than a month of them.</summary>
    public const int MaxRead = 600;

    private readonly SortedDictionary<DateOnly, int> _best = new();

    /// <summary>Each day's best score, by day.</summary>
    public IReadOnlyDictionary<DateOnly, int> Best => _best;

    public int BestOf(DateOnly day) => _best.TryGetValue(day, out int s) ? s : 0;

    public bool Played(DateOnly day) => _best.ContainsKey(day);

    /// <summary>Days in a row with an attempt, ending today or yesterday; 0 otherwise.</summary>
    public int Streak(DateOnly today)
    {
        var day = Played(today) ? today : today.AddDays(-1);
        int n = 0;
        while (Played(day))
        {
            n++;
            day = day.AddDays(-1);
        }
        return n;
    }

    /// <summary>The longest run of days in a row with an attempt.</summary>
    public int LongestStreak
    {
        get
        {
            int best = 0, run = 0;
            DateOnly? last = null;
            foreach (var day in _best.Keys)
            {
                run = last is { } l && l.AddDays(1) == day ? run + 1 : 1;
                best = Math.Max(best, run);
                last = day;
            }
            return best;
        }
    }

    /// <summary>The days of the 30 up to today with an attempt, and their best, oldest first.</summary>
    public IEnumerable<(DateOnly Day, int Score)> LastDays(DateOnly today) =>
        _best.Where(d => d.Key <= today && d.Key > today.AddDays(-30)).Select(d => (d.Key, d.Value));

    /// <summary>The stored setting that keeps the par of each of the last days, "YYYY-MM-DD=par;...".</summary>
    public const string ParsKey = "DailyPars";

    private readonly Dictionary<DateOnly, int> _pars = new();

    /// <summary>The par the solver found for <paramref name="day"/>, when it was found on this device; null otherwise.</summary>
    public int? ParOf(DateOnly day) => _pars.TryGetValue(day, out int p) ? p : null;

    /// <summary>Takes the pars kept in the stored settings (those of the days a board was played here).</summary>
    public DailyResults ReadPars()
    {
        foreach (var part in Prefs.GetString(ParsKey).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq > 0 && DailyBoard.TryParseDate(part.Substring(0, eq), out var day)
                && int.TryParse(part.AsSpan(eq + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int par) && par > 0)
                _pars[day] = par;
        }
        return this;
    }

    /// <summary>Keeps the par of <paramref name="day"/>, here and in the stored settings (the 31 latest days).</summary>
    public void SetPar(DateOnly day, int par)
    {
        if (par <= 0 || ParOf(day) == par) return;
        _pars[day] = par;
        var kept = _pars.OrderByDescending(p => p.Key).Take(31)
            .Select(p => DailyBoard.DateText(p.Key) + "=" + p.Value.ToString(CultureInfo.InvariantCulture));
        Prefs.SetString(ParsKey, string.Join(";", kept));
    }

    /// <summary>Adds one finished attempt (its day's best is kept).</summary>
    public void Add(DateOnly day, int score)
    {
        if (!_best.TryGetValue(day, out int s) || score > s) _best[day] = score;
    }

    /// <summary>The attempts in <paramref name="folder"/>, each proven through the rules; one that is not is passed over.</summary>
    public static DailyResults Read(string folder)
    {
        var results = new DailyResults();
        string[] files;
        try
        {
            if (!Directory.Exists(folder)) return results;
            files = Directory.GetFiles(folder, RecordShelf.DailyPrefix + "*.json");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return results;
        }
        Array.Sort(files, StringComparer.Ordinal);
        var replay = new Replay();
        for (int i = files.Length - 1; i >= 0 && i >= files.Length - MaxRead; i--)
        {
            try
            {
                if (new FileInfo(files[i]).Length > GameRecord.MaxBytes) continue;
                var record = GameRecord.Read(File.ReadAllBytes(files[i]), out _);
                if (record == null || !record.Finished || !DailyBoard.TryParseDate(record.Date, out var day)) continue;
                var state = replay.VerifyDaily(record, day, out _);
                if (state != null) results.Add(day, state.Score);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A file being written or taken away: the rest still count.
            }
        }
        return results;
    }

    /// <summary>Time left until the next board, at 00:00 UTC, as "h:mm".</summary>
    public static string TimeLeft(DateTime utcNow)
    {
        var next = utcNow.Date.AddDays(1);
        var left = next - utcNow;
        return string.Create(CultureInfo.InvariantCulture, $"{(int)left.TotalHours}:{left.Minutes:00}");
    }
}
