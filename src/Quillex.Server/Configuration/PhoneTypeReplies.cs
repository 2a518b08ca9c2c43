namespace Quillex.Server.Configuration;

/// <summary>
/// Everything the endpoints answer for one app on one phone type, serialised once when the
/// configuration is loaded so that a configuration request only copies bytes.
/// </summary>
internal sealed class PhoneTypeReplies
{
    public PhoneTypeReplies(ReplyValues values, byte[] configReply, byte[] uploadReply)
    {
        Values = values;
        ConfigReply = configReply;
        UploadReply = uploadReply;
    }

    public ReplyValues Values { get; }

    /// <summary>The whole "app_update.php" reply.</summary>
    public byte[] ConfigReply { get; }

    /// <summary>The whole reply to a progress upload.</summary>
    public byte[] UploadReply { get; }
}
