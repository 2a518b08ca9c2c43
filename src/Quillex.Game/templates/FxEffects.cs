using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Templates;

/// <summary>
/// The scene data of the board's effects: star particles, the line-blast sweep, fireworks, the pop
/// of each colour, the area blast flip-book and the star ring. Glows are drawn additively so
/// overlapping sparks brighten each other instead of stacking up as flat stickers.
/// </summary>
public static class FxEffects
{
    public const string EffectLayer = "Effect";
    public const int PopColours = 6;
    public const int PopFrames = 5;

    /// <summary>Star artworks of the particles; index 1 is the bright four-pointed star the blasts and trails throw.</summary>
    public static readonly Template[] StarArt =
    {
        ArtTemplate("star5", "images/effects/star5", 2.5f),
        ArtTemplate("star4", "images/effects/star4", 2.5f),
        ArtTemplate("star_small", "images/effects/star_small", 4f),
        ArtTemplate("glow", "images/effects/fly_glow", 2.5f),
    };

    public static readonly Template StarDis_link = new("Effect_starDis", scene =>
    {
        var obj = new GameObject(scene, "Effect_starDis");
        obj.AddComponent<Effect_starDis>().Bg = StarArt;
        return obj;
    });

    /// <summary>The line-blast band: a display object so the sweep can fade it.</summary>
    public static readonly Template RowBombBand_link = new("RowBomb_BG", scene =>
    {
        var obj = Art(scene, "RowBomb_BG", "images/effects/line_band", EffectLayer, additive: true);
        obj.AddComponent<BaseSprite>();
        return obj;
    });

    public static readonly Template RowBomb_link = new("Effect_RowBomb", scene =>
    {
        var obj = new GameObject(scene, "Effect_RowBomb");
        var blast = obj.AddComponent<Effect_RowBomb>();
        blast.StarDis_link = StarDis_link;
        blast.TimerLink = PresentationTemplates.Timer_link;
        blast.RowBomb_BG_link = RowBombBand_link;
        return obj;
    });

    /// <summary>The three firework bursts: a spray picture that blooms and fades, with sparks flying out of it.</summary>
    public static readonly Template[] Bursts =
    {
        BurstTemplate(0, sparks: 10),
        BurstTemplate(1, sparks: 12),
        BurstTemplate(2, sparks: 8),
    };

    public static readonly Template Paozhu_link = new("Paozhu", scene =>
    {
        var obj = new GameObject(scene, "Paozhu");
        var fw = obj.AddComponent<Paozhu>();
        fw.Timer_link = PresentationTemplates.Timer_link;
        fw.Bombs = Bursts;
        return obj;
    });

    /// <summary>The pop of each piece colour: a flash-and-ring flip-book with a spray of shards.</summary>
    public static readonly Template[] Exp = MakePops();

    /// <summary>The area blast: the explosion atlas played once, about two world units across.</summary>
    public static readonly Template BombExplosion = ExplosionTemplate("BombExplosion", 2f, rotate: false);

    public static readonly Template StarSmall_link = new("Star_Small", scene =>
    {
        var obj = new GameObject(scene, "Star_Small");
        var r = obj.AddComponent<SpriteRenderer>();
        var tex = scene.Resources.LoadTexture("images/effects/star4");
        // Drawn at one world unit, so the ring's scales (0.3 for a star, 0.5 for the centre) read as design sizes.
        r.sprite = tex == null ? null : new Picture(tex, pixelsPerUnit: tex.Width);
        r.sortingLayerName = EffectLayer;
        r.material.blend = BlendMode.Additive;
        obj.AddComponent<Star_Small>();
        return obj;
    });

    public static readonly Template StarRadius_link = new("Effect_StarRadius", scene =>
    {
        var obj = new GameObject(scene, "Effect_StarRadius");
        obj.AddComponent<Effect_StarRadius>().StarObj = StarSmall_link;
        return obj;
    });

    /// <summary>A flip-book of the explosion atlas <paramref name="size"/> world units across.</summary>
    public static Template ExplosionTemplate(string name, float size, bool rotate) => new(name, scene =>
    {
        var obj = new GameObject(scene, name);
        var r = obj.AddComponent<SpriteRenderer>();
        var tex = scene.Resources.LoadTexture("images/effects/explosion_atlas");
        // The picture is the whole atlas drawn one cell's size; the material's window picks the cell.
        r.sprite = tex == null ? null : new Picture(tex, pixelsPerUnit: tex.Width / size);
        r.material.mainTextureScale = new Vector2(1f / Explosion.Cells, 1f / Explosion.Cells);
        r.sortingLayerName = EffectLayer;
        obj.AddComponent<Explosion>().rotate = rotate;
        return obj;
    });

    private static Template[] MakePops()
    {
        var pops = new Template[PopColours];
        for (int c = 0; c < PopColours; c++)
        {
            int colour = c;
            pops[c] = new Template("Exp_" + c, scene => BuildPop(scene, colour));
        }
        return pops;
    }

