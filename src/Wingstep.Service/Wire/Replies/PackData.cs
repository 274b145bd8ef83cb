/*
 * One pack as replied; WireJson lower-cases whole names, so ProductId becomes "productid".
 */
namespace Wingstep.Service.Wire.Replies;

public sealed record PackData(int Id, string AppId, int Type, double Price, int Gem, string ProductId);
