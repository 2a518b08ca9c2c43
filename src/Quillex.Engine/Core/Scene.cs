using System.Numerics;

namespace Quillex.Engine.Core;

/// <summary>
/// The running world: every scene object, the frame loop and the services the game reaches
/// through the engine (time, settings, resources, random numbers, the local clock, audio, the log).
///
/// One frame (<see cref="Step"/>): time advances → pointer events → Start of new components →
/// Update → timed sequences → tweens → LateUpdate → objects destroyed during the frame are taken
/// out. Exceptions thrown by game code are logged with the object's name and the frame goes on.
/// </summary>
public sealed class Scene
{
    [ThreadStatic] private static Scene? _current;

    private readonly List<GameObject> _roots = new();
    private readonly HashSet<GameObject> _objects = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<Renderer> _renderers = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Camera> _cameras = new();
    private bool _updatersDirty;
    private double _time;

    public Scene(SceneServices? services = null)
    {
        services ??= new SceneServices();
        Log = services.Log ?? new EngineLog();
        Settings = services.Settings ?? SettingsStore.InMemory(Log);
        Resources = services.Resources ?? new ResourceLoader(null, Log);
        Random = services.Random ?? new GameRandom(services.Seed ?? Environment.TickCount);
        CosmeticRandom = services.CosmeticRandom ?? new GameRandom(GameRandom.CosmeticSeed(Random.Seed));
        Clock = services.Clock ?? new SystemLocalClock();
        Audio = services.Audio ?? new NoAudioDevice();
        Coroutines = new CoroutineRunner(this);
        Tweens = new TweenRunner(this);
        Input = new PointerInput(this);
    }

    /// <summary>
    /// The scene the static facades (Time, Screen, Prefs, Rand, LocalTime, Log, Trace...) speak to,
    /// or null outside any scene. Only <see cref="Enter"/> sets it: the host enters its scene for
    /// each frame, each build and each notification it hands on, so building or stepping a second
    /// scene never redirects the facades behind the host's back.
    /// </summary>
    public static Scene? Current => _current;

    /// <summary>The current scene; outside any scene every facade fails the same way, here.</summary>
    public static Scene Require(string facade) =>
        _current ?? throw new InvalidOperationException($"{facade} was used with no current scene (the host enters its scene with Scene.Enter)");

    /// <summary>Makes this scene current on this thread until the returned scope is disposed; scopes nest.</summary>
    public CurrentScope Enter()
    {
        var previous = _current;
        _current = this;
        return new CurrentScope(this, previous);
    }

    /// <summary>Puts back the scene that was current before <see cref="Enter"/>.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly Scene? _entered;
        private readonly Scene? _previous;

        internal CurrentScope(Scene entered, Scene? previous)
        {
            _entered = entered;
            _previous = previous;
        }

