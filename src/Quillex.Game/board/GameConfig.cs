namespace Quillex.Game.Board;

/// <summary>
/// The game's constants: board geometry, scoring, bomb kinds, prop prices, gem earning, the
/// platform codes and the sound ids. They are plain static fields rather than constants because
/// several of them move at run time (the colour count per level, the gems, and whatever the
/// configuration server overrides).
/// </summary>
public static class GameConfig
{
    // ---- platforms ----
    public static int IPHONE = 1;
    public static int ANDROID = 2;

    // ---- board ----
    public static int CandyTypes = 5;
    public static int ROW_NUM = 9;
    public static int COL_NUM = 9;
    public static int BombType = Bombs.Area;
    public static int RowBombType = Bombs.Row;
    public static int RowVBombType = Bombs.Column;
    public static float gemWidth = 53f;
    public static float xOff = 28f;
    public static float yOff = 347f;

    // ---- tips and score landing point ----
    public static int TipX = 226;
    public static int TipY = 200;
    public static float ScoreX = 0f;
    public static float ScoreY = 2.2f;

    // ---- banner tiers ----
    public static int CoolNum = Bombs.CoolNum;
    public static int GreatNum = Bombs.GreatNum;
    public static int PerfectNum = Bombs.PerfectNum;

    // ---- gems and props ----
    public static int GemsNum = 0;
    public static int Color_UseNum = 1;
    public static int Frush_UseNum = 2;
    public static int Humber_UseNum = 1;
    public static int SignInGemNum = 2;
    public static bool openEarn = false;
    public static bool canEarn = false;
    public static float opentime = 0f;
    public static int earnGems = 5;
    public static bool GemChange = false;

    // ---- world size of the design area ----
    public static float Game_Width = 4.8f;
    public static float Game_Height = 8f;

    // ---- sound ids (the effect player maps them to its clips) ----
    public static int HighScoreClip = 1;
    public static int BubbleClip = 2;
    public static int Firebomb1Clip = 3;
    public static int Firebomb2Clip = 4;
    public static int Firebomb3Clip = 5;
    public static int SelectClip = 6;
    public static int PopPieceClip = 7;
    public static int LandClip = 8;
    public static int PassClip = 9;
    public static int BounsTimeClip = 10;
    public static int BombClip = 11;
    public static int RowBombClip = 12;
    public static int AddScoreClip = 13;
    public static int GameOverClip = 14;
    public static int ErrorClip = 15;
    public static int CheerClip = 16;
    public static int PassBeforeClip = 17;

    /// <summary>Target score of a level (the rules' <see cref="Scoring.Target"/>).</summary>
    public static int getTargetScore(int level) => Scoring.Target(level);
}
