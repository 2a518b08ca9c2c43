namespace Quillex.Game.Services.Online;

/// <summary>What came back: the HTTP status and the body's bytes.</summary>
public sealed record HttpReply(int Status, byte[] Body)
{
    public bool IsSuccess => Status >= 200 && Status <= 299;
}
