namespace Wingstep.Service.Storage;

/// <summary>A stored account: one per device id and app id.</summary>
public sealed record Account(long Id, string AppId, string DeviceId, string Nickname, int Gem);
