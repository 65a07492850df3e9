namespace Morvane.Server.Storage;

/// <summary>What a login tells about the device, kept for the operator.</summary>
public sealed record LoginDetails(string Uid, string CurrUid, string Lang, string Os, string DeviceModel, string Version);
