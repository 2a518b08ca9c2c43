/*
 * Proves that GameStatics.Reset returns the game's static fields to their start-up values, which
 * the other game tests rely on for isolation. Reflection finds the types with writable statics and
 * compares them with the types the reset covers. A second copy of the game assembly, loaded into
 * its own context, supplies the start-up values as text; the test disturbs the live fields, resets
 * them and compares the two. A last test checks that the reset hands out new lists.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Quillex.Engine;

namespace Quillex.Game.Tests.Shell;

// In the game collection: it resets and inspects the game's statics, which the other game tests use.
[Collection("Game")]
public class GameStaticsTests : IDisposable
{
    /// <summary>
    /// The tests here change live statics on purpose, so the reset also runs when an assertion has
    /// failed halfway.
    /// </summary>
    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Compiler-generated types are skipped because their statics are caches, for lambdas for
    /// example, and not game state. Open generic types are skipped because their static fields have
    /// no value until the type arguments are known.
    /// </summary>
    private static IEnumerable<Type> TypesWithWritableStatics(Assembly game) =>
        game.GetTypes()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.ContainsGenericParameters)
            .Where(t => StaticSnapshot.WritableStatics(t).Any());

    /// <summary>
    /// A new type with a writable static makes this fail, by name, until GameStatics.Holders lists
    /// it.
    /// </summary>
    [Fact]
    public void Every_type_of_the_game_with_writable_statics_is_reset()
    {
        // Left out: the guard of the curves' registration with the engine, which a reset keeps,
        // and the reset's own record of the start-up values.
        var missing = TypesWithWritableStatics(typeof(GameData).Assembly)
            .Except(GameStatics.Holders)
            .Where(t => t != typeof(BaseEase) && t != typeof(GameStatics))
            .Select(t => t.FullName)
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void After_a_reset_every_static_equals_a_fresh_start()
    {
        var fresh = FreshStartValues();
        // Guards against a fresh copy that was hardly read, which would otherwise show up only as
        // a long list of missing keys.
        Assert.True(fresh.Count > 100, $"only {fresh.Count} statics read from the fresh copy");

        // Without this step, a field that nothing had touched would match the fresh copy even if
        // the reset skipped it.
        foreach (var field in GameStatics.Fields) Disturb(field);
        GameStatics.Reset();

        var differences = new List<string>();
        foreach (var field in GameStatics.Fields)
        {
            // The two copies have different Type and FieldInfo objects, so fields are matched by
            // full name and values by their text. Lists compare by content, and other objects only
            // by name or type.
            string key = field.DeclaringType!.FullName + "." + field.Name;
            string now = Describe(field.GetValue(null));
            if (!fresh.TryGetValue(key, out var then)) differences.Add(key + ": missing in the fresh copy");
            else if (now != then) differences.Add($"{key}: {now} after the reset, {then} at a fresh start");
        }
        Assert.Empty(differences);
    }

    [Fact]
    public void A_reset_gives_lists_of_its_own_so_later_changes_do_not_leak_into_the_next_start()
    {
        GameData.HIGHSCORE.Add(5);
        GameStatics.Reset();
        var first = GameData.HIGHSCORE;
        // The 7 goes into the list that the first reset handed out. If that were the reset's own
        // saved list, the second reset would bring the 7 back.
        first.Add(7);
        GameStatics.Reset();
        Assert.Empty(GameData.HIGHSCORE);
        Assert.NotSame(first, GameData.HIGHSCORE);
    }

    /// <summary>Loads a second copy of the game's code and reads its statics before anything ran in it.</summary>
    private static Dictionary<string, string> FreshStartValues()
    {
        // Types loaded here are distinct from the running ones and have their own statics, so the
        // tests that ran before cannot have changed them.
        var context = new AssemblyLoadContext("fresh start", isCollectible: true);
        try
        {
            var copy = context.LoadFromAssemblyPath(typeof(GameData).Assembly.Location);
            var values = new Dictionary<string, string>();
            foreach (var type in TypesWithWritableStatics(copy))
            {
                // Runs the static initialisers, so the fields hold their start-up values when they
                // are read.
                RuntimeHelpers.RunClassConstructor(type.TypeHandle);
                foreach (var field in StaticSnapshot.WritableStatics(type))
                    values[type.FullName + "." + field.Name] = Describe(field.GetValue(null));
            }
            return values;
        }
        finally
        {
            // The result holds only strings, so it does not keep the unloaded copy alive.
            context.Unload();
        }
    }

    /// <summary>Gives the field a value other than its start-up one.</summary>
    private static void Disturb(FieldInfo field)
    {
        // Numbers are shifted, so 3 becomes 6, and a generic list is changed in place, which shows
        // whether the reset shares its instance. Arrays and other references become null; value
        // types without a case of their own keep their value.
        var t = field.FieldType;
        object? v = field.GetValue(null);
        object? other = v switch
        {
            int i => i + 3,
            float f => f + 1.5f,
            double d => d + 1.5,
            bool b => !b,
            long l => l + 3,
            string s => s + "-changed",
            IList list when t.IsGenericType && !t.IsArray => AddDefault(list, t),
            _ => t.IsValueType ? v : null,
        };
        field.SetValue(null, other);
    }

    private static IList AddDefault(IList list, Type listType)
    {
        // The added item only has to change the length: a default value, "x" for strings, or null
        // for other references.
        var item = listType.GetGenericArguments()[0];
        list.Add(item.IsValueType ? Activator.CreateInstance(item) : item == typeof(string) ? "x" : null);
        return list;
    }

    /// <summary>A value as text that compares across the two copies of the code.</summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        string s => "\"" + s + "\"",
        IFormattable f when value.GetType().IsPrimitive || value.GetType().IsEnum => f.ToString(null, CultureInfo.InvariantCulture),
        bool b => b ? "true" : "false",
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(Describe)) + "]",
        Template template => "template " + template.Name,
        _ => value.GetType().FullName!,
    };
}
