namespace Quillex.Server.Configuration;

/// <summary>What is compared to notice an edit: editors that replace the file change at least one of these.</summary>
internal readonly record struct FileStamp(DateTime LastWriteUtc, long Length, bool Exists)
{
    public static FileStamp Of(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? new FileStamp(info.LastWriteTimeUtc, info.Length, true) : new FileStamp(default, 0, false);
    }
}
