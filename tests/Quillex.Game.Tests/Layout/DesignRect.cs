using Quillex.Engine;
using Quillex.Game;

namespace Quillex.Game.Tests.Layout;

/// <summary>
/// The box a picture covers on the 480x800 design area (x right, y down), from its renderer's
/// picture, pivot and the object's world position and scale. Whole picture boxes, transparent
/// margins included: a layout whose boxes keep apart certainly keeps its drawings apart.
/// </summary>
public readonly record struct DesignRect(float Left, float Top, float Right, float Bottom)
{
    public float Width => Right - Left;
    public float Height => Bottom - Top;

    public bool Overlaps(DesignRect o) => Left < o.Right && o.Left < Right && Top < o.Bottom && o.Top < Bottom;

    public bool Contains(DesignRect o) => o.Left >= Left && o.Right <= Right && o.Top >= Top && o.Bottom <= Bottom;

    public DesignRect Union(DesignRect o) =>
        new(MathF.Min(Left, o.Left), MathF.Min(Top, o.Top), MathF.Max(Right, o.Right), MathF.Max(Bottom, o.Bottom));

    public static readonly DesignRect Screen = new(0f, 0f, 480f, 800f);

    public static DesignRect Of(SpriteRenderer r)
    {
        var p = r.sprite ?? throw new InvalidOperationException(r.gameObject.name + " has no picture");
        var pos = r.transform.position;
        var scale = r.transform.lossyScale;
        float w = p.WorldWidth * MathF.Abs(scale.X) * 100f, h = p.WorldHeight * MathF.Abs(scale.Y) * 100f;
        float cx = pos.X * 100f + 240f, cy = 400f - pos.Y * 100f;
        float left = cx - w * p.PivotX;
        float top = cy - h * (1f - p.PivotY);
        return new DesignRect(left, top, left + w, top + h);
    }

    /// <summary>
    /// The drawn pictures below <paramref name="root"/> (itself included), visible ones only (the
    /// digits a number display does not use are inactive).
    /// </summary>
    public static IEnumerable<SpriteRenderer> Drawn(GameObject root)
    {
        foreach (var r in Renderers(root.transform))
            if (r.enabled && r.sprite != null && r.gameObject.activeInHierarchy && r.EffectiveColor.a > 0f) yield return r;
    }

    /// <summary>The box around everything drawn below <paramref name="root"/>.</summary>
    public static DesignRect Around(GameObject root)
    {
        DesignRect? all = null;
        foreach (var r in Drawn(root)) all = all is { } a ? a.Union(Of(r)) : Of(r);
        return all ?? throw new InvalidOperationException(root.name + " draws nothing");
    }

    private static IEnumerable<SpriteRenderer> Renderers(Transform t)
    {
        var own = t.gameObject.GetComponent<SpriteRenderer>();
        if (own != null) yield return own;
        for (int i = 0; i < t.childCount; i++)
            foreach (var r in Renderers(t.GetChild(i))) yield return r;
    }

    public override string ToString() => $"({Left:0.#},{Top:0.#})-({Right:0.#},{Bottom:0.#})";
}
