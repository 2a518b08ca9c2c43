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

    /// <summary>Shows the bonus still to come; once it is known there is none, the figure stays as it is.</summary>
    public void setScore(int score)
    {
        if (!NoBonus) ScoreScript?.setNumber(score);
    }

    /// <summary>Whether the figure says "NO BONUS" in place of a number.</summary>
    public bool NoBonus { get; private set; }

    /// <summary>
    /// Too many pieces are left for a bonus: no large 0, but the words NO BONUS and how many
    /// pieces were left, where the figure stood.
    /// </summary>
    public void ShowNoBonus(int left)
    {
        NoBonus = true;
        if (ScoreScript != null) ScoreScript.gameObject.SetActive(false);
        // The word BONUS over the figure goes too: NO BONUS says it all.
        for (int i = 0; i < transform.childCount; i++)
        {
            var child = transform.GetChild(i).gameObject;
            if (child.name == "Label") child.SetActive(false);
        }
        var font = scene.Resources.LoadFont(HostToastView.FontPath);
        Line(font, "NO BONUS", 0f, 0.42f, new Color(1f, 0.80f, 0.22f, 1f));
        Line(font, left.ToString(System.Globalization.CultureInfo.InvariantCulture) + " pieces left", -0.42f, 0.26f, Color.white);
    }

    private void Line(GlyphFont? font, string text, float y, float height, Color colour) =>
        TextLine.Add(scene, transform, "NoBonus", font, text, 0f, y, height, TextAlign.Center, colour, "UI", 14);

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
