using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Shell.Windows;

/// <summary>
/// A short message in a bubble that stretches to the message's width. It grows in, stays
/// 1.5 seconds, shrinks away and disposes itself: its page keeps no reference to it.
/// </summary>
public class TxtTip : WindowsBase
{
    public const float ShowTime = 1.5f;
    public const string DismissHandler = "WaitDissComplete";
    public const string TextLayer = "txttip";
    public const int TextOrder = 2;

    public GameObject? leftObj;
    public float left_width = 25f;
    public GameObject? centerObj;
    public float center_width = 10f;
    public GameObject? rightObj;
    public float right_width = 10f;
    public Template? hideTime;
    public Template[] txt = Array.Empty<Template>();
    public float[] widths = Array.Empty<float>();
    public IntervalTimer? DimissTime;

    public void init(int txtId)
    {
        DimissTime ??= IntervalTimer.Create(this, hideTime ?? PresentationTemplates.Timer_link);
        IOType = GrowStyle;
        float w = widths[txtId];
        var here = transform.position;

        var text = txt[txtId].Instantiate(transform);
        var r = text.GetComponent<Renderer>();
        if (r != null)
        {
            r.sortingLayerName = TextLayer;
            r.sortingOrder = TextOrder;
        }
        text.transform.position = new Vector3(here.X, here.Y, 0f);

        if (centerObj != null) centerObj.transform.localScale = new Vector3(w / center_width, 1f, 1f);
        // The ends move out by half the text's width from where the scene put them, framing the middle.
        float half = w * 0.5f / 100f;
        if (leftObj != null)
        {
            var p = leftObj.transform.position;
            leftObj.transform.position = new Vector3(p.X - half, p.Y, 0f);
        }
        if (rightObj != null)
        {
            var p = rightObj.transform.position;
            rightObj.transform.position = new Vector3(p.X + half, p.Y, 0f);
        }
        base.init();
    }

    public override void WindowsIn()
    {
        if (DimissTime == null) return;
        DimissTime.ClearInterval();
        DimissTime.StartIntervalOneTime(DismissHandler, null, gameObject, ShowTime, 0f);
    }

    public void WaitDissComplete()
    {
        DimissTime?.ClearInterval();
        Hide("");
    }

    public override void WindowsOut(string Type) => Dispose();

    public new void Dispose()
    {
        if (DimissTime.IsAlive()) DimissTime!.Dispose();
        DimissTime = null;
        base.Dispose();
    }
}
