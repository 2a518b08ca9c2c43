/*
 * Answers progress requests and uploads in the same steps: read the fields, look up the app and
 * phone type, call the store, write the reply. A step that fails ends the request with an error
 * reply, so the store is called only with checked fields of a configured app. GetAsync builds its
 * body from what the store returns, while PostAsync sends bytes that were serialised when the
 * configuration was loaded. One instance serves all requests, so the state of a request lives in
 * locals.
 */
using System.Data.Common;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Quillex.Server.Configuration;
using Quillex.Server.Storage;

namespace Quillex.Server.Protocol;

/// <summary>
/// "app_request.php": GET hands a device its stored progress (activating it and granting the
/// welcome gems on its first request), POST stores the high score and gems it uploads.
/// </summary>
internal sealed class ProgressEndpoint
{
    private readonly ConfigProvider config;
    private readonly IProgressStore store;
    private readonly ILogger<ProgressEndpoint> logger;

    public ProgressEndpoint(ConfigProvider config, IProgressStore store, ILogger<ProgressEndpoint> logger)
    {
        this.config = config;
        this.store = store;
        this.logger = logger;
    }

    public async Task GetAsync(HttpContext context)
    {
        var query = context.Request.Query;
        // The reader keeps the first problem and returns 0 or an empty text for that field and
        // those after it. One check of Ok therefore covers them all, and no value may be used
        // before it.
        var fields = new FieldReader();
        var appId = fields.Int(query["appId"], "appId", int.MaxValue);
        var phoneType = fields.Text(query["phoneType"], "phoneType", FieldRules.MaxPhoneTypeLength, required: true);
        var deviceId = fields.DeviceId(query["phoneId"], "phoneId");
        var ratio = fields.Text(query["Ratio"], "Ratio", FieldRules.MaxRatioLength, required: false);
        var phoneName = fields.Text(query["PName"], "PName", FieldRules.MaxPhoneNameLength, required: false);
        if (!fields.Ok)
        {
            await RefuseAsync(context, fields.Problem!);
            return;
        }

        // Taken once, so that the app, its welcome gems and the gem limit come from the same
        // configuration even if a reload swaps in a new one meanwhile.
        var current = config.Current;
        if (!TryFindReplies(current, appId, phoneType, out var app, out var replies, out var errorType))
        {
            await Replies.ErrorAsync(context, errorType);
            return;
        }

        ProgressRequestResult result;
        // An OperationCanceledException after the client has disconnected passes through the
        // filter, as nobody is left to answer; any other cancellation becomes a 503.
        try
        {
            result = await store.RequestProgressAsync(
                new DeviceKey(appId, deviceId),
                new DeviceDetails(phoneType, ratio, phoneName),
                app!.WelcomeGems,
                current.Settings.Limits.MaxGems,
                context.RequestAborted);
        }
        catch (Exception e) when (IsStoreFailure(e, context))
        {
            logger.LogError(e, "Progress store failed on a progress request");
            await Replies.ErrorAsync(context, ErrorType.StoreUnavailable, StatusCodes.Status503ServiceUnavailable);
            return;
        }

        var body = ReplyJson.Progress(replies!.Values.IosId, result.GrantedGems, result.HighScore, result.LevelScoreString, result.LevelStarString);
        await Replies.WriteAsync(context, body);
    }

