using System.Buffers;
using System.Data.Common;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Primitives;
using Quillex.Rules;
using Quillex.Server.Storage;

namespace Quillex.Server.Protocol;

/// <summary>
/// The daily puzzle's board: "POST /daily/{date}/scores" takes a finished attempt as its game
/// record, plays it through the game's own rules and stores its score only when it is a legal
/// game of that day's board that gives exactly the score it claims; "GET /daily/{date}/top" and
/// "GET /daily/{date}/rank" read the board. Anything refused is answered 4xx with one reason and
/// leaves the store untouched. See docs/online.md, "The daily board".
/// </summary>
internal sealed class DailyEndpoint
{
    /// <summary>Largest record taken: a daily game has 40 presses at most, some 300 bytes; this leaves room for any notes a record carries.</summary>
    public const int MaxRecordBytes = 8 * 1024;

    /// <summary>Boards open besides today's: a date more than this many days before the server's UTC today is refused.</summary>
    public const int DaysKept = 30;

    /// <summary>Most entries one top request lists, and the number listed when "n" is not given.</summary>
    public const int MaxTop = 100;

    [ThreadStatic]
    private static Replay? replay;

    private readonly IDailyStore store;
    private readonly TimeProvider time;
    private readonly ILogger<DailyEndpoint> logger;

    public DailyEndpoint(IProgressStore store, TimeProvider time, ILogger<DailyEndpoint> logger)
    {
        this.store = store;
        this.time = time;
        this.logger = logger;
    }

    /// <summary>
    /// Plays a record as an attempt at the board of <paramref name="date"/>: its score, or null
    /// with the reason. The rules' working state is kept per thread, so proving allocates little.
    /// </summary>
    public static int? Prove(GameRecord record, DateOnly date, out string reason)
    {
        replay ??= new Replay();
        return replay.VerifyDaily(record, date, out reason)?.Score;
    }

    /// <summary>Whether the board of <paramref name="date"/> is open on the UTC day <paramref name="today"/>; null when it is, else why not.</summary>
    public static string? Closed(DateOnly date, DateOnly today)
    {
        if (date > today)
        {
            return $"the board of {DailyBoard.DateText(date)} is not open yet (today is {DailyBoard.DateText(today)}, UTC)";
        }

        return date < today.AddDays(-DaysKept)
            ? $"the board of {DailyBoard.DateText(date)} is closed: the server keeps today's and the {DaysKept} days before"
            : null;
    }

