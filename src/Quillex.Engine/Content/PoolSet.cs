namespace Quillex.Engine.Content;

/// <summary>
/// The object pools of one owner (a page and its effects), one per template. Code that makes an
/// effect under the owner or anything below it calls <see cref="Spawn"/> instead of instantiating
/// the template: with a pool set above the parent the object comes from its pool, otherwise it is
/// made as before. Destroying the owner closes every pool, so nothing of a page outlives it.
/// </summary>
public sealed class PoolSet : Component
{
    private readonly Dictionary<Template, ObjectPool> _pools = new(ReferenceEqualityComparer.Instance);

    /// <summary>The owner's pool set, added the first time it is asked for.</summary>
    public static PoolSet On(GameObject owner) => owner.GetComponent<PoolSet>() ?? owner.AddComponent<PoolSet>();

    /// <summary>The template's pool of this set.</summary>
    public ObjectPool PoolOf(Template template)
    {
        if (!_pools.TryGetValue(template, out var pool))
        {
            pool = new ObjectPool(template, transform);
            _pools.Add(template, pool);
        }
        return pool;
    }

    public GameObject Rent(Template template, Transform? parent = null) => PoolOf(template).Rent(parent ?? transform);

    /// <summary>
    /// An object of <paramref name="template"/> under <paramref name="parent"/>: from the pool set
    /// of the parent or its nearest ancestor that has one, else newly made.
    /// </summary>
    public static GameObject Spawn(Template template, Transform parent)
    {
        for (var t = parent; t != null; t = t.parent)
        {
            var set = t.gameObject.GetComponent<PoolSet>();
            if (set != null && !set.IsDestroyed) return set.PoolOf(template).Rent(parent);
        }
        return template.Instantiate(parent);
    }

    /// <summary>Objects made by all the pools of this set (the busiest moment so far).</summary>
    public int Made
    {
        get
        {
            int n = 0;
            foreach (var pool in _pools.Values) n += pool.Made;
            return n;
        }
    }

    protected override void OnDestroy()
    {
        foreach (var pool in _pools.Values) pool.Close();
        _pools.Clear();
    }
}
