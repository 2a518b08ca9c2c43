namespace Quillex.Game.Services.Host;

/// <summary>One recorded score with the local date and time it was submitted.</summary>
public readonly record struct LeaderboardEntry(int Score, DateTime Date);
