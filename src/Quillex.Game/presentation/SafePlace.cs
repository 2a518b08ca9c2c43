using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// Puts an object at a world point even while something above it is scaled to nothing on an
/// axis. Displays pop in from scale zero and banners carry a zero depth scale, and the plain world
/// setter cannot undo a zero scale; there the collapsed axis is taken as unscaled, so the object
/// sits where it belongs once its parents have grown back to their usual size.
/// </summary>
internal static class SafePlace
{
    public static void SetWorld(Transform t, Vector3 world)
    {
        var parent = t.parent;
        if (parent == null)
        {
            t.position = world;
            return;
        }
        var ps = parent.lossyScale;
        if (ps.X != 0f && ps.Y != 0f && ps.Z != 0f)
        {
            t.position = world;
            return;
        }
        var local = Vector3.Transform(world - parent.position, Quaternion.Inverse(parent.rotation));
        t.localPosition = new Vector3(Undo(local.X, ps.X), Undo(local.Y, ps.Y), Undo(local.Z, ps.Z));
    }

    private static float Undo(float v, float scale) => scale == 0f ? v : v / scale;
}
