using System.Collections;
using System.Numerics;

namespace Quillex.Engine.Core;

/// <summary>
/// Base of everything that lives on a scene object.
///
/// Lifecycle, in the order the scene calls it:
/// <list type="number">
/// <item><see cref="Awake"/> at once, inside <c>AddComponent</c>.</item>
/// <item><see cref="OnEnable"/> when the component becomes live (added to an active object, or its
/// object becomes active in the hierarchy); <see cref="OnDisable"/> when it stops being live.</item>
/// <item><see cref="Start"/> once, at the start of the first frame in which the object is active,
/// after that frame's pointer events and before any <see cref="Update"/>.</item>
/// <item>Each frame: pointer callbacks → <see cref="Update"/> → timed sequences → tweens →
/// <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which the object (or component) was
/// destroyed. From the destroy call on, <see cref="IsDestroyed"/> is already true.</item>
/// </list>
/// Only types that override <see cref="Update"/> or <see cref="LateUpdate"/> are put into the
/// frame lists, so a scene of idle decorations costs nothing per frame.
/// </summary>
public abstract class Component
{
    internal bool _started;
    internal bool _destroyed;
    internal bool _live;
    internal bool _inUpdateList;
    internal bool _awaitingStart;
    internal ComponentTypeInfo _typeInfo = null!;
    private bool _enabled = true;

    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public Scene scene => gameObject.scene;

    public string name => gameObject.name;

    public bool IsDestroyed => _destroyed || gameObject == null || gameObject.IsDestroyed;

    /// <summary>Disabled components get no Update, LateUpdate or pointer callbacks.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            gameObject?.RefreshLive(this);
        }
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && gameObject.activeInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDestroy() { }

    /// <summary>The pointer went down on this object's collider.</summary>
    protected virtual void OnPointerDown(PointerEvent e) { }

    /// <summary>Every frame while the pointer that pressed this object is held (wherever it is).</summary>
    protected virtual void OnPointerDrag(PointerEvent e) { }

    /// <summary>The pointer that pressed this object was released (wherever it is).</summary>
    protected virtual void OnPointerUp(PointerEvent e) { }

    // The scene calls the lifecycle through these, so subclasses in any assembly override plain protected members.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunOnDisable() => OnDisable();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunPointerDown(PointerEvent e) => OnPointerDown(e);
    internal void RunPointerDrag(PointerEvent e) => OnPointerDrag(e);
    internal void RunPointerUp(PointerEvent e) => OnPointerUp(e);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    /// <summary>Calls every operation named <paramref name="handler"/> on this object's components.</summary>
    public void SendMessage(string handler, object? arg = null) => gameObject.SendMessage(handler, arg);

    // ---- timed sequences ----

    /// <summary>Starts a sequence; its first step runs now, up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine, string? name = null) =>
        scene.Coroutines.Start(this, routine, name);

    /// <summary>Starts the sequence returned by this component's operation of that name.</summary>
    public Coroutine? StartCoroutine(string methodName, object? arg = null)
    {
        var routine = _typeInfo.InvokeRoutine(this, methodName, arg);
        if (routine == null)
        {
            scene.Log.Once("seq:" + GetType().Name + "." + methodName, LogLevel.Error,
                $"'{gameObject.name}' ({GetType().Name}) has no timed sequence named '{methodName}'");
            return null;
        }
        return scene.Coroutines.Start(this, routine, methodName);
    }

    /// <summary>Ends every waiting run of the sequence of that name started by this component.</summary>
    public void StopCoroutine(string name) => scene.Coroutines.Stop(this, name);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null) scene.Coroutines.Stop(routine);
    }

    public void StopAllCoroutines() => scene.Coroutines.StopAll(this);

    // ---- object helpers in the engine's usual spelling ----

    public static void Destroy(GameObject? obj) => obj?.Destroy();

    public static void Destroy(Component? c) => c?.gameObject?.DestroyComponent(c);

    public static GameObject Instantiate(Template template, Transform? parent) => template.Instantiate(parent);

    public static GameObject Instantiate(Template template, Vector3 position, Transform? parent)
    {
        var obj = template.Instantiate(parent);
        obj.transform.position = position;
        return obj;
    }

    public override string ToString() => $"{GetType().Name} on '{gameObject?.name}'";
}
