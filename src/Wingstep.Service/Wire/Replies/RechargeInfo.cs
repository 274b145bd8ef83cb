namespace Wingstep.Service.Wire.Replies;

/// <summary><c>gem</c> is the balance, <c>geming</c> the gems the recharge added.</summary>
public sealed record RechargeInfo(int Gem, int Geming);
