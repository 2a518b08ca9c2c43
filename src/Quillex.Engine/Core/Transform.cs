using System.Numerics;

namespace Quillex.Engine.Core;

/// <summary>
/// Position, Euler angles (degrees; z turns in the picture plane, anticlockwise with y up) and
/// scale, local to the parent, with the world values derived on demand and cached until something
/// above changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }

    public Transform? parent { get; private set; }

    internal List<Transform> ChildList => _children;

    /// <summary>Makes room for that many children now, so that parenting them later (pooled marks) allocates nothing.</summary>
    public void ReserveChildren(int count)
    {
        if (_children.Capacity < count) _children.Capacity = count;
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public string name => gameObject.name;

    public int GetSiblingIndex() => parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        var list = parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves this object under a new parent. With <paramref name="worldPositionStays"/> the object
    /// keeps its place on screen; without it, it keeps its local values (what instantiating under
    /// a parent does).
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot be parented under its own descendant");
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }
        parent?._children.Remove(this);
        parent = newParent;
        newParent?._children.Add(this);
        gameObject.scene.ParentChanged(gameObject);
        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        MarkDirty();
        gameObject.RecomputeActive();
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private static float Undo(float v, float scale) => scale == 0f ? v : v / scale;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => _localEuler;
        set
        {
            _localEuler = value;
            _localRotation = FromEuler(value);
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            _localEuler = ToEuler(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (parent == null) { localPosition = value; return; }
            if (Matrix4x4.Invert(parent.localToWorldMatrix, out var inv))
            {
                localPosition = Vector3.Transform(value, inv);
                return;
            }
            // A parent scaled to nothing on some axis (popping in from zero, a flat depth) has no
            // inverse: take the collapsed axes as unscaled, so the object sits where it belongs
            // once its parents have grown back.
            var ps = parent.lossyScale;
            var local = Vector3.Transform(value - parent.position, Quaternion.Inverse(parent.rotation));
            localPosition = new Vector3(Undo(local.X, ps.X), Undo(local.Y, ps.Y), Undo(local.Z, ps.Z));
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            localRotation = parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * value);
        }
    }

    public Vector3 eulerAngles
    {
        get => parent == null ? _localEuler : ToEuler(rotation);
        set
        {
            if (parent == null) { localEulerAngles = value; return; }
            var world = FromEuler(value);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.rotation) * world);
            // Keep the angles as given when nothing above is turned, so callers read back what they wrote.
            _localEuler = parent.rotation == Quaternion.Identity ? value : ToEuler(_localRotation);
            MarkDirty();
        }
    }

    /// <summary>The product of the scales up the tree (rotation ignored, as the game only turns flat).</summary>
    public Vector3 lossyScale => parent == null ? _localScale : _localScale * parent.lossyScale;

    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return _world; }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => InverseTransform(localToWorldMatrix, world);

    /// <summary>
    /// World to local through a matrix. Objects flattened to a zero z scale (the breathing idle
    /// animation does that) have no 3D inverse, yet their picture plane is still fine: invert the
    /// xy part alone then, keeping z as it is.
    /// </summary>
    private static Vector3 InverseTransform(Matrix4x4 m, Vector3 world)
    {
        if (Matrix4x4.Invert(m, out var inv)) return Vector3.Transform(world, inv);
        float det = m.M11 * m.M22 - m.M12 * m.M21;
        if (MathF.Abs(det) < 1e-12f) return new Vector3(float.PositiveInfinity, float.PositiveInfinity, world.Z);
        float dx = world.X - m.M41, dy = world.Y - m.M42;
        return new Vector3((dx * m.M22 - dy * m.M21) / det, (dy * m.M11 - dx * m.M12) / det, world.Z);
    }

    public void Translate(Vector3 by) => position += by;

    /// <summary>Finds a descendant by name: "a/b" walks direct children; a plain name searches depth first.</summary>
    public Transform? Find(string path)
    {
        if (path.Contains('/'))
        {
            Transform? cur = this;
            foreach (var part in path.Split('/'))
            {
                cur = cur?.FindChild(part);
                if (cur == null) return null;
            }
            return cur;
        }
        var direct = FindChild(path);
        if (direct != null) return direct;
        for (int i = 0; i < _children.Count; i++)
        {
            var deep = _children[i].Find(path);
            if (deep != null) return deep;
        }
        return null;
    }

    private Transform? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].gameObject.name == name && !_children[i].gameObject.IsDestroyed) return _children[i];
        return null;
    }

    private void MarkDirty()
    {
        if (_dirty) return;
        _dirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        if (parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * parent.localToWorldMatrix;
            _worldRotation = Quaternion.Normalize(parent.rotation * _localRotation);
        }
        _dirty = false;
    }

    private const float Deg = MathF.PI / 180f;

    /// <summary>Euler angles in degrees, applied z first, then x, then y.</summary>
    public static Quaternion FromEuler(Vector3 e) =>
        Quaternion.CreateFromYawPitchRoll(e.Y * Deg, e.X * Deg, e.Z * Deg);

    /// <summary>The inverse of <see cref="FromEuler"/>, each angle in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Rotation matrix of yaw(Y)·pitch(X)·roll(Z); read the angles back from its entries.
        var m = Matrix4x4.CreateFromQuaternion(q);
        float sinPitch = -m.M32;
        float pitch, yaw, roll;
        if (MathF.Abs(sinPitch) > 0.99999f)
        {
            pitch = MathF.Sign(sinPitch) * MathF.PI / 2;
            yaw = MathF.Atan2(-m.M13, m.M11);
            roll = 0;
        }
        else
        {
            pitch = MathF.Asin(sinPitch);
            yaw = MathF.Atan2(m.M31, m.M33);
            roll = MathF.Atan2(m.M12, m.M22);
        }
        return new Vector3(Wrap(pitch / Deg), Wrap(yaw / Deg), Wrap(roll / Deg));
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg > 359.9995f) deg = 0;
        return MathF.Round(deg, 4);
    }
}
