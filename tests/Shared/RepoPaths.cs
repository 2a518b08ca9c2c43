using System.Runtime.CompilerServices;

namespace Quillex.Tests;

/// <summary>Where the repository is, for tests that read its assets, sources or samples.</summary>
public static class RepoPaths
{
    /// <summary>The folder holding Quillex.sln.</summary>
    public static string Root { get; } = FindRoot();

    /// <summary>The generated pictures and sounds the game loads.</summary>
    public static string Assets => Path.Combine(Root, "assets");

    private static string FindRoot()
    {
        // Built into a folder outside the repository (--artifacts-path), the test binaries do not
        // sit under it; the working directory or this source file's place still do.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory(), Path.GetDirectoryName(ThisSourceFile()) })
        {
            var dir = string.IsNullOrEmpty(start) ? null : new DirectoryInfo(start);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quillex.sln"))) dir = dir.Parent;
            if (dir != null) return dir.FullName;
        }
        throw new InvalidOperationException("the repository root (the folder with Quillex.sln) was not found");
    }

    private static string ThisSourceFile([CallerFilePath] string path = "") => path;
}
