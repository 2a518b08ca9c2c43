using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: CollectionBehavior("Quillex.Desktop.Tests.WindowCollections", "Quillex.Desktop.Tests")]

namespace Quillex.Desktop.Tests;

// How a test class here chooses where it runs:
//
// - [Collection(WindowCollection.Name)] ("window"): a class that starts virtual screens, the real
//   program or other heavy children. Its tests run one after another, in a collection of the
//   class's own, beside the other classes; the virtual screens themselves are bounded (at most
//   VirtualScreen.AtOnce of them at a time, from the processor count), so a class of its own
//   costs nothing to the machine. This is the choice for a new window test class. Work without a
//   screen that loads the machine as much (a build, a crowd of children) takes a turn with
//   VirtualScreen.TakeTurn().
// - [Collection(WindowCollection.Alone)] ("window alone"): a class whose tests measure time, frame
//   or picture counts or CPU. Its tests run after every other test, one after another, with
//   nothing else running beside them.
// - No collection: plain calculations; each class is a collection of its own, run side by side.
// - Any other name: one collection of that name for every class that names it, as xUnit has it
//   (for instance "GameStatics", whose classes share the game's static state).

/// <summary>Window test classes, each in a collection of its own, run beside one another.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection
{
    public const string Name = "window";

    /// <summary>Classes that measure: run after the rest, alone.</summary>
    public const string Alone = "window alone";
}

/// <summary>
/// Classes that take the process's console over (Console.SetOut) to read what the program prints:
/// two at once would each read the other's lines.
/// </summary>
public static class ConsoleCollection
{
    public const string Name = "console";
}

/// <summary>The measuring window tests' collection: nothing else runs beside it.</summary>
[CollectionDefinition(WindowCollection.Alone, DisableParallelization = true)]
public sealed class WindowAloneCollection;

/// <summary>
/// xUnit's collection per class, except that the classes in the "window" collection each get a
/// collection of their own instead of sharing one (which would run them one after another).
/// </summary>
public sealed class WindowCollections : IXunitTestCollectionFactory
{
    private readonly ITestAssembly _assembly;
    private readonly Dictionary<string, ITypeInfo> _definitions;
    private readonly Dictionary<string, ITestCollection> _collections = new();

    public WindowCollections(ITestAssembly testAssembly, IMessageSink diagnosticMessageSink)
    {
        _assembly = testAssembly;
        _definitions = new Dictionary<string, ITypeInfo>();
        foreach (var type in testAssembly.Assembly.GetTypes(false))
        {
            var definition = type.GetCustomAttributes(typeof(CollectionDefinitionAttribute)).FirstOrDefault();
            if (definition?.GetConstructorArguments().FirstOrDefault() is string name) _definitions[name] = type;
        }
    }

    public string DisplayName => "collection per class, window classes each alone";

    public ITestCollection Get(ITypeInfo testClass)
    {
        var named = testClass.GetCustomAttributes(typeof(CollectionAttribute)).FirstOrDefault()?.GetConstructorArguments().FirstOrDefault() as string;
        string key = named == null ? "Test collection for " + testClass.Name
            : named == WindowCollection.Name ? $"{WindowCollection.Name}: {testClass.Name}"
            : named;
        lock (_collections)
        {
            if (!_collections.TryGetValue(key, out var collection))
            {
                _definitions.TryGetValue(named ?? "", out var definition);
                _collections[key] = collection = new TestCollection(_assembly, definition, key);
            }
            return collection;
        }
    }
}
