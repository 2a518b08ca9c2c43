using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// Points the camera at the whole 480x800 design area, whatever the screen's shape: 8 world units
/// high, 4.8 wide, centred on the design. Nothing of the design is cut off and nothing moves for a
/// screen's shape; fitting the design into the window (scaled uniformly and centred, the backdrop
/// continued around it) is the head's, which maps the window's pixels to the camera's view
/// through the one viewport it gives the scene (<see cref="Scene.Viewport"/>).
/// </summary>
public class ScreenAdaptation : AdapteInterface
{
    /// <summary>The design area in design pixels; the camera shows exactly this.</summary>
    public const float width = 480f, height = 800f;

    public new void init() => Adaptation();

    public new void Adaptation()
    {
        base.Adaptation();
        var cam = GetComponent<Camera>();
        if (cam == null) return;
        cam.orthographicSize = height / 100f * 0.5f;
        cam.aspect = width / height;
    }
}
