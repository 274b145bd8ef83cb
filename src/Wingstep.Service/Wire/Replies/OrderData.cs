/*
 * Serialised through WireJson as "id" and "orderid", so renaming a member changes the reply.
 */
namespace Wingstep.Service.Wire.Replies;

public sealed record OrderData(int Id, string OrderId);
