namespace Quillex.Game.Services.Online;

/// <summary>
/// One request as the game makes it: a GET, or a POST of a form already encoded as
/// "name=value&amp;..." (the exchanges encode it themselves so the field order and the
/// percent-encoding are exactly theirs).
/// </summary>
public sealed record HttpCall(string Method, Uri Url, string? FormBody, int MaxBytes)
{
    public const string Get = "GET";
    public const string Post = "POST";
    public const string FormContentType = "application/x-www-form-urlencoded";
}
