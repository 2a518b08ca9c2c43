using System.Runtime.CompilerServices;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// The game's drawing layers, back to front: pages, pieces and effects low; tips, windows, popups
/// and the promotion icon above them. Named as soon as the game's code is loaded, before any
/// template gives a renderer its layer.
/// </summary>
public static class DrawLayers
{
    public static readonly string[] BackToFront =
    {
        "Background",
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
