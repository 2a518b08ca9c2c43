using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board.Props;

/// <summary>
/// How a drag tool is used, shown after a tap on it (a tap buys nothing: the gem goes back at
/// once): its tip ("DRAG THE HAMMER ONTO A PIECE") under the prop row, and a ghost of the tool
/// gliding from the button to a piece, twice, with the target mark on that piece as it arrives.
/// It only shows: it takes no touch and changes nothing on the board.
/// </summary>
public class PropCoach : Component
{
    /// <summary>Where the tip stands (design px): over the board's top rows, under the prop buttons.</summary>
    public const float TipX = 240, TipY = 372;

    /// <summary>The tip is drawn larger than its picture, to be read at a glance.</summary>
    public const float TipScale = 1.25f;

    /// <summary>One glide of the ghost, and how many.</summary>
    public const float GlideTime = 0.8f;
    public const int Glides = 2;

    /// <summary>How long the whole lesson shows.</summary>
    public static float ShowTime => GlideTime * Glides + 0.3f;

    public ToolDragObject? Tool;

    private GameObject? _tip, _ghost, _mark;
    private SpriteRenderer? _tipR, _ghostR;
    private float _start = -1f;
    private Vector3 _from, _to;

    public bool Showing => _start >= 0f;

    /// <summary>Shows the lesson of <paramref name="tool"/> from the start, aiming at <paramref name="piece"/>.</summary>
    public void Show(ToolDragObject tool, Candy piece, string tipPicture)
    {
        Tool = tool;
        var page = tool.Game!;
        if (_tip == null)
        {
            _tip = new GameObject(scene, "PropTip", page.transform);
            _tipR = _tip.AddComponent<SpriteRenderer>();
            _tipR.sortingLayerName = "txttip";
            _tipR.sortingOrder = 30;
        }
        _tipR!.sprite = scene.Resources.LoadPicture(tipPicture);
        _tip.transform.localPosition = BoardTemplates.Local(TipX, TipY);
        _tip.transform.localScale = new Vector3(TipScale, TipScale, 1f);
        _tip.SetActive(true);
        if (_ghost == null && tool.DragSelect_link != null)
        {
            _ghost = tool.DragSelect_link.Instantiate(page.transform);
            _ghost.name = "PropGhost";
            _ghostR = _ghost.GetComponent<SpriteRenderer>();
        }
        _ghost?.SetActive(true);
        _mark ??= PoolSet.Spawn(BoardCues.ToolTarget, page.transform);
        _mark.GetComponent<CueFade>()?.Play();
        _mark.transform.position = piece.transform.position;
        _mark.SetActive(false);
        _from = tool.transform.position;
        _to = piece.transform.position;
        _start = scene.Time;
        Step(0f);
    }

    /// <summary>Takes the lesson away (a real use began, or the board went).</summary>
    public void Hide()
    {
        _start = -1f;
        _tip?.SetActive(false);
        _ghost?.SetActive(false);
        _mark?.SetActive(false);
    }

    protected override void Update()
    {
        if (_start < 0f) return;
        float t = scene.Time - _start;
        if (t >= ShowTime)
        {
            Hide();
            return;
        }
        Step(t);
    }

    private void Step(float t)
    {
        float glide = MathF.Min(t, GlideTime * Glides - 0.001f) % GlideTime / GlideTime;
        float k = glide < 0.75f ? Smooth(glide / 0.75f) : 1f;
        var at = Vector3.Lerp(_from, _to, k);
        if (_ghost != null) _ghost.transform.position = new Vector3(at.X, at.Y, _from.Z);
        if (_ghostR != null) _ghostR.color = new Color(1f, 1f, 1f, glide < 0.75f ? 0.8f : 0.8f * (1f - (glide - 0.75f) / 0.25f));
        _mark?.SetActive(k >= 1f || glide > 0.55f);
        if (_tipR != null)
        {
            float fade = t < 0.15f ? t / 0.15f : t > ShowTime - 0.3f ? (ShowTime - t) / 0.3f : 1f;
            _tipR.color = new Color(1f, 1f, 1f, Math.Clamp(fade, 0f, 1f));
        }
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    protected override void OnDestroy()
    {
        _mark?.Destroy();
        _mark = null;
    }
}
