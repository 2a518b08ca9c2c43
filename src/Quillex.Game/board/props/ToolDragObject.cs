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

    /// <summary>How near the button (world units) a release counts as a tap on it rather than a drag.</summary>
    public const float TapReach = 0.45f;

    // The lesson a tap shows, made at the first tap; the mark on the piece the tool is over.
    private PropCoach? _coach;
    private GameObject? _aim;
    private Candy? _aimed;

    public PropCoach? Coach => _coach;

    /// <summary>The piece the dragged tool is over now (marked on the board), if any.</summary>
    public Candy? Aimed => _aimed;

    public GameObject? AimMark => _aim;

    protected override void OnPointerDown(PointerEvent e)
    {
        var game = Game;
        if (!game.IsAlive()) return;
        _coach?.Hide();
        // A use still running (its strike) or a drag left over: this press buys nothing.
        if (Draging || DragSelectObj.IsAlive()) return;
        if (!game!.CanyDrag(DragName)) return;
        DragStart();
        game.DragDown();
    }

    protected override void OnPointerDrag(PointerEvent e)
    {
        DragMove(e);
        if (!Draging || _striking || !DragSelectObj.IsAlive() || !Game.IsAlive()) return;
        Aim(Game!.GetCandyByPostion(PointerWorld(e.Screen)));
    }

    /// <summary>Marks the piece the tool would hit if let go now; none takes the mark away.</summary>
    private void Aim(Candy? c)
    {
        if (c == _aimed) return;
        _aimed = c;
        var game = Game;
        if (c == null || !game.IsAlive())
        {
            _aim?.SetActive(false);
            return;
        }
        if (_aim == null || _aim.IsDestroyed)
        {
            _aim = PoolSet.Spawn(BoardCues.ToolTarget, game!.transform);
            _aim.GetComponent<CueFade>()?.Play();
        }
        _aim.SetActive(true);
        _aim.transform.position = c.transform.position;
        if (Trace.Enabled) Trace.Write("props", $"{DragName} aims at {c.rowIndex}_{c.colIndex}");
    }

    private void ClearAim()
    {
        _aimed = null;
        if (_aim != null && !_aim.IsDestroyed) _aim.Destroy();
        _aim = null;
    }

    protected override void OnPointerUp(PointerEvent e)
    {
        if (_striking || !Draging || !DragSelectObj.IsAlive()) return;
        var game = Game;
        if (!game.IsAlive())
        {
            DropDragObject();
            return;
        }
        var at = PointerWorld(e.Screen);
        TmpCandy = game!.GetCandyByPostion(at);
        if (TmpCandy == null)
        {
            CancelDrag();
            var here = transform.position;
            if (MathF.Abs(at.X - here.X) < TapReach && MathF.Abs(at.Y - here.Y) < TapReach) ShowHowTo();
            return;
        }
        ClearAim();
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

    /// <summary>
    /// A tap on the tool (a press let go on the button itself): it is shown how the tool is used,
    /// a short tip and a ghost of the tool dragged onto a piece.
    /// </summary>
    public void ShowHowTo()
    {
        var game = Game;
        if (!game.IsAlive()) return;
        var piece = game!.GetCandy(GameConfig.ROW_NUM / 2, GameConfig.COL_NUM / 2);
        for (int i = 0; piece == null && i < GameConfig.ROW_NUM * GameConfig.COL_NUM; i++)
            piece = game.GetCandy(i / GameConfig.COL_NUM, i % GameConfig.COL_NUM);
        if (piece == null) return;
        _coach ??= gameObject.AddComponent<PropCoach>();
        _coach.Show(this, piece, DragName == PropPrices.ColorPan ? "images/tips/drag_pan" : "images/tips/drag_hammer");
        if (Trace.Enabled) Trace.Write("props", $"how to use {DragName}: drag it onto a piece");
    }

    /// <summary>Ends a drag that hit no piece: the gem goes back.</summary>
    public void CancelDrag()
    {
        if (_striking || !Draging) return;
        ClearAim();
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
        ClearAim();
        Game = null;
        base.Dispose();
        gameObject.Destroy();
    }
}
