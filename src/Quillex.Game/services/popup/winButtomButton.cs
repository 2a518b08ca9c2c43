namespace Quillex.Game;

/// <summary>The popup's bottom button (close).</summary>
public class winButtomButton : PopupButtonRow
{
    public winButtomButton() => height = 40;
}
