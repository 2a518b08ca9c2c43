namespace Quillex.Game;

/// <summary>A wide button in the middle of the popup (like, dislike, view).</summary>
public class wincenterbutton : PopupButtonRow
{
    public wincenterbutton() => height = 35;
}
