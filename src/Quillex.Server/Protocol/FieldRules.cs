namespace Quillex.Server.Protocol;

/// <summary>
/// Lengths and characters the request fields may have. The bounds sit well above anything the
/// game sends (a device identifier of a few dozen characters, "720x1280", "1") and only keep
/// junk out of the store.
/// </summary>
internal static class FieldRules
{
    public const int MaxDeviceIdLength = 64;
    public const int MaxPhoneTypeLength = 16;
    public const int MaxRatioLength = 32;
    public const int MaxPhoneNameLength = 128;
    public const int MaxLevelStringLength = 1024;

    /// <summary>Identifiers are hex strings or GUIDs on the platforms the game runs on; this leaves room for both.</summary>
    public static bool IsDeviceIdChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ':';
}
