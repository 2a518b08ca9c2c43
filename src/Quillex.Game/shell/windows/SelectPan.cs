using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Shell.Windows;

/// <summary>
/// The colour choice panel the colour pan opens next to a piece: the other colours in a row,
/// each under an invisible button, an arrow pointing at the piece, and a close button. A colour
/// repaints the piece; close gives up and the page refunds the pan. It is a plain display object,
/// not a window: it appears and goes without animation.
/// </summary>
public class SelectPan : Sprite, IKeyboardWindow
{
    public GameButton? DefaultButton => _colourButtons.Count > 0 ? _colourButtons[0] : null;
    public GameButton? BackButton => Close;

    /// <summary>Rows from this one down (the bottom three) get the panel above the piece.</summary>
    public const int FirstRowWithPanelAbove = 6;

    /// <summary>Design pixels between the piece and the panel's centre.</summary>
    public const float PanelGap = 65f;

    /// <summary>How far the arrow moves when it turns to point up at a piece above it.</summary>
    public const float ArrowFlipRise = 0.88f;

    public const float ButtonZ = -11f;
    public const int PictureOrderBase = 330;
    public const string ButtonPrefix = "B_";

    public MainPage? Game;
    public Template? CanyButton_link;
    public Template[] candys = Array.Empty<Template>();
    public GameObject? SelectJian;
    public GameButton? Close;
    public float init_x;
    public List<object>? ButomAry;
    public float c_size = 0.66f;
    public Candy? Target;

    // The colour buttons left to right, for the keyboard (the panel's own list stays as the scene keeps it).
    private readonly List<GameButton> _colourButtons = new();

    protected override void Awake()
    {
        alpha = 1f;
        DalayTime = 0.018f;
    }

    public void init(Candy c)
    {
        ButomAry = new List<object>();
        Target = c;
        int colours = GameConfig.CandyTypes;
        // The row of the other colours is centred: half a step further out with an even count.
        float h = colours == 5 ? c_size * 0.5f : c_size;
        init_x = -(c_size + h);
        for (int t = 0; t < colours; t++)
        {
            if (t == Target.type) continue;
            var picture = candys[t].Instantiate(transform);
            picture.transform.position = new Vector3(init_x, 0f, 0f);
            init_x += c_size;

            var buttonObj = CanyButton_link!.Instantiate(transform);
            buttonObj.name = ButtonPrefix + t.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var at = picture.transform.position;
            buttonObj.transform.position = new Vector3(at.X, at.Y, ButtonZ);

            var r = picture.GetComponent<Renderer>();
            if (r != null) r.sortingOrder = PictureOrderBase + t;

            var button = buttonObj.GetComponent<GameButton>();
            if (button == null) continue;
            button.Data = new EventButtom(t);
            _colourButtons.Add(button);
            button.addEventListener(UEvent.EVENT_MOUSE_UP, SelectHandle);
        }

        var piece = c.transform.position;
        float y = CoordinateSystem.CentredYToFlashY(piece.Y * 100f);
        if (c.rowIndex >= FirstRowWithPanelAbove)
        {
            SetFlashPostion(CoordinateSystem.Game_DesignW * 0.5f, y - PanelGap);
            if (SelectJian != null)
            {
                var p = SelectJian.transform.position;
                SelectJian.transform.position = new Vector3(piece.X, p.Y, p.Z);
            }
        }
        else
        {
            SetFlashPostion(CoordinateSystem.Game_DesignW * 0.5f, y + PanelGap);
            if (SelectJian != null)
            {
                // Drawn pointing down; turned over it points up at a piece above the panel.
                SelectJian.transform.eulerAngles = new Vector3(0f, 0f, 180f);
                var p = SelectJian.transform.position;
                SelectJian.transform.position = new Vector3(piece.X, p.Y + ArrowFlipRise, p.Z);
            }
        }
        Close?.addEventListener(UEvent.EVENT_MOUSE_UP, CloseHandle);
    }

    public void SelectHandle(EventRecord e)
    {
        if (e.data is EventButtom choice) Choose(choice.Type);
        else Choose(-1);
    }

    /// <summary>The piece takes colour <paramref name="colour"/> (none for a colour out of range) and the panel's work is done.</summary>
    public void Choose(int colour)
    {
        Game?.Control?.Sound?.PlaySound(GameConfig.BubbleClip, 1f, 0f);
        if (colour >= 0) Target?.ChangeBg(colour);
        Game?.CangeColorEnd(true);
    }

    public void CloseHandle()
    {
        Game?.Control?.Sound?.PlaySound(GameConfig.BubbleClip, 1f, 0f);
        Game?.CangeColorEnd(false);
    }

    public new void Dispose()
    {
        Game = null;
        Target = null;
        base.Dispose();
    }
}
