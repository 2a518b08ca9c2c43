namespace Quillex.Game.Presentation;

/// <summary>Which choice a button stands for (the colour panel's buttons carry one each).</summary>
public class EventButtom : BaseEvent
{
    public int Type;

    public EventButtom() { }

    public EventButtom(int Type) => this.Type = Type;
}
