using System.Collections;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board.Props;

/// <summary>
/// The hammer and the colour pan: a drag tool that is paid for at the press and acts on the piece
/// it is released over. A release between pieces gives the gem back.
/// <para>
/// One use runs from the press to the end of <see cref="DoRemoveDrag"/>; while it runs the tool
/// takes no second press, and the page takes no press on a piece, so a gem is never paid without
/// a use nor a piece hit without a gem. Should the board stop accepting props before the strike
/// lands (a window opened in the meantime), the gem goes back instead.
/// </para>
/// </summary>
public class ToolDragObject : DragSprite
{
    /// <summary>How long the strike plays before the tool acts, when the tool has one.</summary>
    public const float StrikeTime = 0.2f;

    public const string StrikeTrigger = "Do";

    /// <summary>The piece under the finger at the release.</summary>
    public Candy? TmpCandy;

    // From the release on a piece to the tool acting: the picture is still out and Draging still
    // set, but the drag itself is over.
    private bool _striking;

    public bool Striking => _striking;

    protected override void OnPointerDown(PointerEvent e)
    {
        var game = Game;
        if (!game.IsAlive()) return;
        // A use still running (its strike) or a drag left over: this press buys nothing.
        if (Draging || DragSelectObj.IsAlive()) return;
        if (!game!.CanyDrag(DragName)) return;
        DragStart();
        game.DragDown();
    }

    protected override void OnPointerDrag(PointerEvent e) => DragMove(e);

    protected override void OnPointerUp(PointerEvent e)
    {
        if (_striking || !Draging || !DragSelectObj.IsAlive()) return;
        var game = Game;
        if (!game.IsAlive())
        {
            DropDragObject();
            return;
        }
        TmpCandy = game!.GetCandyByPostion(PointerWorld(e.Screen));
        if (TmpCandy == null)
        {
            CancelDrag();
            return;
        }
        _striking = true;
        // Taps on pieces would be read as hammer blows while the page is dragging a tool.
        game.HoldPressesForTool();
        StartCoroutine(DoRemoveDrag(HasAnim ? StrikeTime : 0f), nameof(DoRemoveDrag));
    }

    /// <summary>
    /// One use taken from the keyboard or a pad: paid for now and struck at once on
    /// <paramref name="c"/>, as a drag released over it would. False (nothing paid) when a use is
    /// still running or the purchase is refused.
    /// </summary>
    public bool StrikeAt(Candy? c)
    {
        var game = Game;
        if (c == null || !game.IsAlive() || _striking || Draging || DragSelectObj.IsAlive()) return false;
        if (!game!.CanyDrag(DragName)) return false;
        Draging = true;
        game.DragDown();
        if (DragSelect_link != null)
        {
            DragSelectObj = DragSelect_link.Instantiate(transform);
            var at = c.transform.position;
            DragSelectObj.transform.position = new Vector3(at.X, at.Y, transform.position.Z);
        }
        TmpCandy = c;
        _striking = true;
        game.HoldPressesForTool();
        StartCoroutine(DoRemoveDrag(HasAnim ? StrikeTime : 0f), nameof(DoRemoveDrag));
        return true;
    }

    /// <summary>Plays the strike (when the tool has one), then lets the tool act on <see cref="TmpCandy"/>.</summary>
    public IEnumerator DoRemoveDrag(float waittime)
    {
        if (HasAnim && DragSelectObj.IsAlive())
            DragSelectObj!.GetComponent<Animator>()?.SetTrigger(StrikeTrigger);
        if (waittime > 0f) yield return new WaitForSeconds(waittime);
        else yield return null;

        var game = Game;
        var target = TmpCandy;
        TmpCandy = null;
        _striking = false;
        if (DragSelectObj.IsAlive()) DragSelectObj!.Destroy();
        DragSelectObj = null;
        if (!game.IsAlive())
        {
            Draging = false;
            yield break;
        }
        game!.ReleasePressesForTool();
        if (game.CanApplyTool(target)) game.DragToolToCandy(target, DragName);
        else game.ResumeGemsNum(DragName);
        Draging = false;
        game.DragUp();
    }

    /// <summary>Ends a drag that hit no piece: the gem goes back.</summary>
    public void CancelDrag()
    {
        if (_striking || !Draging) return;
        DropDragObject();
        TmpCandy = null;
        var game = Game;
        if (!game.IsAlive()) return;
        game!.ResumeGemsNum(DragName);
        game.DragUp();
    }

    /// <summary>
    /// Leaving the application with the finger still on the tool: the release may never arrive
    /// (or arrive somewhere the player did not mean), so the drag ends here and the gem goes back.
    /// </summary>
    public void OnApplicationPause(bool paused)
    {
        if (paused) CancelDrag();
    }

    public new void Dispose()
    {
        Game = null;
        base.Dispose();
        gameObject.Destroy();
    }
}
