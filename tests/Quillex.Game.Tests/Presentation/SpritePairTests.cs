using System.Reflection;

namespace Quillex.Game.Tests.Presentation;

/// <summary>
/// <see cref="Sprite"/> and <see cref="BaseSprite"/> are one display object on two bases (with and
/// without the event source), written twice; they must not drift apart.
/// </summary>
public class SpritePairTests
{
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Each public member declared on the type, as a line that names its kind, type and signature.</summary>
    private static SortedSet<string> Members(Type type)
    {
        var lines = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var m in type.GetMembers(Declared))
        {
            switch (m)
            {
                case MethodInfo method when !method.IsSpecialName:
                    lines.Add($"method {method.ReturnType.Name} {method.Name}({string.Join(", ", method.GetParameters().Select(p => p.ParameterType.Name + " " + p.Name))})");
                    break;
                case PropertyInfo property:
                    lines.Add($"property {property.PropertyType.Name} {property.Name} {(property.CanRead ? "get" : "")}{(property.CanWrite ? "set" : "")}");
                    break;
                case FieldInfo field:
                    lines.Add($"field {field.FieldType.Name} {field.Name}{(field.IsInitOnly ? " readonly" : "")}");
                    break;
                case EventInfo ev:
                    lines.Add($"event {ev.EventHandlerType?.Name} {ev.Name}");
                    break;
            }
        }
        return lines;
    }

    [Fact]
    public void Sprite_and_BaseSprite_declare_the_same_public_members()
    {
        var sprite = Members(typeof(Sprite));
        var baseSprite = Members(typeof(BaseSprite));
        Assert.NotEmpty(sprite);
        Assert.Equal(Array.Empty<string>(), sprite.Except(baseSprite).ToArray());
        Assert.Equal(Array.Empty<string>(), baseSprite.Except(sprite).ToArray());
    }
}
