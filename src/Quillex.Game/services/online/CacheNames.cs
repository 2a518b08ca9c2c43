namespace Quillex.Game.Services.Online;

/// <summary>
/// The names the picture cache accepts. They come from the configuration server, so they are
/// never trusted as paths: a name is a plain file name of letters, digits, "_", "-" and ".", not
/// starting with a dot and without "..", so whatever the server sends, the cache reads and writes
/// only files directly inside its own folder.
/// </summary>
public static class CacheNames
{
    public const int MaxLength = 128;

    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength || name[0] == '.') return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char c in name)
        {
            bool ok = (c >= 'a' && c <= 'z') || (c >= 'A' && c <= 'Z') || (c >= '0' && c <= '9') || c == '_' || c == '-' || c == '.';
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>The file's full path inside <paramref name="directory"/>, or null when the name is refused.</summary>
    public static string? PathIn(string directory, string? name)
    {
        if (!IsSafe(name) || string.IsNullOrEmpty(directory)) return null;
        var root = Path.GetFullPath(directory);
        var full = Path.GetFullPath(Path.Combine(root, name!));
        // The name check already keeps it inside; this says so once more in the path's own terms.
        if (!string.Equals(Path.GetDirectoryName(full), Path.TrimEndingDirectorySeparator(root), StringComparison.Ordinal)) return null;
        return full;
    }
}