    public async Task SubmitAsync(HttpContext context)
    {
        if (!OpenDay(context, out var date, out var problem))
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, ErrorType.BadRequest, problem);
            return;
        }

        var query = context.Request.Query;
        var fields = new FieldReader();
        var device = fields.DeviceId(query["device"], "device");
        if (!fields.Ok)
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, ErrorType.BadRequest, fields.Problem!);
            return;
        }

        var name = Name(query["name"], device, out problem);
        if (name is null)
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, ErrorType.BadRequest, problem);
            return;
        }

        var request = context.Request;
        if (request.ContentLength > MaxRecordBytes)
        {
            await RefuseAsync(context, StatusCodes.Status413RequestEntityTooLarge, ErrorType.BadRequest, $"the record is larger than {MaxRecordBytes} bytes");
            return;
        }

        var buffer = ArrayPool<byte>.Shared.Rent(MaxRecordBytes + 1);
        try
        {
            int length;
            try
            {
                length = await ReadBodyAsync(request.Body, buffer, context.RequestAborted);
            }
            catch (BadHttpRequestException e)
            {
                await RefuseAsync(context, e.StatusCode, ErrorType.BadRequest, "the record could not be read: " + e.Message);
                return;
            }

            if (length > MaxRecordBytes)
            {
                await RefuseAsync(context, StatusCodes.Status413RequestEntityTooLarge, ErrorType.BadRequest, $"the record is larger than {MaxRecordBytes} bytes");
                return;
            }

            var body = buffer.AsSpan(0, length);
            var record = GameRecord.Read(body, out var reason);
            if (record is null)
            {
                await RefuseAsync(context, StatusCodes.Status400BadRequest, ErrorType.BadRequest, "not a game record: " + reason);
                return;
            }

            var score = Prove(record, date, out reason);
            if (score is null)
            {
                await RefuseAsync(context, StatusCodes.Status422UnprocessableEntity, ErrorType.AttemptRefused, reason);
                return;
            }

            var day = date.DayNumber;
            DailySaved saved;
            DailyStanding? standing;
            try
            {
                var attempt = new DailyAttempt(day, device, name, score.Value, Encoding.UTF8.GetString(body), time.GetUtcNow().ToUnixTimeMilliseconds());
                saved = await store.SaveDailyAsync(attempt, context.RequestAborted);
                standing = await store.DailyStandingAsync(day, device, context.RequestAborted);
            }
            catch (Exception e) when (IsStoreFailure(e, context))
            {
                logger.LogError(e, "Store failed on a daily attempt");
                await Replies.ErrorAsync(context, ErrorType.StoreUnavailable, StatusCodes.Status503ServiceUnavailable);
                return;
            }

            await Replies.WriteAsync(context, DailyJson.Saved(date, score.Value, saved, standing));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    public async Task TopAsync(HttpContext context)
    {
        if (!OpenDay(context, out var date, out var problem))
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, ErrorType.BadRequest, problem);
            return;
        }

        var fields = new FieldReader();
        var values = context.Request.Query["n"];
        var count = values.Count == 0 ? MaxTop : fields.Int(values, "n", MaxTop);
        if (!fields.Ok || count < 1)
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, ErrorType.BadRequest, fields.Problem ?? $"n must be a whole number from 1 to {MaxTop}");
            return;
        }

        try
        {
            var entries = await store.DailyTopAsync(date.DayNumber, count, context.RequestAborted);
            var players = await store.DailyPlayersAsync(date.DayNumber, context.RequestAborted);
            await Replies.WriteAsync(context, DailyJson.Top(date, players, entries));
        }
        catch (Exception e) when (IsStoreFailure(e, context))
        {
            logger.LogError(e, "Store failed on a daily top request");
            await Replies.ErrorAsync(context, ErrorType.StoreUnavailable, StatusCodes.Status503ServiceUnavailable);
        }
    }

    public async Task RankAsync(HttpContext context)
    {
        if (!OpenDay(context, out var date, out var problem))
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, ErrorType.BadRequest, problem);
            return;
        }

        var fields = new FieldReader();
        var device = fields.DeviceId(context.Request.Query["device"], "device");
        if (!fields.Ok)
        {
            await RefuseAsync(context, StatusCodes.Status400BadRequest, ErrorType.BadRequest, fields.Problem!);
            return;
        }

        DailyStanding? standing;
        try
        {
            standing = await store.DailyStandingAsync(date.DayNumber, device, context.RequestAborted);
        }
        catch (Exception e) when (IsStoreFailure(e, context))
        {
            logger.LogError(e, "Store failed on a daily rank request");
            await Replies.ErrorAsync(context, ErrorType.StoreUnavailable, StatusCodes.Status503ServiceUnavailable);
            return;
        }

        if (standing is null)
        {
            await RefuseAsync(context, StatusCodes.Status404NotFound, ErrorType.NoEntry, $"the device has no score on the board of {DailyBoard.DateText(date)}");
            return;
        }

        await Replies.WriteAsync(context, DailyJson.Standing(date, standing.Value));
    }

    /// <summary>The name a device is shown by: the one it gave, checked, or "Player" and the start of its id; null with the problem.</summary>
    private static string? Name(StringValues values, string device, out string problem)
    {
        problem = "";
        if (values.Count > 1)
        {
            problem = "name is given more than once";
            return null;
        }

        var given = values.Count == 0 ? "" : values[0] ?? "";
        return given.Length == 0 ? PlayerName.Default(device) : PlayerName.Check(given, out problem);
    }

    private bool OpenDay(HttpContext context, out DateOnly date, out string problem)
    {
        problem = "";
        var text = context.Request.RouteValues["date"] as string ?? "";
        if (!DailyBoard.TryParseDate(text, out date))
        {
            problem = "the date must be a day written YYYY-MM-DD";
            return false;
        }

        problem = Closed(date, DailyBoard.DayOf(time.GetUtcNow())) ?? "";
        return problem.Length == 0;
    }

    /// <summary>Reads the body into <paramref name="buffer"/>, stopping one byte past the limit; the bytes read.</summary>
    private static async Task<int> ReadBodyAsync(Stream body, byte[] buffer, CancellationToken cancellationToken)
    {
        int total = 0;
        while (total <= MaxRecordBytes)
        {
            int n = await body.ReadAsync(buffer.AsMemory(total, MaxRecordBytes + 1 - total), cancellationToken);
            if (n == 0)
            {
                break;
            }

            total += n;
        }

        return total;
    }

    private static bool IsStoreFailure(Exception e, HttpContext context) =>
        e is DbException or TimeoutException or ObjectDisposedException
        || (e is OperationCanceledException && !context.RequestAborted.IsCancellationRequested);

    private Task RefuseAsync(HttpContext context, int status, int errorType, string reason)
    {
        logger.LogDebug("Refused daily request from {Address}: {Reason}", context.Connection.RemoteIpAddress, reason);
        return Replies.WriteAsync(context, DailyJson.Refusal(errorType, reason), status);
    }
}
