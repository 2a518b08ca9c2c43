using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// The end-of-level bonus figure: it pops in, shows the bonus as the leftover pieces go and as it
/// is paid out, and shrinks away when the board is done with it.
/// </summary>
public class BonusScoreScript : Component
{
    public GameScoreScript? ScoreScript;
    public MainPage? game;

    public void init(int score, MainPage? game)
    {
        this.game = game;
        ScoreScript?.init();
        ScoreScript?.setNumber(score);
        Tween.ScaleFrom(gameObject, Tween.Params().Set("scale", Vector3.Zero).Set("easeType", "easeOutBack").Set("time", 0.3f));
    }

    public void setScore(int score) => ScoreScript?.setNumber(score);

    /// <summary>Shrinks the figure away; the board hears of it only when it is gone.</summary>
    public void Dispose()
    {
        Tween.ScaleTo(gameObject, Tween.Params().Set("scale", Vector3.Zero).Set("easeType", "easeInBack").Set("time", 0.3f).Set("delay", 0.2f).Set("oncompletetarget", gameObject).Set("oncomplete", "ScaleComplete"));
    }

    public void ScaleComplete()
    {
        var page = game;
        game = null;
        if (page.IsAlive()) page!.SetNullBonusPop();
        gameObject.Destroy();
    }
}
