namespace Quillex.Game.Presentation;

/// <summary>The name a flying score dispatches when it lands.</summary>
public class GameEvent
{
    public const string FLY_SCORE_END = "flyscoreend";
}
