using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Quillex.Game.Services.Host;

/// <summary>
/// The data folder's records/ folder: one file per game, numbered in the order the games began, so
/// the game in progress is the newest. The board page hands a record over after each settled action;
/// a thread of the shelf's own writes it (a temporary file, flushed, then renamed over the old one),
/// so the frame neither waits nor allocates, and a kill at any moment leaves the last written record
/// or the one before it, never a broken file.
/// </summary>
public sealed class RecordShelf : IDisposable
{
    public const string FolderName = "records";

    /// <summary>
    /// Actions a game's record holds room for from its start (a game of twenty levels takes some
    /// 450): its list, and the shelf's copies of it, do not grow on the frame in a game of that length.
    /// </summary>
    public const int ActionRoom = 1024;
    /// <summary>The games played from the menu are game-NNNNNN.json; the daily puzzle's attempts daily-NNNNNN.json, numbered apart.</summary>
    public const string GamePrefix = "game-", DailyPrefix = "daily-";
    private const string Suffix = ".json";

    private readonly string _folder;
    private readonly EngineLog _log;
    private readonly object _gate = new();
    private readonly GameRecord _pending = new();
    private readonly GameRecord _writing = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly ManualResetEventSlim _idle = new(true);
    private readonly ArrayBufferWriter<byte> _buffer = new(8192);
    private readonly Utf8JsonWriter _json;
    private Thread? _thread;
    private int _pendingId, _lastId, _discardId;
    private bool _dirty, _failed;
    private volatile bool _stopping;

    private readonly string _prefix;

    private RecordShelf(string folder, string prefix, EngineLog log)
    {
        _folder = folder;
        _prefix = prefix;
        _log = log;
        _json = new Utf8JsonWriter(_buffer);
        _pending.Actions.EnsureCapacity(ActionRoom);
        _writing.Actions.EnsureCapacity(ActionRoom);
    }

    public string Folder => _folder;

    /// <summary>The game left in play when the game last ran, proven by the rules; null when there is none.</summary>
    public GameRecord? Unfinished { get; private set; }

    /// <summary>What the unfinished game stands at (its level and score), from running its record.</summary>
    public GameState? UnfinishedState { get; private set; }

    /// <summary>Number of the unfinished game's file.</summary>
    public int UnfinishedId { get; private set; }

    /// <summary>Opens the shelf; the newest record is read and proven, and kept aside with one line when it is damaged.</summary>
    public static RecordShelf Open(string dataDir, EngineLog log, string prefix = GamePrefix)
    {
        var shelf = new RecordShelf(Path.Combine(dataDir, FolderName), prefix, log);
        shelf.ReadNewest();
        return shelf;
    }

    /// <summary>The file of game number <paramref name="id"/>.</summary>
    public static string PathOf(string folder, int id) => PathOf(folder, GamePrefix, id);

    public static string PathOf(string folder, string prefix, int id) => Path.Combine(folder, prefix + id.ToString("D6", CultureInfo.InvariantCulture) + Suffix);

    /// <summary>The file of this shelf's record number <paramref name="id"/>.</summary>
    public string PathFor(int id) => PathOf(_folder, _prefix, id);

    private void ReadNewest()
    {
        string[] files;
        try
        {
            if (!Directory.Exists(_folder)) return;
            files = Directory.GetFiles(_folder, _prefix + "*" + Suffix);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"the records in {_folder} cannot be read: {ex.Message}");
            return;
        }
        int newest = 0;
        foreach (var f in files)
        {
            var name = Path.GetFileName(f);
            if (int.TryParse(name.AsSpan(_prefix.Length, name.Length - _prefix.Length - Suffix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                newest = Math.Max(newest, id);
        }
        _lastId = newest;
        if (newest == 0) return;
        string path = PathFor(newest);
        string? problem = null;
        GameRecord? record = null;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > GameRecord.MaxBytes) problem = $"larger than {GameRecord.MaxBytes} bytes";
            else record = GameRecord.Read(File.ReadAllBytes(path), out problem);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
        }
        GameState? state = null;
        if (record != null) state = new Replay().Verify(record, out problem);
        if (state == null)
        {
            string aside = DataFile.MoveAside(path);
            _log.Warning($"the last game's record {path} was not used: {problem}; kept as {aside}");
            return;
        }
        if (record!.Finished || record.Actions.Count == 0) return;
        Unfinished = record;
        UnfinishedState = state;
        UnfinishedId = newest;
    }

    /// <summary>
    /// A game has come to its end, on the main thread: a game over (its finished record), or an
    /// unfinished game given up by starting a new one. Each game ends once; a continued game is
    /// not given up.
    /// </summary>
    public event Action<int, GameRecord>? GameDone;

    private int _doneUpTo;

    /// <summary>The number of the newest game's file: the game in play, or the one offered, or the last one played.</summary>
    public int LastId => _lastId;

