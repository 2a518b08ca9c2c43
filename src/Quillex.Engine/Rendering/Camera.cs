using System.Numerics;

namespace Quillex.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down -z at the xy plane: it shows 2·<see cref="orthographicSize"/>
/// world units of height and <see cref="aspect"/> times that in width, centred on its object.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 4f;
    public float aspect = 0.6f;
    public Color backgroundColor = Color.black;

    public static Camera? main => Scene.Require("Camera.main").MainCamera;

    public float ViewHeight => orthographicSize * 2f;
    public float ViewWidth => ViewHeight * aspect;

    /// <summary>
    /// A window pixel (origin top-left, y down) to a world point; the pixel is read against the
    /// scene's viewport, the letterboxed rectangle the camera draws into.
    /// </summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var vp = scene.Viewport;
        float u = vp.Width <= 0 ? 0.5f : (screen.X - vp.X) / vp.Width;
        float v = vp.Height <= 0 ? 0.5f : (screen.Y - vp.Y) / vp.Height;
        var c = transform.position;
        return new Vector3(c.X + (u - 0.5f) * ViewWidth, c.Y + (0.5f - v) * ViewHeight, screen.Z);
    }

    /// <summary>The inverse: a world point to a window pixel.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = scene.Viewport;
        var c = transform.position;
        float u = (world.X - c.X) / ViewWidth + 0.5f;
        float v = 0.5f - (world.Y - c.Y) / ViewHeight;
        return new Vector3(vp.X + u * vp.Width, vp.Y + v * vp.Height, 0);
    }
}
