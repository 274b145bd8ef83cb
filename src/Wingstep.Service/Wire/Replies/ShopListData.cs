/*
 * Wraps the packs so that the envelope's data is an object with "list", not a bare array.
 */
namespace Wingstep.Service.Wire.Replies;

public sealed record ShopListData(IReadOnlyList<PackData> List);
