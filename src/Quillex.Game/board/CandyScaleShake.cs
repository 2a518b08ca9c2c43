using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board;

/// <summary>
/// Shakes an object's local scale around its rest scale, by up to an amount per axis that dies
/// down linearly, and ends exactly at that scale. The engine's tweening shakes positions only;
/// the pieces also need the scale form (landing and selection wobbles). The rest is given, not
/// read off the object: a wobble that starts while the picture is still growing in (a new
/// colour) would otherwise settle at the size it happened to have, nearly nothing.
/// </summary>
public sealed class CandyScaleShake : Component
{
    private Vector3 _rest;
    private Vector3 _amount;
    private float _duration;
    private double _start;
    private bool _running;

    public bool IsRunning => _running;

    public static void Shake(GameObject target, Vector3 amount, float time, Vector3 rest)
    {
        var shaker = target.GetComponent<CandyScaleShake>() ?? target.AddComponent<CandyScaleShake>();
        shaker.Begin(amount, time, rest);
    }

    public void Begin(Vector3 amount, float time, Vector3 rest)
    {
        _rest = rest;
        _amount = amount;
        _duration = time;
        _start = scene.TimeExact;
        _running = true;
    }

    protected override void Update()
    {
        if (!_running) return;
        float t = _duration <= 0f ? 1f : (float)((scene.TimeExact - _start) / _duration);
        if (t >= 1f)
        {
            transform.localScale = _rest;
            _running = false;
            return;
        }
        float fall = 1f - t;
        var rnd = scene.CosmeticRandom;
        transform.localScale = new Vector3(
            _rest.X + rnd.Range(-_amount.X, _amount.X) * fall,
            _rest.Y + rnd.Range(-_amount.Y, _amount.Y) * fall,
            _rest.Z + rnd.Range(-_amount.Z, _amount.Z) * fall);
    }
}
