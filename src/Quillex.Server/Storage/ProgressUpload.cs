namespace Quillex.Server.Storage;

/// <summary>The values of one progress upload, already checked against the limits.</summary>
internal sealed record ProgressUpload(int Gems, int Score, string LevelStarString, string LevelScoreString);
