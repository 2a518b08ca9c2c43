namespace Quillex.Engine.Content;

/// <summary>
/// A template (prefab): a named recipe that builds a scene-object tree. Instantiating builds a
/// fresh tree under the given parent, keeping the template's local placement.
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, GameObject> _build;

    public Template(string name, Func<Scene, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent)
        => Instantiate(parent?.gameObject.scene ?? Scene.Require("Template.Instantiate"), parent);

    /// <summary>Builds the tree in the given scene, under <paramref name="parent"/> (a root when null).</summary>
    public GameObject Instantiate(Scene scene, Transform? parent)
    {
        var obj = _build(scene);
        if (parent != null) obj.transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    public override string ToString() => $"template '{Name}'";
}
