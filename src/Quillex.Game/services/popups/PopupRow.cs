using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Services.Popups;

/// <summary>
/// What the popup's five row kinds share: a fixed height in design pixels, an <c>init</c> from the
/// row's parameter table, and a <c>Dispose</c> that destroys the row. The row's content (a title,
/// a message, a button label) is placed 1.1 world units right of the row's origin, because the
/// popup later moves the whole stack 1.1 to the left to centre it.
/// </summary>
public abstract class PopupRow : Component
{
    public const float ContentX = 1.1f;

    /// <summary>Height of the row in design pixels (100 design pixels = 1 world unit).</summary>
    public int height;

    public abstract void init(ParamTable para);

    public virtual void Dispose() => gameObject.Destroy();

    /// <summary>Copies <c>templates[id]</c> under the row, <paramref name="drop"/> world units below it; none when the id has no template.</summary>
    protected GameObject? PlaceContent(Template?[]? templates, int id, float drop)
    {
        if (templates == null || id < 0 || id >= templates.Length || templates[id] == null) return null;
        var obj = templates[id]!.Instantiate(transform);
        var p = transform.position;
        obj.transform.position = new Vector3(p.X + ContentX, p.Y - drop, p.Z);
        return obj;
    }
}
