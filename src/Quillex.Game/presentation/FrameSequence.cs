using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// Plays a short run of separate pictures on its object's sprite renderer, one every
/// <see cref="FrameTime"/> seconds from its first frame, and hides the renderer after the last.
/// The pop effects use it; their removal is left to <see cref="RemoveExplision"/>.
/// </summary>
public class FrameSequence : Component, IPoolReset
{
    public Picture?[] Frames = Array.Empty<Picture?>();
    public float FrameTime = 0.05f;
    private float _startedAt = -1f;
    private int _shown = -1;

    public int CurrentFrame => _shown;

    public bool Finished { get; private set; }

    /// <summary>From the first picture again, for a pop taken again from the pool.</summary>
    public void ResetForReuse()
    {
        _startedAt = -1f;
        _shown = -1;
        Finished = false;
    }

    protected override void LateUpdate()
    {
        if (Finished) return;
        var r = GetComponent<SpriteRenderer>();
        if (r == null) return;
        float now = scene.Time;
        if (_startedAt < 0f) _startedAt = now;
        int frame = (int)((now - _startedAt) / FrameTime + 1e-4f);
        if (frame >= Frames.Length)
        {
            r.enabled = false;
            Finished = true;
            return;
        }
        if (frame == _shown) return;
        _shown = frame;
        r.sprite = Frames[frame];
    }
}
