using System.Collections;
using Quillex.Engine;

namespace Quillex.Game;

/// <summary>
/// The hammer and the colour pan: pressing the tool buys one use, the finger drags the tool's
/// picture, and releasing it on a piece applies the tool there (on no piece, the gem comes back).
/// </summary>
public class ToolDragObject : DragSprite
{
    public Candy? TmpCandy;

    protected override void OnPointerDown(PointerEvent e)
    {
        if (Game == null || !Game.CanyDrag(DragName)) return;
        BeginDrag(e);
        Game.DragDown();
    }

    protected override void OnPointerDrag(PointerEvent e) => FollowDrag(e);

    protected override void OnPointerUp(PointerEvent e)
    {
        if (!Draging || DragSelectObj == null || Game == null) return;
        TmpCandy = Game.GetCandyByPostion(new System.Numerics.Vector3(e.World, 0f));
        if (TmpCandy == null)
        {
            Game.ResumeGemsNum(DragName);
            DragSelectObj.Destroy();
            DragSelectObj = null;
            Draging = false;
            Game.DragUp();
            return;
        }
        if (HasAnim) DragSelectObj.GetComponent<Animator>()?.SetTrigger("Do");
        StartCoroutine(DoRemoveDrag(HasAnim ? 0.2f : 0f), "DoRemoveDrag");
    }

    /// <summary>Lets the strike play, then applies the tool to the piece under the release point.</summary>
    public IEnumerator DoRemoveDrag(float waittime)
    {
        if (waittime > 0f) yield return new WaitForSeconds(waittime);
        else yield return null;
        DragSelectObj?.Destroy();
        DragSelectObj = null;
        Game?.DragToolToCandy(TmpCandy, DragName);
        TmpCandy = null;
        Draging = false;
        Game?.DragUp();
    }

    public new void Dispose()
    {
        Game = null;
        base.Dispose();
    }
}
