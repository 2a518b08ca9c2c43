namespace Quillex.Game.Services.Host;

/// <summary>
/// One game on the leaderboard: its score when it ended or was left, the level it reached (0 when
/// not known: entries kept by earlier versions, which wrote one per level), the local date and
/// time it was last recorded, the number that tells the games apart while one is still going, and
/// the number of the game's record file (0 when none was kept: older entries, a host without records).
/// </summary>
public readonly record struct LeaderboardEntry(int Score, DateTime Date, int Level = 0, int Game = 0, int Record = 0);
