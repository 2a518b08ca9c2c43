namespace Quillex.Bench;

/// <summary>The checkout's assets folder, found from the benchmark's folder or the working folder upwards.</summary>
public static class BenchAssets
{
    public static string? Root()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "images"))) return candidate;
            }
        }
        return null;
    }
}
