namespace Quillex.Game.Presentation;

/// <summary>A text the asset loader fetched.</summary>
public class TxtEvent
{
    public string txt = "";

    public TxtEvent() { }

    public TxtEvent(string txt) => this.txt = txt;
}
