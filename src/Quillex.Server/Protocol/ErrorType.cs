namespace Quillex.Server.Protocol;

/// <summary>The "error_type" numbers of this server's error replies. The game hands the number of a
/// configuration error to its update listener and otherwise only looks at "state".</summary>
internal static class ErrorType
{
    /// <summary>No app with the requested "appId" in the configuration file (HTTP 200).</summary>
    public const int UnknownApp = 1;

    /// <summary>"phoneType" is neither "android" nor "iphone" (HTTP 200).</summary>
    public const int UnknownPhoneType = 2;

    /// <summary>A field is missing, repeated, too long or out of range (HTTP 400).</summary>
    public const int BadRequest = 3;

    /// <summary>The progress store could not be reached (HTTP 503).</summary>
    public const int StoreUnavailable = 4;

    /// <summary>The client address sent too many requests (HTTP 429).</summary>
    public const int TooManyRequests = 5;

    /// <summary>A daily attempt that is no proven game of that day's board (HTTP 422).</summary>
    public const int AttemptRefused = 6;

    /// <summary>The device has no entry on that day's board (HTTP 404).</summary>
    public const int NoEntry = 7;
}
