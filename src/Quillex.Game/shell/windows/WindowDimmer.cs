using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Shell.Windows;

/// <summary>
/// The dark veil a window lays over its page. It sits on the window's object, which grows and
/// shrinks as a whole; the veil undoes that scale so it always covers the screen, and fades with
/// it instead, so the page darkens as the window comes in and brightens as it leaves. Its object
/// also carries the window's <see cref="WindowVeil"/>, which takes the presses that miss the window.
/// </summary>
public class WindowDimmer : Component
{
    /// <summary>Below this window scale the veil is not drawn (its inverse would blow up).</summary>
    public const float MinScale = 0.001f;

    public SpriteRenderer? sr;

    protected override void Awake() => sr = GetComponent<SpriteRenderer>();

    protected override void LateUpdate() => Follow();

    /// <summary>Fits the veil to the window's current scale.</summary>
    public void Follow()
    {
        var parent = transform.parent;
        if (sr == null || parent == null) return;
        float s = parent.lossyScale.X;
        if (s < MinScale)
        {
            sr.enabled = false;
            return;
        }
        sr.enabled = true;
        float inv = 1f / s;
        transform.localScale = new Vector3(inv, inv, 1f);
        sr.color = new Color(1f, 1f, 1f, Math.Clamp(s, 0f, 1f));
    }
}
