namespace Wingstep.Service.Storage;

/// <summary>Outcome of a spend or add: whether it was applied, and the balance afterwards either way.</summary>
public sealed record BalanceChange(bool Accepted, int Balance);
