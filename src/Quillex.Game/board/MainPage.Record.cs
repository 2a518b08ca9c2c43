using Quillex.Engine;

namespace Quillex.Game.Board;

// The game as one line of the host's leaderboard of games: started with the page's first level,
// brought up to date when a level is judged, and once more when the game is left (back to the
// menu, after game over or from the pause) or the window closes mid-level. The high score the
// game itself keeps is saved and submitted as before; this is only the host's record.
public partial class MainPage
{
    private int _recordedGame;

    private void RecordGameStart()
    {
        if (HostPlayer.currentActivity is IGameRecorder host) _recordedGame = host.GameStarted();
    }

    private void RecordGameStands()
    {
        if (_recordedGame > 0 && HostPlayer.currentActivity is IGameRecorder host) host.GameStands(_recordedGame, score, level);
    }

    public void OnApplicationQuit() => RecordGameStands();
}