        public void Dispose()
        {
            if (_entered != null && _current == _entered) _current = _previous;
        }
    }

    public EngineLog Log { get; }
    public SettingsStore Settings { get; }
    public ResourceLoader Resources { get; }
    /// <summary>
    /// The draws that decide the game (colours, bombs, shuffles, the game's choices): only events
    /// of play consume them, so a seed replays the same game whatever the frame rate.
    /// </summary>
    public GameRandom Random { get; }

    /// <summary>
    /// The draws that only change the look (idle animations, shakes, effects, particles): drawn
    /// per frame, as many as the frames, and kept apart so they never move the game's stream.
    /// </summary>
    public GameRandom CosmeticRandom { get; }
    public ILocalClock Clock { get; set; }
    public IAudioDevice Audio { get; set; }
    public CoroutineRunner Coroutines { get; }
    public TweenRunner Tweens { get; }
    public PointerInput Input { get; }
    public TraceChannel Trace { get; } = new();

    /// <summary>Seconds of game time since the scene started.</summary>
    public float Time => (float)_time;

    /// <summary>The same, kept in double so long runs of small steps do not drift.</summary>
    public double TimeExact => _time;

    public float DeltaTime { get; private set; }

    public long FrameCount { get; private set; }

    /// <summary>The screen size in pixels that the game adapts to (the window's client area at start).</summary>
    public int ScreenWidth { get; set; } = 480;

    public int ScreenHeight { get; set; } = 800;

    /// <summary>Where in the window the camera's picture is drawn (letterboxed), in window pixels.</summary>
    public RectF Viewport { get; set; } = new(0, 0, 480, 800);

    /// <summary>The device's unique identifier, as the program that built the scene gave it ("" until then).</summary>
    public string DeviceId { get; set; } = "";

    /// <summary>The persistent data directory (settings, caches, the local leaderboard).</summary>
    public string? DataDirectory { get; set; }

    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].isActiveAndEnabled) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    /// <summary>Objects alive in the scene (created and not yet taken out).</summary>
    public int ObjectCount => _objects.Count;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    public IReadOnlyList<Renderer> AllRenderers => _renderers;

    public IReadOnlyList<Collider2D> AllColliders => _colliders;

    /// <summary>Finds a live object by name anywhere in the scene (roots first, then depth first).</summary>
    public GameObject? Find(string name)
    {
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i].name == name && !_roots[i].IsDestroyed) return _roots[i];
        for (int i = 0; i < _roots.Count; i++)
        {
            if (_roots[i].IsDestroyed) continue;
            var t = _roots[i].transform.Find(name);
            if (t != null) return t.gameObject;
        }
        return null;
    }

    public GameObject CreateObject(string name, Transform? parent = null) => new(this, name, parent);

    // ---- the frame ----

    public void Step(float dt)
    {
        if (dt < 0) dt = 0;
        DeltaTime = dt;
        _time += dt;
        FrameCount++;

        Input.Dispatch();
        RunStarts();
        RunList(_updaters, late: false);
        Coroutines.Advance();
        Tweens.Advance();
        RunList(_lateUpdaters, late: true);
        Input.EndFrame();
        FlushDestroyed();
    }

    private void RunStarts()
    {
        if (_pendingStart.Count == 0) return;
        _startBatch.Clear();
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (!c._started && c._live && !c.IsDestroyed) _startBatch.Add(c);
        }
        // What stays waits for its object to become active; each component is listed once, however
        // often its object is switched on and off before then (a pooled effect rented and returned).
        int keep = 0;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c._started || c.IsDestroyed || c._live) c._awaitingStart = false;
            else _pendingStart[keep++] = c;
        }
        _pendingStart.RemoveRange(keep, _pendingStart.Count - keep);
        // Components start as one batch, so each Start sees the others' Awake already done.
        for (int i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            if (c._started || c.IsDestroyed) continue;
            c._started = true;
            try { c.RunStart(); }
            catch (Exception ex) { Log.Exception($"Start of {c}", ex); }
        }
        _startBatch.Clear();
    }

    private void RunList(List<Component> list, bool late)
    {
        if (_updatersDirty) CompactUpdaters();
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c._live || !c._started || c._destroyed || c.gameObject._destroyed) continue;
            try
            {
                if (late) c.RunLateUpdate();
                else c.RunUpdate();
            }
            catch (Exception ex)
            {
                Log.Exception($"{(late ? "LateUpdate" : "Update")} of {c}", ex);
            }
        }
    }

    private void CompactUpdaters()
    {
        // Really destroyed only: a pooled object's components stay listed for when it is reused.
        _updaters.RemoveAll(c => c._destroyed || c.gameObject == null || c.gameObject._destroyed);
        _lateUpdaters.RemoveAll(c => c._destroyed || c.gameObject == null || c.gameObject._destroyed);
        _updatersDirty = false;
    }

    // ---- registration ----

    internal void Register(GameObject obj)
    {
        _objects.Add(obj);
        _roots.Add(obj);
    }

    internal void ParentChanged(GameObject obj)
    {
        if (obj.transform.parent == null)
        {
            if (!_roots.Contains(obj)) _roots.Add(obj);
        }
        else _roots.Remove(obj);
    }

    internal void ComponentAdded(Component c)
    {
        switch (c)
        {
            case Renderer r: _renderers.Add(r); break;
            case Collider2D col: _colliders.Add(col); break;
            case Camera cam: _cameras.Add(cam); break;
        }
    }

    internal void ComponentBecameLive(Component c)
    {
        if (!c._started && !c._awaitingStart)
        {
            c._awaitingStart = true;
            _pendingStart.Add(c);
        }
        if (!c._inUpdateList)
        {
            c._inUpdateList = true;
            if (c._typeInfo.HasUpdate) _updaters.Add(c);
            if (c._typeInfo.HasLateUpdate) _lateUpdaters.Add(c);
        }
    }

    // ---- destruction ----

    internal void Destroy(GameObject obj)
    {
        if (obj._destroyed) return;
        if (obj._pool != null && obj._pool.TryReturn(obj)) return;
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    private void MarkDestroyed(GameObject obj)
    {
        // Disable first (while the object still reads as alive), then mark the whole subtree.
        var children = obj.transform.ChildList;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].gameObject);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._live)
            {
                c._live = false;
                try { c.RunOnDisable(); }
                catch (Exception ex) { Log.Exception($"OnDisable of {c}", ex); }
            }
        }
        obj._destroyed = true;
        Coroutines.StopAllOn(obj);
        Input.ObjectDestroyed(obj);
    }

    internal void DestroyComponent(Component c)
    {
        if (c._destroyed) return;
        if (c._live)
        {
            c._live = false;
            try { c.RunOnDisable(); }
            catch (Exception ex) { Log.Exception($"OnDisable of {c}", ex); }
        }
        c._destroyed = true;
        Coroutines.StopAll(c);
        _componentDestroyQueue.Add(c);
    }

    private readonly List<GameObject> _flushBatch = new();
    private readonly List<Component> _flushComponents = new();

    /// <summary>Takes out what was destroyed during the frame; OnDestroy runs here, deepest objects first.</summary>
    public void FlushDestroyed()
    {
        while (_componentDestroyQueue.Count > 0 || _destroyQueue.Count > 0)
        {
            _flushComponents.Clear();
            _flushComponents.AddRange(_componentDestroyQueue);
            _componentDestroyQueue.Clear();
            for (int i = 0; i < _flushComponents.Count; i++)
            {
                var c = _flushComponents[i];
                CallOnDestroy(c);
                c.gameObject.RemoveComponentNow(c);
                Unregister(c);
            }

            _flushBatch.Clear();
            _flushBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (int i = 0; i < _flushBatch.Count; i++) TakeOut(_flushBatch[i]);
            _updatersDirty = true;
        }
        if (_updatersDirty) CompactUpdaters();
    }

    private void TakeOut(GameObject obj)
    {
        var children = obj.transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) TakeOut(children[i].gameObject);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            comps[i]._destroyed = true;
            CallOnDestroy(comps[i]);
            Unregister(comps[i]);
        }
        var parent = obj.transform.parent;
        if (parent != null) parent.ChildList.Remove(obj.transform);
        else _roots.Remove(obj);
        _objects.Remove(obj);
    }

    private void CallOnDestroy(Component c)
    {
        try { c.RunOnDestroy(); }
        catch (Exception ex) { Log.Exception($"OnDestroy of {c}", ex); }
    }

    private void Unregister(Component c)
    {
        switch (c)
        {
            case Renderer r: _renderers.Remove(r); break;
            case Collider2D col: _colliders.Remove(col); break;
            case Camera cam: _cameras.Remove(cam); break;
        }
        _updatersDirty = true;
    }

    // ---- application notifications ----

    /// <summary>Tells every live object that the application was paused or resumed.</summary>
    public void NotifyApplicationPause(bool paused) => Broadcast("OnApplicationPause", paused ? BoxedTrue : BoxedFalse);

    public void NotifyApplicationFocus(bool focused) => Broadcast("OnApplicationFocus", focused ? BoxedTrue : BoxedFalse);

    public void NotifyApplicationQuit() => Broadcast("OnApplicationQuit", null);

    private static readonly object BoxedTrue = true, BoxedFalse = false;

    private readonly List<GameObject> _broadcastRoots = new();

    public void Broadcast(string handler, object? arg)
    {
        _broadcastRoots.Clear();
        _broadcastRoots.AddRange(_roots);
        foreach (var root in _broadcastRoots)
            if (root.activeInHierarchy) root.BroadcastMessage(handler, arg);
    }

    // ---- drawing order ----

    private readonly List<DrawItem> _drawItems = new();
    private long _drawSeq;

    /// <summary>
    /// Fills <paramref name="into"/> with every renderer to draw this frame, back to front: by
    /// sorting layer, then sorting order, then place in the tree (children after their parents).
    /// Allocation-free once the lists have grown to the scene's size.
    /// </summary>
    public void CollectDrawList(List<Renderer> into)
    {
        into.Clear();
        _drawItems.Clear();
        _drawSeq = 0;
        for (int i = 0; i < _roots.Count; i++) Collect(_roots[i]);
        // Sorting with an IComparer makes a delegate on every call; the cached Comparison does not.
        _drawItems.Sort(DrawItemComparer.Comparison);
        for (int i = 0; i < _drawItems.Count; i++) into.Add(_drawItems[i].Renderer);
    }

    private void Collect(GameObject obj)
    {
        if (!obj.activeInHierarchy) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Renderer r && r.enabled && !r._destroyed)
                _drawItems.Add(new DrawItem(r, SortingLayers.IndexOf(r.sortingLayerID), r.sortingOrder, _drawSeq++));
        var children = obj.transform.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject);
    }

    /// <summary>The drawing key of an object: its renderer's, or the default layer's when it has none.</summary>
    internal (int Layer, int Order) SortKeyOf(GameObject obj)
    {
        var r = obj.GetComponent<Renderer>();
        return r == null ? (SortingLayers.IndexOf(SortingLayers.DefaultId), 0) : (SortingLayers.IndexOf(r.sortingLayerID), r.sortingOrder);
    }

    private readonly record struct DrawItem(Renderer Renderer, int Layer, int Order, long Seq);

    private sealed class DrawItemComparer : IComparer<DrawItem>
    {
        public static readonly DrawItemComparer Instance = new();
        public static readonly Comparison<DrawItem> Comparison = Instance.Compare;
        public int Compare(DrawItem a, DrawItem b)
        {
            int c = a.Layer.CompareTo(b.Layer);
            if (c != 0) return c;
            c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        }
    }

    /// <summary>The topmost enabled collider under a world point, in drawing order; none if nothing is hit.</summary>
    public Collider2D? HitTest(Vector2 world)
    {
        Collider2D? best = null;
        int bestLayer = int.MinValue, bestOrder = int.MinValue;
        long bestSeq = -1, seq = 0;
        for (int i = 0; i < _roots.Count; i++) HitWalk(_roots[i], world, ref best, ref bestLayer, ref bestOrder, ref bestSeq, ref seq);
        return best;
    }

    private void HitWalk(GameObject obj, Vector2 world, ref Collider2D? best, ref int bestLayer, ref int bestOrder, ref long bestSeq, ref long seq)
    {
        if (!obj.activeInHierarchy) return;
        seq++;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider2D col || !col.enabled || col._destroyed || !col.OverlapPoint(world)) continue;
            var (layer, order) = SortKeyOf(obj);
            if (layer > bestLayer || (layer == bestLayer && (order > bestOrder || (order == bestOrder && seq >= bestSeq))))
            {
                best = col; bestLayer = layer; bestOrder = order; bestSeq = seq;
            }
        }
        var children = obj.transform.ChildList;
        for (int i = 0; i < children.Count; i++) HitWalk(children[i].gameObject, world, ref best, ref bestLayer, ref bestOrder, ref bestSeq, ref seq);
    }
}

/// <summary>What a scene is built with; anything left null gets the engine's default.</summary>
public sealed class SceneServices
{
    public EngineLog? Log { get; init; }
    public SettingsStore? Settings { get; init; }
    public ResourceLoader? Resources { get; init; }
    public GameRandom? Random { get; init; }
    public GameRandom? CosmeticRandom { get; init; }
    public int? Seed { get; init; }
    public ILocalClock? Clock { get; init; }
    public IAudioDevice? Audio { get; init; }
}

/// <summary>An axis-aligned rectangle in floats.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public bool Contains(float px, float py) => px >= X && px < Right && py >= Y && py < Bottom;
}
