using System.Numerics;

namespace Quillex.Engine.Input;

/// <summary>A pointer event as a collider's components see it.</summary>
public readonly record struct PointerEvent(Vector2 Screen, Vector2 World);

/// <summary>
/// The keys the game answers to. A pad's buttons arrive as the same keys (see <see cref="PadMapping"/>),
/// so the game reads one stream; <see cref="BackTab"/> is Tab with Shift held.
/// </summary>
public enum Key { None, Escape, Back, Enter, Space, F11, Left, Right, Up, Down, Tab, BackTab, H, C, R, P }

/// <summary>Where the last key came from, so buttons can show the hint of the device in use.</summary>
public enum KeySource { Keyboard, Pad }

/// <summary>
/// Mouse and touch as one stream of press, drag and release. The window (or a test) queues raw
/// events at any time; the scene hands them out at the start of the next frame, in order, so a
/// press and release that fall inside one frame are both seen. A press goes to the topmost enabled
/// collider under the point; drags and the release go to the object that took the press, wherever
/// the pointer is by then.
/// </summary>
public sealed class PointerInput
{
    private enum Kind { Down, Move, Up, Hover }

    private readonly record struct Raw(Kind Kind, Vector2 Position, bool IsWorld);

    private readonly Scene _scene;
    private readonly List<Raw> _queue = new();
    private readonly List<Raw> _batch = new();
    private readonly List<(Key Key, KeySource Source)> _keysQueued = new();
    private readonly List<Key> _keysThisFrame = new();
    private readonly System.Text.StringBuilder _typedQueued = new();
    private string _typedThisFrame = "";
    private GameObject? _captured;

    internal PointerInput(Scene scene) => _scene = scene;

