using System.Collections;
using System.Globalization;
using System.Text.Json;
using Quillex.Engine;

namespace Quillex.Game.Services.Online;

/// <summary>One row of the day's online board.</summary>
public readonly record struct DailyRow(long Rank, string Name, int Score);

/// <summary>
/// The day's online board as the server gave it: the best entries (at most
/// <see cref="DailyOnline.TopCount"/>), how many played, and the device's own entry, which may lie
/// far below the top. <see cref="Problem"/> says why there is none (no answer, no server).
/// </summary>
public sealed class DailyStandings
{
    public DateOnly Day { get; init; }
    public List<DailyRow> Top { get; } = new();
    public long Players { get; set; }

    /// <summary>The device's own entry; null when it has none that day (or none was read).</summary>
    public DailyRow? Own { get; set; }

    /// <summary>Why the board could not be read; null when it was.</summary>
    public string? Problem { get; set; }

    /// <summary>The attempts still waiting to go out when the board was read.</summary>
    public int Waiting { get; set; }
}

/// <summary>
/// The daily puzzle's side of the configuration server. Every finished attempt's record is put in
/// a queue on disk (the data folder's <see cref="QueueFolderName"/>, one file each) and sent from
/// there, through the scene's <see cref="OnlineHttp"/> with its deadline and reply limit, to
/// <c>POST /daily/{date}/scores?device=ID&amp;name=NAME</c>: an attempt counts locally whatever the
/// network does, and nothing (no frame, not the close) waits for it.
/// <list type="bullet">
/// <item>Accepted (2xx): the file goes.</item>
/// <item>Refused (a 4xx other than 408 and 429: not a proven game, a board no longer open): the file
/// goes too, with one log line; sending it again could never change the answer.</item>
/// <item>No answer, a 408, 429 or 5xx: the file stays, nothing more is sent this time, and the
/// queue goes out at the next start (or with the next attempt).</item>
/// </list>
/// The day's board is read with <c>GET /daily/{date}/top?n=100</c> and
/// <c>GET /daily/{date}/rank?device=ID</c>, after the queue has gone out, so the rank counts the
/// attempt just played.
/// </summary>
public sealed class DailyOnline : Component
{
    public const string QueueFolderName = "daily-queue";

    /// <summary>The stored setting that holds the player's display name ("" for none).</summary>
    public const string NameKey = "PlayerName";

    /// <summary>How many of the best entries the daily window shows.</summary>
    public const int TopCount = 100;

    /// <summary>Attempts kept waiting at most; past it the oldest go (the server takes a day's board for 31 days only).</summary>
    public const int MaxQueued = 64;

    /// <summary>Days back a board is still open on the server (today and the 30 before it).</summary>
    public const int OpenDays = 30;

    private readonly List<(string Id, string Json)> _memory = new();
    private string? _folder;
    private bool _sending;
    private bool _sendAgain;
    private int _nextId;

    /// <summary>Where the queue lives; null keeps it in memory (a scene with no data folder).</summary>
    public string? Folder => _folder;

    /// <summary>An attempt is on its way now.</summary>
    public bool Sending => _sending;

    /// <summary>Attempts sent and accepted, refused and dropped, this run.</summary>
    public int Accepted { get; private set; }
    public int Refused { get; private set; }

    /// <summary>The server's answer to the last attempt it accepted: its rank and players then.</summary>
    public DailyRow? LastAccepted { get; private set; }

    /// <summary>Puts the queue in the data folder's <see cref="QueueFolderName"/> (null: in memory) and sends what an earlier run left.</summary>
    public static DailyOnline Attach(GameObject host, string? dataDir)
    {
        var online = host.AddComponent<DailyOnline>();
        online._folder = string.IsNullOrEmpty(dataDir) ? null : Path.Combine(dataDir, QueueFolderName);
        return online;
    }

    // The first frame: what the last run could not send goes out now.
    protected override void Start()
    {
        if (Waiting > 0) Send();
    }

    // ---- the name ----

    /// <summary>The name the player set, when it still passes the rule; "" for none.</summary>
    public static string StoredName
    {
        get
        {
            var name = Prefs.GetString(NameKey);
            return name.Length > 0 && PlayerName.IsKept(name) ? name : "";
        }
    }

    /// <summary>Keeps the player's name as the rule gives it back (blanks at its ends dropped); false, and nothing kept, when the rule refuses it.</summary>
    public static bool StoreName(string given, out string problem)
    {
        var name = PlayerName.Check(given, out problem);
        if (name == null) return false;
        Prefs.SetString(NameKey, name);
        return true;
    }

