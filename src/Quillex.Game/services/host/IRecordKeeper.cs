namespace Quillex.Game.Services.Host;

/// <summary>A host that keeps every game's record (the desktop host, in the data folder's records/ folder).</summary>
public interface IRecordKeeper
{
    RecordShelf? Records { get; }

    /// <summary>The daily puzzle's attempts, numbered apart from the games.</summary>
    RecordShelf? DailyRecords { get; }
}
