// The class keeps the name the rest of the game knows it by (lower case, against the house rule).
#pragma warning disable CS8981, IDE1006

namespace Quillex.Game.Services.Popups;

/// <summary>A wide button in the middle of the popup (like, dislike, view).</summary>
public class wincenterbutton : PopupButtonRow
{
    public wincenterbutton() => height = 35;
}
