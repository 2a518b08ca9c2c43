namespace Quillex.Server.Storage;

/// <summary>A device is known by its identifier within one app.</summary>
internal readonly record struct DeviceKey(int AppId, string DeviceId);
