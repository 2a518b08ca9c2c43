namespace Quillex.Game.Board.Props;

/// <summary>
/// What each prop costs in gems, by the name its tool or button sells it under. The prices are read
/// from <see cref="GameConfig"/> at the moment of the purchase, so a price the configuration
/// changes applies to the next use. A name outside this table can be neither bought nor refunded.
/// </summary>
public static class PropPrices
{
    public const string ColorPan = "ColorPan";
    public const string Humber = "Humber";
    public const string Frush = "Frush";

    public static bool TryGetPrice(string? name, out int price)
    {
        switch (name)
        {
            case ColorPan: price = GameConfig.Color_UseNum; return true;
            case Humber: price = GameConfig.Humber_UseNum; return true;
            case Frush: price = GameConfig.Frush_UseNum; return true;
            default: price = 0; return false;
        }
    }
}