    /// <summary>A number for a new game's file; the unfinished game's offer ends with it, and that game with it.</summary>
    public int NewGame()
    {
        var left = Unfinished;
        int leftId = UnfinishedId;
        Unfinished = null;
        UnfinishedState = null;
        UnfinishedId = 0;
        if (left != null && left.Actions.Count > 0) Done(leftId, left);
        return ++_lastId;
    }

    /// <summary>
    /// The player has left game <paramref name="id"/> in play (the menu from the pause, the window
    /// closed): the menu offers to continue it from here on.
    /// </summary>
    public void Left(int id, GameRecord record)
    {
        // A game with nothing played in it is nothing to come back to.
        if (record.Finished || record.Actions.Count == 0) return;
        var copy = new GameRecord();
        CopyInto(record, copy);
        var state = new Replay().Verify(copy, out string why);
        if (state == null)
        {
            _log.Warning($"the game left in play cannot be continued: {why}");
            return;
        }
        Unfinished = copy;
        UnfinishedState = state;
        UnfinishedId = id;
    }

    private void Done(int id, GameRecord record)
    {
        if (id <= _doneUpTo) return;
        _doneUpTo = id;
        GameDone?.Invoke(id, record);
    }

    /// <summary>Takes the unfinished game on again: its record goes on in its own file.</summary>
    public int Continue()
    {
        int id = UnfinishedId;
        Unfinished = null;
        UnfinishedState = null;
        return id;
    }

    /// <summary>Hands a record over for writing; called on the frame, it copies and signals and allocates nothing.</summary>
    public void Save(int id, GameRecord record)
    {
        if (_stopping) return;
        if (record.Finished)
        {
            if (UnfinishedId == id)
            {
                Unfinished = null;
                UnfinishedState = null;
                UnfinishedId = 0;
            }
            Done(id, record);
        }
        // Another game's record still waiting (a game begun as the last one ends) goes to disk first:
        // one waiting place must not cost a game its file.
        bool other;
        lock (_gate) other = _dirty && _pendingId != id;
        if (other) _idle.Wait(TimeSpan.FromSeconds(2));
        lock (_gate)
        {
            CopyInto(record, _pending);
            _pendingId = id;
            _dirty = true;
            _idle.Reset();
        }
        EnsureThread();
        _wake.Set();
    }

    /// <summary>Game <paramref name="id"/> keeps no record after all (its board was set up by hand): its file goes.</summary>
    public void Discard(int id)
    {
        lock (_gate)
        {
            if (_pendingId == id) _dirty = false;
            _discardId = id;
            _idle.Reset();
        }
        EnsureThread();
        _wake.Set();
    }

    private static void CopyInto(GameRecord from, GameRecord to)
    {
        to.Version = from.Version;
        to.Mode = from.Mode;
        to.Date = from.Date;
        to.Seed = from.Seed;
        to.Score = from.Score;
        to.Level = from.Level;
        to.Finished = from.Finished;
        to.Started = from.Started;
        to.Seconds = from.Seconds;
        to.Actions.Clear();
        to.Actions.AddRange(from.Actions);
    }

    private void EnsureThread()
    {
        if (_thread != null) return;
        _thread = new Thread(WriteLoop) { IsBackground = true, Name = "records" };
        _thread.Start();
    }

    /// <summary>Waits (at most <paramref name="max"/>) until what was handed over is on disk: the window's close calls it.</summary>
    public bool Flush(TimeSpan max) => _idle.Wait(max);

    private void WriteLoop()
    {
        while (true)
        {
            _wake.WaitOne();
            int id, discard;
            lock (_gate)
            {
                discard = _discardId;
                _discardId = 0;
            }
            if (discard > 0) Delete(discard);
            lock (_gate)
            {
                if (!_dirty)
                {
                    _idle.Set();
                    if (_stopping) return;
                    continue;
                }
                CopyInto(_pending, _writing);
                id = _pendingId;
                _dirty = false;
            }
            Write(id);
            lock (_gate)
            {
                if (!_dirty) _idle.Set();
                else _wake.Set();
            }
        }
    }

    private void Write(int id)
    {
        string path = PathFor(id);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            _writing.WriteJson(_buffer, _json);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(_buffer.WrittenSpan);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            _failed = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_failed) _log.Warning($"the game's record {path} cannot be written: {ex.Message}");
            _failed = true;
        }
    }

    private void Delete(int id)
    {
        string path = PathFor(id);
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"the game's record {path} cannot be removed: {ex.Message}");
        }
    }

    /// <summary>Writes what is still handed over (waiting a little at most) and stops the writer.</summary>
    public void Dispose()
    {
        if (_stopping) return;
        Flush(TimeSpan.FromSeconds(2));
        _stopping = true;
        _wake.Set();
        _thread?.Join(TimeSpan.FromSeconds(2));
    }
}
