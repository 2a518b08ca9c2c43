namespace Quillex.Game.Services.Host;

/// <summary>
/// A host that keeps a leaderboard of games rather than of submitted high scores: the board page
/// tells it when a game starts and where the game stands (each level judged, and when it is left).
/// The desktop host is one; a phone host has only the bridge's submissions.
/// </summary>
public interface IGameRecorder
{
    /// <summary>A new game has begun; the number names it in <see cref="GameStands"/>.</summary>
    int GameStarted();

    /// <summary>Where game <paramref name="game"/> stands; <paramref name="record"/> numbers its record file (0: none kept).</summary>
    void GameStands(int game, int score, int level, int record = 0);
}
