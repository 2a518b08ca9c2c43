/*
 * Holds the paths that SoundManage.LoadClips hands to ResourceLoader.LoadClip to fill its clip
 * fields, written without the .wav ending.
 */
namespace Quillex.Game.Services;

/// <summary>Resource paths of the game's sounds (assets/sounds/*.wav).</summary>
public static class SoundFiles
{
    public const string HighScore = "sounds/high_score";
    /// <summary>
    /// The three firework paths load in this order into FireBomb slots 0 to 2, and ClipFor picks a
    /// slot by subtracting Firebomb1Clip from the sound id.
    /// </summary>
    public const string Bubble = "sounds/bubble";
    public const string Firework1 = "sounds/firework_1";
    public const string Firework2 = "sounds/firework_2";
    public const string Firework3 = "sounds/firework_3";
    public const string Select = "sounds/select";
    public const string PopPiece = "sounds/pop_piece";
    public const string Land = "sounds/land";
    public const string Pass = "sounds/pass";
    public const string BounsTime = "sounds/bouns_time";
    public const string Bomb = "sounds/bomb";
    public const string RowBomb = "sounds/row_bomb";
    public const string AddScore = "sounds/add_score";
    public const string GameOver = "sounds/game_over";
    public const string Error = "sounds/error";
    public const string Cheer = "sounds/cheer";
    public const string PassBefore = "sounds/pass_before";
    /// <summary>
    /// SoundManage.LoadClips does not load this one, so no effect id plays it.
    /// </summary>
    public const string Music = "sounds/music_loop";
}
