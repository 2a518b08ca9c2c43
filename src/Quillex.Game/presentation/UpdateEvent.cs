namespace Quillex.Game.Presentation;

/// <summary>How the online configuration request ended: ("success", 1) or ("error", the reply's error type).</summary>
public class UpdateEvent
{
    public int type;
    public string state = "";

    public UpdateEvent() { }

    public UpdateEvent(string state, int type)
    {
        this.state = state;
        this.type = type;
    }
}
