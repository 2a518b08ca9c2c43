using Quillex.Engine;

namespace Quillex.Game.Shell.Windows;

/// <summary>
/// Where the pause and game-over windows ask for the floating promotion icon and send it away
/// again. The icon lives on the controller for the whole run; until the controller carries one
/// the requests are only traced.
/// </summary>
internal static class WindowPromotion
{
    public static void Show(WindowsBase window, float x, float y)
    {
        Trace.Write("window", $"{window.GetType().Name} asks for the promotion icon at ({x}, {y})");
        window.Game?.Control?.FlowAdsObject?.ShowFlowAds(x, y);
    }

    public static void Hide(WindowsBase window)
    {
        Trace.Write("window", $"{window.GetType().Name} hides the promotion icon");
        window.Game?.Control?.FlowAdsObject?.HideFlowAds();
    }
}
