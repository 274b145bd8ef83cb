namespace Wingstep.Service.Storage;

/// <summary>A gem pack of the catalogue.</summary>
public sealed record GemPack(int Id, string AppId, int Type, double Price, int Gem, string ProductId);
