using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quillex.Engine.Core;

/// <summary>
/// The start-up values of the writable static fields of some types, taken once and put back on
/// demand, so a long-lived process (a test run, a soak) can begin again from a fresh start without
/// a second hand-kept list of defaults. Lists and arrays are copied both ways,
/// so what is put back is never the instance the game went on to change; any other object is put
/// back as the same reference (templates, delegates and the like are not changed in place).
/// </summary>
public sealed class StaticSnapshot
{
    private readonly List<(FieldInfo Field, object? Value)> _values = new();

    private StaticSnapshot(IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
            foreach (var field in WritableStatics(type)) _values.Add((field, CopyOf(field.GetValue(null))));
        }
    }

    /// <summary>Runs the types' static initialisers (when they have not run yet) and keeps the values they gave.</summary>
    public static StaticSnapshot Take(IEnumerable<Type> types) => new(types);

    /// <summary>The fields kept, for checks that every writable static is covered.</summary>
    public IEnumerable<FieldInfo> Fields => _values.Select(v => v.Field);

    /// <summary>Puts every kept field back to its start-up value.</summary>
    public void Restore()
    {
        foreach (var (field, value) in _values) field.SetValue(null, CopyOf(value));
    }

    /// <summary>The static fields of a type that code can assign: neither constants nor read-only, nor per thread.</summary>
    public static IEnumerable<FieldInfo> WritableStatics(Type type) =>
        type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsLiteral && !f.IsInitOnly && !f.IsDefined(typeof(ThreadStaticAttribute), false));

    private static object? CopyOf(object? value)
    {
        switch (value)
        {
            case null: return null;
            case Array array: return array.Clone();
            case IEnumerable when IsList(value.GetType()):
                return Activator.CreateInstance(value.GetType(), value);
            default: return value;
        }
    }

    private static bool IsList(Type type) => type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);
}
