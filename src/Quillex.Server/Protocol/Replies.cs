/*
 * Sends a prepared JSON body, or one of the error bodies built once at class load, to the client.
 * ErrorAsync picks the body and passes it to WriteAsync, which sets status and headers before the
 * first body byte, since they are fixed once the response starts.
 */
using Microsoft.AspNetCore.Http;

namespace Quillex.Server.Protocol;

/// <summary>Sends ready-made reply bytes.</summary>
internal static class Replies
{
    /// <summary>
    /// ErrorAsync indexes this array with the error type itself, so each body must stand at the
    /// position equal to its type.
    /// </summary>
    private static readonly byte[][] ErrorBodies =
    [
        [],
        ReplyJson.Error(ErrorType.UnknownApp),
        ReplyJson.Error(ErrorType.UnknownPhoneType),
        ReplyJson.Error(ErrorType.BadRequest),
        ReplyJson.Error(ErrorType.StoreUnavailable),
        ReplyJson.Error(ErrorType.TooManyRequests),
    ];

    public static Task WriteAsync(HttpContext context, byte[] body, int status = StatusCodes.Status200OK)
    {
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = ReplyJson.ContentType;
        response.ContentLength = body.Length;
        // Replies depend on the device and the configuration of the moment; no cache may keep them.
        response.Headers.CacheControl = "no-store";
        return response.Body.WriteAsync(body, 0, body.Length, context.RequestAborted);
    }

    public static Task ErrorAsync(HttpContext context, int errorType, int status = StatusCodes.Status200OK) =>
        WriteAsync(context, ErrorBodies[errorType], status);
}
