namespace Quillex.Game.Services.Online;

/// <summary>
/// One request as the game makes it: a GET, or a POST of a form already encoded as
/// "name=value&amp;..." (the exchanges encode it themselves so the field order and the
/// percent-encoding are exactly theirs), or of a JSON text (a daily attempt's record) when
/// <see cref="ContentType"/> says so.
/// </summary>
public sealed record HttpCall(string Method, Uri Url, string? FormBody, int MaxBytes, string ContentType = HttpCall.FormContentType)
{
    public const string Get = "GET";
    public const string Post = "POST";
    public const string FormContentType = "application/x-www-form-urlencoded";
    public const string JsonContentType = "application/json";
}
