using Quillex.Engine;

namespace Quillex.Game.Templates;

/// <summary>
/// Loops a sprite through a few pictures at a fixed rate: the burning fuse and the arrows of bomb
/// pieces. Allocation-free per frame.
/// </summary>
public sealed class BoardFrameLoop : Component
{
    public Picture?[] Frames = Array.Empty<Picture?>();
    public float FrameTime = 0.1f;

    private SpriteRenderer? _renderer;
    private double _start = -1;
    private int _shown = -1;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _start = scene.TimeExact;
        Show(0);
    }

    protected override void Update()
    {
        if (_renderer == null || Frames.Length == 0 || FrameTime <= 0f) return;
        Show((int)((scene.TimeExact - _start) / FrameTime) % Frames.Length);
    }

    private void Show(int k)
    {
        if (k == _shown || _renderer == null || (uint)k >= (uint)Frames.Length) return;
        _shown = k;
        _renderer.sprite = Frames[k];
    }
}
