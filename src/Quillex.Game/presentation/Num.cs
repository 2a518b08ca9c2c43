using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// One digit position of a number display. It owns ten digit objects of one set, all in place, and
/// shows a digit by making that object active; the other nine are inactive, so they are neither
/// updated nor drawn. Switching prepared objects costs nothing per change, where making objects would.
/// </summary>
public class Num : Component
{
    public Template[] MainNum = Array.Empty<Template>();
    public Template[] MainNum2 = Array.Empty<Template>();
    public Template[] TipLevelNum = Array.Empty<Template>();
    public Template[] Num3 = Array.Empty<Template>();
    public Template[] FlyNum = Array.Empty<Template>();
    public string NumName = "";
    public int currentNum;
    public List<GameObject?>? NumberArray;
    public bool show;
    public bool visible;

    public void init(string type, bool show, float size, string? sortName, int sortid)
    {
        NumName = type;
        this.show = show;
        var here = transform.position;
        for (int d = 0; d <= 9; d++)
        {
            NumberArray ??= new List<GameObject?>(10);
            var template = getQuoteObj(d);
            GameObject? digit = null;
            if (template != null)
            {
                digit = template.Instantiate(transform);
                digit.transform.position = new Vector3(here.X, here.Y, 0f);
                digit.transform.eulerAngles = Vector3.Zero;
                digit.transform.localScale = new Vector3(size, size, 0f);
                if (!string.IsNullOrEmpty(sortName))
                {
                    var r = digit.GetComponent<Renderer>();
                    if (r != null)
                    {
                        r.sortingLayerName = sortName;
                        r.sortingOrder = sortid;
                    }
                }
            }
            NumberArray.Add(digit);
            if (d == currentNum && show) visible = true;
            else digit?.SetActive(false);
        }
    }

    /// <summary>0 to 9 shows that digit; -1 hides the position.</summary>
    public void setNum(int tmp)
    {
        if (tmp != -1)
        {
            if (tmp != currentNum) setNumGone(currentNum);
            currentNum = tmp;
            setNumShow(tmp);
            visible = true;
            return;
        }
        setNumGone(currentNum);
        visible = false;
        currentNum = 0;
    }

    public void Reset()
    {
        setNumGone(currentNum);
        currentNum = 0;
        if (show)
        {
            setNumShow(0);
            visible = true;
        }
        else
        {
            setNumGone(0);
            visible = false;
        }
    }

    public void setNumShow(int tmp)
    {
        var digit = DigitAt(tmp);
        if (digit == null) return;
        digit.transform.position = transform.position;
        digit.SetActive(true);
    }

    public void setNumGone(int tmp) => DigitAt(tmp)?.SetActive(false);

    /// <summary>The template of digit <paramref name="index"/> in this position's set; none for an unknown set.</summary>
    public Template? getQuoteObj(int index)
    {
        var set = NumName switch
        {
            "MainNum" => MainNum,
            "MainNum2" => MainNum2,
            "TipLevelNum" => TipLevelNum,
            "Num3" => Num3,
            "FlyNum" => FlyNum,
            _ => null,
        };
        return set != null && index >= 0 && index < set.Length ? set[index] : null;
    }

    private GameObject? DigitAt(int d)
    {
        var list = NumberArray;
        if (list == null || d < 0 || d >= list.Count) return null;
        var obj = list[d];
        return obj.IsAlive() ? obj : null;
    }
}
