using System.Collections;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// The game's one touch control. Pressing its collider gives feedback (a fade to
/// <see cref="PressAlpha"/>, or a 0.1-unit sink), dragging optionally reports "mouse_draging",
/// and the release — wherever the finger is by then — restores the look and dispatches
/// "mouse_up" with <see cref="Data"/>. A <see cref="onceClick"/> button switches its collider off
/// after a release that something acted on, until it is activated again or, with
/// <see cref="ButtonWait"/>, until <see cref="ButtonWaitTime"/> has passed.
/// <para>
/// A release nobody heard (a window wires its buttons only once its entrance has played) or one
/// its listener turned down (<see cref="StayLive"/>) leaves the button live: locking it then would
/// leave a button that never answers again, and a screen nobody can leave.
/// </para>
/// </summary>
public class GameButton : EventDispatcher
{
    public const float SinkDistance = 0.1f;
    public const float SinkTime = 0.2f;

    public bool LookDraging;
    public bool onceClick;
    public float PressAlpha = 0.95f;
    public bool ButtonWait;
    public float ButtonWaitTime = 1f;
    public SpriteRenderer? sr;
    public bool Draging;
    /// <summary>0 fade to <see cref="PressAlpha"/>, 1 sink, anything else no feedback.</summary>
    public int Anim_type;
    public float source_y;
    public BaseEvent? Data;

    public void SetDrag(bool T) => Draging = T;

    private bool _stayLive;

    // When the sinking button is back at its rest height after its last release.
    private double _backAt = double.NegativeInfinity;

    /// <summary>
    /// Called by a listener during the release that does not act on it (its page refuses the press
    /// for now): a one-click button then stays pressable instead of locking itself.
    /// </summary>
    public void StayLive() => _stayLive = true;

    protected override void Start() => sr = GetComponent<SpriteRenderer>();

    protected override void OnEnable()
    {
        // Showing a once-only button again is what re-arms it.
        if (onceClick) SetColliderEnabled(true);
    }

    protected override void OnDestroy() => StopCoroutine("Enable");

    protected override void OnPointerDown(PointerEvent e)
    {
        if (Anim_type == 1)
        {
            // The sink runs in the parent's space: a window that is still growing or sliding moves
            // the button's world place under it, and coming back to a world height taken then would
            // leave the button off its panel for good. A press during the way back keeps the rest
            // height of the first press, so quick taps cannot walk the button down.
            if (scene.TimeExact >= _backAt) source_y = transform.localPosition.Y;
            Tween.MoveTo(gameObject, Tween.Params().Set("y", source_y - SinkDistance).Set("time", SinkTime).Set("islocal", true));
        }
        else if (Anim_type == 0 && sr != null)
        {
            sr.color = new Color(1f, 1f, 1f, PressAlpha);
        }
        Draging = true;
    }

    protected override void OnPointerDrag(PointerEvent e)
    {
        if (!LookDraging || !Draging) return;
        // Nobody in the game listens to drags; do not build the payload for nobody every frame.
        if (!hasEventListener(DEvent.EVENT_MOUSE_DRAG_UP)) return;
        var cam = Camera.main;
        var world = cam != null ? cam.ScreenToWorldPoint(new Vector3(e.Screen, 0f)) : new Vector3(e.World, 0f);
        dispatchEvent(DEvent.EVENT_MOUSE_DRAG_UP, new DEvent(world.X, world.Y));
    }

    protected override void OnPointerUp(PointerEvent e)
    {
        if (Anim_type == 1)
        {
            Tween.MoveTo(gameObject, Tween.Params().Set("y", source_y).Set("time", SinkTime).Set("islocal", true));
            _backAt = scene.TimeExact + SinkTime;
        }
        else if (Anim_type == 0 && sr != null)
            sr.color = new Color(1f, 1f, 1f, 1f);
        Draging = false;
        bool heard = hasEventListener(UEvent.EVENT_MOUSE_UP);
        _stayLive = false;
        dispatchEvent(UEvent.EVENT_MOUSE_UP, Data);
        bool refused = _stayLive;
        _stayLive = false;
        // A listener may have hidden or destroyed the button: then there is nothing to lock.
        if (!onceClick || !heard || refused || IsDestroyed || !gameObject.activeSelf) return;
        SetColliderEnabled(false);
        if (ButtonWait) StartCoroutine(Enable(), "Enable");
    }

    private IEnumerator Enable()
    {
        yield return new WaitForSeconds(ButtonWaitTime);
        SetColliderEnabled(true);
    }

    private void SetColliderEnabled(bool on)
    {
        var col = GetComponent<Collider2D>();
        if (col != null) col.enabled = on;
    }
}
