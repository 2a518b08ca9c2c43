using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>Base of pages and windows: the hook a page's own layout runs at its start, and small vertical shifts.</summary>
public class AdapteInterface : Sprite
{
    public bool Adapted;

    /// <summary>Nothing at this level; a page's own Adaptation calls this first, then lays out its controls.</summary>
    public void Adaptation() { }

    /// <summary>Adds <paramref name="byNum"/> world units to the world y of <paramref name="Obj"/>.</summary>
    public void MoveBy(GameObject Obj, float byNum)
    {
        var p = Obj.transform.position;
        Obj.transform.position = new Vector3(p.X, p.Y + byNum, p.Z);
    }

    public void MoveLocalBy(GameObject Obj, float byNum)
    {
        var p = Obj.transform.localPosition;
        Obj.transform.localPosition = new Vector3(p.X, p.Y + byNum, p.Z);
    }
}
