namespace Quillex.Game.Presentation;

/// <summary>Where a dragged button's pointer is, in world units.</summary>
public class DEvent
{
    public const string EVENT_MOUSE_DRAG_UP = "mouse_draging";

    public float xx;
    public float yy;

    public DEvent() { }

    public DEvent(float xx, float yy)
    {
        this.xx = xx;
        this.yy = yy;
    }
}
