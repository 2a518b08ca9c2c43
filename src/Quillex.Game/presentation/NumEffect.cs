using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// The effect object of a number display. The display tells the kinds apart by <see cref="Name"/>,
/// not by virtual calls, so each kind sets its own name when it is made.
/// </summary>
public class NumEffect : Sprite
{
    public GameScoreScript? Target;
    public int score;
    public string Name = "NumEffect";

    public void reInit() => score = 0;

    public void init(GameScoreScript Target, int score, ParamTable? Value)
    {
        this.Target = Target;
        this.score = score;
    }

    public void Change(ParamTable? Value) { }

    public void ShowScore() => Target?.setNumber(score);
}
