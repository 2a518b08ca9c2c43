using System.Numerics;

namespace Quillex.Engine.Content;

/// <summary>
/// A component of a pooled object that has state of its own to put back when the object is
/// reused (counters, timers, handlers it installed). The pool calls it on every component of the
/// tree, after it has restored the tree's placement and colours and before the object is active.
/// </summary>
public interface IPoolReset
{
    void ResetForReuse();
}

/// <summary>
/// Keeps the objects of one template for reuse, so that effects made by the dozen every removal
/// (pops, flying scores, particles, banners) allocate nothing once the pool has grown to the
/// busiest moment. An object rented from a pool goes back to it when it is destroyed the usual
/// way (<see cref="GameObject.Destroy"/>, which every effect's Dispose calls), so effect code does
/// not know it is pooled. Going back: its tweens, timed sequences and pointer capture end, it is
/// made inactive, and its placement, colours and pictures are put back as the template built them.
/// Parts an init adds below the object stay: the component that made them reuses them (see
/// <see cref="IPoolReset"/>). From then until it is rented again it reads as
/// destroyed: a reference kept somewhere is as dead as it would be without the pool, and
/// <see cref="GameObject.Generation"/> tells a reused object from the one a reference was taken of.
/// When its owner is destroyed (the page the effects belong to) the pool closes: what it keeps is
/// destroyed with the owner and objects still out are destroyed for real when they end.
/// </summary>
public sealed class ObjectPool
{
    private readonly Template _template;
    private readonly Transform? _owner;
    private readonly Stack<GameObject> _idle = new();
    private int _made;

    /// <param name="owner">The transform the objects are made under (and whose end closes the pool); null for scene roots.</param>
    public ObjectPool(Template template, Transform? owner)
    {
        _template = template;
        _owner = owner;
    }

    public Template Template => _template;

    /// <summary>Objects this pool has made; the most that were out at once.</summary>
    public int Made => _made;

    /// <summary>Objects waiting to be reused.</summary>
    public int Idle => _idle.Count;

    public bool Closed { get; private set; }

    /// <summary>
    /// A reset object of the template under <paramref name="parent"/> (the owner when null), active,
    /// at the template's local placement. Made new only when none is waiting.
    /// </summary>
    public GameObject Rent(Transform? parent = null)
    {
        parent ??= _owner;
        if (Closed || (_owner != null && _owner.gameObject.IsDestroyed)) return _template.Instantiate(parent);
        while (_idle.Count > 0)
        {
            var obj = _idle.Pop();
            if (obj._destroyed) continue; // went with a parent it was moved under
            obj._pooled = false;
            if (obj.transform.parent != parent) obj.transform.SetParent(parent, worldPositionStays: false);
            obj._poolSnapshot!.Restore(obj);
            ResetComponents(obj);
            obj.SetActive(true);
            return obj;
        }
        var made = _template.Instantiate(parent);
        made._pool = this;
        made._poolSnapshot = PoolSnapshot.Take(made);
        _made++;
        return made;
    }

    /// <summary>Ends the pool: its waiting objects are destroyed, and objects still out are destroyed for real when they end.</summary>
    public void Close()
    {
        if (Closed) return;
        Closed = true;
        while (_idle.Count > 0)
        {
            var obj = _idle.Pop();
            obj._pool = null;
            if (!obj._destroyed) obj.scene.Destroy(obj);
        }
    }

    /// <summary>Takes an object back instead of destroying it; false when it has to be destroyed for real.</summary>
    internal bool TryReturn(GameObject obj)
    {
        if (Closed || obj._pooled) return !Closed && obj._pooled;
        if (_owner != null && _owner.gameObject.IsDestroyed) return false;
        // Under something that is going away with it, the object goes too.
        for (var p = obj.transform.parent; p != null; p = p.parent)
            if (p.gameObject._destroyed) return false;
        var scene = obj.scene;
        obj.SetActive(false);
        StopTree(scene, obj);
        // It waits under the owner: whatever it was put under may go before it is rented again.
        if (_owner != null && obj.transform.parent != _owner) obj.transform.SetParent(_owner, worldPositionStays: false);
        obj._pooled = true;
        obj.Generation++;
        _idle.Push(obj);
        return true;
    }

