using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// A tool button that can be dragged: while the finger is down a picture of the tool follows it.
/// What the tool does at release is <see cref="ToolDragObject"/>'s.
/// </summary>
public class DragSprite : Sprite
{
    public string DragName = "Drag";
    public MainPage? Game;
    public bool Draging;
    public bool HasAnim;
    public Template? DragSelect_link;
    public GameObject? DragSelectObj;

    /// <summary>Starts a drag unless a drag picture is already out.</summary>
    public void BeginDrag(PointerEvent e)
    {
        if (DragSelectObj != null) return;
        Draging = true;
        CreateDragObject(e.World);
    }

    public void CreateDragObject(Vector2 world)
    {
        if (DragSelect_link == null) return;
        DragSelectObj = DragSelect_link.Instantiate(transform);
        DragSelectObj.transform.position = new Vector3(world, transform.position.Z);
    }

    /// <summary>The picture follows the finger.</summary>
    public void FollowDrag(PointerEvent e)
    {
        if (!Draging || DragSelectObj == null) return;
        DragSelectObj.transform.position = new Vector3(e.World, transform.position.Z);
    }
}
