namespace Quillex.Game.Services;

/// <summary>
/// The background music player: the clip on its audio source is chosen by the scene, and the
/// board page pauses it (the board is played in quiet) and resumes it from the top on leaving.
/// </summary>
public class MusicManage : SoundBase
{
}
