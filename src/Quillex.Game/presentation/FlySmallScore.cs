using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// The points of one popped piece on their way to the score: a small number that flies to the
/// score display and pays its points into the board's score when it arrives, once.
/// </summary>
public class FlySmallScore : Component
{
    public MainPage? game;
    public GameScoreScript? ScoreScript;
    public int score;

    public void init(float x, float y, int score, MainPage? game, string EaseType)
    {
        this.game = game;
        this.score = score;
        // A flight taken from the pool keeps the digit positions it made the first time.
        if (ScoreScript != null && ScoreScript.NumList == null) ScoreScript.init();
        ScoreScript?.setNumber(score);
        float dx = x - GameConfig.ScoreX, dy = GameConfig.ScoreY - y;
        float d = MathF.Sqrt(dx * dx + dy * dy);
        // The key is spelt "EaseType" as the board always has; tween keys ignore letter case.
        Tween.MoveTo(gameObject, Tween.Params()
            .Set("x", GameConfig.ScoreX)
            .Set("y", GameConfig.ScoreY)
            .Set("EaseType", EaseType)
            .Set("time", d / 12f + 0.08f)
            .Set("delay", 0.05f)
            .Set("oncompletetarget", gameObject)
            .Set("oncomplete", "MoveComplete"));
    }

    /// <summary>
    /// More points join this flight: a piece popped where the flight still is would fly its own
    /// number right over this one, so the two become one number.
    /// </summary>
    public void AddPoints(int points)
    {
        score += points;
        ScoreScript?.setNumber(score);
    }

    /// <summary>Still on its way, and of this page.</summary>
    public bool FliesFor(MainPage page) => game == page && !gameObject.IsDestroyed;

    protected override void Update()
    {
        if (game.IsAlive()) game!.MergeIfCovering(this);
    }

    /// <summary>Goes without paying: its points have joined another flight.</summary>
    public void Abandon()
    {
        score = 0;
        Tween.Stop(gameObject, TweenKind.Move);
        Dispose();
    }

    public void MoveComplete()
    {
        var page = game;
        if (page.IsAlive()) page!.Score = score + page.Score;
        Dispose();
    }

    public void Dispose()
    {
        game = null;
        gameObject.Destroy();
    }
}
