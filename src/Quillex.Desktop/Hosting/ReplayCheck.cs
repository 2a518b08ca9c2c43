namespace Quillex.Desktop.Hosting;

/// <summary>
/// <c>--replay FILE --verify</c>: a game's record played through the rules from its seed, with no
/// window, and one line on standard output that says how it stands. Exit 0: the actions are a
/// legal game that gives the claimed level, score and end. Exit 1: the file is a record, but not a
/// legal game or not the one it claims. Exit 2: the file cannot be read as a record this game
/// plays (missing, too large, not JSON, the wrong shape, another rules version or mode).
/// </summary>
public static class ReplayCheck
{
    public const int ExitValid = 0, ExitInvalid = 1, ExitUnreadable = 2;

    public static int Verify(string path, TextWriter output)
    {
        try
        {
            return Check(path, output);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A fault of the rules themselves, said in one line like every other answer.
            output.WriteLine($"replay: cannot check {OneLine(path)}: {ex.GetType().Name}: {OneLine(ex.Message)}");
            return ExitUnreadable;
        }
    }

    /// <summary>The record at <paramref name="path"/> when it holds up, to be watched; otherwise null, the line said and the exit code.</summary>
    public static GameRecord? ForWatching(string path, TextWriter output, out int exit)
    {
        var quiet = new StringWriter();
        exit = Verify(path, quiet);
        if (exit != ExitValid)
        {
            output.Write(quiet.ToString());
            return null;
        }
        var bytes = ReadBounded(path, out string reason);
        var record = bytes == null ? null : GameRecord.Read(bytes, out reason);
        if (record == null)
        {
            // Changed on disk since it was checked.
            output.WriteLine($"replay: cannot read {OneLine(path)}: {OneLine(reason)}");
            exit = ExitUnreadable;
        }
        return record;
    }

    private static int Check(string path, TextWriter output)
    {
        var bytes = ReadBounded(path, out string reason);
        var record = bytes == null ? null : GameRecord.Read(bytes, out reason);
        // A record of another rules version or mode is well formed, but not one this game can judge.
        if (record != null && (record.Version != GameRules.Version || record.Mode is not (GameRecord.GameMode or GameRecord.DailyMode)))
        {
            new Replay().Run(record, out reason, count: 0);
            record = null;
        }
        if (record == null)
        {
            output.WriteLine($"replay: cannot read {OneLine(path)}: {OneLine(reason)}");
            return ExitUnreadable;
        }
        var state = new Replay().Verify(record, out reason);
        if (state == null)
        {
            output.WriteLine($"replay: invalid: {OneLine(reason)}");
            return ExitInvalid;
        }
        output.WriteLine($"replay: level {state.Level}, score {state.Score}, {record.Actions.Count} actions, valid");
        return ExitValid;
    }

    /// <summary>The file's bytes, never more than <see cref="GameRecord.MaxBytes"/>; null with the reason when it cannot be read.</summary>
    public static byte[]? ReadBounded(string path, out string reason)
    {
        reason = "";
        try
        {
            if (Directory.Exists(path))
            {
                reason = "a folder, not a file";
                return null;
            }
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
            long size = file.CanSeek ? file.Length : GameRecord.MaxBytes;
            if (size > GameRecord.MaxBytes)
            {
                reason = $"larger than {GameRecord.MaxBytes} bytes";
                return null;
            }
            // One byte more than the limit, so a file that grew (or a pipe) past it is still caught.
            var buffer = new byte[size + 1];
            int n = 0, got;
            while (n < buffer.Length && (got = file.Read(buffer, n, buffer.Length - n)) > 0)
            {
                n += got;
                if (n == buffer.Length && n <= GameRecord.MaxBytes) Array.Resize(ref buffer, Math.Min(buffer.Length * 2, GameRecord.MaxBytes + 1));
            }
            if (n > GameRecord.MaxBytes)
            {
                reason = $"larger than {GameRecord.MaxBytes} bytes";
                return null;
            }
            return buffer[..n];
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            reason = "no such file";
        }
        catch (UnauthorizedAccessException)
        {
            reason = "not allowed to read it";
        }
        catch (Exception ex) when (ex is IOException or ArgumentException or NotSupportedException)
        {
            reason = ex.Message;
        }
        return null;
    }

    private static string OneLine(string text)
    {
        Span<char> copy = text.Length <= 512 ? stackalloc char[text.Length] : new char[text.Length];
        for (int i = 0; i < text.Length; i++) copy[i] = char.IsControl(text[i]) ? '?' : text[i];
        return new string(copy);
    }
}