    /// <summary>The name the board shows for this device: the player's, else "Player" and the start of the device id.</summary>
    public static string ShownName(string deviceId)
    {
        var name = StoredName;
        return name.Length > 0 ? name : PlayerName.Default(deviceId.Length > 0 ? deviceId : "0000");
    }

    /// <summary>The id the server knows the device by.</summary>
    public string DeviceId => GameData.Phone_UUID is { Length: > 0 } id ? id : scene.DeviceId;

    // ---- the queue ----

    /// <summary>Attempts waiting to go out.</summary>
    public int Waiting => _folder == null ? _memory.Count : QueuedFiles().Length;

    /// <summary>A finished attempt: kept in the queue and sent. Only a finished daily record with its date is taken.</summary>
    public void Submit(GameRecord record)
    {
        if (record.Mode != GameRecord.DailyMode || !record.Finished || !DailyBoard.TryParseDate(record.Date, out _)) return;
        Keep(record.Date!, record.ToJson());
        Send();
    }

    /// <summary>Sends the queue, unless it is on its way already (then once more after it).</summary>
    public void Send()
    {
        if (_sending)
        {
            _sendAgain = true;
            return;
        }
        _sending = true;
        StartCoroutine(SendQueue(), nameof(SendQueue));
    }

    private void Keep(string date, string json)
    {
        if (_folder == null)
        {
            _memory.Add((date + "-" + (++_nextId).ToString("D6", CultureInfo.InvariantCulture), json));
            while (_memory.Count > MaxQueued) _memory.RemoveAt(0);
            return;
        }
        try
        {
            Directory.CreateDirectory(_folder);
            var files = QueuedFiles();
            if (_nextId == 0)
                foreach (var f in files)
                    if (int.TryParse(Path.GetFileNameWithoutExtension(f).AsSpan(11), NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                        _nextId = Math.Max(_nextId, n);
            string path = Path.Combine(_folder, date + "-" + (++_nextId).ToString("D6", CultureInfo.InvariantCulture) + ".json");
            // Written beside and moved in, so a crash leaves a whole file or none.
            File.WriteAllText(path + ".part", json);
            File.Move(path + ".part", path, overwrite: true);
            for (int i = 0; i + MaxQueued <= files.Length; i++) TryDelete(files[i]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            scene.Log.Warning($"daily: the attempt of {date} could not be queued ({ex.Message}); it counts here only");
        }
    }

    /// <summary>The queued files, oldest first (the names sort by day, then by order of arrival).</summary>
    private string[] QueuedFiles()
    {
        if (_folder == null || !Directory.Exists(_folder)) return Array.Empty<string>();
        try
        {
            var files = Directory.GetFiles(_folder, "????-??-??-*.json");
            Array.Sort(files, StringComparer.Ordinal);
            return files;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The next attempt to send: its id (file or memory), its day's text and its record; false when none is left.</summary>
    private bool Next(out string id, out string date, out string json)
    {
        id = date = json = "";
        if (_folder == null)
        {
            if (_memory.Count == 0) return false;
            (id, json) = _memory[0];
            date = id[..10];
            return true;
        }
        foreach (var file in QueuedFiles())
        {
            try
            {
                if (new FileInfo(file).Length <= GameRecord.MaxBytes)
                {
                    id = file;
                    date = Path.GetFileName(file)[..10];
                    json = File.ReadAllText(file);
                    return true;
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            scene.Log.Warning($"daily: {Path.GetFileName(file)} is too large to be an attempt; it is dropped");
            TryDelete(file);
        }
        return false;
    }

    private void Drop(string id)
    {
        if (_folder == null) _memory.RemoveAll(m => m.Id == id);
        else TryDelete(id);
    }

    private static string Enc(string value) => Uri.EscapeDataString(value);

    public static string ScoresUrl(string server, string date, string device, string name) =>
        server + "daily/" + date + "/scores?device=" + Enc(device) + (name.Length > 0 ? "&name=" + Enc(name) : "");

    public static string TopUrl(string server, string date) =>
        server + "daily/" + date + "/top?n=" + TopCount.ToString(CultureInfo.InvariantCulture);

    public static string RankUrl(string server, string date, string device) =>
        server + "daily/" + date + "/rank?device=" + Enc(device);

    /// <summary>Whether an error status is the server's last word on the attempt (refused), rather than "not now".</summary>
    public static bool IsRefusal(int status) => status is >= 400 and < 500 and not 408 and not 429;

    private IEnumerator SendQueue()
    {
        var http = OnlineHttp.For(scene);
        var today = DailyBoard.DayOf(new DateTimeOffset(LocalTime.Now.ToUniversalTime(), TimeSpan.Zero));
        while (true)
        {
            _sendAgain = false;
            while (Next(out var id, out var date, out var json))
            {
                if (!DailyBoard.TryParseDate(date, out var day) || day < today.AddDays(-OpenDays))
                {
                    scene.Log.Warning($"daily: the attempt of {date} waited past its board's last day; it is dropped");
                    Drop(id);
                    continue;
                }
                var request = http.PostJson(ScoresUrl(GameData.ServerHost, date, DeviceId, StoredName), json, http.MaxTextBytes);
                yield return request;
                if (request.error == null)
                {
                    Drop(id);
                    Accepted++;
                    using var doc = ReplyJson.ParseObject(request.text);
                    object? data = doc?.RootElement;
                    ReplyJson.TryInt(data, "score", out int score);
                    ReplyJson.TryInt(data, "rank", out int rank);
                    ReplyJson.TryInt(data, "players", out int players);
                    LastAccepted = new DailyRow(rank, ShownName(DeviceId), score);
                    Trace.Write("daily", $"{date}: sent, score {score}, rank {rank} of {players}");
                }
                else if (IsRefusal(request.status))
                {
                    Drop(id);
                    Refused++;
                    scene.Log.Warning($"daily: the server refused the attempt of {date} ({request.error}: {Reason(request.errorText)}); it is not sent again");
                }
                else
                {
                    int waiting = Waiting;
                    Trace.Write("daily", $"no answer ({request.error}); {waiting} attempt{(waiting == 1 ? "" : "s")} wait for the next start");
                    _sending = false;
                    yield break;
                }
            }
            if (!_sendAgain) break;
        }
        _sending = false;
    }

    /// <summary>A refusal's reason, read from its reply, in printable characters only (it goes to the log).</summary>
    private static string Reason(string reply)
    {
        using var doc = ReplyJson.ParseObject(reply);
        if (doc == null || !ReplyJson.TryText(doc.RootElement, "reason", out var reason)) return "no reason given";
        var chars = reason.Length > 200 ? reason[..200].ToCharArray() : reason.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i]) || char.GetUnicodeCategory(chars[i]) == UnicodeCategory.Format) chars[i] = '?';
        return new string(chars);
    }

    // ---- the day's board ----

    /// <summary>Reads the day's board once the queue has gone out (or given up), then hands it to <paramref name="done"/>, on the main thread.</summary>
    public void ReadStandings(DateOnly day, Action<DailyStandings> done) =>
        StartCoroutine(Standings(day, done), nameof(Standings));

    private IEnumerator Standings(DateOnly day, Action<DailyStandings> done)
    {
        while (_sending) yield return null;
        var http = OnlineHttp.For(scene);
        string date = DailyBoard.DateText(day);
        var result = new DailyStandings { Day = day, Waiting = Waiting };
        var top = http.Get(TopUrl(GameData.ServerHost, date), http.MaxTextBytes);
        yield return top;
        if (top.error != null)
        {
            result.Problem = top.status != 0 ? "the board is not available" : "offline";
            done(result);
            yield break;
        }
        using (var doc = ReplyJson.ParseObject(top.text))
        {
            if (doc == null || !doc.RootElement.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Array)
            {
                result.Problem = "the board is not available";
                done(result);
                yield break;
            }
            if (ReplyJson.TryInt(doc.RootElement, "players", out int players)) result.Players = players;
            foreach (var e in entries.EnumerateArray())
            {
                if (result.Top.Count >= TopCount) break;
                if (ReplyJson.TryInt(e, "rank", out int rank) && ReplyJson.TryText(e, "name", out var name) && ReplyJson.TryInt(e, "score", out int score))
                    result.Top.Add(new DailyRow(rank, name, score));
            }
        }
        var own = http.Get(RankUrl(GameData.ServerHost, date, DeviceId), http.MaxTextBytes);
        yield return own;
        if (own.error == null)
        {
            using var doc = ReplyJson.ParseObject(own.text);
            object? data = doc?.RootElement;
            if (ReplyJson.TryInt(data, "rank", out int rank) && ReplyJson.TryInt(data, "score", out int score) && ReplyJson.TryText(data, "name", out var name))
                result.Own = new DailyRow(rank, name, score);
            if (ReplyJson.TryInt(data, "players", out int players)) result.Players = Math.Max(result.Players, players);
        }
        done(result);
    }
}
