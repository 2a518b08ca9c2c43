using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board.Props;

/// <summary>
/// A tool button the player drags from: while the finger is held a picture of the tool follows it.
/// The picture is a child of the button, made from <see cref="DragSelect_link"/> at the press and
/// kept in <see cref="DragSelectObj"/> until the drag is over. This class only starts and moves the
/// drag; what a release does is the business of the tool built on it (<see cref="ToolDragObject"/>).
/// </summary>
public class DragSprite : Sprite
{
    public const string DefaultDragName = "Drag";

    /// <summary>The prop this tool sells: "Humber" or "ColorPan".</summary>
    public string DragName = DefaultDragName;

    /// <summary>The board page the tool works on.</summary>
    public MainPage? Game;

    /// <summary>A drag of this tool is in progress (from the press until the tool has acted or given up).</summary>
    public bool Draging;

    /// <summary>The drag picture plays its strike ("Do") before the prop acts.</summary>
    public bool HasAnim;

    public Template? DragSelect_link;

    public GameObject? DragSelectObj;

    protected override void OnPointerDown(PointerEvent e) => DragStart();

    protected override void OnPointerDrag(PointerEvent e) => DragMove(e);

    /// <summary>Starts a drag unless this tool's picture is still out (its last use has not finished).</summary>
    public void DragStart()
    {
        if (DragSelectObj.IsAlive()) return;
        Draging = true;
        CreateDragObject();
    }

    /// <summary>The picture that follows the finger, at the point under it and at the tool's own depth.</summary>
    public void CreateDragObject()
    {
        if (DragSelect_link == null) return;
        DragSelectObj = DragSelect_link.Instantiate(transform);
        DragSelectObj.transform.position = PointerWorld(scene.Input.ScreenPosition);
    }

    public void DragMove(PointerEvent e)
    {
        if (!Draging || !DragSelectObj.IsAlive()) return;
        DragSelectObj!.transform.position = PointerWorld(e.Screen);
    }

    /// <summary>The world point under a window pixel, at the tool's depth.</summary>
    protected Vector3 PointerWorld(Vector2 screen)
    {
        var cam = Camera.main;
        var world = cam != null ? cam.ScreenToWorldPoint(new Vector3(screen, 0f)) : new Vector3(screen, 0f);
        return new Vector3(world.X, world.Y, transform.position.Z);
    }

    /// <summary>Takes the picture away and ends the drag.</summary>
    protected void DropDragObject()
    {
        if (DragSelectObj.IsAlive()) DragSelectObj!.Destroy();
        DragSelectObj = null;
        Draging = false;
    }
}
