namespace Wingstep.Service.Storage.Postgres;

/// <summary>One login of a batch: the device's account gets this token hash, and is made first when it has none.</summary>
internal readonly record struct LoginItem(string AppId, string DeviceId, byte[] TokenHash);