    public bool IsHeld { get; private set; }
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }

    /// <summary>The mouse moved with no button held this frame; <see cref="HoverWorld"/> is where it ended.</summary>
    public bool HoveredThisFrame { get; private set; }
    public Vector2 HoverWorld { get; private set; }

    /// <summary>The device of the last key queued (the keyboard until a pad is used).</summary>
    public KeySource LastKeySource { get; private set; }

    /// <summary>A key has been pressed since the scene started: buttons then show their keys.</summary>
    public bool KeysUsed { get; private set; }
    public Vector2 ScreenPosition { get; private set; }
    public Vector2 WorldPosition { get; private set; }

    /// <summary>The object whose collider took the current press, if any.</summary>
    public GameObject? Captured => _captured;

    // Window pixels (origin top-left, y down).
    public void PointerDown(Vector2 screen) => Enqueue(Kind.Down, screen, false);
    public void PointerMove(Vector2 screen) => Enqueue(Kind.Move, screen, false);
    public void PointerUp(Vector2 screen) => Enqueue(Kind.Up, screen, false);

    // World units, for headless tests and tools that think in the scene's space.
    public void PointerDownWorld(Vector2 world) => Enqueue(Kind.Down, world, true);
    public void PointerMoveWorld(Vector2 world) => Enqueue(Kind.Move, world, true);
    public void PointerUpWorld(Vector2 world) => Enqueue(Kind.Up, world, true);

    /// <summary>The mouse moved with no button held (window pixels): it points, it does not drag.</summary>
    public void PointerHover(Vector2 screen) => Enqueue(Kind.Hover, screen, false);
    public void PointerHoverWorld(Vector2 world) => Enqueue(Kind.Hover, world, true);

    public void KeyDown(Key key, KeySource source = KeySource.Keyboard)
    {
        lock (_keysQueued) _keysQueued.Add((key, source));
    }

    /// <summary>
    /// Text typed on the keyboard (the window's text input, composed characters included), queued
    /// like keys; a Backspace arrives as '\b'. The keys themselves still arrive as keys too.
    /// </summary>
    public void TypeText(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        lock (_keysQueued) _typedQueued.Append(text);
    }

    /// <summary>The text typed since the last frame ("" for none); whoever takes it has it.</summary>
    public string TakeTyped()
    {
        var typed = _typedThisFrame;
        _typedThisFrame = "";
        return typed;
    }

    /// <summary>
    /// What typed text goes to while it is being typed (a name field): the keyboard navigator
    /// leaves every key to it meanwhile. Null when nothing takes text.
    /// </summary>
    public object? TextOwner { get; set; }

    /// <summary>
    /// Like <see cref="GetKeyDown"/>, but the key is used up: whoever reads it first this frame has
    /// it, so one Escape closes one window and not also the page under it.
    /// </summary>
    public bool TakeKeyDown(Key key)
    {
        for (int i = 0; i < _keysThisFrame.Count; i++)
        {
            if (_keysThisFrame[i] != key) continue;
            _keysThisFrame.RemoveAt(i);
            return true;
        }
        return false;
    }

    /// <summary>Some key is still to be read this frame.</summary>
    public bool AnyKeyDown => _keysThisFrame.Count > 0;

    /// <summary>True during the frame after the key went down.</summary>
    public bool GetKeyDown(Key key)
    {
        for (int i = 0; i < _keysThisFrame.Count; i++)
            if (_keysThisFrame[i] == key) return true;
        return false;
    }

    private void Enqueue(Kind kind, Vector2 p, bool world)
    {
        lock (_queue) _queue.Add(new Raw(kind, p, world));
    }

    internal void Dispatch()
    {
        lock (_keysQueued)
        {
            for (int i = 0; i < _keysQueued.Count; i++)
            {
                _keysThisFrame.Add(_keysQueued[i].Key);
                LastKeySource = _keysQueued[i].Source;
                KeysUsed = true;
            }
            _keysQueued.Clear();
            if (_typedQueued.Length > 0)
            {
                _typedThisFrame = _typedQueued.ToString();
                _typedQueued.Clear();
            }
        }
        _batch.Clear();
        lock (_queue)
        {
            _batch.AddRange(_queue);
            _queue.Clear();
        }
        for (int i = 0; i < _batch.Count; i++)
        {
            var raw = _batch[i];
            Resolve(raw, out var screen, out var world);
            if (raw.Kind == Kind.Hover)
            {
                // Only a pointer that is not pressing points; a drag's moves stay the drag's.
                if (!IsHeld)
                {
                    HoveredThisFrame = true;
                    HoverWorld = world;
                }
                continue;
            }
            ScreenPosition = screen;
            WorldPosition = world;
            var e = new PointerEvent(screen, world);
            switch (raw.Kind)
            {
                case Kind.Down:
                    if (IsHeld) Release(e); // a lost release: end the old press before the new one
                    IsHeld = true;
                    PressedThisFrame = true;
                    var hit = _scene.HitTest(world);
                    _captured = hit?.gameObject;
                    if (_captured != null) Deliver(_captured, 0, e);
                    break;
                case Kind.Up:
                    if (IsHeld) Release(e);
                    break;
            }
        }
        if (IsHeld && _captured != null && !PressedThisFrame)
            Deliver(_captured, 1, new PointerEvent(ScreenPosition, WorldPosition));
    }

    private void Release(PointerEvent e)
    {
        IsHeld = false;
        ReleasedThisFrame = true;
        var target = _captured;
        _captured = null;
        if (target != null && !target.IsDestroyed) Deliver(target, 2, e);
    }

    private void Resolve(Raw raw, out Vector2 screen, out Vector2 world)
    {
        var cam = _scene.MainCamera;
        if (raw.IsWorld)
        {
            world = raw.Position;
            screen = cam == null ? raw.Position : Flat(cam.WorldToScreenPoint(new Vector3(raw.Position, 0)));
        }
        else
        {
            screen = raw.Position;
            world = cam == null ? raw.Position : Flat(cam.ScreenToWorldPoint(new Vector3(raw.Position, 0)));
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private void Deliver(GameObject target, int phase, PointerEvent e)
    {
        var comps = target.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c._live || c._destroyed) continue;
            try
            {
                switch (phase)
                {
                    case 0: c.RunPointerDown(e); break;
                    case 1: c.RunPointerDrag(e); break;
                    default: c.RunPointerUp(e); break;
                }
            }
            catch (Exception ex)
            {
                _scene.Log.Exception($"pointer {(phase == 0 ? "press" : phase == 1 ? "drag" : "release")} of {c}", ex);
            }
        }
    }

    internal void ObjectDestroyed(GameObject obj)
    {
        if (_captured == obj) _captured = null;
    }

    internal void EndFrame()
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        HoveredThisFrame = false;
        _keysThisFrame.Clear();
        _typedThisFrame = "";
    }
}
