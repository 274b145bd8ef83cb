namespace Wingstep.Service.Storage;

/// <summary>A purchase order opened for a pack.</summary>
public sealed record Order(string OrderId, int PackId);
