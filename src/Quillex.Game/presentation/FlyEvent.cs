namespace Quillex.Game.Presentation;

/// <summary>The score a finished flying score carried.</summary>
public class FlyEvent
{
    public int Score;

    public FlyEvent() { }

    public FlyEvent(int Score) => this.Score = Score;
}
