using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// A number drawn in digit pictures: <see cref="wei"/> digit positions laid out around the
/// object's own position. Values are set at once (<see cref="setNumber"/>) or through an effect
/// object that counts up or pulses (<see cref="TweenToNumber"/>); which effect is decided by the
/// effect template the display is given.
/// </summary>
public class GameScoreScript : Component
{
    public const string CountingKind = "ChangeTweenNum";
    public const string PulsingKind = "SaleTweenNum";

    public Template? num;
    public Template? Effect_Link;
    public string Name = "MainNum";
    public int wei = 1;
    public string SortName = "";
    public int SortId;
    public bool showAll;
    public string align = "center";
    public float numWidth = 0.5f;
    public float Sale = 1f;
    public List<Num>? NumList;
    public int crrrentScore;
    public NumEffect? NumTween;

    /// <summary>Makes the digit positions (once: a display shown early keeps its digits) and shows the current value.</summary>
    public void init()
    {
        NumList ??= new List<Num>(wei);
        if (NumList.Count >= wei)
        {
            setNumber(crrrentScore);
            return;
        }
        for (int i = 0; i < wei; i++)
        {
            var obj = num!.Instantiate(transform);
            var position = obj.GetComponent<Num>()
                           ?? throw new InvalidOperationException($"{num} carries no Num");
            position.init(Name, showAll, Sale, SortName, SortId);
            NumList.Add(position);
        }
        setNumber(crrrentScore);
    }

    /// <summary>Shows <paramref name="score"/> at once, laid out by its own length (or all positions with <see cref="showAll"/>).</summary>
    public void setNumber(int score)
    {
        var list = NumList;
        if (list == null) return;
        int positions = Math.Min(wei, list.Count);
        if (score < crrrentScore)
        {
            for (int i = 0; i < list.Count; i++) list[i].Reset();
        }
        crrrentScore = score;
        int count = 0;
        for (int i = 0; i < positions; i++)
        {
            var position = list[i];
            if (i == 0)
            {
                position.setNum(score % 10);
                count = 1;
                continue;
            }
            // The digit is worked out in single precision, as the display has always done: values
            // above 2^24 lose their low digits rather than show something else.
            float power = MathF.Pow(10f, i);
            int d = (int)(MathF.Floor(score / power) % 10f);
            if (d > 0)
            {
                position.setNum(d);
                count++;
                continue;
            }
            if ((score != 0 && position.visible) || score > MathF.Pow(10f, i + 1) - 1f)
            {
                position.setNum(0);
                count++;
                continue;
            }
            // A leading position.
            if (showAll)
            {
                count = wei;
                goto layout;
            }
            if (!position.visible) break;
            position.setNum(-1);
        }
        if (showAll) count = wei;
        layout:
        var here = transform.position;
        count = Math.Min(count, list.Count);
        for (int k = 0; k < count; k++)
            list[k].transform.position = new Vector3(here.X + getpositionX(k, count), here.Y, 0f);
    }

    /// <summary>X offset of position <paramref name="p"/> (0 = units) when <paramref name="weiNum"/> positions are shown.</summary>
    public float getpositionX(int p, int weiNum)
    {
        float w = numWidth;
        switch (align)
        {
            case "left":
                return w * (weiNum - 1 - p) + w * 0.5f;
            case "right":
                return -w * 0.5f - w * p;
            default:
                int h = weiNum / 2;
                return weiNum % 2 == 1 ? (h - p) * w : (h - p) * w - w * 0.5f;
        }
    }

    // The effect reads a change through at once, so one table serves every change.
    private readonly ParamTable _change = new(3);

    /// <summary>
    /// An animated change through the effect object, made on the first call. For the counting kind
    /// <paramref name="score"/> is an amount to add; for the pulsing kind it is the new value.
    /// </summary>

    public void TweenToNumber(int score, ParamTable? Value)
    {
        if (NumTween == null)
        {
            var obj = Effect_Link!.Instantiate(transform);
            NumTween = obj.GetComponent<NumEffect>()
                       ?? throw new InvalidOperationException($"{Effect_Link} carries no NumEffect");
            switch (NumTween.Name)
            {
                case CountingKind:
                    ((ChangeTweenNum)NumTween).init(this, crrrentScore, ParamTable.Of(
                        "Callback", Value?.GetString("callback"),
                        "updateCallback", Value?.GetString("updateCallback"),
                        "CallbackTarget", Value != null && Value.TryGetValue("callbackTarget", out var target) ? target : null));
                    break;
                case PulsingKind:
                {
                    var table = new ParamTable();
                    if (Value != null && Value.TryGetValue("SaleDelay", out var saleDelay)) table["SaleDelay"] = saleDelay;
                    ((SaleTweenNum)NumTween).init(this, crrrentScore, table);
                    break;
                }
                default:
                    scene.Log.Debug("eroor=====init=========================");
                    break;
            }
        }
        switch (NumTween.Name)
        {
            case CountingKind:
            {
                var change = _change.Clear().Set("Score", score).Set("add", Value?.GetInt("addNum") ?? 0);
                if (Value != null && Value.TryGetNumber("delay", out var delay)) change.Set("delay", delay);
                ((ChangeTweenNum)NumTween).Change(change);
                break;
            }
            case PulsingKind:
                ((SaleTweenNum)NumTween).Change(_change.Clear().Set("Score", score));
                break;
            default:
                scene.Log.Debug("eroor=====cahnge=========================");
                break;
        }
    }

    public void ReInit(int InitScore)
    {
        if (NumTween == null)
        {
            setNumber(InitScore);
            return;
        }
        switch (NumTween.Name)
        {
            case CountingKind:
                ((ChangeTweenNum)NumTween).reInit(InitScore);
                break;
            case PulsingKind:
                NumTween.score = InitScore;
                setNumber(InitScore);
                break;
            default:
                // A plain effect only remembers its value.
                NumTween.score = InitScore;
                setNumber(InitScore);
                break;
        }
    }

    public void Dispose()
    {
        if (NumTween != null && NumTween.IsAlive()) NumTween.Dispose();
        NumTween = null;
        gameObject.Destroy();
    }
}
