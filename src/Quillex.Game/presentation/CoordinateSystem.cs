using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// The design area's constants and the conversions between design coordinates (top-left origin,
/// y down), centred coordinates (design pixels from the centre, y up) and world units (centred / 100).
/// The design area is 480x800 on every screen (<see cref="ScreenAdaptation"/>). It is a component
/// only so a scene can carry it; everything is static.
/// </summary>
public class CoordinateSystem : Component
{
    public static float Game_Width = 4.8f;
    public static float Game_Height = 8f;
    public static float Game_DesignW = 480f;
    public static float Game_DesignH = 800f;

    /// <summary>Design pixels to world units.</summary>
    public static float getRealPos(float DesignW) => DesignW / 100f;

    public static float FlashXToCentredX(float x) => x - Game_DesignW * 0.5f;

    public static float FlashYToCentredY(float y) => Game_DesignH * 0.5f - y;

    public static float CentredXToFlashX(float x) => Game_DesignW * 0.5f + x;

    public static float CentredYToFlashY(float y) => Game_DesignH * 0.5f - y;

}
