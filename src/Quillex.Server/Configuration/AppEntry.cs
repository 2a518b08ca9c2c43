namespace Quillex.Server.Configuration;

/// <summary>One app id of the configuration file.</summary>
internal sealed class AppEntry
{
    public AppEntry(int appId, int welcomeGems, PhoneTypeReplies android, PhoneTypeReplies iphone)
    {
        AppId = appId;
        WelcomeGems = welcomeGems;
        Android = android;
        Iphone = iphone;
    }

    public int AppId { get; }

    /// <summary>Gems granted once per device, on its first progress request.</summary>
    public int WelcomeGems { get; }

    public PhoneTypeReplies Android { get; }

    public PhoneTypeReplies Iphone { get; }

    /// <summary>The replies for the phone type text the game sends, or null for any other text.</summary>
    public PhoneTypeReplies? ForPhoneType(string phoneType) => phoneType switch
    {
        PhoneTypes.Android => Android,
        PhoneTypes.Iphone => Iphone,
        _ => null,
    };
}
