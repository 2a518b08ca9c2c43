namespace Quillex.Server.Configuration;

/// <summary>The two phone type texts the game sends: "iphone" on iPhone builds, "android" on every other.</summary>
internal static class PhoneTypes
{
    public const string Android = "android";
    public const string Iphone = "iphone";
}
