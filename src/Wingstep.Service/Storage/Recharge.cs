namespace Wingstep.Service.Storage;

/// <summary>A paid pack as the heartbeat reports it: the gems it added and the balance at report time.</summary>
public sealed record Recharge(long Id, int GemAdded, int Balance);
