using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// The glowing tail behind a flying trail: a fixed set of glow dots that follow the trail's recent
/// positions, older ones smaller and fainter. The dots are made once with the trail and only moved
/// afterwards, so a flight allocates nothing per frame.
/// </summary>
public class TrailGlow : Component
{
    public GameObject[] Dots = Array.Empty<GameObject>();
    public float HeadAlpha = 0.8f;
    public float HeadScale = 1f;

    private Vector3[] _trail = Array.Empty<Vector3>();
    private int _head;
    private bool _filled;

    protected override void LateUpdate()
    {
        int n = Dots.Length;
        if (n == 0) return;
        if (_trail.Length != n) _trail = new Vector3[n];
        var here = transform.position;
        if (!_filled)
        {
            // Until it has moved, the whole tail sits on the trail itself.
            for (int i = 0; i < n; i++) _trail[i] = here;
            _filled = true;
        }
        _head = (_head + 1) % n;
        _trail[_head] = here;
        for (int i = 0; i < n; i++)
        {
            var dot = Dots[i];
            if (!dot.IsAlive()) continue;
            float age = i / (float)n;
            dot.transform.position = _trail[(_head - i + n) % n];
            float s = HeadScale * (1f - 0.7f * age);
            dot.transform.localScale = new Vector3(s, s, 1f);
            var r = dot.GetComponent<Renderer>();
            if (r != null) r.material.color = new Color(1f, 1f, 1f, HeadAlpha * (1f - age));
        }
    }
}