    private void StopTree(Scene scene, GameObject obj)
    {
        scene.Tweens.Stop(obj);
        scene.Coroutines.StopAllOn(obj);
        scene.Input.ObjectDestroyed(obj);
        var children = obj.transform.ChildList;
        for (int i = 0; i < children.Count; i++) StopTree(scene, children[i].gameObject);
    }

    private static void ResetComponents(GameObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IPoolReset r)
            {
                try { r.ResetForReuse(); }
                catch (Exception ex) { obj.scene.Log.Exception($"reset of {comps[i]}", ex); }
            }
        var children = obj.transform.ChildList;
        for (int i = 0; i < children.Count; i++) ResetComponents(children[i].gameObject);
    }
}

/// <summary>How a pooled object's tree looked when the template had just built it.</summary>
internal sealed class PoolSnapshot
{
    private struct Node
    {
        public GameObject Obj;
        public bool Active;
        public Vector3 Position, Euler, Scale;
    }

    private struct Look
    {
        public Renderer Renderer;
        public bool Enabled;
        public Color Color, MaterialColor;
        public Vector2 Offset, UvScale;
        public int Layer, Order;
        public Picture? Sprite;
        public string? Text;
    }

    private readonly Node[] _nodes;
    private readonly Look[] _looks;

    private PoolSnapshot(Node[] nodes, Look[] looks)
    {
        _nodes = nodes;
        _looks = looks;
    }

    public static PoolSnapshot Take(GameObject root)
    {
        var nodes = new List<Node>();
        var looks = new List<Look>();
        Walk(root, nodes, looks);
        return new PoolSnapshot(nodes.ToArray(), looks.ToArray());
    }

    private static void Walk(GameObject obj, List<Node> nodes, List<Look> looks)
    {
        var tr = obj.transform;
        nodes.Add(new Node { Obj = obj, Active = obj.activeSelf, Position = tr.localPosition, Euler = tr.localEulerAngles, Scale = tr.localScale });
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r)
                looks.Add(new Look
                {
                    Renderer = r,
                    Enabled = r.enabled,
                    Color = r.color,
                    MaterialColor = r.material.color,
                    Offset = r.material.mainTextureOffset,
                    UvScale = r.material.mainTextureScale,
                    Layer = r.sortingLayerID,
                    Order = r.sortingOrder,
                    Sprite = (r as SpriteRenderer)?.sprite,
                    Text = (r as TextRenderer)?.text,
                });
        var children = tr.ChildList;
        for (int i = 0; i < children.Count; i++) Walk(children[i].gameObject, nodes, looks);
    }

    public void Restore(GameObject root)
    {
        for (int i = 0; i < _nodes.Length; i++)
        {
            ref var n = ref _nodes[i];
            var tr = n.Obj.transform;
            tr.localPosition = n.Position;
            tr.localEulerAngles = n.Euler;
            tr.localScale = n.Scale;
            if (i > 0) n.Obj.SetActive(n.Active);
        }
        for (int i = 0; i < _looks.Length; i++)
        {
            ref var l = ref _looks[i];
            var r = l.Renderer;
            r.enabled = l.Enabled;
            r.color = l.Color;
            var m = r.material;
            m.color = l.MaterialColor;
            m.mainTextureOffset = l.Offset;
            m.mainTextureScale = l.UvScale;
            r.sortingLayerID = l.Layer;
            r.sortingOrder = l.Order;
            if (r is SpriteRenderer s) s.sprite = l.Sprite;
            else if (r is TextRenderer t && l.Text != null) t.text = l.Text;
        }
    }

}
