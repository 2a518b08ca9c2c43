namespace Quillex.Server.Storage;

/// <summary>The answer to a progress request: the stored progress and the gems granted by this very request.</summary>
internal sealed record ProgressRequestResult(long HighScore, string LevelStarString, string LevelScoreString, int GrantedGems);
