using System.Numerics;

namespace Quillex.Engine.Input;

/// <summary>A touch area on a scene object. Only enabled colliders on active objects take presses.</summary>
public abstract class Collider2D : Component
{
    /// <summary>Offset from the object's position, in its local units.</summary>
    public Vector2 offset;

    /// <summary>Whether a world point lies inside (the object's position, scale and z turn applied).</summary>
    public abstract bool OverlapPoint(Vector2 world);

    protected Vector2 ToLocal(Vector2 world)
    {
        var local = transform.InverseTransformPoint(new Vector3(world, 0));
        return new Vector2(local.X, local.Y) - offset;
    }
}

public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 size = new(1, 1);

    public override bool OverlapPoint(Vector2 world)
    {
        var p = ToLocal(world);
        return MathF.Abs(p.X) <= size.X * 0.5f && MathF.Abs(p.Y) <= size.Y * 0.5f;
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float radius = 0.5f;

    public override bool OverlapPoint(Vector2 world)
    {
        var p = ToLocal(world);
        return p.LengthSquared() <= radius * radius;
    }
}
