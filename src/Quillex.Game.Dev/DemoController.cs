/*
 * Links a button press in the demonstration scene to visible, audible and traced results. Wire
 * hands over the parts and subscribes to the button's release; it has to run before Start, which
 * projects those parts to the screen once and traces their places. From then on each release goes
 * through OnReleased, while Update only watches for Escape.
 */
using System.Globalization;
using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Dev;

/// <summary>The demonstration scene's behaviour: what the button does and what the window's test reads in the trace.</summary>
public sealed class DemoController : Component
{
    public static readonly Color LampOff = new(0.25f, 0.25f, 0.3f);

    private GameButton? _button;
    private SpriteRenderer? _lamp;
    private GameObject? _glow;
    private TextRenderer? _counter;
    private AudioSource? _audio;
    private AudioClip? _click;

    public int Clicks { get; private set; }

    /// <summary>
    /// The counter and the click may be null, when their font or sound file is absent; the handlers
    /// then skip them.
    /// </summary>
    public void Wire(GameButton button, SpriteRenderer lamp, GameObject glow, TextRenderer? counter, AudioSource audio, AudioClip? click)
    {
        _button = button;
        _lamp = lamp;
        _glow = glow;
        _counter = counter;
        _audio = audio;
        _click = click;
        button.addEventListener(UEvent.EVENT_MOUSE_UP, OnReleased);
    }

    protected override void Start()
    {
        // Window pixels of the button and the lamp, so a test can press and look without knowing the layout.
        var cam = Camera.main;
        // Without a camera, button or lamp no ready line is written at all.
        if (cam == null || _button == null || _lamp == null) return;
        var b = cam.WorldToScreenPoint(_button.transform.position);
        var l = cam.WorldToScreenPoint(_lamp.transform.position);
        // The invariant culture and whole-number format keep the line the same on every machine,
        // so 239.6 reads 240.
        var line = string.Create(CultureInfo.InvariantCulture,
            $"ready button={b.X:0},{b.Y:0} lamp={l.X:0},{l.Y:0} viewport={scene.Viewport.X:0},{scene.Viewport.Y:0},{scene.Viewport.Width:0},{scene.Viewport.Height:0}");
        if (_counter != null)
        {
            var c = cam.WorldToScreenPoint(_counter.transform.position);
            line += string.Create(CultureInfo.InvariantCulture, $" counter={c.X:0},{c.Y:0}");
        }
        Trace.Write("demo", line);
    }

    protected override void Update()
    {
        if (scene.Input.GetKeyDown(Key.Escape)) Trace.Write("demo", "escape");
    }

    private void OnReleased()
    {
        Clicks++;
        Trace.Write("demo", "button released");
        if (_lamp != null)
        {
            _lamp.color = Color.white;
            // Starts at 2.2 and eases back to the lamp's own scale, 1.6 in DemoScene.
            Tween.ScaleFrom(_lamp.gameObject, ParamTable.Of("scale", new Vector3(2.2f, 2.2f, 1f), "time", 0.4f, "easeType", "easeOutBack"));
        }
        // The glow stays active once lit, so later releases don't stack another endless pingPong
        // fade on it.
        if (_glow != null && !_glow.activeSelf)
        {
            _glow.SetActive(true);
            Tween.FadeTo(_glow, ParamTable.Of("alpha", 0.35f, "time", 0.7f, "easeType", "easeInOutSine", "looptype", "pingPong"));
        }
        if (_counter != null) _counter.text = "clicks: " + Clicks.ToString(CultureInfo.InvariantCulture);
        if (_click != null) _audio?.PlayOneShot(_click, 1f);
    }

    public void OnApplicationFocus(bool focused) => Trace.Write("demo", focused ? "focus gained" : "focus lost");
}
