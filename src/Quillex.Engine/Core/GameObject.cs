using System.Collections;

namespace Quillex.Engine.Core;

/// <summary>
/// A scene object: a name, an active flag, a transform in a parent/child tree and a list of
/// components. Objects are created in the current scene; destroying one marks it (and everything
/// below it) destroyed at once and takes it out at the end of the frame.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    internal bool _activeInHierarchy = true;
    internal bool _destroyed;

    // Pooled objects: the pool that made this one, how it looked then, and whether it is waiting in the pool.
    internal ObjectPool? _pool;
    internal PoolSnapshot? _poolSnapshot;
    internal bool _pooled;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(Scene.Require("new GameObject(name)"), name, parent) { }

    public GameObject(Scene scene, string name, Transform? parent = null)
    {
        this.scene = scene;
        this.name = name;
        transform = new Transform(this);
        scene.Register(this);
        if (parent != null) transform.SetParent(parent, false);
        else _activeInHierarchy = _activeSelf;
    }

    public string name { get; set; }

    public Scene scene { get; }

    public Transform transform { get; }

    /// <summary>Free label for tests and tracing.</summary>
    public string? tag { get; set; }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy && !_destroyed && !_pooled;

    /// <summary>True once destroyed, and while a pooled object waits in its pool.</summary>
    public bool IsDestroyed => _destroyed || _pooled;

    /// <summary>Counts the times a pooled object went back to its pool: a reference taken at one count is stale at the next.</summary>
    public int Generation { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RecomputeActive();
    }

    internal void RecomputeActive()
    {
        var parent = transform.parent;
        bool now = _activeSelf && (parent == null || parent.gameObject._activeInHierarchy);
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        for (int i = 0; i < _components.Count; i++) RefreshLive(_components[i]);
        if (!now) scene.Coroutines.StopAllOn(this);
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.RecomputeActive();
    }

    /// <summary>Brings a component's live state (enabled and active) up to date, firing OnEnable/OnDisable.</summary>
    internal void RefreshLive(Component c)
    {
        bool live = c.enabled && _activeInHierarchy && !_destroyed && !c._destroyed;
        if (live == c._live) return;
        c._live = live;
        try
        {
            if (live)
            {
                scene.ComponentBecameLive(c);
                c.RunOnEnable();
            }
            else c.RunOnDisable();
        }
        catch (Exception ex)
        {
            scene.Log.Exception($"{(live ? "OnEnable" : "OnDisable")} of {c}", ex);
        }
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        c.gameObject = this;
        c._typeInfo = ComponentTypeInfo.For(c.GetType());
        _components.Add(c);
        scene.ComponentAdded(c);
        try { c.RunAwake(); }
        catch (Exception ex) { scene.Log.Exception($"Awake of {c}", ex); }
        RefreshLive(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i]._destroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || activeInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Calls the operation named <paramref name="handler"/> on every component of this object that
    /// has one: with <paramref name="arg"/> when the operation takes a parameter, without it
    /// otherwise. A name no component answers to is logged once (it is a programming error) unless
    /// <paramref name="requireReceiver"/> is false. An exception in one handler is logged with the
    /// object's name and the others still run.
    /// </summary>
    public bool SendMessage(string handler, object? arg = null, bool requireReceiver = true)
    {
        bool received = false;
        int count = _components.Count;
        for (int i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            if (c._destroyed) continue;
            var handlers = c._typeInfo.GetHandlers(handler);
            if (handlers.Length == 0) continue;
            // With both forms declared, the one that fits the call wins; otherwise the one there is.
            var h = handlers[0];
            if (handlers.Length > 1 && arg == null) h = handlers[1];
            received = true;
            try
            {
                var result = h.Invoke(c, arg);
                if (h.IsRoutine && result is IEnumerator routine) scene.Coroutines.Start(c, routine, handler);
            }
            catch (Exception ex)
            {
                scene.Log.Exception($"'{handler}' of {c}", ex);
            }
        }
        if (!received && requireReceiver)
            scene.Log.Once("nohandler:" + name + ":" + handler, LogLevel.Error,
                $"'{name}' has no handler named '{handler}'");
        return received;
    }

    /// <summary>SendMessage on this object and every object below it.</summary>
    public void BroadcastMessage(string handler, object? arg = null)
    {
        SendMessage(handler, arg, requireReceiver: false);
        var children = transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.BroadcastMessage(handler, arg);
    }

    public void Destroy() => scene.Destroy(this);

    internal void DestroyComponent(Component c) => scene.DestroyComponent(c);

    internal void RemoveComponentNow(Component c) => _components.Remove(c);

    /// <summary>Looks up a descendant by name, depth first ("a/b" paths go through direct children).</summary>
    public GameObject? Find(string path) => transform.Find(path)?.gameObject;

    public override string ToString() => name;
}

public static class SceneObjectExtensions
{
    /// <summary>True for an object that exists and has not been destroyed.</summary>
    public static bool IsAlive(this GameObject? obj) => obj != null && !obj.IsDestroyed;

    /// <summary>True for a component that exists and whose object has not been destroyed.</summary>
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed;
}
