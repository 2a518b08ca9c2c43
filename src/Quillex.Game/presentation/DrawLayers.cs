using System.Runtime.CompilerServices;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// The game's drawing layers, back to front: pages, the sky's fireworks, pieces and effects low;
/// tips, windows, popups and the promotion icon above them. Named as soon as the game's code is
/// loaded, before any template gives a renderer its layer.
/// </summary>
public static class DrawLayers
{
    /// <summary>
    /// Fireworks burst in the sky of the page: over its background, under the board's panel and
    /// every plate and number of the HUD, so a burst behind LEVEL, BEST or the gems never hides them.
    /// </summary>
    public const string Sky = "Sky";

    public static readonly string[] BackToFront =
    {
        "Background",
        Sky,
        SortingLayers.DefaultName,
        "GroundLayer",
        "Candy",
        "Effect",
        "UI",
        "txttip",
        "PopWin",
        "PopWin1",
        "FlowAd",
        "Overlay",
    };

    // The game is the application here; the library warning does not apply.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Define() => SortingLayers.Define(BackToFront);
#pragma warning restore CA2255
}
