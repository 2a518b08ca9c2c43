using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Services.Popups;

/// <summary>
/// The one popup window the prompts are built from: a stack of rows (title, message, centre
/// buttons, bottom button, picture) described by a list of <see cref="poppara"/>. It grows in like
/// every window; a button press plays the bubble, shrinks it away and, once it has gone, hands the
/// button's name to the page that opened it (<c>PopUpCloseHandle</c>), which disposes it.
/// </summary>
public class Popup : WindowsBase, IKeyboardWindow
{
    /// <summary>
    /// The "close" or "no" row, else the last: both the default and Escape's, since the offers open
    /// pages and a key pressed before the prompt was read must not. The offers are a Tab away.
    /// </summary>
    public GameButton? DefaultButton => CloseRow();
    public GameButton? BackButton => CloseRow();

    public const string PageAnswerHandler = "PopUpCloseHandle";

    /// <summary>Room left on the panel above the first row and below the last, world units.</summary>
    public const float PanelMargin = 0.22f;

    public Template? wintop_link;
    public Template? wintopMess_link;
    public Template? wincenterbutton_link;
    public Template? winButtomButton_link;
    public Template? winImageload_link;

    /// <summary>Running height of the rows placed so far, design pixels.</summary>
    public float init_y;

    public List<object> ObjAry = new();

    /// <summary>The backing plate, fitted to the height of the rows (scene data).</summary>
    public SpriteRenderer? Panel;

    private bool _answered;

    /// <summary>The popup has grown in: its buttons answer from now on.</summary>
    public bool Ready { get; private set; }

    public override void WindowsIn() => Ready = true;

    public void init(List<poppara> popAry)
    {
        ObjAry = new List<object>();
        var parent = transform.parent;
        var P = parent != null ? parent.position : Vector3.Zero;
        foreach (var entry in popAry)
        {
            var link = TemplateFor(entry.type);
            if (link == null) continue;
            var obj = link.Instantiate(transform);
            var row = obj.GetComponent<PopupRow>();
            if (row == null)
            {
                obj.Destroy();
                continue;
            }
            obj.transform.position = new Vector3(P.X, P.Y - init_y / 100f, P.Z);
            init_y += row.height;
            var para = new ParamTable();
            if (entry.type != poppara.Image) para["title_id"] = entry.title_id;
            if (entry.type is poppara.Message or poppara.CenterButton or poppara.BottomButton) para["ButtonName"] = entry.ButtonName;
            if (row is PopupButtonRow button) button.Popup_Root = this;
            row.init(para);
            ObjAry.Add(row);
        }

        // Raise the stack by its half height, rounded up to a whole unit, so it sits around the page's origin.
        float raise = MathF.Ceiling(init_y * 0.5f / 100f);
        var shift = new Vector3(-PopupRow.ContentX, raise, 0f);
        foreach (var o in ObjAry)
            if (o is PopupRow r) r.transform.position += shift;
        FitPanel(P.Y + raise, init_y / 100f);
        base.init();
    }

    private Template? TemplateFor(int type) => type switch
    {
        poppara.Title => wintop_link,
        poppara.Message => wintopMess_link,
        poppara.CenterButton => wincenterbutton_link,
        poppara.BottomButton => winButtomButton_link,
        poppara.Image => winImageload_link,
        _ => null,
    };

    /// <summary>Stretches the plate over the rows, from the top of the first to the bottom of the last.</summary>
    private void FitPanel(float top, float rowsHeight)
    {
        if (Panel == null || Panel.sprite == null) return;
        float h = Panel.sprite.WorldHeight;
        if (h <= 0f) return;
        float want = rowsHeight + 2f * PanelMargin;
        var pt = Panel.transform;
        var world = pt.position;
        pt.position = new Vector3(world.X, top - rowsHeight * 0.5f, world.Z);
        var s = pt.localScale;
        pt.localScale = new Vector3(s.X, want / h, s.Z);
    }

    /// <summary>A row's button was released: the first answer once the popup is in closes it, later presses are ignored.</summary>
    public void DoButtonHandle(string Name)
    {
        if (_answered || !Ready) return;
        _answered = true;
        PlayBubble(1f);
        Hide(Name);
    }

    public override void WindowsOut(string Type) => TellPage(PageAnswerHandler, Type);

    private GameButton? CloseRow()
    {
        GameButton? last = null;
        foreach (var o in ObjAry)
        {
            if (o is not PopupButtonRow row || !row.IsAlive() || row.ButtonBG == null) continue;
            if (row.ButtonName is PopupPrompts.Close or PopupPrompts.NoLike) return row.ButtonBG;
            last = row.ButtonBG;
        }
        return last;
    }

    public new void Dispose()
    {
        foreach (var o in ObjAry)
            if (o is PopupRow row && row.IsAlive()) row.Dispose();
        ObjAry.Clear();
        base.Dispose();
    }
}
