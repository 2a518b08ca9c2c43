/*
 * Carries the moving object of a trail flight. A caller runs init first, since it creates the head
 * that SetHeadEulerAngles turns, then moves the trail with ChangePos and may drop stars with
 * CreateDisStar. ReadyToDispose ends it: the Dispose coroutine waits FadeWait seconds, then
 * destroys the head and the trail's own object.
 */
using System.Collections;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>The object a trail flight moves: a glowing trail with a head that turns into the direction of flight.</summary>
public class TrailLine_style : Component
{
    public const float FadeWait = 0.5f;

    public Template? StarDis_link;
    public Template? TrailHead_link;
    public GameObject? TrailHeadObj;

    private ParamTable? _starPara;

    public void init()
    {
        if (TrailHead_link != null) TrailHeadObj = TrailHead_link.Instantiate(transform);
    }

    public void ChangePos(float pox, float poy) => transform.position = new Vector3(pox, poy, 0f);

    public void SetHeadEulerAngles(float angle)
    {
        if (TrailHeadObj.IsAlive()) TrailHeadObj!.transform.eulerAngles = new Vector3(0f, 0f, angle);
    }

    public void ReadyToDispose() => StartCoroutine(Dispose(), nameof(Dispose));

    public IEnumerator Dispose()
    {
        yield return new WaitForSeconds(FadeWait);
        if (TrailHeadObj.IsAlive()) TrailHeadObj!.Destroy();
        TrailHeadObj = null;
        gameObject.Destroy();
    }

    public void CreateDisStar(float tmp_x, float tmp_y, float pow_add)
    {
        if (StarDis_link == null) return;
        // The star goes under the trail's parent, so it neither moves with the trail nor is
        // destroyed with it.
        var obj = StarDis_link.Instantiate(transform.parent);
        obj.transform.position = new Vector3(tmp_x, tmp_y, 0f);
        var star = obj.GetComponent<Effect_starDis>();
        if (star == null) return;
        // One table serves this trail's stars; Clear empties it for each, so its values hold only
        // until the next call.
        _starPara ??= new ParamTable(5);
        _starPara.Clear();
        _starPara["Type"] = 1;
        _starPara["ShowPer"] = 0;
        _starPara["Scale_Cha"] = 0.001f;
        _starPara["power_direct"] = 1;
        _starPara["power_add"] = pow_add;
        star.init(_starPara);
    }
}
