namespace Quillex.Engine.Rendering;

public enum BlendMode { Alpha, Additive }

/// <summary>Drawing state shared by the renderers: the colour that opacity changes write and the texture offset of atlas animations.</summary>
public sealed class Material
{
    public Color color = Color.white;
    /// <summary>Offset of the texture's source in UV units (0..1), for scrolling through an atlas.</summary>
    public System.Numerics.Vector2 mainTextureOffset;
    /// <summary>Scale of the source in UV units; (0,0) means "the whole picture".</summary>
    public System.Numerics.Vector2 mainTextureScale;
    public BlendMode blend = BlendMode.Alpha;
}

/// <summary>
/// Base of what gets drawn. Draw order: sorting layer, then sorting order, then place in the tree.
/// The drawn colour is <see cref="color"/> times the material's colour.
/// </summary>
public abstract class Renderer : Component
{
    private int _layerId = SortingLayers.DefaultId;
    private Material[] _materials = { new Material() };

    public Color color = Color.white;

    public int sortingOrder;

    public int sortingLayerID
    {
        get => _layerId;
        set => _layerId = value;
    }

    public string sortingLayerName
    {
        get => SortingLayers.IdToName(_layerId);
        set => _layerId = SortingLayers.NameToId(value);
    }

    public Material material
    {
        get => _materials[0];
        set => _materials[0] = value;
    }

    public Material[] materials
    {
        get => _materials;
        set => _materials = value.Length == 0 ? new[] { new Material() } : value;
    }

    public Material sharedMaterial => _materials[0];

    public Color EffectiveColor => color * _materials[0].color;
}

/// <summary>Draws one picture centred on its object (at the picture's pivot), scaled and turned with it.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Picture? sprite;
    public bool flipX, flipY;

    /// <summary>World-unit size of the drawn picture before the object's scale.</summary>
    public System.Numerics.Vector2 Size => sprite == null ? default : new(sprite.WorldWidth, sprite.WorldHeight);
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line (or lines) of text in a glyph font, drawn at run time: toasts and leaderboard rows.</summary>
public sealed class TextRenderer : Renderer
{
    public string text = "";
    public GlyphFont? font;
    /// <summary>Height of one line in world units.</summary>
    public float lineHeight = 0.3f;
    public TextAlign align = TextAlign.Center;
}
