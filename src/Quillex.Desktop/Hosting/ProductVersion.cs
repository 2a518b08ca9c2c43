using System.Reflection;

namespace Quillex.Desktop.Hosting;

/// <summary>The game's version as the build wrote it into the program (from the repository's VERSION file).</summary>
public static class ProductVersion
{
    public static string Current { get; } =
        typeof(ProductVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ProductVersion).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";
}
