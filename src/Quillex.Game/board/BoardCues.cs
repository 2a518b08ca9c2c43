using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Board;

/// <summary>
/// A short-lived picture that tells the player something: it grows from one size to another,
/// rises, holds and fades, then goes back to its pool. A life of 0 keeps it (pulsing gently)
/// until its owner takes it away. It runs on the game clock and makes nothing per frame.
/// </summary>
public class CueFade : Component, IPoolReset
{
    public float Life = 0.5f;
    public float FadeAfter;
    public float FromScale = 1f, ToScale = 1f;
    public Vector3 Rise;
    public float Pulse;

    private float _start = -1f;
    private Vector3 _at;
    private SpriteRenderer? _r;

    /// <summary>Starts the cue now, from its object's current local position.</summary>
    public void Play()
    {
        _r ??= gameObject.GetComponent<SpriteRenderer>();
        _start = scene.Time;
        _at = transform.localPosition;
        Apply(0f);
    }

    public float Age => _start < 0f ? 0f : scene.Time - _start;

    protected override void Update()
    {
        if (_start < 0f) return;
        float t = scene.Time - _start;
        if (Life > 0f && t >= Life)
        {
            _start = -1f;
            gameObject.Destroy();
            return;
        }
        Apply(t);
    }

    private void Apply(float t)
    {
        if (Life <= 0f)
        {
            float s = FromScale * (1f + Pulse * MathF.Sin(t * 8f));
            transform.localScale = new Vector3(s, s, 1f);
            return;
        }
        float k = Math.Clamp(t / Life, 0f, 1f);
        float grow = 1f - (1f - k) * (1f - k);
        float scale = FromScale + (ToScale - FromScale) * grow;
        transform.localScale = new Vector3(scale, scale, 1f);
        transform.localPosition = _at + Rise * grow;
        if (_r == null) return;
        float a = t <= FadeAfter ? 1f : 1f - (t - FadeAfter) / MathF.Max(0.01f, Life - FadeAfter);
        var c = _r.color;
        _r.color = new Color(c.r, c.g, c.b, Math.Clamp(a, 0f, 1f));
    }

    public void ResetForReuse()
    {
        _start = -1f;
        if (_r != null)
        {
            var c = _r.color;
            _r.color = new Color(c.r, c.g, c.b, 1f);
        }
    }
}

/// <summary>The pictures of the board's cues: a bomb's birth, the tools' target, the colour pan's ring.</summary>
public static class BoardCues
{
    /// <summary>The words over a new bomb, by kind: area, row, column.</summary>
    public static readonly Template[] BombLabels =
    {
        Cue("BombLabel", "images/pieces/bomb_label_area", "txttip", 20, false, 1.4f, 0.9f, 1f, BombLabelScale, new Vector3(0f, 0.45f, 0f)),
        Cue("BombLabel", "images/pieces/bomb_label_row", "txttip", 20, false, 1.4f, 0.9f, 1f, BombLabelScale, new Vector3(0f, 0.45f, 0f)),
        Cue("BombLabel", "images/pieces/bomb_label_column", "txttip", 20, false, 1.4f, 0.9f, 1f, BombLabelScale, new Vector3(0f, 0.45f, 0f)),
    };

    /// <summary>The size the word over a new bomb grows to, against its picture.</summary>
    public const float BombLabelScale = 1.3f;

    /// <summary>The flash of a bomb's birth on its piece.</summary>
    public static readonly Template BombFlash = Cue("BombFlash", "images/pieces/bomb_flash", "Effect", 3, true, 0.5f, 0.1f, 0.6f, 1.6f, Vector3.Zero);

    /// <summary>The ring that grows from a piece the colour pan repainted.</summary>
    public static readonly Template PaintRing = Cue("PaintRing", "images/pieces/paint_ring", "Effect", 3, true, 0.6f, 0.15f, 0.4f, 1.3f, Vector3.Zero);

    /// <summary>The flash on the repainted piece itself, under the ring.</summary>
    public static readonly Template PaintFlash = Cue("PaintFlash", "images/pieces/bomb_flash", "Effect", 2, true, 0.45f, 0.05f, 0.9f, 1.2f, Vector3.Zero);

    /// <summary>"Not enough gems", said over the board (and above the shop that may open with it).</summary>
    public static readonly Template NotEnoughGems = Cue("NotEnoughGems", "images/tips/not_enough_gems", "PopWin1", 50, false, 1.8f, 1.3f, 1.2f, 1.45f, new Vector3(0f, 0.1f, 0f));

    /// <summary>A refresh refused because too few pieces are left for a shuffle to help, said where "not enough gems" is.</summary>
    public static readonly Template TooFewToShuffle = Cue("TooFewToShuffle", "images/tips/too_few_to_shuffle", "PopWin1", 50, false, 1.8f, 1.3f, 1.2f, 1.45f, new Vector3(0f, 0.1f, 0f));

    /// <summary>Where "not enough gems" shows (design px): above the shop's panel, under the score.</summary>
    public const float NotEnoughX = 240, NotEnoughY = 200;

    /// <summary>The mark on the piece a dragged tool is over; it stays while the tool does.</summary>
    public static readonly Template ToolTarget = new("ToolTarget", scene =>
    {
        var obj = Art(scene, "ToolTarget", "images/pieces/tool_target", "Effect", 6, false);
        var cue = obj.AddComponent<CueFade>();
        cue.Life = 0f;
        cue.Pulse = 0.05f;
        return obj;
    });

    /// <summary>Puts a cue from <paramref name="template"/> on <paramref name="owner"/>, at a local offset, and starts it.</summary>
    public static GameObject Show(Template template, Transform owner, Vector3 local)
    {
        var obj = PoolSet.Spawn(template, owner);
        obj.transform.localPosition = local;
        obj.transform.eulerAngles = Vector3.Zero;
        obj.GetComponent<CueFade>()?.Play();
        return obj;
    }

    private static Template Cue(string name, string path, string layer, int order, bool additive,
        float life, float fadeAfter, float from, float to, Vector3 rise) => new(name, scene =>
        {
            var obj = Art(scene, name, path, layer, order, additive);
            var cue = obj.AddComponent<CueFade>();
            cue.Life = life;
            cue.FadeAfter = fadeAfter;
            cue.FromScale = from;
            cue.ToScale = to;
            cue.Rise = rise;
            return obj;
        });

    private static GameObject Art(Scene scene, string name, string path, string layer, int order, bool additive)
    {
        var obj = new GameObject(scene, name);
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = scene.Resources.LoadPicture(path);
        r.sortingLayerName = layer;
        r.sortingOrder = order;
        if (additive) r.material.blend = BlendMode.Additive;
        return obj;
    }
}