    private static GameObject BuildPop(Scene scene, int colour)
    {
        var obj = Art(scene, "Exp_" + colour, "images/effects/pop_" + colour + "_0", EffectLayer, additive: true);
        var frames = new Picture?[PopFrames];
        for (int f = 0; f < PopFrames; f++) frames[f] = scene.Resources.LoadPicture("images/effects/pop_" + colour + "_" + f);
        var seq = obj.AddComponent<FrameSequence>();
        seq.Frames = frames;
        seq.FrameTime = 0.05f;
        obj.AddComponent<RemoveExplision>();

        // A few shards thrown clear of the piece, each its own way.
        var rnd = scene.CosmeticRandom;
        var shards = new (GameObject Shard, Vector3 To)[5];
        float turn = rnd.Range(0f, MathF.Tau);
        for (int i = 0; i < shards.Length; i++)
        {
            var shard = Art(scene, "shard", "images/effects/shard_" + colour, EffectLayer, additive: true);
            shard.transform.SetParent(obj.transform, false);
            float a = turn + i * MathF.Tau / shards.Length + rnd.Range(-0.3f, 0.3f);
            float d = rnd.Range(0.35f, 0.6f);
            float s = rnd.Range(0.9f, 1.4f);
            shard.transform.localScale = new Vector3(s, s, 1f);
            shards[i] = (shard, new Vector3(MathF.Cos(a) * d, MathF.Sin(a) * d, 0f));
        }
        obj.AddComponent<EffectPlay>().Play = () =>
        {
            foreach (var (shard, to) in shards)
            {
                Tween.MoveTo(shard, Tween.Params().Set("position", to).Set("islocal", true).Set("time", 0.4f).Set("easetype", "easeOutQuad"));
                Tween.ScaleTo(shard, Tween.Params().Set("scale", new Vector3(0.2f, 0.2f, 1f)).Set("time", 0.45f).Set("easetype", "easeInQuad"));
                Tween.FadeTo(shard, Tween.Params().Set("alpha", 0f).Set("time", 0.3f).Set("delay", 0.15f).Set("easetype", "linear"));
            }
        };
        return obj;
    }

    private static Template BurstTemplate(int k, int sparks) => new("Burst_" + k, scene =>
    {
        var obj = Art(scene, "Burst_" + k, "images/effects/firework_burst_" + k, DrawLayers.Sky, additive: true);
        var rnd = scene.CosmeticRandom;
        var thrown = new (GameObject Spark, Vector3 To, float FadeDelay)[sparks];
        for (int i = 0; i < sparks; i++)
        {
            int colour = rnd.Range(0, 5);
            var spark = Art(scene, "spark", "images/effects/firework_spark_" + colour, DrawLayers.Sky, additive: true);
            spark.transform.SetParent(obj.transform, false);
            float a = i * MathF.Tau / sparks + rnd.Range(-0.2f, 0.2f);
            float d = rnd.Range(0.9f, 1.4f);
            // Sparks end a little low, as if they had started to fall.
            thrown[i] = (spark, new Vector3(MathF.Cos(a) * d, MathF.Sin(a) * d - 0.25f, 0f), rnd.Range(0.5f, 0.9f));
        }
        obj.AddComponent<EffectPlay>().Play = () =>
        {
            Tween.ScaleFrom(obj, Tween.Params().Set("scale", new Vector3(0.3f, 0.3f, 1f)).Set("time", 0.6f).Set("easetype", "easeOutCubic"));
            Tween.FadeTo(obj, Tween.Params().Set("alpha", 0f).Set("time", 0.9f).Set("delay", 0.7f).Set("easetype", "easeInQuad").Set("includechildren", false));
            foreach (var (spark, to, fadeDelay) in thrown)
            {
                Tween.MoveTo(spark, Tween.Params().Set("position", to).Set("islocal", true).Set("time", 1.1f).Set("easetype", "easeOutCubic"));
                Tween.ScaleTo(spark, Tween.Params().Set("scale", new Vector3(0.4f, 0.4f, 1f)).Set("time", 1.4f).Set("easetype", "linear"));
                Tween.FadeTo(spark, Tween.Params().Set("alpha", 0f).Set("time", 0.8f).Set("delay", fadeDelay).Set("easetype", "linear"));
            }
        };
        return obj;
    });

    private static Template ArtTemplate(string name, string path, float scale) => new(name, scene =>
    {
        var obj = Art(scene, name, path, EffectLayer, additive: true);
        obj.transform.localScale = new Vector3(scale, scale, 1f);
        return obj;
    });

    internal static GameObject Art(Scene scene, string name, string path, string layer, bool additive)
    {
        var obj = new GameObject(scene, name);
        var r = obj.AddComponent<SpriteRenderer>();
        r.sprite = scene.Resources.LoadPicture(path);
        r.sortingLayerName = layer;
        if (additive) r.material.blend = BlendMode.Additive;
        return obj;
    }
}
