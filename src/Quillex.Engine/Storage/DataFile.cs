using System.Globalization;

namespace Quillex.Engine.Storage;

/// <summary>
/// Writing the game's own files so that a crash or a kill never leaves one half-written: the bytes
/// go to a temporary file in the same folder, are flushed to the disk, and the temporary file is
/// renamed over the old one. Readers see either the old file or the new one, whole.
/// </summary>
public static class DataFile
{
    /// <summary>The ending of the copy a file had before its latest write (<c>settings.json.prev</c>).</summary>
    public const string PreviousSuffix = ".prev";

    /// <summary>
    /// Writes atomically and keeps <paramref name="previous"/> (what the file held before this
    /// write) beside it as <c>.prev</c>, written first: whatever is lost, at most one write is.
    /// A null <paramref name="previous"/> leaves the old copy as it is. A previous copy that cannot
    /// be written (a folder in its place) never holds the write back: the file is written all the
    /// same, and the answer says what went wrong with the copy (null when nothing did). A failure
    /// to write the file itself is left to the caller.
    /// </summary>
    public static string? WriteKeepingPrevious(string path, ReadOnlySpan<byte> bytes, byte[]? previous)
    {
        string? copyProblem = null;
        // Copied from memory, not moved on the disk: a move would leave a moment without the file.
        if (previous != null)
            try
            {
                WriteAtomically(path + PreviousSuffix, previous);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                copyProblem = $"the previous copy {path + PreviousSuffix} could not be written: {ex.Message}";
            }
        WriteAtomically(path, bytes);
        return copyProblem;
    }

    /// <summary>Writes atomically, creating the folder when needed. IO failures are left to the caller.</summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        string tmp = path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Moves an unreadable file out of the way (kept beside it with a time stamp, for a look later)
    /// and answers where it went, or a note when it could not be moved.
    /// </summary>
    public static string MoveAside(string path)
    {
        string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside, overwrite: true);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return "(could not be moved aside)";
        }
    }
}
