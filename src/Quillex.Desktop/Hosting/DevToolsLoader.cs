using System.Reflection;
using System.Runtime.Loader;
using Quillex.Game;

namespace Quillex.Desktop.Hosting;

/// <summary>
/// The development tools (play trace, autoplayer, demonstration scenes, the start on a given
/// board): an assembly beside the program that the program does not compile against. It is loaded
/// here, by name, only when one of their options is given; a player's game without them never
/// loads it.
/// </summary>
public static class DevToolsLoader
{
    public const string AssemblyName = "Quillex.Game.Dev";

    private static readonly Lock Gate = new();
    private static IDevTools? _tools;

    /// <summary>Whether the options ask for any of the tools: --trace, --autoplay, --demo, --flights or --board.</summary>
    public static bool Wanted(GameOptions options) =>
        options.Trace || options.Autoplay || options.Demo || options.Flights || options.Board != null;

    /// <summary>The tools when the options ask for them (loading their assembly the first time); null, and nothing loaded, otherwise.</summary>
    public static IDevTools? For(GameOptions options) => Wanted(options) ? Load() : null;

    /// <summary>Whether the tools' assembly is in the process (loaded by this class or by anyone else).</summary>
    public static bool IsLoaded =>
        AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == AssemblyName);

    /// <summary>Loads the tools' assembly and makes its one answer to <see cref="IDevTools"/>.</summary>
    /// <exception cref="InvalidOperationException">The assembly is missing beside the program, or holds no such class.</exception>
    public static IDevTools Load()
    {
        lock (Gate)
        {
            if (_tools != null) return _tools;
            Assembly assembly;
            AssemblyLoadContext.Default.Resolving += BesideTheProgram;
            try
            {
                assembly = Assembly.Load(new AssemblyName(AssemblyName));
            }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                throw new InvalidOperationException($"the development tools ({AssemblyName}.dll) cannot be loaded from {AppContext.BaseDirectory}: {ex.Message}", ex);
            }
            finally
            {
                AssemblyLoadContext.Default.Resolving -= BesideTheProgram;
            }
            var type = assembly.GetExportedTypes().SingleOrDefault(t => typeof(IDevTools).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
                ?? throw new InvalidOperationException($"{AssemblyName} has no class that answers {nameof(IDevTools)}");
            return _tools = (IDevTools)Activator.CreateInstance(type)!;
        }
    }

    // The program's own list of assemblies leaves the tools out, so the runtime does not find them by
    // name alone: they are the file of that name in the program's folder.
    private static Assembly? BesideTheProgram(AssemblyLoadContext context, AssemblyName name)
    {
        if (name.Name != AssemblyName) return null;
        string path = Path.Combine(AppContext.BaseDirectory, AssemblyName + ".dll");
        return File.Exists(path) ? context.LoadFromAssemblyPath(path) : null;
    }
}
