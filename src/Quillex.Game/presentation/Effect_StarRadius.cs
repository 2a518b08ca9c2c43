/*
 * Runs a two-phase animation through enter-frame handlers chosen by name. init starts
 * UpdateEffectBegin, which turns and shrinks the ring on each step and places the stars held in
 * NameTable, creating those that are missing. Once the radius less one more step is 0.1 or lower,
 * it hands over to UpdateEffectEnd, which dims the shared centre star and then disposes the
 * object.
 */
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// A ring of sixteen small stars that spirals into a glowing centre, faster and faster, and then
/// lets the centre fade.
/// </summary>
public class Effect_StarRadius : Sprite
{
    public const int StarCount = 16;
    public const string BeginHandler = "UpdateEffectBegin";
    public const string EndHandler = "UpdateEffectEnd";

    // The stars' names are fixed, so the per-step lookups build no strings.
    private static readonly string[] StarNames = MakeNames();

    public Template? StarObj;
    public float radius = 1.8f;
    public float angle;
    public float step = 0.03f;
    public ParamTable? NameTable;
    public Star_Small? center;

    public new void init()
    {
        DalayTime = 0.03f;
        NameTable = new ParamTable();
        onEnterFrame(BeginHandler);
    }

    public void UpdateEffectBegin()
    {
        angle += 0.31415927f;
        step += 0.006f;
        radius -= step;
        // From 1.8 and 0.03, the 18th step leaves the radius near 0.234 and step at 0.138; the
        // difference, 0.096, triggers the switch. The test stands above the early return, so the
        // effect still ends when there is no star template.
        if (radius - step <= 0.1f) onEnterFrame(EndHandler);
        var table = NameTable;
        if (table == null || StarObj == null) return;
        for (int k = 1; k <= StarCount; k++)
        {
            // 0.3926991 is a sixteenth of a full turn, which spaces the stars evenly; k - 1 puts
            // the first star at angle itself.
            float theta = angle + (k - 1) * 0.3926991f;
            string key = StarNames[k];
            if (table.TryGetValue(key, out var found) && found is Star_Small star && star.IsAlive())
            {
                SetLayer(star);
                star.transform.localPosition = new Vector3(radius * MathF.Cos(theta), radius * MathF.Sin(theta), 0f);
                star.alpha = radius / 2.5f;
                star.transform.localScale = new Vector3(0.3f, 0.3f, 0.3f);
            }
            else
            {
                // A new star is only made and stored here; the branch above places it from the
                // next step on. A destroyed star is replaced under the same key.
                var made = MakeStar();
                if (made == null) continue;
                made.gameObject.name = key;
                table[key] = made;
            }
        }
        if (center == null)
        {
            center = MakeStar();
            if (center != null)
            {
                center.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
                var here = transform.position;
                center.transform.position = new Vector3(here.X, here.Y, 0f);
                center.alpha = 0.05f;
            }
        }
        // The centre brightens as the ring closes in on it.
        if (center != null) center.alpha = 0.6f - radius;
    }

    public void UpdateEffectEnd()
    {
        if (center == null)
        {
            RemoveEnterFrame();
            Dispose();
            return;
        }
        // With the default fields the centre arrives at about 0.37, so the fourth step takes it
        // below 0.01 and ends the effect.
        center.alpha -= 0.1f;
        if (center.alpha < 0.01f)
        {
            RemoveEnterFrame();
            Dispose();
        }
    }

    public new void Dispose()
    {
        NameTable = null;
        base.Dispose();
    }

    private Star_Small? MakeStar()
    {
        var obj = StarObj!.Instantiate(transform);
        var star = obj.GetComponent<Star_Small>() ?? obj.AddComponent<Star_Small>();
        SetLayer(star);
        return star;
    }

    private static void SetLayer(Component star)
    {
        var r = star.GetComponent<Renderer>();
        if (r != null) r.sortingLayerName = "Effect";
    }

    private static string[] MakeNames()
    {
        // Slot 0 stays empty so that the loops can index by k from 1.
        var names = new string[StarCount + 1];
        for (int k = 1; k <= StarCount; k++) names[k] = "obj_" + k;
        return names;
    }
}
