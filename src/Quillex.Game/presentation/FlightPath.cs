using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// What the two curved flyers share: the pair of splines of a flight in design coordinates and the
/// flight table their timer hands to each tick.
/// </summary>
internal static class FlightPath
{
    private static readonly object BoxedFalse = false;

    /// <summary>
    /// Draws the flight's random values (the angle first, then the swing of x and y), builds the
    /// splines and returns the flight table. The middle key lies on the line from the end through
    /// the start, near or beyond the start, so the flight swings back before it heads for the end.
    /// </summary>
    public static ParamTable Plan(GameRandom rnd, Vector3 b, Vector3 e, float swing, float xReach, out Spline spX, out Spline spY)
    {
        float bx = CoordinateSystem.CentredXToFlashX(b.X * 100f), by = CoordinateSystem.CentredYToFlashY(b.Y * 100f);
        float ex = CoordinateSystem.CentredXToFlashX(e.X * 100f), ey = CoordinateSystem.CentredYToFlashY(e.Y * 100f);
        float angle = rnd.Range(0f, 2f);
        float rx = rnd.Range(-swing, swing);
        float ry = rnd.Range(-swing, swing);
        spX = new Spline(bx, ex + (bx - ex) * (rx + xReach), ex);
        spY = new Spline(by, ey + (by - ey) * (ry + 1.04f), ey);
        return ParamTable.Of(
            "endX", ex,
            "endY", ey,
            "angle", angle,
            "c_size", BoxedFalse,
            "c_alpha", BoxedFalse,
            "c_rotation", BoxedFalse);
    }

    public static float Distance(Vector3 b, Vector3 e) => Vector2.Distance(new Vector2(b.X, b.Y), new Vector2(e.X, e.Y));

    public static float WorldX(float designX) => CoordinateSystem.FlashXToCentredX(designX) / 100f;

    public static float WorldY(float designY) => CoordinateSystem.FlashYToCentredY(designY) / 100f;
}
