namespace Quillex.Server.Storage;

/// <summary>What each request tells about the device besides its identifier; kept as last seen.</summary>
internal sealed record DeviceDetails(string PhoneType, string Ratio, string PhoneName);
