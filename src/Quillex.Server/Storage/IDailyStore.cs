namespace Quillex.Server.Storage;

/// <summary>
/// The daily board: for each day, one entry per device holding its best proven score. Every
/// operation is one atomic step in the database, so several server instances may share it.
/// </summary>
internal interface IDailyStore
{
    /// <summary>
    /// Stores a proven attempt. A device's first attempt of the day makes its entry; a later one
    /// replaces it only with a higher score (name, record and time with it), else only counts.
    /// </summary>
    Task<DailySaved> SaveDailyAsync(DailyAttempt attempt, CancellationToken cancellationToken);

    /// <summary>The day's best entries, highest score first; equal scores in the order they were reached.</summary>
    Task<IReadOnlyList<DailyEntry>> DailyTopAsync(int day, int count, CancellationToken cancellationToken);

    /// <summary>A device's entry of the day with its rank, or null when it has none.</summary>
    Task<DailyStanding?> DailyStandingAsync(int day, string deviceId, CancellationToken cancellationToken);

    /// <summary>How many devices have an entry on the day.</summary>
    Task<long> DailyPlayersAsync(int day, CancellationToken cancellationToken);
}

/// <summary>One proven attempt: the day (<see cref="DateOnly.DayNumber"/>), the device, its display name, the score and the record's JSON.</summary>
internal sealed record DailyAttempt(int Day, string DeviceId, string Name, int Score, string Record, long AtMilliseconds);

/// <summary>The entry after an attempt: its best score, and whether this attempt raised it (or made the entry).</summary>
internal readonly record struct DailySaved(int Best, bool Improved);

/// <summary>One line of the day's board as it is shown: no device id, which is all a device has to prove it is itself.</summary>
internal readonly record struct DailyEntry(string Name, int Score);

/// <summary>
/// A device's place on the day's board: 1 + the entries with a strictly higher score (equal scores
/// share a rank), its score and name, and how many entries the day has.
/// </summary>
internal readonly record struct DailyStanding(long Rank, int Score, string Name, long Players);
