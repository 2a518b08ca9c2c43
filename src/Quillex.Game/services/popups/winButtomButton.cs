// The class keeps the name the rest of the game knows it by (lower case, against the house rule).
#pragma warning disable IDE1006

namespace Quillex.Game.Services.Popups;

/// <summary>The popup's bottom button (close).</summary>
public class winButtomButton : PopupButtonRow
{
    public winButtomButton() => height = 40;
}