    public async Task PostAsync(HttpContext context)
    {
        if (!context.Request.HasFormContentType)
        {
            await RefuseAsync(context, "the upload is not a form", StatusCodes.Status415UnsupportedMediaType);
            return;
        }

        IFormCollection form;
        try
        {
            // A form over the limits that ServerApp sets, such as a body above 16 KB or more than
            // 32 values, throws here and is answered with 400.
            form = await context.Request.ReadFormAsync(context.RequestAborted);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            await RefuseAsync(context, "the form could not be read: " + e.Message);
            return;
        }

        // Read before the fields because its limits bound them, and used again for the lookup, so
        // that one upload is judged by one configuration.
        var current = config.Current;
        var limits = current.Settings.Limits;
        var fields = new FieldReader();
        var appId = fields.Int(form["appId"], "appId", int.MaxValue);
        var phoneType = fields.Text(form["phoneType"], "phoneType", FieldRules.MaxPhoneTypeLength, required: true);
        var deviceId = fields.DeviceId(form["phoneId"], "phoneId");
        // Gems over the limit are held at it: refusing them would lose the score that came along.
        var gems = fields.ClampedInt(form["gems"], "gems", limits.MaxGems);
        // Unlike gems, a score over the limit refuses the whole upload: with MaxScore at 5000, a
        // score of 5001 is answered with 400 and nothing is stored.
        var score = fields.Int(form["score"], "score", limits.MaxScore);
        var star = fields.Text(form["lStarString"], "lStarString", FieldRules.MaxLevelStringLength, required: false);
        var levelScore = fields.Text(form["lScoreString"], "lScoreString", FieldRules.MaxLevelStringLength, required: false);
        var ratio = fields.Text(form["Ratio"], "Ratio", FieldRules.MaxRatioLength, required: false);
        var phoneName = fields.Text(form["PName"], "PName", FieldRules.MaxPhoneNameLength, required: false);
        if (!fields.Ok)
        {
            await RefuseAsync(context, fields.Problem!);
            return;
        }

        if (!TryFindReplies(current, appId, phoneType, out _, out var replies, out var errorType))
        {
            await Replies.ErrorAsync(context, errorType);
            return;
        }

        try
        {
            await store.SaveProgressAsync(
                new DeviceKey(appId, deviceId),
                new DeviceDetails(phoneType, ratio, phoneName),
                new ProgressUpload(gems, score, star, levelScore),
                limits.MaxGems,
                context.RequestAborted);
        }
        catch (Exception e) when (IsStoreFailure(e, context))
        {
            logger.LogError(e, "Progress store failed on an upload");
            await Replies.ErrorAsync(context, ErrorType.StoreUnavailable, StatusCodes.Status503ServiceUnavailable);
            return;
        }

        // Reached only once SaveProgressAsync has completed, so a client is not told of success
        // before its upload is stored.
        await Replies.WriteAsync(context, replies!.UploadReply);
    }

    /// <summary>
    /// Returns true only with both app and replies set, which the callers' "!" operators rely on.
    /// On success errorType still holds UnknownPhoneType, so it has a meaning only after false.
    /// </summary>
    private static bool TryFindReplies(ServerConfig current, int appId, string phoneType, out AppEntry? app, out PhoneTypeReplies? replies, out int errorType)
    {
        replies = null;
        app = current.FindApp(appId);
        if (app is null)
        {
            errorType = ErrorType.UnknownApp;
            return false;
        }

        replies = app.ForPhoneType(phoneType);
        errorType = ErrorType.UnknownPhoneType;
        return replies is not null;
    }

    /// <summary>
    /// Database trouble (or a store already closing with the server) is answered with 503 so that
    /// the game, which counts a failed request as no answer, asks again at its next start instead of
    /// taking an error reply as activation.
    /// </summary>
    private static bool IsStoreFailure(Exception e, HttpContext context) =>
        e is DbException or TimeoutException or ObjectDisposedException
        || (e is OperationCanceledException && !context.RequestAborted.IsCancellationRequested);

    /// <summary>
    /// The client gets just the BadRequest number and the status; the problem text goes to the
    /// debug log alone.
    /// </summary>
    private Task RefuseAsync(HttpContext context, string problem, int status = StatusCodes.Status400BadRequest)
    {
        logger.LogDebug("Refused progress request from {Address}: {Problem}", context.Connection.RemoteIpAddress, problem);
        return Replies.ErrorAsync(context, ErrorType.BadRequest, status);
    }
}
